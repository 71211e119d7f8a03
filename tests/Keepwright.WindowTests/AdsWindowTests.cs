using System.Text.Json.Nodes;
using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// A rewarded ad played by script in the real window on an act-1 save: the building's ad bubble, the confirmation
/// with its boost line, the video halfway through its countdown, the reward panel at the first view with the boost
/// paid; then the same save at four views of five, whose fifth view shows the receive button that pays the Hard.
/// </summary>
[Collection(WindowCollection.NAME)]
public class AdsWindowTests
{
    private const int W = 540, H = 1170;
    // the bubble comes after two minutes of play, which a run waits for at ten times the speed
    private static readonly TimeSpan RUN = TimeSpan.FromMinutes(3);
    // the seed whose bubble offers the speed-up
    private const string SEED = "2";

    private const string PREPARE = GameProcess.FirstLaunch + """
        tap building.Building1.dweller
        wait-until window NotificationUI open
        wait 1.5
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1
        quit
        """;

    // waits for the bubble, opens its confirmation, and watches the video to its end
    private const string TO_THE_VIDEO = """
        wait-loader Finished
        speed 10
        loop
          tap-if notification.continue
          tap-if dialog.close
          tap-if building.Building1.ad
          wait 0.5
        until window ConfirmWatchAd open 200
        speed 1
        wait 1
        screenshot 01-confirm
        tap ad.ok
        wait-until ad running
        wait 2.5
        screenshot 02-video
        wait-until ad idle
        tap video.close
        wait-until window AdWatchRewardUI open
        wait 1
        """;

    private const string FIRST_VIEW = TO_THE_VIDEO + """

        screenshot 03-reward
        quit
        """;

    private const string FIFTH_VIEW = TO_THE_VIDEO + """

        screenshot 04-receive
        tap adreward.ok
        wait 0.5
        screenshot 05-paid
        quit
        """;

    private sealed record Shot(JsonNode Json, ImageResult Png)
    {
        public JsonNode Ads => Json["ads"]!;
        public double Hard => Json["wallet"]!["Hard"]!.GetValue<double>();
    }

    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        return new Shot(json, png);
    }

    // the pixel at a point of the JSON's rectangles (y up)
    private static (byte R, byte G, byte B) At(Shot s, float x, float y) =>
        GameProcess.Pixel(s.Png, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    private static bool IsPanelFace((byte R, byte G, byte B) p) => p.R > 200 && p.G > 185 && p.B > 150;

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The panel's face inside its rectangle (at the left, clear of texts), and the town beside it.</summary>
    private static void AssertPanelOverTown(Shot s, JsonNode? rect, string what)
    {
        Assert.True(rect != null, what + " has no rectangle: it is not open");
        var (x, y, w, h) = GameProcess.Rect(rect!);
        Assert.True(IsPanelFace(At(s, x + w * 0.05f, y + h * 0.5f)), $"the {what} face is not drawn: {At(s, x + w * 0.05f, y + h * 0.5f)}");
        // the town shows around the panel: below it and above it, most of these are no panel face
        var outside = new[] { (x + w * 0.1f, y - 30f), (x + w * 0.9f, y - 30f), (x + w * 0.1f, y + h + 30f), (x + w * 0.9f, y + h + 30f) }
            .Where(p => p.Item2 is > 0 and < H).ToList();
        Assert.True(outside.Count(p => !IsPanelFace(At(s, p.Item1, p.Item2))) * 2 >= outside.Count, $"around the {what} the town is not drawn");
    }

    private static JsonObject Prefs(string data) => JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!.AsObject();

    /// <summary>Edits the saved player record, in both places the document keeps it.</summary>
    private static void EditRecord(string data, Action<JsonObject> edit)
    {
        var prefs = Prefs(data);
        var meta = JsonNode.Parse(prefs[GameSave.META_KEY_NEW]!.GetValue<string>())!.AsObject();
        var record = JsonNode.Parse(meta["_dataStr"]!.GetValue<string>())!.AsObject();
        edit(record);
        meta["_dataStr"] = record.ToJsonString();
        if (meta["Data"] is JsonObject shown) edit(shown);
        prefs[GameSave.META_KEY_NEW] = meta.ToJsonString();
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs.ToJsonString());
    }

    /// <summary>Sets the ad views counted today in the saved player record.</summary>
    private static void SetAdViews(string data, int views) => EditRecord(data, r => r["AdRewardCounter"] = views);

    // the building ads open with a later tutorial chain than act 1's first steps
    private static void OpenBuildingAds(string data) =>
        EditRecord(data, r => r["Flags"] = r["Flags"]!.GetValue<long>() | (long)MetaFlag.BuildingAdsIsOpened);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void Play(string dir, string data, string name, string script)
    {
        var file = Path.Combine(dir, name + ".txt");
        File.WriteAllText(file, script);
        var run = GameProcess.Run(null, RUN, "--data-dir", data, "--seed", SEED, "--language", "en", "--window", $"{W}x{H}", "--script", file);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.StdErr}");
    }

    [Fact]
    public void ABuildingAdIsConfirmedWatchedAndCountedAndTheFifthViewPaysTheHard()
    {
        GameProcess.RequireDisplay();
        Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
        Localization.ApplyLanguage(Language.En);
        var global = GameBalance.Global!;
        int max = global.MaxRewardAdViewPerDay;
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");

        Play(dir, data, "prepare", PREPARE);
        OpenBuildingAds(data);
        // the same town at four views of five, where the next view completes the day's cycle
        var data5 = Path.Combine(dir, "data5");
        CopyFolder(data, data5);
        SetAdViews(data5, max - 1);
        var fifthDir = Path.Combine(dir, "fifth");
        Directory.CreateDirectory(fifthDir);
        Play(dir, data, "first", FIRST_VIEW);
        Play(fifthDir, data5, "fifth", FIFTH_VIEW);

        var confirm = Load(dir, "01-confirm");
        Assert.Equal("ConfirmWatchAd", confirm.Json["top"]!.GetValue<string>());
        AssertPanelOverTown(confirm, confirm.Ads["confirm"], "confirmation");
        var texts = confirm.Ads["confirmTexts"]!.AsArray().Select(t => t!.GetValue<string>()).ToList();
        // the bubble offers one of the two boosts; its line shows the value now and boosted, each with its sprite
        bool speedUp = texts[1].Contains("<sprite name=Stopwatch>");
        Assert.True(speedUp, $"the bubble of seed {SEED} no longer offers the speed-up (pick another seed): {texts[0]} / {texts[1]}");
        Assert.Equal(Localization.Localized(speedUp ? "ads_decrease_building_income" : "ads_increase_building_income"), texts[0]);
        string sprite = speedUp ? "<sprite name=Stopwatch>" : "<sprite name=Soft>";
        Assert.Matches($"^{sprite} [0-9.,]+ <sprite name=Arrow> {sprite} [0-9.,]+$", texts[1]);
        Assert.Empty(confirm.Ads["boosts"]!.AsArray());

        var video = Load(dir, "02-video");
        Assert.Equal("AdVideoUI", video.Json["top"]!.GetValue<string>());
        Assert.True(video.Ads["inProgress"]!.GetValue<bool>());
        Assert.Equal(speedUp ? "BuildingSpeedUp" : "BuildingIncomeIncrease", video.Ads["placement"]!.GetValue<string>());
        Assert.InRange(video.Ads["videoRemaining"]!.GetValue<float>(), 1f, 4f);
        // the video covers the window with its dark face
        var (vx, vy, vw, vh) = GameProcess.Rect(video.Ads["video"]!);
        Assert.Equal((0f, 0f, (float)W, (float)H), (vx, vy, vw, vh));
        Assert.True(Distance(At(video, W * 0.05f, H * 0.5f), (18, 20, 31)) < 30, "the video face is not drawn");
        Assert.Null(video.Ads["confirm"]);

        var reward = Load(dir, "03-reward");
        Assert.False(reward.Ads["inProgress"]!.GetValue<bool>());
        Assert.Equal(1, reward.Ads["showsPaid"]!.GetValue<int>());
        Assert.Equal(1, reward.Ads["cycleCounter"]!.GetValue<int>());
        Assert.Equal($"Videos watched: 1 of {max}", reward.Ads["rewardText"]!.GetValue<string>());
        Assert.False(reward.Ads["rewardReceive"]!.GetValue<bool>());
        Assert.Null(reward.Ads["video"]);
        AssertPanelOverTown(reward, reward.Ads["reward"], "reward panel");
        var boost = Assert.Single(reward.Ads["boosts"]!.AsArray())!;
        Assert.Equal("Building1", boost["building"]!.GetValue<string>());
        Assert.Equal(speedUp ? "AdsBuildingDecreaseCd" : "AdsBuildingIncomeValue", boost["source"]!.GetValue<string>());
        Assert.True(boost["time"]!.GetValue<float>() > 0f, "the boost has run out at once");

        var receive = Load(fifthDir, "04-receive");
        Assert.Equal($"Videos watched: {max} of {max}", receive.Ads["rewardText"]!.GetValue<string>());
        Assert.True(receive.Ads["rewardReceive"]!.GetValue<bool>(), "the completed panel has no receive button");
        Assert.Equal(0, receive.Ads["cycleCounter"]!.GetValue<int>());
        AssertPanelOverTown(receive, receive.Ads["reward"], "completed reward panel");

        var paid = Load(fifthDir, "05-paid");
        Assert.Equal(receive.Hard + global.RewardValueAdViewPerDay, paid.Hard);
        Console.WriteLine($"ads screenshots ({(speedUp ? "speed-up" : "income")} bubble): {dir}");
    }
}
