namespace Exhibition.Avatar.Characters;

/// <summary>The face's shape values as factors around 1 (0.5 gives exactly 1).</summary>
internal sealed class FaceShape(ShapeValues shape)
{
    public float EyeSize { get; } = shape.Factor(ShapeNames.EyeSize, 0.2f);

    public float EyeDistance { get; } = shape.Factor(ShapeNames.EyeDistance, 0.12f);

    public float NoseSize { get; } = shape.Factor(ShapeNames.NoseSize, 0.25f);

    public float NoseWidth { get; } = shape.Factor(ShapeNames.NoseWidth, 0.25f);

    public float MouthSize { get; } = shape.Factor(ShapeNames.MouthSize, 0.2f);

    public float LipsSize { get; } = shape.Factor(ShapeNames.LipsSize, 0.3f);

    public float EarsSize { get; } = shape.Factor(ShapeNames.EarsSize, 0.2f);

    /// <summary>How much narrower than the skull the jaw is.</summary>
    public float Jaw { get; } = 0.16f * shape.Factor(ShapeNames.JawsSize, -0.4f);

    /// <summary>How far the chin comes forward.</summary>
    public float Chin { get; } = 0.012f * shape.Factor(ShapeNames.ChinSize, 0.5f);
}
