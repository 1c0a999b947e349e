using System.Numerics;

namespace Exhibition.Engine.Ui;

public enum CanvasScaleMode
{
    /// <summary>One UI unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas scales with the screen against a reference resolution.</summary>
    ScaleWithScreenSize = 1,
}

public enum ScreenMatchMode
{
    /// <summary>Blend, in log space, between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The whole reference area stays visible (the smaller ratio).</summary>
    Expand = 1,

    /// <summary>The reference area fills the screen, cropping (the larger ratio).</summary>
    Shrink = 2,
}

/// <summary>Sets the scale factor of the overlay canvas it sits on.</summary>
public sealed class CanvasScaler : UiBehaviour
{
    private CanvasScaleMode mode;
    private float scaleFactor = 1f;
    private Vector2 referenceResolution = new(800, 600);
    private ScreenMatchMode screenMatchMode;
    private float matchWidthOrHeight;

    public CanvasScaleMode UiScaleMode
    {
        get => mode;
        set
        {
            mode = value;
            Apply();
        }
    }

    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            scaleFactor = Math.Max(0.01f, value);
            Apply();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = Vector2.Max(value, new Vector2(1e-5f));
            Apply();
        }
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => screenMatchMode;
        set
        {
            screenMatchMode = value;
            Apply();
        }
    }

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>The scale factor for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        if (screenSize.X <= 0 || screenSize.Y <= 0)
        {
            return 1f;
        }

        var widthRatio = screenSize.X / referenceResolution.X;
        var heightRatio = screenSize.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthRatio, heightRatio),
            ScreenMatchMode.Shrink => MathF.Max(widthRatio, heightRatio),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), matchWidthOrHeight)),
        };
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable() => Apply();

    private void Apply()
    {
        if (IsAttached && GetComponent<Canvas>() is { } canvas)
        {
            canvas.RefreshScreenRect();
        }
    }
}
