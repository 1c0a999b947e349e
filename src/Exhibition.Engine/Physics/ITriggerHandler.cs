namespace Exhibition.Engine.Physics;

/// <summary>
/// A component told when a trigger volume and a solid collider start or stop overlapping. Handlers on the trigger's
/// object hear about the solid collider, handlers on the solid collider's object about the trigger. Exit also comes
/// when either collider is disabled or destroyed while they overlap; only handlers on live objects are called.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);

    /// <summary>Every physics step while the two overlap, after the step that entered.</summary>
    void OnTriggerStay(Collider other)
    {
    }
}
