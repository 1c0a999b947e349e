namespace Exhibition.Ui;

/// <summary>
/// One joining letter and its presentation forms; a form the letter does not have is '\0'
/// (right-joining letters have no initial or medial form).
/// </summary>
public readonly record struct ArabicLetter(char Letter, ArabicJoiningType Joining, char Isolated, char Final, char Initial, char Medial)
{
    public bool HasForm(ArabicLetterForm form) => Form(form) != '\0';

    public char Form(ArabicLetterForm form) => form switch
    {
        ArabicLetterForm.Isolated => Isolated,
        ArabicLetterForm.Final => Final,
        ArabicLetterForm.Initial => Initial,
        ArabicLetterForm.Medial => Medial,
        _ => '\0',
    };
}
