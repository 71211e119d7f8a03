/*
 * Checks the committed localization asset against the CSV sheets it is built from, and the sheet
 * reader itself. The first class works on the real repository files: it imports the sheets again,
 * loads the asset and looks up each key on a list built from enums, quest sheets and literals. The
 * second class needs no repository, feeding the reader a string and the importer a temporary
 * folder. Errors are collected in a list handed to the importer, so one run can report several.
 */
using Keepwright.Authoring;
using Keepwright.Core;
using Keepwright.Engine.Storage;

namespace Keepwright.Tests.Core;

/// <summary>The authored localization table and its import.</summary>
[Collection(EngineStatics.NAME)]
public class LocalizationTableTests : LocalizationFixture
{
    /// <summary>
    /// Resolved once for the class; if no root is found, the type fails to initialize and its tests
    /// fail with it.
    /// </summary>
    internal static readonly string Root = Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("repository root not found");

    /// <summary>
    /// Reads the asset without installing it as the shared table; a test that needs lookups calls
    /// SetInstance itself.
    /// </summary>
    private static LocalizationsContainer Shipped() =>
        FieldJson.FromJson<LocalizationsContainer>(File.ReadAllText(Path.Combine(Root, "assets", "LocalizationsContainer.json")));

    [Fact]
    public void CommittedAssetEqualsAFreshImport()
    {
        var errors = new List<string>();
        var fresh = LocalizationImport.Import(Path.Combine(Root, "data"), errors);
        Assert.Empty(errors);
        // The comparison is on the exact text, so editing a sheet without writing the asset again
        // fails here.
        Assert.Equal(LocalizationImport.ToJson(fresh), File.ReadAllText(Path.Combine(Root, "assets", "LocalizationsContainer.json")));
        Assert.DoesNotContain(Logged, e => e.Level == Keepwright.Engine.Platform.LogLevel.Warning);
    }

    [Fact]
    public void TheShippedTableLoadsAsANamedAsset()
    {
        // The asset root is shared by the whole process, so it is reset in finally even when an
        // assert fails.
        Assets.SetRoot(Path.Combine(Root, "assets"));
        try
        {
            Assert.Equal("Загрузка...", LocalizationsContainer.Get("loading", Language.Ru));
            Localization.ApplyLanguage(Language.En);
            Assert.Equal("Loading...", Localization.Localized(Tokens.loading));
        }
        finally
        {
            Assets.Reset();
        }
    }

    /// <summary>
    /// Yields one theory case per key. Keys derived from enums and quest sheets grow by themselves;
    /// the literal ones must be kept up by hand.
    /// </summary>
    public static IEnumerable<object[]> RequiredKeys()
    {
        // Members starting with an upper-case letter are skipped, so those that need a row are
        // listed by hand, as "ads" is for Tokens.Ads.
        var keys = Enum.GetNames<Tokens>().Where(n => !char.IsUpper(n[0])).ToList();
        keys.AddRange(new[]
        {
            "castle", "ads", "event_message_text", "battle_message_text", "building_cards", "potions", "max_level",
            "welcome", "we_have_updated_our_terms", "accept_text", "accept_button", "terms_of_service",
            "privacy_policy", "rate_title", "rate_stars_text", "rate_button",
        });
        // The second argument of Range is a count: this gives loader_tip_1 to loader_tip_8, and
        // the next line trophy_0 to trophy_11.
        keys.AddRange(Enumerable.Range(1, 8).Select(i => $"loader_tip_{i}"));
        keys.AddRange(Enumerable.Range(0, 12).Select(i => $"trophy_{i}"));
        // These names keep their case, which is fine because the theory lower-cases a key before
        // looking it up.
        keys.AddRange(Enum.GetNames<Keepwright.State.Balance.QuestAction>().Select(a => "quest_" + a));
        foreach (var w in Enum.GetNames<Keepwright.Core.WorkerTypes>().Select(n => n.ToLowerInvariant()))
            keys.AddRange(new[] { w, w + "_not_found", "desc_" + w });
        foreach (var b in Enum.GetNames<Keepwright.State.BuildingTypes>().Select(n => n.ToLowerInvariant()))
            keys.AddRange(new[] { b, "desc_" + b, "production_complete_" + b, "build_" + b });
        keys.AddRange(Enum.GetNames<Keepwright.State.BoostTypes>().Select(n => "desc_" + n.ToLowerInvariant()));
        keys.AddRange(Enum.GetNames<Keepwright.State.CurrencyTypes>().Select(n => "collect_currency_" + n.ToLowerInvariant()));
        // the dialog panels' keys, and the details of every authored quest
        keys.AddRange(new[]
        {
            "get_x_2", "get_x_3", "extend_idle_time_enabled", "offline_time", "collect", "add_time", "gold_received_title",
            "income_boost_title", "income_boost_info", "boss_trip_title", "boss_trip_text", "end_game_label", "end_game_text",
            "confirm_purchase_title", "continue_text", "ok", "no",
        });
        // The first cell of each quest row becomes the suffix of two keys, a short and a long
        // description.
        foreach (var sheet in new[] { "Tasks.csv", "HiddenTasks.csv" })
            foreach (var row in CsvSheet.Read(Path.Combine(Root, "data", "QuestBalance", sheet)).Rows)
                keys.AddRange(new[] { "quest_desc_" + row.Cells[0], "quest_long_desc_" + row.Cells[0] });
        keys.AddRange(Keepwright.Screens.EventHudUI.GOODS.Select(Keepwright.Screens.EventHudUI.GoodsKey));
        // Literals and enum names can overlap, so repeats are dropped to avoid running a case
        // twice.
        return keys.Distinct().Select(k => new object[] { k });
    }

    // the authored cells, before the import fills an empty one with its key
    private static readonly Dictionary<string, string[]> Authored = new[] { "Localization.csv", "Tutorial.csv" }
        .SelectMany(f => CsvSheet.Read(Path.Combine(Root, "data", LocalizationImport.FOLDER, f)).Rows)
        .GroupBy(r => r.Cells[0].ToLowerInvariant())
        .ToDictionary(g => g.Key, g => g.First().Cells);

    [Theory]
    [MemberData(nameof(RequiredKeys))]
    public void EveryRequiredKeyHasBothTexts(string key)
    {
        Assert.True(Authored.TryGetValue(key.ToLowerInvariant(), out var cells), $"no row {key}");
        // A row is the token, the ru text and the en text; Skip(1) passes over the token.
        Assert.Equal(3, cells!.Length);
        Assert.All(cells.Skip(1), text => Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has an empty text"));
    }

    [Fact]
    public void TheShippedTableLoadsWithUniqueLowerCaseTokensAndAnEmptyRow()
    {
        var table = Shipped();
        // The import moves tutorial rows into Localization, so this list is empty in the asset.
        Assert.Empty(table.Tutorial);
        Assert.Empty(table.DuplicateTokens());
        Assert.All(table.Localization, r => Assert.Equal(r.Token.ToLowerInvariant(), r.Token));
        // Blank texts normally become the token on import, but the row "empty" keeps its blanks.
        Assert.Equal(new[] { "", "" }, table.Localization.Single(r => r.Token == "empty").Translations);
        Assert.Contains(table.Localization, r => r.Token == "earn_money_tutor"); // from the tutorial sheet

        LocalizationsContainer.SetInstance(table);
        Localization.ApplyLanguage(Language.Ru);
        // 3725 seconds are 1 * 3600 + 2 * 60 + 5, and the unit letters come from the table in the
        // applied language.
        Assert.Equal("1ч 2м 5с", TimeAndValuesDrawer.GetTimeStr(3725f, false));
        Localization.ApplyLanguage(Language.En);
        Assert.Equal("1h 2m 5s", TimeAndValuesDrawer.GetTimeStr(3725f, false));
    }
}

public class CsvSheetTests
{
    [Fact]
    public void QuotedCellsCommentsAndBlankRows()
    {
        const string text = "\uFEFFToken,#note,Translations:ru,Translations:en\n"
            + "a,ignored,\"один, два\",\"say \"\"hi\"\"\"\n"
            + "\n"
            + "#comment,x,y,z\n"
            + ",,,\n"
            + "b,,\"две\nстроки\",\n";
        var sheet = CsvSheet.Parse("test.csv", new StringReader(text.TrimStart('\uFEFF')));
        Assert.Equal(new[] { "Token", "Translations:ru", "Translations:en" }, sheet.Header);
        Assert.Equal(2, sheet.Rows.Count);
        // The value under #note is gone along with its header, a quoted comma stays in its cell
        // and doubled quotes become one.
        Assert.Equal(new[] { "a", "один, два", "say \"hi\"" }, sheet.Rows[0].Cells);
        Assert.Equal(2, sheet.Rows[0].Line);
        Assert.Equal(new[] { "b", "две\nстроки", "" }, sheet.Rows[1].Cells);
        // Skipped lines still count, and a row with a line break inside quotes reports the line it
        // starts on.
        Assert.Equal(6, sheet.Rows[1].Line);
    }

    [Fact]
    public void AWrongHeaderIsAnErrorNamingTheSheet()
    {
        var dir = Directory.CreateTempSubdirectory("kw-loc-");
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(dir.FullName, LocalizationImport.FOLDER));
            // The language columns lack the "Translations:" prefix, so the header is at fault. The
            // second sheet has a good header but an empty token in its first data row.
            File.WriteAllText(Path.Combine(folder.FullName, "Localization.csv"), "Token,ru,en\na,b,c\n");
            File.WriteAllText(Path.Combine(folder.FullName, "Tutorial.csv"), "Token,Translations:ru,Translations:en\n,x,y\n");
            var errors = new List<string>();
            LocalizationImport.Import(dir.FullName, errors);
            // A bad first sheet does not stop the import from checking the second.
            Assert.Equal(2, errors.Count);
            Assert.StartsWith("LocalizationsContainer/Localization.csv line 1", errors[0]);
            Assert.StartsWith("LocalizationsContainer/Tutorial.csv line 2, column 1", errors[1]);
        }
        finally
        {
            // The folder holds files, so the delete has to be recursive.
            dir.Delete(true);
        }
    }
}
