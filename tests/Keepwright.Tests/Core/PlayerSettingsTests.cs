/*
 * Tests how PlayerSettings loads from the preference store and how it answers the option screen's
 * events. Load prepares the stored text and the system language, then touches
 * PlayerSettings.Instance, which reads both on first use after a Reset. Later steps raise
 * OptionsGUI events through reflection and inspect the live instance, the saved JSON and the
 * number of sound events. The settings, store, log and application are static, so Dispose resets
 * them for the next test.
 */
using System.Reflection;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Screens;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class PlayerSettingsTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly List<string> _warnings = new();
    private int _soundEvents;

    public PlayerSettingsTests()
    {
        // Drops any instance left by an earlier test, so that the next read of Instance loads from
        // the store set below.
        PlayerSettings.Reset();
        PreferenceStore.Current = _store;
        Log.ConsoleEnabled = false;
        Log.Logged += OnLogged;
    }

    public void Dispose()
    {
        Log.Logged -= OnLogged;
        Log.ConsoleEnabled = true;
        PlayerSettings.Reset();
        PreferenceStore.Reset();
        Application.Reset();
    }

    private void OnLogged(string message, string stack, LogLevel level)
    {
        if (level == LogLevel.Warning) _warnings.Add(message);
    }

    // what the options screen's buttons call
    private static void Raise(string name, object value) =>
        typeof(OptionsGUI).GetMethod("Raise" + name, BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, [value]);

    private PlayerSettings Load(string? stored, string systemLanguage)
    {
        // Null leaves the key absent, as on a first start. Otherwise the Save here is the single
        // write that Loading expects in WriteCount.
        if (stored != null)
        {
            _store.SetString(PlayerSettings.PREFS_KEY, stored);
            _store.Save();
        }
        Application.SetSystemLanguage(systemLanguage);
        var settings = PlayerSettings.Instance;
        // Subscribed after the load, so _soundEvents counts only what later changes raise.
        PlayerSettings.SoundSettingsChanged += () => _soundEvents++;
        return settings;
    }

    /// <summary>
    /// Stored language 0 is Ru and 1 is En. A number outside the range, such as 7 or -1, gives En
    /// without a warning even on a Russian system, while text that cannot be read as settings gives
    /// one warning and falls back to the system language. A missing mute field reads as false.
    /// </summary>
    [Theory]
    [InlineData(null, "ru", false, false, Language.Ru, 0)]
    [InlineData(null, "de", false, false, Language.En, 0)]
    [InlineData(null, "ru-RU", false, false, Language.Ru, 0)]
    [InlineData("{\"_isMuteMusic\":true,\"_isMuteSound\":true,\"_language\":0}", "en", true, true, Language.Ru, 0)]
    [InlineData("{\"_isMuteMusic\":true,\"_language\":0}", "en", true, false, Language.Ru, 0)]
    [InlineData("{\"_isMuteMusic\":false,\"_isMuteSound\":false,\"_language\":7}", "ru", false, false, Language.En, 0)]
    [InlineData("{\"_language\":-1}", "ru", false, false, Language.En, 0)]
    [InlineData("not json", "ru", false, false, Language.Ru, 1)]
    [InlineData("{\"_isMuteMusic\":\"yes\"}", "en", false, false, Language.En, 1)]
    [InlineData("null", "ru", false, false, Language.Ru, 1)]
    public void Loading(string? stored, string system, bool music, bool sound, Language language, int warnings)
    {
        var settings = Load(stored, system);
        Assert.Equal((music, sound, language), (settings.IsMuteMusic, settings.IsMuteSound, settings.Language));
        Assert.Equal(warnings, _warnings.Count);
        Assert.Equal(stored == null ? 0 : 1, _store.WriteCount); // loading never writes
        // Even unreadable text must stay in the store as it was.
        Assert.Equal(stored, _store.HasKey(PlayerSettings.PREFS_KEY) ? _store.GetString(PlayerSettings.PREFS_KEY) : null);
    }

    [Fact]
    public void MusicToggledTwiceIsStoredOffAndRaisesTwice()
    {
        Load(null, "en");
        // Raise looks up a non-public static method named "Raise" plus the event's name, so
        // renaming that method breaks these tests at run time, not at compile time.
        Raise(nameof(OptionsGUI.MusicMuteChanged), true);
        Assert.True(PlayerSettings.Instance.IsMuteMusic);
        Raise(nameof(OptionsGUI.MusicMuteChanged), false);
        Assert.Equal(2, _soundEvents);
        Assert.Equal("{\"_isMuteMusic\":false,\"_isMuteSound\":false,\"_language\":1}", _store.Saved[PlayerSettings.PREFS_KEY]);
    }

    [Fact]
    public void SoundMuteIsStoredAndRaised()
    {
        Load(null, "en");
        Raise(nameof(OptionsGUI.SoundMuteChanged), true);
        Assert.Equal(1, _soundEvents);
        Assert.Contains("\"_isMuteSound\":true", _store.Saved[PlayerSettings.PREFS_KEY]);
    }

    [Fact]
    public void LanguageChangeIsStoredWithoutTheSoundEvent()
    {
        Load(null, "en");
        Raise(nameof(OptionsGUI.LanguageChanged), Language.Ru);
        Assert.Equal(Language.Ru, PlayerSettings.Instance.Language);
        Assert.Equal(0, _soundEvents);
        // Parses the text from the reopened store, not the live instance, to show that the change
        // was saved.
        Assert.Equal(Language.Ru, FieldJson.FromJson<PlayerSettings>(_store.Reopen().GetString(PlayerSettings.PREFS_KEY)).Language);
    }

    [Fact]
    public void SubscribesOnceAndKeepsValuesAfterTheStoreIsWiped()
    {
        Load(null, "en");
        // A second read must not subscribe to the screen's events again; if it did, the one Raise
        // below would count two sound events.
        _ = PlayerSettings.Instance;
        Raise(nameof(OptionsGUI.SoundMuteChanged), true);
        Assert.Equal(1, _soundEvents);
        _store.DeleteAll();
        Assert.True(PlayerSettings.Instance.IsMuteSound);
        // The values live in the instance, and each change writes them all, so this music change
        // also brings the wiped sound mute back into the store.
        Raise(nameof(OptionsGUI.MusicMuteChanged), true);
        Assert.Contains("\"_isMuteMusic\":true,\"_isMuteSound\":true", _store.Saved[PlayerSettings.PREFS_KEY]);
    }
}
