namespace Exhibition.Engine.Objects;

/// <summary>Told when a transform's world placement may have changed (see <see cref="Transform.AddListener"/>).</summary>
internal interface ITransformListener
{
    void OnTransformChanged(Transform transform);
}
