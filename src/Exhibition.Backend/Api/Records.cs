/*
 * Declares the JSON shapes of the API's answers as immutable positional records. Each
 * JsonPropertyName fixes the key a client reads, so a C# property can be renamed freely while a
 * changed key breaks the contract. Values are passed by position, and many neighbours share a
 * type: swapping two such parameters still compiles but sends values under the wrong keys. Flags
 * in the user record are ints and dates are strings, so whoever builds a record must format them
 * first.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Exhibition.Backend.Api;

/// <summary>A user as the sign-in answer and the profile give it (Laravel's user model, without the password).</summary>
public sealed record UserJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("role_id")] int RoleId,
    [property: JsonPropertyName("api_token")] string? ApiToken,
    [property: JsonPropertyName("firebase_token")] string? FirebaseToken,
    [property: JsonPropertyName("avatar")] string? Avatar,
    [property: JsonPropertyName("company")] string? Company,
    [property: JsonPropertyName("phone")] string? Phone,
    [property: JsonPropertyName("position")] string? Position,
    [property: JsonPropertyName("hide_info")] int HideInfo,
    [property: JsonPropertyName("is_guest")] int IsGuest,
    [property: JsonPropertyName("is_blocked")] int IsBlocked,
    [property: JsonPropertyName("email_verified_at")] string? EmailVerifiedAt,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("updated_at")] string UpdatedAt);

/// <summary>
/// Wraps the user under a "user" key, whereas the profile operation answers with the user object at
/// the top level.
/// </summary>
public sealed record LoginJson([property: JsonPropertyName("user")] UserJson User);

public sealed record UserIdJson([property: JsonPropertyName("id")] int Id, [property: JsonPropertyName("name")] string Name);

/// <summary>
/// A null CharacterData leaves the character_data key out altogether. A JsonElement that itself
/// holds a JSON null is not a C# null, so it is still written, as null.
/// </summary>
public sealed record CharacterJson(
    [property: JsonPropertyName("user_id")] int UserId,
    [property: JsonPropertyName("character_data"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] JsonElement? CharacterData);

/// <summary>
/// CharacterData is not nullable here, so the key is always written. It must hold a real element: a
/// default JsonElement has no value and throws when serialized. An element also depends on its
/// JsonDocument, which must not be disposed before the answer is written.
/// </summary>
public sealed record SavedCharacterJson(
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("user_id")] int UserId,
    [property: JsonPropertyName("character_data")] JsonElement CharacterData);

public sealed record BoothImageJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("reservation_id")] int ReservationId,
    [property: JsonPropertyName("image")] string Image);

/// <summary>
/// The video itself is required, while its thumbnail may be null, so a reader has to cope with a
/// video that has no preview.
/// </summary>
public sealed record BoothVideoJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("reservation_id")] int ReservationId,
    [property: JsonPropertyName("video")] string Video,
    [property: JsonPropertyName("thumbnail_url")] string? ThumbnailUrl);

/// <summary>
/// Only the ids and the drawer number are certain; image, url and description may each be null, so
/// a drawer can be listed with nothing to show.
/// </summary>
public sealed record ProductJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("reservation_id")] int ReservationId,
    [property: JsonPropertyName("drawer_number")] int DrawerNumber,
    [property: JsonPropertyName("image")] string? Image,
    [property: JsonPropertyName("url")] string? Url,
    [property: JsonPropertyName("description")] string? Description);

/// <summary>
/// Carries a booth with its images, videos and products nested, so one answer describes it whole.
/// The three lists are not nullable: a booth without any needs an empty list. Record equality
/// compares these lists by reference, so two booths with equal contents in separate lists are not
/// equal.
/// </summary>
public sealed record BoothJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("booth_id")] int BoothId,
    [property: JsonPropertyName("theme_id")] int? ThemeId,
    [property: JsonPropertyName("booth_type_id")] int BoothTypeId,
    [property: JsonPropertyName("location")] int Location,
    [property: JsonPropertyName("dimension")] string? Dimension,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("description")] string? Description,
    [property: JsonPropertyName("website")] string? Website,
    [property: JsonPropertyName("email")] string? Email,
    [property: JsonPropertyName("tel_no")] string? TelNo,
    [property: JsonPropertyName("mobile_no")] string? MobileNo,
    [property: JsonPropertyName("logo")] string? Logo,
    [property: JsonPropertyName("jitsi_room_name")] string? JitsiRoomName,
    [property: JsonPropertyName("user_id")] int? UserId,
    [property: JsonPropertyName("assistance_id")] int? AssistanceId,
    [property: JsonPropertyName("images")] IReadOnlyList<BoothImageJson> Images,
    [property: JsonPropertyName("videos")] IReadOnlyList<BoothVideoJson> Videos,
    [property: JsonPropertyName("product_placements")] IReadOnlyList<ProductJson> ProductPlacements);

/// <summary>
/// Everything but the id may be null, the location included, so a banner cannot be assumed to have
/// a place or a picture.
/// </summary>
public sealed record BannerJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("banner")] string? Banner,
    [property: JsonPropertyName("location")] int? Location,
    [property: JsonPropertyName("theme_id")] int? ThemeId,
    [property: JsonPropertyName("created_at")] string? CreatedAt,
    [property: JsonPropertyName("updated_at")] string? UpdatedAt,
    [property: JsonPropertyName("deleted_at")] string? DeletedAt,
    [property: JsonPropertyName("link")] string? Link,
    [property: JsonPropertyName("image")] string? Image);

public sealed record ThemeImageJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("location")] int Location,
    [property: JsonPropertyName("image")] string? Image,
    [property: JsonPropertyName("link")] string? Link);

/// <summary>
/// Location is nullable here but not in ThemeImageJson, so code that places both must handle a
/// video without one.
/// </summary>
public sealed record ThemeVideoJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("video")] string? Video,
    [property: JsonPropertyName("location")] int? Location,
    [property: JsonPropertyName("thumbnail_url")] string? ThumbnailUrl);

/// <summary>
/// The "Speaker" key is capitalised, unlike its neighbours. It is part of the contract, and a
/// client that matches case would lose the value if it were lowered.
/// </summary>
public sealed record MeetingRoomJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("title")] string? Title,
    [property: JsonPropertyName("description")] string? Description,
    [property: JsonPropertyName("Speaker")] string? Speaker,
    [property: JsonPropertyName("location")] int Location);

/// <summary>
/// Also feeds the meeting page, which shows the dates as the strings given here, falls back to
/// "Meeting" for a null title, and takes the room number from Location % 1000, so 1001 is shown as
/// room 1. A ZoomLink that starts with /meet/ is a path of this back end, which
/// MeetingPages.Absolute can turn into a full address.
/// </summary>
public sealed record ReservationJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("room_id")] int RoomId,
    [property: JsonPropertyName("date_from")] string DateFrom,
    [property: JsonPropertyName("date_to")] string DateTo,
    [property: JsonPropertyName("title")] string? Title,
    [property: JsonPropertyName("description")] string? Description,
    [property: JsonPropertyName("zoom_link")] string? ZoomLink,
    [property: JsonPropertyName("location")] int Location);

public sealed record ScheduleJson(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("date_from")] string DateFrom,
    [property: JsonPropertyName("date_to")] string DateTo,
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("title")] string? Title);

public sealed record UserCountJson(
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("user_count")] int UserCount,
    [property: JsonPropertyName("floor")] int Floor,
    [property: JsonPropertyName("capacity")] int Capacity);

/// <summary>
/// Echoes the count and floor just stored by the set-user-count operation; unlike UserCountJson it
/// has no capacity.
/// </summary>
public sealed record UserCountUpdatedJson(
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("user_count")] int UserCount,
    [property: JsonPropertyName("floor")] int Floor);

/// <summary>
/// The plain success answer, used where there is nothing to report but the outcome, such as
/// blocking a user or leaving a floor's line.
/// </summary>
public sealed record MessageJson([property: JsonPropertyName("message")] string Message);

public sealed record ErrorJson([property: JsonPropertyName("error")] string Error);

public sealed record VisitorCardJson(
    [property: JsonPropertyName("user_id")] int UserId,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("company")] string? Company,
    [property: JsonPropertyName("left_at")] string LeftAt);

public sealed record ExtensionsJson([property: JsonPropertyName("visitor_cards")] bool VisitorCards);
