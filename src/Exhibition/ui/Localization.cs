using Exhibition.Engine.Logging;

namespace Exhibition.Ui;

/// <summary>The languages of the text table; their count fixes the number of text columns of the file.</summary>
public enum Languages
{
    English = 0,
}

/// <summary>
/// The process-wide text table: key to text of the current language, loaded on first lookup from the text
/// resource "localization". Each line of the file is "key,text" with one text per language, split at every
/// comma and at every line feed; there is no header and no quoting. Main thread only.
/// </summary>
public static class Localization
{
    public const string localizationFile = "localization";
    public const string NotCreatedError = "localization has not been created please call CreateLocalizationFileIfNotExist";
    public const string CsvParsingErrorPrefix = "error with csv parsing at line ";

    private static readonly int LanguageCount = Enum.GetValues<Languages>().Length;
    private static readonly Dictionary<int, Dictionary<string, string>> dictionary = [];
    private static readonly Dictionary<int, Func<string, string>> hooks = [];
    private static Languages currentLanguage = Languages.English;
    private static bool isLoaded;
    private static Func<string, string?>? resourceLoader;

    /// <summary>Raised when <see cref="Language"/> is set to a different value.</summary>
    public static event Action? OnLanguageChange;

    public static Languages Language
    {
        get => currentLanguage;
        set
        {
            if (value == currentLanguage)
            {
                return;
            }

            // Stored before the event so handlers that re-localize see the new language.
            currentLanguage = value;
            OnLanguageChange?.Invoke();
        }
    }

    /// <summary>Sets where text resources come from: a name maps to the resource's text, or null when there is none.</summary>
    public static void UseResourceLoader(Func<string, string?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        resourceLoader = loader;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language, through the language's hook when one is set.
    /// A key the table does not hold, or a table that could not be loaded, yields the key itself.
    /// </summary>
    public static string Localize(this string key)
    {
        Load();
        var text = dictionary.TryGetValue((int)currentLanguage, out var texts) && texts.TryGetValue(key, out var found) ? found : key;
        return hooks.TryGetValue((int)currentLanguage, out var hook) ? hook(text) : text;
    }

    /// <summary>Loads the table once; a missing resource is retried at the next lookup.</summary>
    public static void Load()
    {
        if (isLoaded)
        {
            return;
        }

        var text = resourceLoader?.Invoke(localizationFile);
        if (text is null)
        {
            Log.Error(NotCreatedError);
            return;
        }

        Parse(text);
        isLoaded = true;
    }

    /// <summary>Sets or replaces the text transform applied to every lookup in <paramref name="language"/>.</summary>
    public static void AddHook(Languages language, Func<string, string> modifer)
    {
        ArgumentNullException.ThrowIfNull(modifer);
        hooks[(int)language] = modifer;
    }

    /// <summary>Forgets the table, hooks, language, subscribers and loader.</summary>
    internal static void ResetForTests()
    {
        dictionary.Clear();
        hooks.Clear();
        currentLanguage = Languages.English;
        isLoaded = false;
        resourceLoader = null;
        OnLanguageChange = null;
    }

    // Stops at the first bad line; the lines before it stay in the table.
    private static void Parse(string text)
    {
        for (var language = 0; language < LanguageCount; language++)
        {
            dictionary[language] = [];
        }

        var lines = text.Split('\n');
        for (var lineNumber = 0; lineNumber < lines.Length; lineNumber++)
        {
            var fields = lines[lineNumber].Split(',');
            if (fields.Length != LanguageCount + 1)
            {
                Log.Error(CsvParsingErrorPrefix + lineNumber);
                return;
            }

            var key = fields[0];
            for (var language = 0; language < LanguageCount; language++)
            {
                if (!dictionary[language].TryAdd(key, fields[language + 1]))
                {
                    Log.Error(CsvParsingErrorPrefix + lineNumber);
                    return;
                }
            }
        }
    }
}
