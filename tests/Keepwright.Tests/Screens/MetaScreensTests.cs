/*
 * Presses the buttons of the main menu, the information screen and the options, and checks what
 * follows in the settings, the stored preferences, the opened windows and the labels. The
 * constructor builds these screens together with the windows they lead to; the quest panel and the
 * store are recording subclasses, so a refill shows as an entry in a list. Tests find the screens
 * by type through GameGUI. The preference store, the option events and the game settings are
 * static, so the constructor and Dispose set and undo them around each test.
 */
using System.Reflection;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.Tests.Gui;

namespace Keepwright.Tests.Screens;

/// <summary>
/// Neither override calls its base, so a test sees the order of the two redraws without any cards
/// being drawn.
/// </summary>
public sealed class RecordingQuests : QuestsGUI
{
    public readonly List<string> Calls = new();
    public override void FillQuestList() => Calls.Add("fill");
    public override void RedrawEpisode() => Calls.Add("episode");
}

/// <summary>
/// Keeps the argument of each refill, which tells both how often the offers were refilled and with
/// which flag.
/// </summary>
public sealed class RecordingStore : StoreGUI
{
    public readonly List<bool> Fills = new();
    public override void FillOffers(bool eventItems) => Fills.Add(eventItems);
}

/// <summary>The main menu, the information screen and the options as the town scene builds them, over the game model.</summary>
public class MetaScreensTests : DialogLayerFixture
{
    /// <summary>
    /// The screens are built against another store, since the lambda given to the base constructor
    /// cannot reach instance fields; the constructor's body then puts this one in place.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private readonly List<Language> _languageEvents = new();
    private readonly List<bool> _musicEvents = new();

    public MetaScreensTests() : base(meta =>
    {
        // Set before the screens are built, so that whatever they read or write while building
        // stays in memory.
        PreferenceStore.Current = new MemoryPreferenceStore();
        MainMenuUI.Build(meta);
        InformationGUI.Build(meta);
        OptionsGUI.Build(meta);
        AddWindow<DailyRewardsGUI>(meta, 40);
        AddWindow<MailBoxUI>(meta, 40);
        AddWindow<TalentsUI>(meta, 40);
        AddWindow<GlobalMapUI>(meta, 40);
        AddWindow<ScoresUI>(meta, 40);
        AddWindow<EventHudUI>(meta, 15, b => b.Flags(addToOpenedStack: false, metaHUDWindow: false));
        AddWindow<RecordingQuests>(meta, 15, b => b.Flags(addToOpenedStack: false, metaHUDWindow: false));
        AddWindow<RecordingStore>(meta, 40);
    })
    {
        PreferenceStore.Current = _store;
        OptionsGUI.LanguageChanged += _languageEvents.Add;
        OptionsGUI.MusicMuteChanged += _musicEvents.Add;
    }

    /// <summary>
    /// A method group makes a new delegate at each use, but delegates with the same target and
    /// method are equal, so these removals find what the constructor added. Removing one that a
    /// test has already taken off does nothing.
    /// </summary>
    public override void Dispose()
    {
        OptionsGUI.LanguageChanged -= _languageEvents.Add;
        OptionsGUI.MusicMuteChanged -= _musicEvents.Add;
        // the tests change the town settings; the next reads them afresh
        GameSettings.Reset();
        base.Dispose();
    }

    private static OptionsGUI Options => GameGUI.Get<OptionsGUI>()!;
    private static MainMenuUI Menu => GameGUI.Get<MainMenuUI>()!;
    private static InformationGUI Info => GameGUI.Get<InformationGUI>()!;

    /// <summary>
    /// Puts a button's whole look into one tuple, so a single assertion compares it; a button
    /// without a sprite gives an empty name.
    /// </summary>
    private static (string Text, string Sprite, UiFont Font, Keepwright.Engine.Color Colour) Look(BaseButton b) =>
        (b._text!.Text, b.Sprite?.Name ?? string.Empty, b._text.Font, b._text.Color);

    [Fact]
    public void TheMusicSwitchRaisesTheNewMuteStateAndDrawsItsLook()
    {
        var options = Options;
        options.Open();
        string on = options._imageActive!.Name, off = options._imageDisable!.Name;
        // The event carries the mute state, not the music's: the first press gives true and the
        // off look, the second false and the on look.
        options._btnMusic!.OnClick();
        Assert.Equal([true], _musicEvents);
        Assert.True(PlayerSettings.Instance.IsMuteMusic);
        string offText = Localization.Localized(Tokens.off), onText = Localization.Localized(Tokens.on);
        Assert.Equal((offText, off, options._fontDisable, options._colorDisable), Look(options._btnMusic));
        options._btnMusic.OnClick();
        Assert.Equal([true, false], _musicEvents);
        Assert.Equal((onText, on, options._fontActive, options._colorActive), Look(options._btnMusic));
        // the sound switch keeps its own flag through a language change while music is muted
        options._btnMusic.OnClick();
        options._languageButtons[(int)Language.En].OnClick();
        Assert.Equal((Localization.Localized(Tokens.off), Localization.Localized(Tokens.on)), (options._btnMusic._text!.Text, options._btnSound!._text!.Text));
        // Matches the saved text, so the two flags must stay next to each other and in this order
        // when serialized.
        Assert.Contains("\"_isMuteMusic\":true,\"_isMuteSound\":false", _store.Saved[PlayerSettings.PREFS_KEY]);
    }

    [Theory]
    // a language button applies its language, stores it, redraws the buttons and refills the quest cards and
    // the store's offers; the language already selected does it all again
    [InlineData(Language.Ru, Language.En, true)]
    [InlineData(Language.En, Language.En, true)]
    [InlineData(Language.Ru, Language.Ru, false)]
    public void ALanguageButtonAppliesStoresAndRelocalizes(Language before, Language pressed, bool subscribed)
    {
        Localization.ApplyLanguage(before);
        // Without the listener the press must do all its other work just the same.
        if (!subscribed) OptionsGUI.LanguageChanged -= _languageEvents.Add;
        var options = Options;
        options.Open();
        var quests = GameGUI.Get<RecordingQuests>()!;
        var store = GameGUI.Get<RecordingStore>()!;
        // Entries made up to here are dropped, so that the lists hold the two presses alone.
        quests.Calls.Clear();
        store.Fills.Clear();

        options._languageButtons[(int)pressed].OnClick();
        // The second press finds its language already selected and must still do the whole round:
        // two events, two pairs of fill and episode, two store refills.
        options._languageButtons[(int)pressed].OnClick();

        Assert.Equal(pressed, Localization.CurrentLanguage);
        Assert.Equal(pressed, PlayerSettings.Instance.Language);
        Assert.Contains($"\"_language\":{(int)pressed}", _store.Saved[PlayerSettings.PREFS_KEY]);
        Assert.Equal(subscribed ? [pressed, pressed] : [], _languageEvents);
        Assert.Equal(["fill", "episode", "fill", "episode"], quests.Calls);
        Assert.Equal([false, false], store.Fills);
        var selected = options._languageButtons.Select(b => b.Sprite == options._imageActive).ToList();
        Assert.Equal([pressed == Language.Ru, pressed == Language.En], selected);
        Assert.Equal(options._fontActive, options._languageButtons[(int)pressed]._text!.Font);
        Assert.Equal((Localization.Localized(Tokens.settings), Localization.Localized(OptionsGUI.TERMS_KEY)), (options._label!.Text, options._btnTerms!._text!.Text));
    }

    [Theory]
    // the one terms page: nothing without an address, and only an absolute web address is opened
    [InlineData("", 0)]
    [InlineData("file:///etc/passwd", 0)]
    [InlineData("https://example.org/terms", 2)]
    public void TermsAndPrivacyOpenOnlyAWebAddress(string url, int opened)
    {
        var urls = new List<string>();
        // Records the address and reports success, so no browser starts. The opener is static,
        // hence the reset in the finally block, which runs even when an assertion throws.
        Application.SetUrlOpener(u =>
        {
            urls.Add(u);
            return true;
        });
        try
        {
            GameSettings.Meta!.TermsUrl = url;
            // Both buttons use the same TermsUrl, so a web address is opened twice and a rejected
            // one not at all.
            Options._btnTerms!.OnClick();
            Options._btnPrivacy!.OnClick();
            Assert.Equal(opened, urls.Count);
        }
        finally
        {
            Application.Reset();
        }
    }

    [Fact]
    public void AnOrdinaryBuildHasNoDeveloperButtons()
    {
        // Inactive buttons are included, so a developer button that is merely hidden fails the
        // test too.
        var names = Options.SceneObject.GetComponentsInChildren<BaseButton>(includeInactive: true).Select(b => b.SceneObject.Name).ToList();
        Assert.Equal(["Music", "Sound", "LanguageRu", "LanguageEn", "Terms", "Privacy", "Close"], names);
    }

    [Theory]
    // each row opens its screen over the menu; news only shows a toast
    [InlineData("news", null)]
    [InlineData("mailbox", typeof(MailBoxUI))]
    [InlineData("daily", typeof(DailyRewardsGUI))]
    [InlineData("talents", typeof(TalentsUI))]
    [InlineData("map", typeof(GlobalMapUI))]
    [InlineData("leaderboard", typeof(ScoresUI))]
    [InlineData("settings", typeof(OptionsGUI))]
    public void EachMenuRowOpensItsScreen(string row, Type? screen)
    {
        var menu = Menu;
        menu.Open();
        Assert.Equal(MainMenuUI.Rows.Select(r => Localization.Localized(r.Key)), menu.Buttons.Select(b => b!._text!.Text));
        menu.Button(row)!.OnClick();
        // The menu, the quest panel and the event HUD are left out; what remains is the screen the
        // row opened, or nothing for news.
        var opened = ScreenSpaceGUI.AllOpened.Where(g => g != menu && g is not RecordingQuests && g is not EventHudUI).Select(g => g.GetType()).ToList();
        Assert.Equal(screen == null ? [] : [screen], opened);
        // without the toast layer the toast's text reaches the log
        Assert.Equal(screen == null, Log.Entries.Any(e => e.Message == "Toast: " + Localization.Localized(Tokens.coming_soon)));
        if (screen == typeof(GlobalMapUI)) Assert.Null(GameGUI.Get<GlobalMapUI>()!.Quest);
    }

    [Theory]
    [InlineData(false, ScoresType.PlayerRating)]
    [InlineData(true, ScoresType.EventRating)]
    public void TheLeaderboardInsideAnEventIsTheEventsBoard(bool inEvent, ScoresType type)
    {
        // The open event HUD is what puts the game inside an event here; nothing else differs
        // between the two cases.
        if (inEvent) ((ScreenSpaceGUI)GameGUI.Get<EventHudUI>()!).Open();
        Menu.Open();
        Menu.OnPressedLeaderboard();
        Assert.Equal(type, GameGUI.Get<ScoresUI>()!.ScoresType);
    }

    [Theory]
    // the act over the map's locations and the owned characters over 39; a location tile each opening, the extra
    // places made once
    [InlineData(3, 10, 12, 5)]
    [InlineData(1, 3, 3, 0)]
    [InlineData(2, 4, 2, 39)]
    public void TheInformationScreenCountsAndKeepsItsTiles(int act, int locations, int trophies, int owned)
    {
        Data.CurrentAct = act;
        var meta = GameSettings.Meta!;
        // Both limits are private fields set by reflection, so renaming one breaks this test when
        // it runs, not when it compiles.
        typeof(MetaSettings).GetField("_maxMapLocations", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(meta, locations);
        typeof(MetaSettings).GetField("_maxTrophies", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(meta, trophies);
        var workers = ModelManager.Add(new WorkerContainer(), false)!;
        for (int i = 0; i < 39; i++)
            workers.All.Add(new WorkerModel { CurrentCardCount = i < owned ? 1 : 0 });
        var info = Info;
        // Opened twice before anything is counted: tiles added anew at the second opening would
        // raise the numbers below.
        info.Open();
        info.Close();
        Settle();
        info.Open();
        Assert.Equal($"{Localization.Localized(Tokens.locations)} {act} / {locations}", info._locations!.Text);
        Assert.Equal($"{Localization.Localized(Tokens.characters)} {owned} / 39", info._characters!.Text);
        Assert.Equal(locations, info._trophies.Count);
        // Extra places fill the gap when there are more trophies than locations: 12 over 10 gives
        // 2, while 2 over 4 gives 0 and not a negative count.
        Assert.Equal(Math.Max(0, trophies - locations), info._emptyTrophies.Count);
        // Counts the scene objects beside the template, not the screen's lists, so a tile dropped
        // from a list but left in the scene is found. The template itself must be inactive for the
        // sum to agree.
        var tiles = info.trophyGuiTemplate!.Transform.Parent!.SceneObject.Children.Where(c => c.IsAlive && c.ActiveSelf).ToList();
        Assert.Equal(locations + Math.Max(0, trophies - locations), tiles.Count);
        Assert.All(info._trophies.Concat(info._emptyTrophies), t => Assert.Equal((Localization.Localized(Tokens.closed), false), (t._label!.Text, t.Opened)));
        Assert.Equal(Enumerable.Range(0, locations), info._trophies.Select(t => t.Id));
    }

    [Fact]
    public void TheInformationSettingsButtonOpensTheOptions()
    {
        Info.Open();
        Info._btnSettings!.OnClick();
        Assert.True(Options.IsOpened);
    }
}
