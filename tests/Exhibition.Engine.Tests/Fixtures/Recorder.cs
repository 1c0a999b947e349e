/*
 * Turns component callbacks into a log that tests can compare as text. The list comes from the
 * caller, so several recorders can write to one list and show how their calls interleave. Where a
 * callback has a hook, the entry is added before the hook runs, so a hook that throws, or that
 * sets off further callbacks, still finds its own call already recorded.
 */
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Tests.Fixtures;

/// <summary>A component that writes every lifecycle call as "id.Call" into a shared list, with optional hooks.</summary>
internal sealed class Recorder(List<string> calls, string id) : Component
{
    public Action<Recorder>? OnAwake { get; set; }

    public Action<Recorder>? OnEnabled { get; set; }

    public Action<Recorder>? OnStarted { get; set; }

    public Action<Recorder>? OnUpdated { get; set; }

    public Action<Recorder>? OnDestroyed { get; set; }

    public Action<Recorder>? OnDisabled { get; set; }

    protected internal override void Awake()
    {
        calls.Add(id + ".Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        calls.Add(id + ".OnEnable");
        OnEnabled?.Invoke(this);
    }

    protected internal override void Start()
    {
        calls.Add(id + ".Start");
        OnStarted?.Invoke(this);
    }

    protected internal override void Update()
    {
        calls.Add(id + ".Update");
        OnUpdated?.Invoke(this);
    }

    /// <summary>
    /// LateUpdate and FixedUpdate only record; they have no hook to run.
    /// </summary>
    protected internal override void LateUpdate() => calls.Add(id + ".LateUpdate");

    protected internal override void FixedUpdate() => calls.Add(id + ".FixedUpdate");

    protected internal override void OnDisable()
    {
        calls.Add(id + ".OnDisable");
        OnDisabled?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        calls.Add(id + ".OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}
