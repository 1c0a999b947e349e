using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Exhibition.Launcher.Verbs;

/// <summary>
/// Whole-number and number options whose bad values are usage errors that name the option, what was typed and an
/// example, instead of the parser's own message about the value's .NET type.
/// </summary>
public static class NumberOptions
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, <paramref name="byDefault"/> when not given.</summary>
    public static Option<int> Whole(string name, string description, int byDefault, int min, int max) =>
        new(name)
        {
            Description = description,
            DefaultValueFactory = _ => byDefault,
            CustomParser = result => Parse(result, name, min, max, byDefault) ?? byDefault,
        };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, or nothing when not given.</summary>
    public static Option<int?> OptionalWhole(string name, string description, int min, int max, int example) =>
        new(name) { Description = description, CustomParser = result => Parse(result, name, min, max, example) };

    /// <summary>A number above 0, or nothing when not given.</summary>
    public static Option<double?> OptionalPositive(string name, string description, double example) =>
        new(name)
        {
            Description = description,
            CustomParser = result =>
            {
                var text = Text(result);
                if (text is null)
                {
                    return null;
                }

                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
                {
                    result.AddError(name + " takes a number, such as " + name + " " + example.ToString(CultureInfo.InvariantCulture) + "; \"" + text + "\" is not one.");
                    return null;
                }

                if (value <= 0)
                {
                    result.AddError(name + " must be more than 0; " + text + " is not.");
                    return null;
                }

                return value;
            },
        };

    private static int? Parse(ArgumentResult result, string name, int min, int max, int example)
    {
        var text = Text(result);
        if (text is null)
        {
            return null;
        }

        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError(name + " takes a whole number, such as " + name + " " + example.ToString(CultureInfo.InvariantCulture) + "; \"" + text + "\" is not one.");
            return null;
        }

        if (value < min || value > max)
        {
            result.AddError(name + " must be " + Range(min, max) + "; " + text + " is not.");
            return null;
        }

        return value;
    }

    private static string? Text(ArgumentResult result) => result.Tokens.Count == 0 ? null : result.Tokens[0].Value;

    private static string Range(int min, int max) => max == int.MaxValue
        ? "at least " + min.ToString(CultureInfo.InvariantCulture)
        : min.ToString(CultureInfo.InvariantCulture) + " .. " + max.ToString(CultureInfo.InvariantCulture);
}
