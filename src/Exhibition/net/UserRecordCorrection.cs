using Exhibition.App;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// A visitor's user record as others will see it, taken from the back end's profile of the token it signed in
/// with instead of from what the client claims: the name, the picture, the private and guest flags, and the
/// contact details (only for users who are not private, as the client's own filter does). The id and the role
/// are checked elsewhere; the token is left for the administrator check.
/// </summary>
public static class UserRecordCorrection
{
    /// <summary>Makes <paramref name="record"/> agree with <paramref name="profile"/>; the names of the fields that differed.</summary>
    public static IReadOnlyList<string> Apply(UserInfo record, UserProfile profile)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(profile);
        var differed = new List<string>();
        var isPrivate = profile.hide_info == 1;
        record.name = Take(nameof(record.name), record.name, profile.name, differed);
        record.imageUrl = Take("picture", record.imageUrl, profile.avatar, differed);
        if (record.isPrivateUser != isPrivate)
        {
            differed.Add("private flag");
            record.isPrivateUser = isPrivate;
        }

        if (record.isGuest != (profile.is_guest == 1))
        {
            differed.Add("guest flag");
            record.isGuest = profile.is_guest == 1;
        }

        record.email = Take(nameof(record.email), record.email, isPrivate ? null : profile.email, differed);
        record.company = Take(nameof(record.company), record.company, isPrivate ? null : profile.company, differed);
        record.Phone = Take("phone", record.Phone, isPrivate ? null : profile.phone, differed);
        record.position = Take(nameof(record.position), record.position, isPrivate ? null : profile.position, differed);
        return differed;
    }

    private static string? Take(string field, string? claimed, string? known, List<string> differed)
    {
        // Absent and empty are the same to a reader of the record.
        if (!string.Equals(claimed ?? string.Empty, known ?? string.Empty, StringComparison.Ordinal))
        {
            differed.Add(field);
        }

        return known;
    }
}
