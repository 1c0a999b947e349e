/*
 * Holds one users row in memory; UserStore.Read fills it by position, so the order of the
 * parameters here must match the calls there.
 */
namespace Exhibition.Backend.Storage;

/// <summary>A row of the users table.</summary>
public sealed record UserRecord(
    int Id,
    string Email,
    string Name,
    int RoleId,
    string PasswordHash,
    string PasswordGroup,
    bool HideInfo,
    bool IsGuest,
    bool IsBlocked,
    string? FirebaseToken,
    string? Avatar,
    string? Company,
    string? Phone,
    string? Position,
    string? EmailVerifiedAt,
    string CreatedAt,
    string UpdatedAt)
{
    public bool IsAdmin => RoleId == 1;
}
