/*
 * Gives avatar tests a world they advance by hand, with the services that builds rely on and a
 * repo loaded from the asset files. The constructor puts the agent and the context on persistent
 * objects and then loads the repo. A test usually takes an avatar from LiveAvatar, dresses it, and
 * moves time on with Step or StepUntil.
 */
using Exhibition.App;
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Objects;

namespace Exhibition.Tests.Avatar;

/// <summary>A world with the timer service, the character system's context and the authored wardrobe.</summary>
internal sealed class AvatarWorld
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Searched for once per test run because it is static. If the folder is missing, the first use
    /// of this class fails with a TypeInitializationException around this message.
    /// </summary>
    private static readonly string AssetsFolder = AssetLoader.Locate(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The assets folder was not found above " + AppContext.BaseDirectory + ".");

    public AvatarWorld()
    {
        Agent = World.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(World.Clock));
        Context = World.CreatePersistentObject("CharacterContext").AddComponent(new CharacterContext());
        Repo = LoadRepo();
    }

    public World World { get; } = new();

    public ActionAgent Agent { get; }

    public CharacterContext Context { get; }

    public MasterAvatarRepo Repo { get; }

    public static MasterAvatarRepo LoadRepo() => MasterAvatarRepo.Load(new AssetLoader(AssetsFolder));

    public static string AssetPath(string name) => Path.Combine(AssetsFolder, name);

    /// <summary>An avatar that is not in any scene: enough for dressing it, not for building it.</summary>
    public static CharacterAvatar LooseAvatar(CharacterContext? context = null) =>
        new SceneObject("Loose").AddComponent(new CharacterAvatar { Context = context ?? new CharacterContext(), BuildOnStart = false });

    /// <summary>
    /// Pass false to dress the avatar first and start its build by hand.
    /// </summary>
    public CharacterAvatar LiveAvatar(bool buildOnStart = true) =>
        World.CreatePersistentObject("Live").AddComponent(new CharacterAvatar { Context = Context, BuildOnStart = buildOnStart });

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    /// <summary>Steps until the condition holds; the number of frames it took.</summary>
    public int StepUntil(Func<bool> condition, int limit = 600)
    {
        // The step comes before the check, so the result is at least 1 even if the condition
        // already held. After the limit, 600 frames or 10 seconds by default, the test fails
        // instead of looping forever.
        for (var frames = 1; frames <= limit; frames++)
        {
            World.Step(Dt);
            if (condition())
            {
                return frames;
            }
        }

        throw new Xunit.Sdk.XunitException("The condition did not hold within " + limit + " frames.");
    }
}
