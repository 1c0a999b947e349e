using Exhibition.Engine.Routines;

namespace Exhibition.Engine.Scenes;

/// <summary>A scene load or unload in progress. Loads report 0 .. 0.9 while building and 1 once the scene is live.</summary>
public sealed class SceneOperation : IYieldCondition
{
    private readonly List<Action<SceneOperation>> completed = [];

    internal SceneOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>While false a finished build waits at 0.9 instead of going live.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public void OnCompleted(Action<SceneOperation> action)
    {
        if (IsDone)
        {
            action(this);
        }
        else
        {
            completed.Add(action);
        }
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        foreach (var action in completed)
        {
            try
            {
                action(this);
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e, "scene operation callback failed");
            }
        }

        completed.Clear();
    }
}
