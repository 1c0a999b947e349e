/*
 * Points are drawn in the enclosing cube or square and redrawn until one lands inside, which keeps
 * the density even over the whole shape.
 */
using System.Numerics;

namespace Exhibition.Avatar;

/// <summary>Uniform random points of the unit ball and the unit disc.</summary>
public static class RandomPoints
{
    public static Vector3 InsideUnitSphere(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (true)
        {
            // Coordinates lie in [-1, 1); about 52% of draws pass, so the number of values taken
            // from the generator varies.
            var p = new Vector3((random.NextSingle() * 2) - 1, (random.NextSingle() * 2) - 1, (random.NextSingle() * 2) - 1);
            if (p.LengthSquared() <= 1)
            {
                return p;
            }
        }
    }

    public static Vector2 InsideUnitCircle(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (true)
        {
            var p = new Vector2((random.NextSingle() * 2) - 1, (random.NextSingle() * 2) - 1);
            if (p.LengthSquared() <= 1)
            {
                return p;
            }
        }
    }
}
