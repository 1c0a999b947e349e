using Exhibition.Engine.Objects;

namespace Exhibition.App;

/// <summary>The loading scene's view: the progress bar the scene handler moves.</summary>
public sealed class LoadingView : Component
{
    private float slider;

    /// <summary>Raised when the bar moves, for the view that draws it.</summary>
    public event Action<float>? SliderChanged;

    /// <summary>The bar's value, 0 .. 1.</summary>
    public float Slider
    {
        get => slider;
        set
        {
            slider = Math.Clamp(value, 0f, 1f);
            SliderChanged?.Invoke(slider);
        }
    }
}
