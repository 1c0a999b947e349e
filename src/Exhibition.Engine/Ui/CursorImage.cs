using System.Numerics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>A pointer picture the window draws itself at the pointer; the hot spot is in pixels from the picture's top-left corner.</summary>
public sealed record CursorImage(Texture Texture, Vector2 HotSpot);
