namespace Exhibition.Avatar;

/// <summary>A grouping of the six repositories of one race, kept with the assets; nothing reads it.</summary>
public sealed class RaceWardropeRepo
{
    public WardropeRepo HairRepo = new();
    public FaceRepo faceRepo = new();
    public WardropeRepo FacialHairRepo = new();
    public WardropeColorRepo ShirtRepo = new();
    public WardropeRepo PantsRepo = new();
    public WardropeRepo ShoseRepo = new();
}
