namespace Exhibition.Ui;

/// <summary>The bidirectional character types that matter for one right-to-left line without embeddings.</summary>
public enum BidiClass : byte
{
    /// <summary>Left-to-right letters.</summary>
    L,

    /// <summary>Right-to-left letters (Hebrew).</summary>
    R,

    /// <summary>Arabic letters and presentation forms.</summary>
    AL,

    /// <summary>European digits (and the Persian digits).</summary>
    EN,

    /// <summary>Plus and minus between digits.</summary>
    ES,

    /// <summary>Currency, percent and degree signs next to digits.</summary>
    ET,

    /// <summary>Arabic-Indic digits and separators.</summary>
    AN,

    /// <summary>Comma, full stop, colon and slash between digits.</summary>
    CS,

    /// <summary>Combining marks; they take the type of the character they sit on.</summary>
    NSM,

    /// <summary>Invisible format characters (joiners, marks of direction are handled as letters).</summary>
    BN,

    /// <summary>Tab and other segment separators.</summary>
    S,

    /// <summary>Spaces.</summary>
    WS,

    /// <summary>Other neutrals: punctuation, symbols, brackets.</summary>
    ON,
}
