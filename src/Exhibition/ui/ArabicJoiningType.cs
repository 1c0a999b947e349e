namespace Exhibition.Ui;

/// <summary>How a character takes part in cursive joining with its neighbours.</summary>
public enum ArabicJoiningType
{
    /// <summary>Joins neither side and breaks joining (spaces, Latin, digits, hamza).</summary>
    NonJoining,

    /// <summary>Joins only the letter before it (alef, dal, reh, waw...).</summary>
    RightJoining,

    /// <summary>Joins on both sides (beh, seen, lam...).</summary>
    DualJoining,

    /// <summary>Makes its neighbours join without changing itself (tatweel, zero-width joiner).</summary>
    JoinCausing,

    /// <summary>Skipped when looking for neighbours (harakat and other combining marks).</summary>
    Transparent,
}
