namespace Exhibition.Engine.Physics;

/// <summary>A set of layers, one bit per layer; converts to and from the plain integer form the queries take.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>What ray casts hit when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var value = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.IndexOf(name);
            if (layer < 0)
            {
                throw new ArgumentException("There is no layer named \"" + name + "\".", nameof(layerNames));
            }

            value |= 1 << layer;
        }

        return new LayerMask(value);
    }

    /// <summary>The mask of the given layer numbers.</summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var value = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or >= Layers.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), "A layer is 0 .. 31.");
            }

            value |= 1 << layer;
        }

        return new LayerMask(value);
    }

    public static int NameToLayer(string layerName) => Layers.IndexOf(layerName);

    public static string LayerToName(int layer) => Layers.NameOf(layer);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << layer));

    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public override string ToString() => "LayerMask(0x" + Value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
