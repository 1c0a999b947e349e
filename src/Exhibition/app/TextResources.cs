using Exhibition.Engine.Objects;
using Exhibition.Ui;

namespace Exhibition.App;

/// <summary>Publishes the font able to draw Arabic script as the shared font of the right-to-left fixer.</summary>
public sealed class TextResources : Component
{
    /// <summary>A font family that covers Latin and the Arabic presentation forms.</summary>
    public const string DefaultArabicFont = "DejaVu Sans";

    public string ArabicFont = DefaultArabicFont;

    protected override void Start() => ArabicFixer.arabicFont = ArabicFont;
}
