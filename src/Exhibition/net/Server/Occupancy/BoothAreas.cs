using System.Numerics;
using Exhibition.Stage;

namespace Exhibition.Net.Occupancy;

/// <summary>
/// The floor area of every booth place of the hall (its model's footprint, turned as the place faces), so a
/// position can be attributed to the booth it stands in. Booths do not overlap; a position on the line between
/// two goes to the one listed first.
/// </summary>
public sealed class BoothAreas
{
    private readonly Area[] areas;

    public BoothAreas(HallLayout hall)
    {
        ArgumentNullException.ThrowIfNull(hall);
        areas = [.. hall.booths.Select(b => new Area(b.place, b.Position, Quaternion.Inverse(b.Rotation), BoothModel.For(b.type).Footprint / 2))];
    }

    public int Count => areas.Length;

    /// <summary>The place number of the booth whose floor holds the position, or 0 in the aisles.</summary>
    public int PlaceAt(Vector3 position)
    {
        foreach (var area in areas)
        {
            var local = Vector3.Transform(position - area.Centre, area.ToLocal);
            if (MathF.Abs(local.X) <= area.Half.X && MathF.Abs(local.Z) <= area.Half.Y)
            {
                return area.Place;
            }
        }

        return 0;
    }

    private readonly record struct Area(int Place, Vector3 Centre, Quaternion ToLocal, Vector2 Half);
}
