using Exhibition.Engine.Geometry;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>Everything the text layout depends on.</summary>
public readonly record struct TextSettings(
    string Content,
    bool RichText,
    string? Font,
    int FontSize,
    FontStyle Style,
    Color Color,
    TextAnchor Alignment,
    float LineSpacing,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    bool RightToLeft,
    bool BestFit,
    int BestFitMinSize,
    int BestFitMaxSize,
    Rect Rect);
