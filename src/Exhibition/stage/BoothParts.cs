/*
 * Carries the pieces a booth model makes to BoothsBuilder.BuildBooth, which copies them onto the
 * booth's controller once the model has been built; a piece the model did not set stays null.
 */
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>What a booth model built, for the booth's controller to hold.</summary>
public sealed class BoothParts
{
    public List<MeshRenderer> Frames { get; } = [];

    /// <summary>
    /// Order matters: a bronze booth takes just the first stand, while gold and silver booths take
    /// the whole list.
    /// </summary>
    public List<BoothStand> Stands { get; } = [];

    public MeshRenderer? VideoScreen { get; set; }

    public CompanyWebsite? Website { get; set; }

    public CompayBio? Bio { get; set; }

    public MeshRenderer? Logo { get; set; }

    public StaffLight? StaffLight { get; set; }

    public BoothChatArea? ChatArea { get; set; }

    public Text? TitleSign { get; set; }

    public Transform? CharacterPosition { get; set; }

    public Transform? TeleportLocation { get; set; }
}
