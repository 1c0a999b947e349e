/*
 * Groups the race name and choice lists that MasterAvatarRepo indexes when it draws or applies a
 * female look.
 */
namespace Exhibition.Avatar;

/// <summary>The female race and its wardrobe (no facial hair).</summary>
public sealed class FemaleRepo
{
    /// <summary>
    /// Must be filled by the asset, because MasterAvatarRepo.Prepare throws when it is empty.
    /// </summary>
    public string raceName = string.Empty;
    public WardropeRepo hairRepo = new();
    public FaceRepo faceRepo = new();
    public WardropeColorRepo shirtRepo = new();
    public WardropeRepo pantsRepo = new();
    public WardropeRepo shoseRepo = new();

    public string RaceName => raceName;

    public WardropeRepo HairRepo => hairRepo;

    public FaceRepo FaceRepo => faceRepo;

    public WardropeColorRepo ShirtRepo => shirtRepo;

    public WardropeRepo PantsRepo => pantsRepo;

    public WardropeRepo ShoseRepo => shoseRepo;
}
