using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Core;

/// <summary>
/// The player's own settings (music, sound, language): a JSON record in the preference store under
/// "PlayerSettings", loaded on first use and written whenever the options screen changes one of them.
/// </summary>
[Serializable]
public sealed class PlayerSettings : ISerializationHooks
{
    public const string PREFS_KEY = "PlayerSettings";

    [SerializeField] private bool _isMuteMusic;
    [SerializeField] private bool _isMuteSound;
    [SerializeField] private Language _language;

    private static PlayerSettings? _instance;

    /// <summary>Raised after a mute setting changed and was saved.</summary>
    public static event Action? SoundSettingsChanged;

    /// <summary>After a language was chosen and stored.</summary>
    public static event Action<Language>? LanguageChanged;

    public PlayerSettings()
    {
        _isMuteMusic = false;
        _isMuteSound = false;
        _language = Language.En;
    }

    public bool IsMuteMusic => _isMuteMusic;
    public bool IsMuteSound => _isMuteSound;
    public Language Language => _language;

    public static PlayerSettings Instance
    {
        get
        {
            _instance ??= Load();
            return _instance;
        }
    }

    /// <summary>Writes the record under its key and flushes the store.</summary>
    public static void Save()
    {
        var store = PreferenceStore.Current;
        store.SetString(PREFS_KEY, FieldJson.ToJson(Instance));
        store.Save();
    }

    // A stored record wins; fields it lacks keep the constructor's values. Without one (or when it cannot be
    // read) the language follows the system, and nothing is written until a setting changes.
    private static PlayerSettings Load()
    {
        var store = PreferenceStore.Current;
        if (store.HasKey(PREFS_KEY))
        {
            var json = store.GetString(PREFS_KEY);
            try
            {
                return FieldJson.FromJson<PlayerSettings>(json) ?? FromSystem();
            }
            catch (Exception e) when (e is FieldJsonException or InvalidCastException or NullReferenceException)
            {
                Log.Warning($"Player settings could not be read ({e.Message}); using the defaults");
            }
        }
        return FromSystem();
    }

    private static PlayerSettings FromSystem() => new() { _language = SystemLanguageSetting() };

    /// <summary>Ru on a Russian system, En on any other.</summary>
    internal static Language SystemLanguageSetting()
    {
        var system = Application.SystemLanguage ?? string.Empty;
        var primary = system.Split('-', '_')[0];
        return string.Equals(primary, "ru", StringComparison.OrdinalIgnoreCase) ? Language.Ru : Language.En;
    }

    /// <summary>The options screen's music toggle.</summary>
    public static void SetMusicMute(bool mute)
    {
        Instance._isMuteMusic = mute;
        Save();
        SoundSettingsChanged?.Invoke();
    }

    public static void SetSoundMute(bool mute)
    {
        Instance._isMuteSound = mute;
        Save();
        SoundSettingsChanged?.Invoke();
    }

    /// <summary>Stores the language, then lets the game apply it.</summary>
    public static void SetLanguage(Language language)
    {
        Instance._language = language;
        Save();
        LanguageChanged?.Invoke(language);
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // a stored language without a table column reads as En
    void ISerializationHooks.OnAfterDeserialize()
    {
        if (_language != Language.Ru && _language != Language.En) _language = Language.En;
    }

    internal static void Reset()
    {
        _instance = null;
        LanguageChanged = null;
        SoundSettingsChanged = null;
    }
}
