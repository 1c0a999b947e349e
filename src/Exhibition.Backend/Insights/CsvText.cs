using System.Text;

namespace Exhibition.Backend.Insights;

/// <summary>
/// Comma-separated text as spreadsheets read it: fields quoted where they hold a comma, quote or line break,
/// and a text that a spreadsheet would run as a formula (starting with =, +, -, @ or a tab) led by a quote mark.
/// </summary>
public sealed class CsvText
{
    private readonly StringBuilder text = new();

    public CsvText Row(params object?[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append(Field(fields[i]));
        }

        text.Append("\r\n");
        return this;
    }

    public override string ToString() => text.ToString();

    public static string Field(object? value)
    {
        var field = value switch
        {
            null => string.Empty,
            double d => d.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };

        if (value is string && field.Length > 0 && field[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
        {
            field = "'" + field;
        }

        return field.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : field;
    }
}
