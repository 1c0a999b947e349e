namespace Exhibition.Stage;

/// <summary>
/// Booth type numbers and the place identity built from them: type × 100000 + floor × 1000 + place.
/// Theme props and meeting rooms have type 0, so their identity is the back end's location.
/// </summary>
public static class BoothTypes
{
    public const int Bronze = 1;
    public const int Silver = 2;
    public const int Gold = 3;
    public const int Information = 4;

    public const int TypeFactor = 100000;
    public const int FloorFactor = 1000;

    public static int Identity(int type, int floor, int place) => (type * TypeFactor) + (floor * FloorFactor) + place;

    public static string Name(int type) => type switch
    {
        Bronze => "Bronze",
        Silver => "Silver",
        Gold => "Gold",
        Information => "Information",
        _ => "Type " + type,
    };
}
