namespace Exhibition.Backend.Seeding;

/// <summary>
/// The two client records of the client's mock data base (assets/MockServerDataBase.json), seeded with the
/// same ids, names and tokens so that a client using the mock host works against this back end. The tokens
/// are public development values, like everything in that asset.
/// </summary>
public static class MockUsers
{
    public static readonly PlannedUser First = new(
        12, "mock.client12@" + DemoCatalog.EmailDomain, "Mona Mock", UserRole.Client, PasswordGroup.Demo,
        Private: true, Guest: false, Blocked: false, Picture: Media.StorageLayout.UserPicture(12), Company: null, Phone: null, Position: null,
        Look: AvatarLook.ForSeed(12), FixedToken: "dev-mock-client-12-token", Description: "Mock client (id 12)");

    /// <summary>The second mock client has no saved avatar, so the customization screen is reachable with the mock host.</summary>
    public static readonly PlannedUser Second = new(
        2, "mock.client2@" + DemoCatalog.EmailDomain, "Omar Mock", UserRole.Client, PasswordGroup.Demo,
        Private: true, Guest: false, Blocked: false, Picture: Media.StorageLayout.UserPicture(2), Company: null, Phone: null, Position: null,
        Look: null, FixedToken: "dev-mock-client-2-token", Description: "Mock client (id 2), no avatar");

    public static IReadOnlyList<PlannedUser> All => [First, Second];
}
