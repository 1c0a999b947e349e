/*
 * Groups the race name and choice lists that MasterAvatarRepo indexes for a male look; its Prepare
 * refuses any empty list.
 */
namespace Exhibition.Avatar;

/// <summary>The male race and its wardrobe.</summary>
public sealed class MaleRepo
{
    public string raceName = string.Empty;
    public WardropeRepo hairRepo = new();
    public FaceRepo faceRepo = new();
    /// <summary>
    /// Female looks depend on this too: MasterAvatarRepo.ToAvatar clears its slotName when applying
    /// them.
    /// </summary>
    public WardropeRepo facialHairRepo = new();
    public WardropeColorRepo shirtRepo = new();
    public WardropeRepo pantsRepo = new();
    public WardropeRepo shoseRepo = new();

    public string RaceName => raceName;

    public WardropeRepo HairRepo => hairRepo;

    public FaceRepo FaceRepo => faceRepo;

    public WardropeRepo FacialHairRepo => facialHairRepo;

    public WardropeColorRepo ShirtRepo => shirtRepo;

    public WardropeRepo PantsRepo => pantsRepo;

    public WardropeRepo ShoseRepo => shoseRepo;
}
