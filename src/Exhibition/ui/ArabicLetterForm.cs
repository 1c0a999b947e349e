namespace Exhibition.Ui;

/// <summary>The contextual shape of a letter inside a word.</summary>
public enum ArabicLetterForm
{
    Isolated,
    Final,
    Initial,
    Medial,
}
