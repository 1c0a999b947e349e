using System.Collections;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;

namespace Exhibition.App;

/// <summary>
/// Switches scenes through the additive "Loading" scene: load it, unload the previous scene, load the
/// target while the bar runs from 0.1 to 0.95, show 1, activate the target, unload "Loading".
/// </summary>
public sealed class SceneHandler(World world) : Component
{
    public const float StartValue = 0.1f;
    public const float BuildShare = 0.85f;

    private SceneManager Scenes => world.Scenes;

    public void Load(string SceneName, Action? OnComplete = null)
    {
        // Checked before anything is unloaded: a name this build lacks would leave the loading bar up for good.
        if (!Scenes.IsRegistered(SceneName))
        {
            Log.Error("the scene " + SceneName + " is not part of this build; staying in " + (Scenes.ActiveScene?.Name ?? "no scene"));
            return;
        }

        StartRoutine(LoadRoutine(SceneName, OnComplete));
    }

    /// <summary>The loading routine itself, for callers that drive it directly.</summary>
    public IEnumerator LoadRoutine(string sceneName, Action? onComplete)
    {
        Log.Info("loading scene " + sceneName);
        var loading = Scenes.LoadSceneAsync(Config.Scenes.Loading);
        yield return loading;

        var previous = Scenes.ActiveScene;
        if (previous is not null && previous != loading.Scene)
        {
            yield return Scenes.UnloadSceneAsync(previous);
        }

        var view = loading.Scene.FindComponent<LoadingView>();
        SetSlider(view, StartValue);
        var target = Scenes.LoadSceneAsync(sceneName);
        while (target.Progress < 0.9f)
        {
            SetSlider(view, StartValue + (target.Progress / 0.9f * BuildShare));
            yield return null;
        }

        SetSlider(view, 1f);
        while (target.Progress < 1f)
        {
            yield return null;
        }

        Scenes.SetActiveScene(target.Scene);
        yield return Scenes.UnloadSceneAsync(loading.Scene);
        Log.Info("scene " + sceneName + " loaded");
        onComplete?.Invoke();
    }

    private static void SetSlider(LoadingView? view, float value)
    {
        if (view is not null)
        {
            view.Slider = value;
        }
    }
}
