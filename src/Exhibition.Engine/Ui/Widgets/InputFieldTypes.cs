namespace Exhibition.Engine.Ui;

/// <summary>What an input field accepts; each type sets the line, input and validation settings.</summary>
public enum ContentType
{
    Standard = 0,
    Autocorrected = 1,
    IntegerNumber = 2,
    DecimalNumber = 3,
    Alphanumeric = 4,
    Name = 5,
    EmailAddress = 6,
    Password = 7,
    Pin = 8,

    /// <summary>Line, input and validation settings as set one by one.</summary>
    Custom = 9,
}

public enum LineType
{
    SingleLine = 0,

    /// <summary>Wraps, Return submits.</summary>
    MultiLineSubmit = 1,

    /// <summary>Wraps, Return starts a new line.</summary>
    MultiLineNewline = 2,
}

public enum InputType
{
    Standard = 0,
    AutoCorrect = 1,

    /// <summary>Shown as a row of <see cref="InputField.AsteriskChar"/>; copy and cut are refused.</summary>
    Password = 2,
}

public enum CharacterValidation
{
    None = 0,
    Integer = 1,
    Decimal = 2,
    Alphanumeric = 3,
    Name = 4,
    EmailAddress = 5,
}

/// <summary>Decides which typed or pasted characters an input field keeps.</summary>
public static class InputValidation
{
    private const string EmailSpecialCharacters = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>The character to insert at <paramref name="position"/> of <paramref name="text"/>, or '\0' to refuse it.</summary>
    public static char Validate(CharacterValidation validation, string text, int position, char ch)
    {
        ArgumentNullException.ThrowIfNull(text);
        switch (validation)
        {
            case CharacterValidation.None:
                return ch;
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
                if (char.IsAsciiDigit(ch))
                {
                    return ch;
                }

                if (ch == '-' && position == 0 && !text.Contains('-'))
                {
                    return ch;
                }

                if (validation == CharacterValidation.Decimal && (ch == '.' || ch == ',') && !text.Contains('.') && !text.Contains(','))
                {
                    return '.';
                }

                return '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                return ValidateName(text, position, ch);
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch))
                {
                    return ch;
                }

                if (ch == '@')
                {
                    return text.Contains('@') ? '\0' : ch;
                }

                if (EmailSpecialCharacters.Contains(ch))
                {
                    return ch;
                }

                if (ch == '.')
                {
                    var last = position > 0 && position <= text.Length ? text[position - 1] : ' ';
                    var next = position < text.Length ? text[position] : '\n';
                    return last != '.' && next != '.' ? ch : '\0';
                }

                return '\0';
            default:
                return ch;
        }
    }

    private static char ValidateName(string text, int position, char ch)
    {
        var previous = position > 0 && position <= text.Length ? text[position - 1] : ' ';
        var next = position < text.Length ? text[position] : '\n';
        if (char.IsLetter(ch))
        {
            // Words start with a capital, the rest is lower case.
            return previous == ' ' ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
        }

        if (ch == '\'')
        {
            return previous != ' ' && previous != '\'' && next != '\'' && !text.Contains('\'') ? ch : '\0';
        }

        if (ch == ' ')
        {
            return previous != ' ' && previous != '\'' && next != ' ' && next != '\'' && position > 0 ? ch : '\0';
        }

        return '\0';
    }
}
