/*
 * Lays out the hall's booths as fixed geometry, one private class for each booth type. For picks
 * the model, and its Build drives a BoothModelKit, which creates the pieces in the booth's own
 * space and collects those the controller needs in its Parts. The models hold no state, so what a
 * build leaves behind is in the kit. The order of the Frame calls matters: the kit numbers frames
 * as they come, and a booth fills frame k with its record's k-th picture. Footprint and
 * AisleDistance can be read without building.
 */
using System.Numerics;

namespace Exhibition.Stage;

/// <summary>
/// The four booth models. Each stands on its place with its front (+Z) to the aisle: gold the largest,
/// with a header arch on posts, a screen and four stands; silver with its title high on the back wall,
/// a screen and two stands; bronze a walled shell with a fascia and one stand; information a round kiosk
/// with a picture pillar.
/// </summary>
public abstract class BoothModel
{
    /// <summary>
    /// Top of the raised floor above the booth's origin. The kit places boxes by their centre, so a
    /// wall standing on the floor is centred at H plus half its height: 4.5 high gives H + 2.25.
    /// </summary>
    private const float H = BoothModelKit.PlatformHeight;

    /// <summary>Width (across the front) and depth of the booth's floor.</summary>
    public abstract Vector2 Footprint { get; }

    /// <summary>
    /// The BoothTypes constant under which For returns this model; the two have to agree.
    /// </summary>
    public abstract int Type { get; }

    /// <summary>How far in front of the booth's middle the map's teleport lands.</summary>
    public float AisleDistance => (Footprint.Y * 0.5f) + 2f;

    /// <summary>
    /// Makes a new model on each call and throws for a type without one, so an unknown type stops
    /// here instead of giving an empty booth.
    /// </summary>
    public static BoothModel For(int type) => type switch
    {
        BoothTypes.Gold => new Gold(),
        BoothTypes.Silver => new Silver(),
        BoothTypes.Bronze => new Bronze(),
        BoothTypes.Information => new Information(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Booth types are 1 to 4."),
    };

    /// <summary>
    /// Needs a kit of its own: frames and stands are added to the kit's lists, so a second build on
    /// the same kit would go on counting after the first, while single parts such as the title sign
    /// would be replaced.
    /// </summary>
    public abstract void Build(BoothModelKit k);

    private sealed class Gold : BoothModel
    {
        /// <summary>
        /// Repeats the size given to Platform in Build. Change both together, since AisleDistance
        /// is taken from this one: 9 deep gives 4.5 + 2 = 6.5.
        /// </summary>
        public override Vector2 Footprint => new(12, 9);

        public override int Type => BoothTypes.Gold;

        public override void Build(BoothModelKit k)
        {
            // The floor's back edge, half of the depth of 9.
            const float back = -4.5f;
            const float wallTop = H + 4.5f;
            k.Platform(12, 9);
            k.Wall("Back wall", new Vector3(0, H + 2.25f, back + 0.125f), new Vector3(12, 4.5f, 0.25f));
            k.Accent("Back wall cap", new Vector3(0, wallTop - 0.15f, back + 0.125f), new Vector3(12.02f, 0.3f, 0.3f));
            // The side walls cover just the back half, z from -4.5 to 0, which leaves the front
            // half open to the sides.
            k.Wall("Left wall", new Vector3(-5.9f, H + 1.8f, -2.25f), new Vector3(0.2f, 3.6f, 4.5f));
            k.Wall("Right wall", new Vector3(5.9f, H + 1.8f, -2.25f), new Vector3(0.2f, 3.6f, 4.5f));

            // The header arch over the front: two posts and a beam carrying the title.
            k.Kit.Column(k.Booth, "Left post", new Vector3(-5.6f, H, 3.9f), 0.32f, 5.3f, k.Look.Accent);
            k.Kit.Column(k.Booth, "Right post", new Vector3(5.6f, H, 3.9f), 0.32f, 5.3f, k.Look.Accent);
            k.Accent("Header", new Vector3(0, H + 4.9f, 3.9f), new Vector3(12, 1.4f, 0.36f));
            k.LightStrip("Header light", new Vector3(0, H + 4.15f, 3.9f), new Vector3(11.2f, 0.06f, 0.22f));
            // The header's front face is at 3.9 + 0.18 = 4.08; the sign sits 0.005 before it so
            // that the two surfaces don't coincide.
            k.TitleSign(new Vector3(0, H + 4.9f, 4.085f), 0, new Vector2(10.8f, 1.1f));

            // The wall's front face: its centre is at back + 0.125 and it is 0.25 thick. Frames
            // and the screen are mounted from this plane outward.
            var wall = back + 0.25f;
            k.Screen(new Vector3(0, H + 2.5f, wall), 0, new Vector2(3.6f, 2.025f));
            var frame = new Vector2(1.44f, 1.08f);
            // Gives Image01 to Image08 in columns from -X to +X, the upper frame of each column
            // first. The gap between -3.2 and 3.2 leaves room for the screen.
            foreach (var x in new[] { -4.9f, -3.2f, 3.2f, 4.9f })
            {
                k.Frame(new Vector3(x, H + 3.35f, wall), 0, frame);
                k.Frame(new Vector3(x, H + 2.0f, wall), 0, frame);
            }

            // The side walls' inner faces are at 5.9 - 0.1 = 5.8 from the middle; yaw 90 and -90
            // turn the pictures inward.
            k.Frame(new Vector3(-5.8f, H + 2.3f, -2.4f), 90, frame);
            k.Frame(new Vector3(5.8f, H + 2.3f, -2.4f), -90, frame);
            k.Frame(new Vector3(0, H + 4.0f, wall), 0, new Vector2(1.1f, 0.825f));

            k.Counter(new Vector3(0, H, 0.3f), new Vector3(3.2f, 1.05f, 0.8f));
            // Turned half toward the aisle, so the products show from the main aisle as well as from inside.
            k.Stand("stand01", 1, new Vector3(-4.6f, H, 1.2f), 45);
            k.Stand("stand02", 2, new Vector3(-4.6f, H, 3.0f), 45);
            k.Stand("stand03", 3, new Vector3(4.6f, H, 1.2f), -45);
            k.Stand("stand04", 4, new Vector3(4.6f, H, 3.0f), -45);
            k.WebsiteSign(new Vector3(-2.9f, H, 3.7f), 0, new Vector2(1.3f, 0.72f), 1.45f);
            k.BioSign(new Vector3(2.9f, H, 3.7f), 0, new Vector2(1.3f, 0.72f), 1.45f);
            // Reaches from z 0.8 to 4.0: it begins just past the counter's front at 0.7 and ends
            // before the floor's edge at 4.5.
            k.ChatArea(new Vector3(0, H, 2.4f), new Vector3(6, 2.4f, 3.2f));
            k.Positions(new Vector3(0, H, -0.6f), AisleDistance);
        }
    }

    private sealed class Silver : BoothModel
    {
        public override Vector2 Footprint => new(9, 7);

        public override int Type => BoothTypes.Silver;

        public override void Build(BoothModelKit k)
        {
            const float back = -3.5f;
            k.Platform(9, 7);
            k.Wall("Back wall", new Vector3(0, H + 2f, back + 0.125f), new Vector3(9, 4f, 0.25f));
            k.Wall("Left wall", new Vector3(-4.4f, H + 1.5f, -1.75f), new Vector3(0.2f, 3f, 3.5f));
            k.Wall("Right wall", new Vector3(4.4f, H + 1.5f, -1.75f), new Vector3(0.2f, 3f, 3.5f));

            // The title stands on top of the back wall.
            k.Accent("Crest", new Vector3(0, H + 4.6f, back + 0.125f), new Vector3(9, 1.2f, 0.32f));
            // The crest's front face is at back + 0.125 + 0.16 = back + 0.285, so the sign again
            // stands 0.005 clear of it.
            k.TitleSign(new Vector3(0, H + 4.6f, back + 0.29f), 0, new Vector2(8.4f, 0.95f));
            k.LightStrip("Crest light", new Vector3(0, H + 3.97f, back + 0.3f), new Vector3(8.6f, 0.06f, 0.1f));

            var wall = back + 0.25f;
            k.Screen(new Vector3(0, H + 2.35f, wall), 0, new Vector2(2.8f, 1.575f));
            var frame = new Vector2(1f, 0.75f);
            var large = new Vector2(1.16f, 0.87f);
            foreach (var x in new[] { -3.65f, -2.35f, 2.35f, 3.65f })
            {
                k.Frame(new Vector3(x, H + 3.05f, wall), 0, large);
                k.Frame(new Vector3(x, H + 1.95f, wall), 0, large);
            }

            // Image09 to Image11 on the left wall, from back to front. The right wall has its own
            // loop so that it follows as Image12 to Image14; one shared loop would alternate the
            // walls and move pictures to other frames.
            foreach (var z in new[] { -2.7f, -1.6f, -0.5f })
            {
                k.Frame(new Vector3(-4.3f, H + 2.2f, z), 90, frame);
            }

            foreach (var z in new[] { -2.7f, -1.6f, -0.5f })
            {
                k.Frame(new Vector3(4.3f, H + 2.2f, z), -90, frame);
            }

            k.Counter(new Vector3(0, H, 0.4f), new Vector3(2.4f, 1.05f, 0.7f));
            k.Stand("stand01", 1, new Vector3(-3.3f, H, 1.4f), 0);
            k.Stand("stand02", 2, new Vector3(3.3f, H, 1.4f), 0);
            k.WebsiteSign(new Vector3(3.6f, H, 3.0f), 0, new Vector2(1.4f, 0.8f), 1.5f);
            k.BioSign(new Vector3(-3.6f, H, 3.0f), 0, new Vector2(1.4f, 0.8f), 1.5f);
            k.ChatArea(new Vector3(0, H, 2.1f), new Vector3(4.6f, 2.4f, 2.6f));
            k.Positions(new Vector3(0, H, -0.5f), AisleDistance);
        }
    }

    private sealed class Bronze : BoothModel
    {
        public override Vector2 Footprint => new(6, 5);

        public override int Type => BoothTypes.Bronze;

        /// <summary>
        /// Calls neither Screen nor BioSign, so the kit's Parts get no video screen and no
        /// biography from this model.
        /// </summary>
        public override void Build(BoothModelKit k)
        {
            k.Platform(6, 5);
            k.Wall("Back wall", new Vector3(0, H + 1.4f, -2.45f), new Vector3(6, 2.8f, 0.1f));
            k.Wall("Left wall", new Vector3(-2.95f, H + 1.4f, 0), new Vector3(0.1f, 2.8f, 5));
            k.Wall("Right wall", new Vector3(2.95f, H + 1.4f, 0), new Vector3(0.1f, 2.8f, 5));

            // The shell's fascia across the front top, with the title.
            k.Accent("Fascia", new Vector3(0, H + 2.575f, 2.45f), new Vector3(6, 0.45f, 0.1f));
            k.TitleSign(new Vector3(0, H + 2.575f, 2.505f), 0, new Vector2(5.6f, 0.4f));

            var frame = new Vector2(0.9f, 0.675f);
            foreach (var x in new[] { -2.1f, -0.7f, 0.7f, 2.1f })
            {
                k.Frame(new Vector3(x, H + 2.2f, -2.4f), 0, new Vector2(1.04f, 0.78f));
                k.Frame(new Vector3(x, H + 1.35f, -2.4f), 0, new Vector2(1.04f, 0.78f));
            }

            k.Counter(new Vector3(-0.6f, H, 0.2f), new Vector3(2f, 1f, 0.6f));
            // The ninth frame hangs on the counter's front, at z 0.2 + 0.3 = 0.5, and is centred
            // near half the counter's height.
            k.Frame(new Vector3(-0.6f, H + 0.52f, 0.5f), 0, frame);
            k.Stand("stand", 1, new Vector3(1.9f, H, 1.3f), 0);
            k.WebsiteSign(new Vector3(-2.2f, H, 1.9f), 0, new Vector2(1.1f, 0.6f), 1.35f);
            k.ChatArea(new Vector3(0, H, 1.5f), new Vector3(4.4f, 2.4f, 2f));
            k.Positions(new Vector3(-0.6f, H, -0.6f), AisleDistance);
        }
    }

    private sealed class Information : BoothModel
    {
        public override Vector2 Footprint => new(5, 5);

        public override int Type => BoothTypes.Information;

        /// <summary>
        /// Has no screen, stand or web-site sign, so those Parts stay unfilled; the biography
        /// stands on the counter instead of on a post.
        /// </summary>
        public override void Build(BoothModelKit k)
        {
            k.RoundPlatform(5);
            const float pillarZ = -0.8f;
            k.Wall("Pillar", new Vector3(0, H + 1.6f, pillarZ), new Vector3(1.1f, 3.2f, 1.1f));
            // The four corners of the pillar. Each strip reaches 0.53 + 0.05 = 0.58 from the
            // middle, 0.03 beyond the faces, and leaves 0.96 between strips for a frame 0.88 wide
            // with its border.
            foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                k.Accent("Pillar edge", new Vector3(x * 0.53f, H + 1.6f, pillarZ + (z * 0.53f)), new Vector3(0.1f, 3.22f, 0.1f));
            }

            k.LightStrip("Pillar band", new Vector3(0, H + 1.2f, pillarZ), new Vector3(1.14f, 0.08f, 1.14f));
            var frame = new Vector2(0.8f, 0.6f);
            // The frames go round the pillar from the front by +X and the back to -X, each on a
            // face 0.55 from the pillar's middle and turned outward.
            k.Frame(new Vector3(0, H + 2.2f, pillarZ + 0.55f), 0, frame);
            k.Frame(new Vector3(0.55f, H + 2.2f, pillarZ), 90, frame);
            k.Frame(new Vector3(0, H + 2.2f, pillarZ - 0.55f), 180, frame);
            k.Frame(new Vector3(-0.55f, H + 2.2f, pillarZ), -90, frame);

            k.Accent("Header", new Vector3(0, H + 3.55f, pillarZ), new Vector3(2.8f, 0.7f, 0.14f));
            k.TitleSign(new Vector3(0, H + 3.55f, pillarZ + 0.075f), 0, new Vector2(2.7f, 0.62f));
            k.Kit.Shape(k.Booth, "Beacon", k.Kit.Sphere, new Vector3(0, H + 4.25f, pillarZ), new Vector3(0.5f), k.Look.Glow, System.Numerics.Quaternion.Identity);

            k.Counter(new Vector3(0, H, 0.9f), new Vector3(2.2f, 1f, 0.5f));
            // 1.06 is the counter's height of 1 plus its top slab of 0.06, so the board rests on
            // the slab; change it along with the counter's height.
            k.CounterBio(new Vector3(0, H + 1.06f, 0.9f), new Vector2(1.1f, 0.5f));
            k.ChatArea(new Vector3(0, H, 1.85f), new Vector3(3.6f, 2.4f, 1.3f));
            // Between the pillar's front at -0.25 and the counter's back at 0.65, so the assistant
            // looks over the counter to the aisle.
            k.Positions(new Vector3(0, H, 0.2f), AisleDistance);
        }
    }
}
