namespace Exhibition.Engine;

/// <summary>A subsystem that the frame loop drives alongside the components (physics, animation, ...).</summary>
public interface IFrameSystem
{
    void FixedStep(float fixedDeltaTime);

    void Update(float deltaTime);

    void LateUpdate(float deltaTime);
}
