namespace Exhibition.Avatar;

/// <summary>How a crowd avatar's look is chosen.</summary>
public enum GenrationType
{
    /// <summary>The all-zero look.</summary>
    Default = 0,

    /// <summary>A random look of the wardrobe.</summary>
    Random = 1,

    /// <summary>One of the given looks, chosen uniformly.</summary>
    List = 2,
}
