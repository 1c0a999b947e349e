using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// Starts the booth installer when the stage starts, in every build: the floor's booth list is requested
/// then, and each record is handed to the booth at its place. Built after the booths, so they have
/// registered in <see cref="BoothRepo"/> under their floor-free identities before any answer is matched.
/// </summary>
public sealed class BoothInstallerHost(IWebRequestManager webRequestManager, ProjectRuntimeSetting runtimeSetting) : Component
{
    public ThemePropsInstaller<BoothData, BaseBoothController>? boothInstaller;

    /// <summary>The hall's booths by identity with the floor term, once the booth list has arrived.</summary>
    public IReadOnlyDictionary<int, BaseBoothController> boothRepo =>
        boothInstaller?.SceneObjects ?? new Dictionary<int, BaseBoothController>();

    protected override void Start() =>
        boothInstaller = new ThemePropsInstaller<BoothData, BaseBoothController>(SceneObject.Scene!, webRequestManager.RequestBooths, runtimeSetting.floorNumber);
}
