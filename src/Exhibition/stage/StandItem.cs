using Exhibition.Engine.Cameras;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>One product on a stand: its picture, and a virtual camera in front of it that the stand view switches to.</summary>
public sealed class StandItem : Component
{
    public const string PictureName = "Picture";
    public const string CameraName = "Camera";

    public VirtualCamera? cam;

    public MeshRenderer? image;

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/>: its picture and camera objects with a
    /// camera of the same lens, wired to a new item.
    /// </summary>
    public static StandItem CopyOf(StandItem template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = ObjectCopier.Copy(template.SceneObject, parent);
        var item = copy.AddComponent<StandItem>();
        item.image = copy.Transform.Find(PictureName)?.SceneObject.GetComponent<MeshRenderer>();
        if (copy.Transform.Find(CameraName) is { } cameraObject && template.cam is { } lens)
        {
            item.cam = cameraObject.SceneObject.AddComponent(new VirtualCamera { Priority = lens.Priority, FieldOfView = lens.FieldOfView });
        }

        return item;
    }
}
