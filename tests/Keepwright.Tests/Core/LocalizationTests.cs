/*
 * Pins down how texts are looked up, filled with values, imported and put on labels. Most tests
 * install a small table, apply a language and compare the result. Two lookups are contrasted:
 * Localization.Localized lower-cases its key and needs an applied language, while
 * LocalizationsContainer.Get takes the language as an argument and matches the token exactly. Both
 * give back the key when there is no text to show.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Tests.Core;

/// <summary>
/// Tests of one collection do not run in parallel, which matters here because the table, the
/// language and the log are static.
/// </summary>
[Collection(EngineStatics.NAME)]
public class LocalizationTests : LocalizationFixture
{
    private static void Load(params (string, string, string)[] rows)
    {
        // Installing the table is not enough: without the language applied next, Localized would
        // return only keys.
        Table(rows);
        Localization.ApplyLanguage(Language.En);
    }

    [Fact]
    public void KeysAreLowerCasedAndAMissingTextGivesTheKey()
    {
        Load(("loading", "Загрузка", "Loading..."), ("blank", "", ""));
        Assert.Equal("Loading...", Localization.Localized("Loading"));
        Assert.Equal("Loading...", Localization.Localized(Tokens.loading));
        // The fallback is the key as the caller wrote it, not its lower-cased form. A row with an
        // empty text, as below, counts as missing too.
        Assert.Equal("Missing_Key", Localization.Localized("Missing_Key"));
        Assert.Equal("blank", Localization.Localized("blank"));
        Assert.Equal(Language.En, Localization.CurrentLanguage);
    }

    [Fact]
    public void BeforeAnyLanguageIsAppliedEveryLookupGivesTheKey()
    {
        Table(("loading", "Загрузка", "Loading"));
        // Ru is reported as the current language from the start, yet its texts are not used until
        // it is applied.
        Assert.Equal(Language.Ru, Localization.CurrentLanguage);
        Assert.Equal("Loading", Localization.Localized("Loading"));
        Assert.Equal("loading", Localization.Localized(Tokens.loading));
    }

    [Fact]
    public void EnumerationFormUsesTheExactMemberName()
    {
        Load(("boss_", "Босс ##", "Boss ##"), ("build_", "b", "Build ##"));
        // The member name "Boss_" is lower-cased to find "boss_", then 3 replaces the marker.
        // Tokens.Ads has no row here, so its name comes back unchanged.
        Assert.Equal("Boss 3", Localization.Localized(Tokens.Boss_, 3));
        Assert.Equal("Build ##", Localization.Localized(Tokens.build_));
        Assert.Equal("Ads", Localization.Localized(Tokens.Ads));
    }

    /// <summary>
    /// Each value replaces the leftmost marker left at that moment, including one brought in by an
    /// earlier value: "a ## b ##" with "x##" gives "a x## b ##", and "y" then gives "a xy b ##".
    /// Surplus values are ignored and surplus markers stay.
    /// </summary>
    [Theory]
    [InlineData("## of ##", new object[] { 1 }, "1 of ##")]
    [InlineData("## of ##", new object[] { 1, 2 }, "1 of 2")]
    [InlineData("got ##", new object[] { 1, 2 }, "got 1")]
    [InlineData("a ## b ##", new object[] { "x##", "y" }, "a xy b ##")]
    [InlineData("no marker", new object[] { 5 }, "no marker")]
    [InlineData("####", new object[] { "", "z" }, "z")]
    public void ValuesFillTheLeftmostMarkerInTurn(string text, object[] values, string expected) =>
        Assert.Equal(expected, Localization.ReplaceValues(text, values));

    [Fact]
    public void ValuesUseTheCurrentCultureAndNoValuesLeaveTheMarkers()
    {
        Load(("price", "##", "Costs ##"));
        UseCulture("de-DE");
        Assert.Equal("Costs 2,5", Localization.Localized("price", 2.5f));
        Assert.Equal("Costs ##", Localization.Localized("price"));
        // The cast passes one null value, which fills the marker with nothing; a bare null would
        // be taken as the params array itself.
        Assert.Equal("Costs ", Localization.Localized("price", (object?)null));
    }

    [Fact]
    public void GetIsCaseSensitiveAndWorksWithoutAnAppliedLanguage()
    {
        Table(("loading", "Загрузка", "Loading"), ("empty", "", ""));
        Assert.Equal("Загрузка", LocalizationsContainer.Get("loading", Language.Ru));
        Assert.Equal("Loading", LocalizationsContainer.Get("loading", Language.En));
        // Asking for Ru and getting "Loading" shows a miss: the key came back, not the Russian
        // text.
        Assert.Equal("Loading", LocalizationsContainer.Get("Loading", Language.Ru));
        Assert.Equal("", LocalizationsContainer.Get("empty", Language.En));
        Localization.ApplyLanguage(Language.En);
        // Get returns the blank text of this row as it is, whereas Localized falls back to the
        // key.
        Assert.Equal("empty", Localization.Localized("empty"));
    }

    [Fact]
    public void DuplicateTokensKeepTheFirstRowAndWarnOnce()
    {
        Table(("ok", "ОК", "OK"), ("ok", "да", "Yes"), ("short", "x", "y"));
        // The warning comes when the table is installed, and the language changes below do not
        // repeat it.
        Assert.Equal(1, Count(LogLevel.Warning));
        Localization.ApplyLanguage(Language.En);
        Localization.ApplyLanguage(Language.Ru);
        Assert.Equal("ОК", Localization.Localized("ok"));
        Assert.Equal("ОК", LocalizationsContainer.Get("ok", Language.Ru));
        Assert.Equal(1, Count(LogLevel.Warning));
    }

    [Fact]
    public void ARowWithFewerTextsThanLanguagesGivesItsKey()
    {
        var table = Table();
        // The row has a ru text only, so the en position is past its end and gives the key.
        table.Localization.Add(new LocalizationData("half", "только"));
        Localization.ApplyLanguage(Language.En);
        Assert.Equal("half", Localization.Localized("half"));
        Assert.Equal("half", LocalizationsContainer.Get("half", Language.En));
        Assert.Equal("только", LocalizationsContainer.Get("half", Language.Ru));
    }

    [Fact]
    public void AMissingTableLogsOneErrorGivesKeysAndIsRetried()
    {
        LocalizationsContainer? found = null;
        // The lambda captures the variable, not its value, so assigning found later changes what
        // the next load attempt gets.
        LocalizationsContainer.Reset(() => found);
        Localization.ApplyLanguage(Language.En);
        Assert.Equal("loading", LocalizationsContainer.Get("loading", Language.En));
        Assert.Equal("Loading", Localization.Localized("Loading"));
        Assert.Null(LocalizationsContainer.Instance);
        // Several lookups have failed by now, but only one error is logged.
        Assert.Equal(1, Count(LogLevel.Error));

        found = new LocalizationsContainer { Localization = { new LocalizationData("loading", "Загрузка", "Loading...") } };
        // The earlier failure was not remembered as final: the next access tries again and finds
        // the table.
        Assert.Same(found, LocalizationsContainer.Instance);
        Localization.ApplyLanguage(Language.En);
        Assert.Equal("Loading...", Localization.Localized("Loading"));
    }

    [Fact]
    public void ImportMergesTutorialLowerCasesPadsAndFillsEmptyCells()
    {
        var container = new LocalizationsContainer
        {
            Localization =
            {
                new LocalizationData("Loading", "Загрузка", ""),
                new LocalizationData("EMPTY", "", ""),
                new LocalizationData("one", "один"),
                new LocalizationData { Token = "none", Translations = null! },
                new LocalizationData("extra", "a", "b", "c"),
            },
            Tutorial = { new LocalizationData("Tutor_1", "", "Tap here") },
        };
        container.OnParsed();

        Assert.Empty(container.Tutorial);
        var rows = container.Localization.Select(r => (r.Token, string.Join("|", r.Translations))).ToArray();
        // Every row ends with exactly two texts: short or null ones are filled with the
        // lower-cased token, the third text of "extra" is cut, and the tutorial row comes last.
        // Only "empty" keeps its blanks.
        Assert.Equal(new[]
        {
            ("loading", "Загрузка|loading"),
            ("empty", "|"),
            ("one", "один|one"),
            ("none", "none|none"),
            ("extra", "a|b"),
            ("tutor_1", "tutor_1|Tap here"),
        }, rows);
    }

    [Fact]
    public void ImportWarnsOfADuplicateToken()
    {
        // "Ok" and "ok" clash only after lower-casing and sit in different lists, so the check has
        // to run after the merge. It only warns: both rows stay.
        var container = new LocalizationsContainer
        {
            Localization = { new LocalizationData("Ok", "ОК", "OK") },
            Tutorial = { new LocalizationData("ok", "да", "yes") },
        };
        container.OnParsed();
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("\"ok\""));
        Assert.Equal(2, container.Localization.Count);
    }

    [Fact]
    public void RowTextForm() => Assert.Equal("loading data", new LocalizationData("loading", "a", "b").ToString());
}

[Collection(EngineStatics.NAME)]
public class AutoLocalizationTests : LocalizationFixture
{
    [Fact]
    public void FillsTheFirstActiveLabelBelowAndFollowsTheLanguage()
    {
        Table(("settings", "Настройки", "Settings"));
        var root = new Keepwright.Engine.Scene.SceneObject("root");
        // The hidden label is added first, so filling the second one proves that inactive objects
        // are skipped and not just that the first child wins.
        var hidden = new Keepwright.Engine.Scene.SceneObject("hidden", parent: root);
        var hiddenLabel = hidden.AddComponent<Keepwright.Engine.Ui.Label>();
        hidden.SetActive(false);
        var shown = new Keepwright.Engine.Scene.SceneObject("shown", parent: root);
        var label = shown.AddComponent<Keepwright.Engine.Ui.Label>();
        var auto = root.AddComponent<AutoLocalization>();
        auto.StringToken = "Settings";

        Localization.ApplyLanguage(Language.Ru);
        auto.UpdateLocalization();
        Assert.Equal("Настройки", label.Text);
        Assert.Equal("", hiddenLabel.Text);
        Localization.ApplyLanguage(Language.En);
        // The component is told to refresh after each language change, and it writes to the same
        // label again.
        auto.UpdateLocalization();
        Assert.Equal("Settings", label.Text);
    }

    [Fact]
    public void WithoutALabelNothingHappens()
    {
        var auto = new Keepwright.Engine.Scene.SceneObject("empty").AddComponent<AutoLocalization>();
        auto.StringToken = "x";
        auto.UpdateLocalization();
        // Text stays null when no label is found, and the update passes without an exception.
        Assert.Null(auto.Text);
    }
}
