using System.Numerics;
using Exhibition.Engine.Tweening;

namespace Exhibition.Engine.Rendering;

/// <summary>How the back end shades a material.</summary>
public enum ShaderKind
{
    /// <summary>One directional light, ambient light and fog.</summary>
    Lit = 0,

    /// <summary>Colour and texture as they are, opaque.</summary>
    Unlit = 1,

    /// <summary>Colour and texture as they are, alpha blended.</summary>
    UnlitTransparent = 2,

    /// <summary>Lit and alpha blended.</summary>
    LitTransparent = 3,

    /// <summary>Glyphs of world-space text: the texture's alpha times the colour.</summary>
    Text = 4,
}

/// <summary>Draw order groups: lower queues draw first; transparent ones draw back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// Shading settings for renderers: a shader kind and named properties. The colour "_Color" and the texture
/// "_MainTex" are the ones every shader reads; other names are kept for shaders that want them.
/// </summary>
public sealed class Material : IFadeable
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private int? renderQueue;

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        Shader = shader;
        Name = name;
        vectors[ColorProperty] = Color.White.ToVector4();
    }

    /// <summary>A copy with the same shader and properties, for per-object changes.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        renderQueue = source.renderQueue;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        foreach (var (key, value) in source.vectors)
        {
            vectors[key] = value;
        }

        foreach (var (key, value) in source.floats)
        {
            floats[key] = value;
        }

        foreach (var (key, value) in source.textures)
        {
            textures[key] = value;
        }
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    /// <summary>Increases with every change, so a back end can cache per-material state.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Tiling of "_MainTex".</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    public bool IsTransparent => Shader is ShaderKind.UnlitTransparent or ShaderKind.LitTransparent or ShaderKind.Text;

    /// <summary>The draw queue; unless set, <see cref="RenderQueue.Transparent"/> for blended shaders and <see cref="RenderQueue.Geometry"/> otherwise.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (IsTransparent ? Rendering.RenderQueue.Transparent : Rendering.RenderQueue.Geometry);
        set
        {
            renderQueue = value;
            Version++;
        }
    }

    /// <summary>The alpha of "_Color", so that tweens can fade a material.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public IEnumerable<string> TextureNames => textures.Keys;

    public bool HasProperty(string name) => vectors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public Color GetColor(string name) => vectors.TryGetValue(name, out var value) ? Color.FromVector4(value) : Color.White;

    public void SetColor(string name, Color color) => SetVector(name, color.ToVector4());

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? texture)
    {
        textures[name] = texture;
        Version++;
    }

    public override string ToString() => Name + " (" + Shader + ")";
}
