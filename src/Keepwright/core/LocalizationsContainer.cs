using Keepwright.Engine.Platform;

namespace Keepwright.Core;

/// <summary>The localization table asset "LocalizationsContainer".</summary>
[Serializable]
public sealed class LocalizationsContainer : IBalanceBase
{
    public const string ASSET_NAME = "LocalizationsContainer";
    public const string EMPTY_TOKEN = "empty";

    /// <summary>The rows used at run time, in authored order.</summary>
    public List<LocalizationData> Localization = new();
    /// <summary>The tutorial's rows; the import moves them into <see cref="Localization"/>.</summary>
    public List<LocalizationData> Tutorial = new();

    private static LocalizationsContainer? _instance;
    private static bool _missingReported;
    private static Func<LocalizationsContainer?> _loader = LoadAsset;

    /// <summary>The table; loaded on first use and retried on every access until found.</summary>
    public static LocalizationsContainer? Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = _loader();
            if (_instance == null)
            {
                if (!_missingReported) Log.Error($"The localization table \"{ASSET_NAME}\" is missing: texts show their keys");
                _missingReported = true;
            }
            else
            {
                foreach (var token in _instance.DuplicateTokens())
                    Log.Warning($"Localization token \"{token}\" appears more than once; the first row is used");
            }
            return _instance;
        }
    }

    /// <summary>A new map of every row's token to its text in that language; the first of duplicate rows wins.</summary>
    public static Dictionary<string, string> GetDictionary(Language language)
    {
        var rows = Instance?.Localization;
        var dictionary = new Dictionary<string, string>(rows?.Count ?? 0);
        if (rows == null) return dictionary;
        foreach (var row in rows)
        {
            if (row?.Token == null) continue;
            dictionary.TryAdd(row.Token, TextOf(row, language));
        }
        return dictionary;
    }

    /// <summary>The text of the first row whose token equals the token exactly (case-sensitive), else the token.</summary>
    public static string Get(string token, Language language)
    {
        var rows = Instance?.Localization;
        if (rows == null) return token;
        foreach (var row in rows)
        {
            if (row != null && string.Equals(row.Token, token, StringComparison.Ordinal))
                return TextOf(row, language);
        }
        return token;
    }

    // a row holding no text for the language gives its key
    private static string TextOf(LocalizationData row, Language language)
    {
        var index = (int)language;
        var texts = row.Translations;
        return texts != null && index >= 0 && index < texts.Count && texts[index] != null ? texts[index] : row.Token;
    }

    /// <summary>
    /// The import step: the tutorial's rows join the table, tokens are lower-cased, every row gets one
    /// text per language, and an empty text takes its token (except in the row "empty").
    /// </summary>
    public void OnParsed()
    {
        var languages = Enum.GetValues<Language>().Where(l => l != Language.None).OrderBy(l => (int)l).ToArray();
        var count = (int)languages[^1] + 1;

        Localization ??= new List<LocalizationData>();
        if (Tutorial != null) Localization.AddRange(Tutorial);
        Tutorial = new List<LocalizationData>();
        Localization.RemoveAll(row => row == null);

        foreach (var row in Localization)
        {
            row.Token = (row.Token ?? string.Empty).ToLowerInvariant();
            row.Translations ??= new List<string>();
            if (row.Translations.Count > count)
            {
                Log.Warning($"Localization row \"{row.Token}\" holds {row.Translations.Count} texts for {count} languages; the extra texts are dropped");
                row.Translations.RemoveRange(count, row.Translations.Count - count);
            }
            while (row.Translations.Count < count) row.Translations.Add(string.Empty);
            if (row.Token == EMPTY_TOKEN) continue;
            foreach (var language in languages)
            {
                if (string.IsNullOrEmpty(row.Translations[(int)language]))
                    row.Translations[(int)language] = row.Token;
            }
        }

        foreach (var token in DuplicateTokens())
            Log.Warning($"Localization token \"{token}\" appears more than once; the first row is used");
    }

    internal IEnumerable<string> DuplicateTokens()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in Localization ?? new List<LocalizationData>())
        {
            if (row?.Token == null) continue;
            if (!seen.Add(row.Token) && reported.Add(row.Token)) yield return row.Token;
        }
    }

    // replaced by the named-asset loader once it is wired
    private static LocalizationsContainer? LoadAsset() => Keepwright.Engine.Storage.Assets.Load<LocalizationsContainer>(ASSET_NAME);

    /// <summary>Tests and tools put a table in place (null makes the next access load again).</summary>
    internal static void SetInstance(LocalizationsContainer? container)
    {
        _instance = container;
        if (container != null)
        {
            foreach (var token in container.DuplicateTokens())
                Log.Warning($"Localization token \"{token}\" appears more than once; the first row is used");
        }
    }

    internal static void Reset(Func<LocalizationsContainer?>? loader = null)
    {
        _instance = null;
        _missingReported = false;
        _loader = loader ?? LoadAsset;
    }
}
