namespace Exhibition.Raylib.Windowing;

/// <summary>What the last frame cost: engine step and drawing on the CPU, and how much was drawn.</summary>
public readonly record struct FrameStatistics(double StepMilliseconds, double DrawMilliseconds, int MeshDraws, int UiTriangles);
