/*
 * Drives three small screens through their buttons and through GameGUI's frame updates: the
 * loading bar with its emulated progress, the terms screen and the star rating. The constructor
 * swaps the preference store, link opener and settings for recorded or fixed ones, builds the
 * screens in two scenes and fetches them after GameGUI.Init. The tests then compare what was
 * stored, opened, sent as an event or logged with the state of the screen. These services are
 * static, so Dispose puts them back before the base fixture cleans up.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;
using Random = Keepwright.Core.Random;

namespace Keepwright.Tests.Gui;

/// <summary>The loading, welcome and rate screens as the game builds them, over a memory store and a recording link opener.</summary>
public class SmallScreensTests : GuiFixture
{
    /// <summary>
    /// Two different pages, so a recorded link tells which setting it was read from.
    /// </summary>
    private const string TERMS = "https://example.org/terms";
    private const string STORE = "https://example.org/store";

    private readonly MemoryPreferenceStore _store = new();
    private readonly List<string> _opened = new();
    private readonly List<(Enum Event, object[] Args)> _events = new();
    private readonly LoadingGUI _loading;
    private readonly WelcomeUI _welcome;
    private readonly RateGameUI _rate;

    public SmallScreensTests()
    {
        PreferenceStore.Current = _store;
        // The opener reports success and only records the link, so no browser starts during a run.
        Application.SetUrlOpener(u => { _opened.Add(u); return true; });
        AppEventsProvider.Action += (e, args) => _events.Add((e, args));
        GameSettings.Meta!.TermsUrl = TERMS;
        GameSettings.Meta!.StoreUrl = STORE;
        LoadScenes(main =>
        {
            LoadingGUI.Build(main);
            WelcomeUI.Build(main);
        }, meta =>
        {
            AddWindow<FakeHud>(meta, 20);
            RateGameUI.Build(meta);
        });
        // Init follows the building of both scenes, and the screens are looked up only after it.
        GameGUI.Init();
        _loading = GameGUI.Get<LoadingGUI>()!;
        _welcome = GameGUI.Get<WelcomeUI>()!;
        _rate = GameGUI.Get<RateGameUI>()!;
    }

    public override void Dispose()
    {
        PreferenceStore.Reset();
        Application.SetUrlOpener(null);
        AppEventsProvider.Reset();
        GameSettings.Reset();
        // One test seeds the shared generator with 7; a time-based seed keeps that fixed sequence
        // from leaking into later tests.
        Random.Seed(Environment.TickCount);
        base.Dispose();
    }

    [Fact]
    public void The_authored_curves_run_from_an_empty_to_a_full_bar_without_going_back()
    {
        var curves = LoadingGUI.DefaultCurves();
        Assert.Equal(3, curves.Length);
        foreach (var curve in curves)
        {
            Assert.Equal(0f, curve.Evaluate(0f), 4);
            Assert.Equal(1f, curve.Evaluate(1f), 4);
            // Walks the curve in hundredths and compares each value with the one before. A drop of
            // up to 0.0001 passes as float noise, and so does an equally small overshoot past 1.
            float last = 0f;
            for (int i = 1; i <= 100; i++)
            {
                float v = curve.Evaluate(i / 100f);
                Assert.InRange(v, last - 1e-4f, 1.0001f);
                last = v;
            }
        }
        // fast start, then slow: past half the bar in the first quarter
        Assert.True(curves[1].Evaluate(0.25f) > 0.5f);
        // two steps: the bar rests between them
        Assert.Equal(curves[2].Evaluate(0.4f), curves[2].Evaluate(0.55f), 3);
    }

    [Fact]
    public void Each_curve_is_picked_with_some_emulation()
    {
        // The fixed seed makes the 60 draws repeatable, so the test cannot fail by chance when one
        // of the three curves is missed.
        Random.Seed(7);
        var picked = new HashSet<Curve>();
        for (int i = 0; i < 60; i++)
        {
            _loading.EmulateLoading(1f);
            picked.Add(_loading.EmulateCurve!);
        }
        Assert.Equal(3, picked.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_emulation_follows_its_curve_and_closes_in_the_first_frame_past_its_time_without_moving_the_bar(int index)
    {
        var curve = LoadingGUI.DefaultCurves()[index];
        // With a single curve in the list the random pick has one outcome, and each row can test
        // its own curve. The length of 1 second makes elapsed time equal to the position on the
        // curve.
        _loading._emulateCurves = [curve];
        GameGUI.EmulateLoading(1f);
        Assert.True(_loading.IsOpened);
        Assert.Equal(0f, _loading.Progress);
        foreach (float t in new[] { 0.3f, 0.6f, 0.9f })
        {
            GameGUI.UpdateMe(0.3f);
            Assert.True(_loading.IsOpened);
            Assert.Equal(curve.Evaluate(t), _loading.Progress, 3);
        }
        GameGUI.UpdateMe(0.09f); // 0.99 s
        Assert.True(_loading.IsOpened);
        // The value at 0.99 s is kept because the closing frame must not evaluate the curve again:
        // at 1.01 s the bar stays where it was.
        float before = _loading.Progress;
        GameGUI.UpdateMe(0.02f); // 1.01 s
        Assert.False(_loading.IsOpened);
        Assert.Equal(before, _loading.Progress);
        // A closed screen must also leave the update list, or it would go on receiving frames.
        Assert.DoesNotContain(_loading, GameGUI.UpdatableGuis);
    }

    [Fact]
    public void Any_opening_cancels_an_emulation_and_the_screen_then_stays_open()
    {
        GameGUI.EmulateLoading(1f);
        GameGUI.UpdateMe(0.5f);
        _loading.Open(0.25f); // warns that it is open, and resets the emulation
        // A length of zero or less means that no emulation runs. The 5 seconds stepped below are
        // well past the original 1 second, so a surviving timer would close the screen.
        Assert.True(_loading.EmulatedLength <= 0f);
        for (int i = 0; i < 10; i++) GameGUI.UpdateMe(0.5f);
        Assert.True(_loading.IsOpened);
        Assert.Equal(0.25f, _loading.Progress);
    }

    [Fact]
    public void An_emulation_while_the_screen_is_not_updatable_never_closes_it()
    {
        _loading._updatable = false;
        GameGUI.EmulateLoading(0.5f);
        // Ten steps give 5 seconds against an emulation of 0.5, yet its clock stays at 0 because
        // the screen receives no updates.
        for (int i = 0; i < 10; i++) GameGUI.UpdateMe(0.5f);
        Assert.True(_loading.IsOpened);
        Assert.Equal(0f, _loading.EmulatedTime);
    }

    [Fact]
    public void Accepting_stores_and_flushes_the_key_before_the_callback_then_closes()
    {
        bool storedFirst = false;
        int calls = 0;
        _welcome.Open(() =>
        {
            calls++;
            // Saved is read inside the callback, since a look after the click could not tell
            // whether the key was written before or after it.
            storedFirst = _store.Saved.ContainsKey(WelcomeUI.TERMS_KEY);
        });
        Assert.True(_welcome.IsOpened);
        Assert.Equal(Localization.Localized("welcome"), _welcome._title!.Text);
        Assert.Equal(Localization.Localized("accept_button"), _welcome._btnAccept!.Text);
        _welcome._btnAccept.SimulateClick();
        _welcome._btnAccept.SimulateClick(); // a second tap of a closing screen runs nothing more
        Assert.True(storedFirst);
        Assert.Equal(1, calls);
        // Reading through a reopened store shows what was really saved; a key that had not been
        // flushed would give "absent".
        Assert.Equal("", _store.Reopen().GetString(WelcomeUI.TERMS_KEY, "absent"));
        Assert.False(_welcome.IsOpened);
    }

    [Theory]
    [InlineData(TERMS, 2, 0)]
    [InlineData("", 0, 2)]
    public void The_terms_and_privacy_buttons_open_the_one_page_and_an_empty_link_opens_nothing(string url, int opened, int infos)
    {
        GameSettings.Meta!.TermsUrl = url;
        _welcome.Open(() => { });
        // Building and opening may log too, so only the messages added by the two taps are
        // counted.
        int before = Log.Count(LogLevel.Info);
        _welcome._btnTerms!.SimulateClick();
        _welcome._btnPrivacy!.SimulateClick();
        Assert.Equal(opened, _opened.Count);
        // Holds trivially for the row that opens nothing; the count above covers that case.
        Assert.All(_opened, u => Assert.Equal(TERMS, u));
        Assert.Equal(infos, Log.Count(LogLevel.Info) - before);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    // steps: a digit taps that star, "r" taps rate, "x" taps close, "o" opens the screen again
    [Theory]
    [InlineData("5r", STORE, 5, true)]
    [InlineData("3r", "", 3, true)]
    [InlineData("25r", STORE, 5, true)]
    [InlineData("52r", "", 2, true)]
    [InlineData("x", "", 0, false)]
    [InlineData("4x", "", 0, false)]
    [InlineData("r", "", -1, false)] // the rate button waits for a star
    public void Rating(string steps, string url, int rating, bool rated)
    {
        _rate.Open();
        // Opening alone marks the screen as shown, before a star is tapped and whatever the player
        // does next.
        Assert.True(_store.HasKey(RateGameUI.SHOWED_KEY));
        foreach (char step in steps)
        {
            // The digits are one-based and the array zero-based, so '5' taps _stars[4]. In "52r"
            // the later tap wins, which gives a rating of 2 and no store page.
            if (step == 'r') _rate._btnRate!.SimulateClick();
            else if (step == 'x') _rate._close!.SimulateClick();
            else _rate._stars[step - '1'].SimulateClick();
        }
        // Joining the links also catches a page opened twice, which would give two addresses with
        // a comma between them.
        Assert.Equal(url, string.Join(",", _opened));
        // The rating travels as the event's one argument; Single throws if there are more or none.
        // Closing sends 0 even after a star was chosen, as in "4x", and a tap on the waiting rate
        // button sends nothing.
        var rates = _events.Where(e => Equals(e.Event, MetaEvents.Rate_us)).Select(e => (int)e.Args.Single()).ToList();
        Assert.Equal(rating < 0 ? Array.Empty<int>() : new[] { rating }, rates);
        Assert.Equal(rated, _store.HasKey(RateGameUI.RATED_KEY));
        // A rating of -1 marks the row in which no choice was accepted, the one case where the
        // screen stays open.
        Assert.Equal(rating < 0, _rate.IsOpened);
    }

    [Fact]
    public void Stars_up_to_the_chosen_one_smile_and_a_second_opening_starts_over()
    {
        _rate.Open();
        Assert.All(_rate._stars, s => Assert.Equal("icons/" + RateGameUI.STAR_SAD, s.Sprite!.Name));
        Assert.False(_rate._btnRate!.Interactable);
        _rate._stars[2].SimulateClick();
        Assert.Equal(new[] { "icons/StarSmile", "icons/StarSmile", "icons/StarSmile", "icons/StarSad", "icons/StarSad" }, _rate._stars.Select(s => s.Sprite!.Name));
        Assert.True(_rate._btnRate.Interactable);
        // StarCount holds the index of the chosen star, so the third star gives 2 and -1 stands
        // for none.
        Assert.Equal(2, _rate.StarCount);
        _rate._close!.SimulateClick();
        Settle();

        _rate.Open();
        Assert.Equal(-1, _rate.StarCount);
        Assert.All(_rate._stars, s => Assert.Equal("icons/" + RateGameUI.STAR_SAD, s.Sprite!.Name));
        Assert.False(_rate._btnRate.Interactable);
        // The tap on the disabled button must neither close the screen nor store the rated key, so
        // the star chosen in the first opening has no effect here.
        _rate._btnRate.SimulateClick();
        Assert.True(_rate.IsOpened);
        Assert.False(_store.HasKey(RateGameUI.RATED_KEY));
    }
}
