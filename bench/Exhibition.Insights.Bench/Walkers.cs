/*
 * Simulates a crowd inside the floor rectangle of the hall's bounds. The constructor scatters the
 * walkers and gives each a heading; Step then moves them and replaces their entries in Occupants,
 * so a caller holding the list sees the new positions. One seeded generator serves starts,
 * headings and turns, so changing the order of draws changes the paths that follow.
 */
using System.Numerics;
using Exhibition.Config;
using Exhibition.Net.Occupancy;
using Exhibition.Stage;

namespace Exhibition.Insights.Bench;

/// <summary>Visitors wandering the hall at walking pace, turning now and then, from a fixed seed.</summary>
internal sealed class Walkers
{
    private readonly Random random = new(17);
    /// <summary>
    /// The hall's floor is x and z; the Y of these vectors holds z.
    /// </summary>
    private readonly Vector2 min;
    private readonly Vector2 max;
    /// <summary>
    /// Unit vectors, index for index with Occupants.
    /// </summary>
    private readonly Vector2[] heading;

    public Walkers(HallLayout hall, int count)
    {
        min = new Vector2(hall.bounds.min.x, hall.bounds.min.z);
        max = new Vector2(hall.bounds.max.x, hall.bounds.max.z);
        heading = new Vector2[count];
        Occupants = new List<Occupant>(count);
        for (var i = 0; i < count; i++)
        {
            var start = new Vector3(Lerp(min.X, max.X), 0, Lerp(min.Y, max.Y));
            Occupants.Add(new Occupant(1001 + i, (int)ClientType.Client, start));
            heading[i] = Direction();
        }
    }

    public List<Occupant> Occupants { get; }

    /// <summary>One second of walking at 1.4 m/s; one walker in ten turns each second, and walls turn them back.</summary>
    public void Step()
    {
        for (var i = 0; i < Occupants.Count; i++)
        {
            if (random.NextDouble() < 0.1)
            {
                heading[i] = Direction();
            }

            var p = Occupants[i].Position + new Vector3(heading[i].X, 0, heading[i].Y) * 1.4f;
            if (p.X < min.X || p.X > max.X || p.Z < min.Y || p.Z > max.Y)
            {
                // Turning back alone would leave the walker outside: with a wall at 10, a step
                // from 9.5 to 10.9 is also clamped to 10.
                heading[i] = -heading[i];
                p = Vector3.Clamp(p, new Vector3(min.X, 0, min.Y), new Vector3(max.X, 0, max.Y));
            }

            Occupants[i] = Occupants[i] with { Position = p };
        }
    }

    private Vector2 Direction()
    {
        // An even draw over the full circle; cosine and sine give length 1, which keeps the pace
        // at 1.4 m.
        var angle = random.NextDouble() * Math.PI * 2;
        return new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
    }

    private float Lerp(float a, float b) => a + ((b - a) * (float)random.NextDouble());
}
