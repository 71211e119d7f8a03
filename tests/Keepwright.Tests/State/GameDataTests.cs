/*
 * Checks the saved game record: its JSON text, the dates stored in it, and the counters for daily
 * rewards, ad rewards and messages. Dates are DateTime values in use and text fields in storage;
 * OnBeforeSerialize fills the texts, and CopyFrom parses them into the receiving record. Data,
 * Clock and Log come from StateFixture, and its clock has to stand at NOW for the expected dates
 * to hold.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Progress;
using Keepwright.State;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public class GameDataTests : StateFixture
{
    /// <summary>
    /// An afternoon hour with a one-digit month, day, minute and second makes padding, 24-hour time
    /// and month-day order visible in the expected text 03/07/2024 17:05:09.
    /// </summary>
    private static readonly DateTime NOW = new(2024, 3, 7, 17, 5, 9);

    private static GameData Sample()
    {
        // Each date has a different offset from NOW, so two swapped date fields cannot pass
        // unnoticed.
        var d = new GameData
        {
            Flags = MetaFlag.TutorialFinished | MetaFlag.StoreIsOpened,
            CurrentSession = 12,
            CurrentAct = 2,
            TutorialStep = 40,
            AdRewardCounter = 2,
            DailyRewardDay = 31,
            Timer = 345,
            Scores = 900,
            MessageTimer = 12.5f,
            NextAdRewardDate = NOW.AddHours(1),
            NextDailyRewardDate = NOW.AddDays(1),
            FirstSessionDailyTimer = NOW.AddDays(-3),
            NextDailyTimer = NOW.AddMinutes(30),
        };
        // 20,000,001 is odd and above 2^24, so a float cannot hold it; the amount survives only if
        // it stays a double all the way through.
        d.Currencies.Add(new Currency(CurrencyTypes.Soft, 20_000_001));
        d.Currencies.Add(new Currency(CurrencyTypes.Skull, 0.5));
        d.QuestsStatuses.Add(new QuestStatus
        {
            Type = QuestType.Task, ID = 7, Act = 2, State = QuestState.Completed, CurrentCount = 3,
            _dateStartStr = "03/01/2024 09:00:00", _value = 4, _completedCount = 5,
        });
        return d;
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the golden file is found beside the
    /// source and not in the build output. The sources must therefore still be at that path when
    /// the tests run.
    /// </summary>
    private static string GoldenPath([CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Golden", "GameData.json");

    [Fact]
    public void TheRecordsJsonMatchesTheGoldenText()
    {
        var json = FieldJson.ToJson(Sample(), indented: true);
        // Only the golden text is normalized, for line endings and a final newline. The serializer
        // itself has to write plain \n.
        Assert.Equal(File.ReadAllText(GoldenPath()).ReplaceLineEndings("\n").TrimEnd(), json);
    }

    [Fact]
    public void AWrittenRecordLoadsBackWithItsDates()
    {
        var written = Sample();
        // OnBeforeSerialize is not called by hand here: ToJson has to run it, or the date texts
        // would not match the dates set in Sample.
        var read = FieldJson.FromJson<GameData>(FieldJson.ToJson(written));
        Data.CopyFrom(read);

        Assert.Equal(written.NextAdRewardDate, Data.NextAdRewardDate);
        Assert.Equal(written.NextDailyRewardDate, Data.NextDailyRewardDate);
        Assert.Equal(written.FirstSessionDailyTimer, Data.FirstSessionDailyTimer);
        Assert.Equal(written.NextDailyTimer, Data.NextDailyTimer);
        Assert.Equal((written.Flags, written.CurrentAct, written.DailyRewardDay, written.MessageTimer),
            (Data.Flags, Data.CurrentAct, Data.DailyRewardDay, Data.MessageTimer));
        // CopyFrom takes over the lists by reference, so the loaded record and Data share them
        // afterwards and a change through one shows in the other.
        Assert.Same(read.Currencies, Data.Currencies);
        Assert.Same(read.QuestsStatuses, Data.QuestsStatuses);
        Assert.Equal(20_000_001, Data.Currencies[0].CurrentValue);
        Assert.Equal(5f, Data.QuestsStatuses[0]._completedCount);
        Assert.Empty(Log.Entries);
    }

    [Theory]
    [InlineData("ru-RU")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    public void DateTextsUseTheInvariantPatternWhateverTheCulture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // These cultures differ in date separators, and ar-SA also in its default calendar, so
            // formatting with the current culture would change the text.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var d = new GameData
            {
                NextAdRewardDate = Clock.Now, NextDailyRewardDate = Clock.Now,
                FirstSessionDailyTimer = Clock.Now, NextDailyTimer = Clock.Now,
            };
            d.OnBeforeSerialize();
            Assert.All(new[] { d._nextAdRewardDateStr, d._nextDailyRewardDateStr, d._firstSessionDailyTimerStr, d._nextDailyTimerStr },
                t => Assert.Equal("03/07/2024 17:05:09", t));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "2024-03-07 17:05:09")]
    [InlineData(2, "13/40/2024 10:00:00")]
    [InlineData(3, "garbage")]
    public void ABadDateTextLoadsAsNowWithOneWarningAndTheRestLoads(int bad, string text)
    {
        var source = Sample();
        source.OnBeforeSerialize();
        // The order here must match the switch cases and both date arrays below, because one
        // index, bad, addresses all of them.
        string[] names = ["_nextAdRewardDateStr", "_nextDailyRewardDateStr", "_firstSessionDailyTimerStr", "_nextDailyTimerStr"];
        switch (bad)
        {
            case 0: source._nextAdRewardDateStr = text; break;
            case 1: source._nextDailyRewardDateStr = text; break;
            case 2: source._firstSessionDailyTimerStr = text; break;
            case 3: source._nextDailyTimerStr = text; break;
        }

        // The record is passed directly, not through ToJson, which would run OnBeforeSerialize
        // again and replace the bad text with a good one.
        Data.CopyFrom(source);

        var dates = new[] { Data.NextAdRewardDate, Data.NextDailyRewardDate, Data.FirstSessionDailyTimer, Data.NextDailyTimer };
        var expected = new[] { NOW.AddHours(1), NOW.AddDays(1), NOW.AddDays(-3), NOW.AddMinutes(30) };
        // Only the damaged date falls back to the clock; the other three must keep their offsets,
        // and the score shows that loading went on.
        expected[bad] = NOW;
        Assert.Equal(expected, dates);
        Assert.Contains(names[bad], Assert.Single(Log.Messages(LogLevel.Warning)));
        Assert.Equal(900, Data.Scores);
    }

    /// <summary>
    /// Days run from 1 to 31, so the day after 31 is 1 and not 0. The argument is in minutes,
    /// counted from the clock's current time.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(30, 31)]
    [InlineData(31, 1)]
    public void TheDailyRewardDayWrapsAfter31(byte day, byte next)
    {
        Data.DailyRewardDay = day;
        Data.IncreaseDailyRewardDate(90);
        Assert.Equal(next, Data.DailyRewardDay);
        Assert.Equal(NOW.AddMinutes(90), Data.NextDailyRewardDate);
    }

    [Fact]
    public void TheViewThatReachesTheMaximumRestartsTheCounterAndMovesTheDate()
    {
        var before = Data.NextAdRewardDate;
        var seen = new List<(byte, DateTime)>();
        // With a maximum of 3, the first two views only count up. The third reaches 3, so the
        // counter returns to 0 and the date becomes now plus 60 minutes.
        for (int i = 0; i < 3; i++)
        {
            Data.IncreaseAdRewardDate(3, 60);
            seen.Add((Data.AdRewardCounter, Data.NextAdRewardDate));
        }
        Assert.Equal([(1, before), (2, before), (0, NOW.AddMinutes(60))], seen);
    }

    [Fact]
    public void TheMessageTimerAddsAndSets()
    {
        // Halves and quarters are exact in binary, so the sum can be compared without a tolerance.
        // The test relies on a fresh record starting at 0.
        Data.IncMessageTimer(0.5f);
        Data.IncMessageTimer(0.25f);
        Assert.Equal(0.75f, Data.MessageTimer);
        Data.SetMessageTimer(0);
        Assert.Equal(0f, Data.MessageTimer);
    }
}
