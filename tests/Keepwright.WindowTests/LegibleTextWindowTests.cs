using System.Text.Json.Nodes;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Ui;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.WindowTests;

/// <summary>
/// In the narrowest window (400 wide) the town, the screens the bottom menu and the main menu open (the store
/// scrolled down its sections), a building's detail with its upgrade dialog, the dialogs, the daily rewards, mail
/// box, leaderboard, talents, options and information, the act map, the event map with its HUD, the collector
/// dialog, the worker list with every worker owned, a worker's and a fighter's detail, the star dialog, a mail
/// letter, and a battle's team window, fight, result and chest draw no text below 11 pixels high (the shot's
/// smallText lists any).
/// </summary>
[Collection(WindowCollection.NAME)]
public class LegibleTextWindowTests
{
    private const int W = 400, H = 900;

    private const string CLOSE_TIPS = """
        loop
          tap-if notification.continue
          tap-if dialog.close
          wait 0.3
        until window NotificationUI closed

        """;

    private const string SCREENS = """
        wait-loader Finished
        wait 2

        """ + CLOSE_TIPS + """
        screenshot town
        tap hud.bottom.StoreButton
        wait-until store open
        wait 1
        screenshot store
        drag 0 400
        wait 1
        screenshot store-end
        tap store.close
        wait 1
        tap hud.bottom.WorkerListButton
        wait-until window WorkerListGUI open
        wait 1
        screenshot workers
        tap hud.bottom.WorkerListButton
        wait-until window WorkerListGUI closed
        tap hud.bottom.BuildingListButton
        wait-until window BuildingListGUI open
        wait 1
        screenshot buildings
        tap buildings.card.Building1.view
        wait-until window BuildingInfoGUI open
        wait 1
        screenshot building
        tap buildinginfo.upgrade
        wait-until dialog UpgradeBuildingDialogWindow open
        wait 0.5
        screenshot upgrade
        tap dialog.backdrop
        wait 0.5
        tap buildinginfo.close
        wait 0.5
        tap hud.bottom.BuildingListButton
        wait-until window BuildingListGUI closed
        wait 1
        tap hud.menu
        wait-until window MainMenuUI open
        wait 1
        screenshot menu
        tap window.close
        wait-until window MainMenuUI closed
        dialog-open GlobalMapUI
        wait 2
        screenshot map
        tap map.return
        wait 1

        """ + CLOSE_TIPS + """
        dialog-open StartBossFightDialogWindow
        wait 0.5
        screenshot bosstrip
        tap dialog.no
        wait 0.5
        dialog-open ConfirmPurchaseDialogWindow Soft
        wait 0.5
        screenshot confirm
        tap dialog.no
        wait 0.5
        dialog-open DoubleSpeedDialogWindow
        wait 0.5
        screenshot speed
        tap dialog.close
        wait 0.5
        dialog-open DailyRewardsGUI
        wait 1
        screenshot daily
        tap daily.continue
        wait 1

        """ + CLOSE_TIPS + """
        dialog-open MailBoxUI
        wait 1
        screenshot mail
        tap window.close
        wait 0.5
        dialog-open ScoresUI
        wait 1.5
        screenshot scores
        tap window.close
        wait 0.5
        tap-if window.close
        wait 0.5
        dialog-open TalentsUI
        wait 1
        screenshot talents
        tap window.close
        wait 0.5
        tap hud.menu
        wait-until window MainMenuUI open
        wait 0.5
        tap menu.settings
        wait 1
        screenshot options
        tap window.close
        wait 0.5
        tap-if window.close
        wait 0.5
        tap hud.avatar
        wait 1
        screenshot info
        tap window.close
        wait 0.5
        enter-event
        wait-until event active
        wait 3
        tap-if eventtutor.continue
        wait 1
        screenshot event
        quit
        """;

    // each shot with the window it shows (its type, for a dialog), so a screen that failed to open is not passed over
    private static readonly (string Shot, string Window)[] SHOTS = [("town", "MetaHUD"), ("store", "StoreGUI"),
        ("store-end", "StoreGUI"), ("workers", "WorkerListGUI"),
        ("buildings", "BuildingListGUI"), ("building", "BuildingInfoGUI"), ("upgrade", "UpgradeBuildingDialogWindow"),
        ("menu", "MainMenuUI"), ("map", "GlobalMapUI"), ("bosstrip", "StartBossFightDialogWindow"),
        ("confirm", "ConfirmPurchaseDialogWindow"), ("speed", "DoubleSpeedDialogWindow"), ("daily", "DailyRewardsGUI"),
        ("mail", "MailBoxUI"), ("scores", "ScoresUI"), ("talents", "TalentsUI"), ("options", "OptionsGUI"),
        ("info", "InformationGUI"), ("event", "MetaHUD")];

    // a save one task short of act 1's boss: the task's reward chest, the boss trip, the boss fight and the next act's card
    private static readonly string BOSS = GameProcess.BossChain(chest: "chest", tutor: "boss-tutor", preparing: "boss-preparing",
        fight: "boss-fight", finished: "boss-finished", card: "actcard");

    private static readonly (string Shot, string Window)[] BOSS_SHOTS = [("chest", "chest"), ("boss-tutor", "boss"),
        ("boss-preparing", "boss"), ("boss-fight", "boss"), ("boss-finished", "boss"), ("actcard", "ActInfoUI")];

    // the kept town with every worker owned and the collectors open: the collector dialog locked and for hire, the
    // worker list (scrolled down to its last owned cards), the Collector's detail with its star dialog, a battle
    // worker's detail with its attack and health, and the welcome letter read from the mail box
    private const string WORKER = """
        wait-loader Finished
        wait 2

        """ + CLOSE_TIPS + """
        tap building.Building2.collector
        wait-until dialog SetCollectorDialogWindow open
        wait 0.5
        screenshot collector
        tap dialog.close
        wait-until dialog SetCollectorDialogWindow closed
        tap building.Building1.collector
        wait-until dialog SetCollectorDialogWindow open
        wait 0.5
        screenshot hire
        tap dialog.close
        wait-until dialog SetCollectorDialogWindow closed
        tap hud.bottom.WorkerListButton
        wait-until window WorkerListGUI open
        wait 1
        screenshot owned
        drag 0 150
        wait 1
        screenshot owned-end
        drag 0 -150
        wait 1
        tap workers.card.Collector
        wait-until window WorkerInfoGUI open
        wait 1
        screenshot worker
        tap worker.star
        wait-until dialog AddWorkerStar open
        wait 0.5
        screenshot star
        tap dialog.close
        wait 0.5
        tap worker.close
        wait-until window WorkerInfoGUI closed
        tap workers.card.Dragon
        wait-until window WorkerInfoGUI open
        wait 1
        screenshot fighter
        tap worker.close
        wait-until window WorkerInfoGUI closed
        tap-if hud.bottom.WorkerListButton
        wait 0.5
        dialog-open MailBoxUI
        wait 1
        tap mail.row.0
        wait 1
        screenshot message
        quit
        """;

    private static readonly (string Shot, string Window)[] WORKER_SHOTS = [("collector", "SetCollectorDialogWindow"),
        ("hire", "SetCollectorDialogWindow"), ("owned", "WorkerListGUI"), ("owned-end", "WorkerListGUI"), ("worker", "WorkerInfoGUI"), ("star", "AddWorkerStar"),
        ("fighter", "WorkerInfoGUI"), ("message", "MailMessageUI")];

    // a new game's battle, opened at the point as the map would: the team window, the fight with the fighters' bars,
    // the result window and the fight chest's rewards
    private const int BATTLE_POINT = 1;
    private const string BATTLE_STEP = "wait 0.11";

    private const string BATTLE = GameProcess.NewGame + $"""
        {BATTLE_STEP}
        wait-until battle Started
        wait 0.5
        tap team.card.Dragon
        wait 0.2
        tap team.card.Bear
        wait 0.5
        screenshot team
        tap team.fight
        loop
          wait 0.1
        until battle Battle
        wait 3
        screenshot fight
        wait-until battle result win
        wait 1.5
        screenshot result
        tap battle.continue
        loop
          tap-if chest.tap
          wait 0.3
        until chest ShowRewards 30
        wait 1
        screenshot spoils
        quit
        """;

    private static readonly (string Shot, string Window)[] BATTLE_SHOTS = [("team", "BattleTeamGUI"), ("fight", "BattleHUD"),
        ("result", "BattleFinishGUI"), ("spoils", "chest")];

    private sealed class BattlePoint : BaseBattleModel
    {
        public override int GetId() => BATTLE_POINT;
    }

    // the battle runs in this process, so the test opens it at its step with the battle workers owned and energy to pay
    private static void PlayBattle(string dir)
    {
        bool opened = false;
        GameProcess.PlayHere(dir, BATTLE, W, H, 240, current =>
        {
            if (opened || current?.Text.Trim() != BATTLE_STEP) return;
            opened = true;
            var workers = ModelManager.Get<WorkerContainer>()!;
            foreach (var type in new[] { WorkerTypes.Dragon, WorkerTypes.Bear })
                workers.GetWorkerModel(type)!.AddCard(1);
            var wallet = ModelManager.Get<GameModel>()!;
            wallet.AddCurrency(CurrencyTypes.Energy, 20 - wallet.GetCurrency(CurrencyTypes.Energy));
            ModelManager.Get<BattleModel>()!.Open(new BattlePoint(), BATTLE_POINT, true);
        }, Language.Ru);
    }

    // the texts under 11 px in each shot, after checking the shot shows its screen: a window, a dialog's type or
    // the shot's own entry for a screen (the reward chest, the boss fight)
    private static IEnumerable<string> SmallTexts(string dir, (string Shot, string Window)[] shots)
    {
        foreach (var (name, window) in shots)
        {
            var (json, _) = GameProcess.LoadShot(dir, name, W, H);
            var windows = json["windows"]!.AsArray().Select(w => w!.GetValue<string>()).ToList();
            bool shown = windows.Contains(window) || json["dialog"]?["type"]?.GetValue<string>() == window
                || json[window] is JsonObject;
            Assert.True(shown, $"{name}: {window} is not shown ({string.Join(", ", windows)})");
            foreach (var t in json["smallText"]!.AsArray())
                yield return $"{name}: {t!["path"]} \"{t["text"]}\" {t["pixels"]} px";
        }
    }

    private static GameProcess.Result Launch(string dir, string script, params string[] more)
    {
        string file = Path.Combine(dir, "legible.txt");
        File.WriteAllText(file, script);
        var run = GameProcess.Run([.. new[] { "--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "ru", "--window", $"{W}x{H}", "--script", file }, .. more]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        return run;
    }

    // the kept town of the first launch, before the next start begins its event
    private static void CopyKeptTown(string from, string to)
    {
        var data = Directory.CreateDirectory(Path.Combine(to, "data"));
        foreach (var f in Directory.GetFiles(Path.Combine(from, "data")))
            File.Copy(f, Path.Combine(data.FullName, Path.GetFileName(f)));
    }

    // one card of each worker, so the list shows every name, class and level
    private static void OwnEveryWorker(string prefsPath)
    {
        var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!;
        var meta = JsonNode.Parse(prefs[GameSave.META_KEY_NEW]!.GetValue<string>())!;
        var workers = JsonNode.Parse(meta["_workerStr"]!.GetValue<string>())!;
        foreach (var w in workers["All"]!.AsArray())
        {
            w!["CurrentCardCount"] = Math.Max(1, w["CurrentCardCount"]!.GetValue<int>());
            w["IsNew"] = false;
        }
        meta["_workerStr"] = workers.ToJsonString();
        prefs[GameSave.META_KEY_NEW] = meta.ToJsonString();
        File.WriteAllText(prefsPath, prefs.ToJsonString());
    }

    // the longest texts the bar's counters meet: a shortened amount with the widest suffix, the plain form's
    // fraction (a wallet may hold one below 10000) and a shortened hoard of gems
    private static readonly (CurrencyTypes Type, double Value, string Text)[] BIG_WALLET =
        [(CurrencyTypes.Soft, 987_654_321, "987.65M"), (CurrencyTypes.Potion, 9876.543, "9876.543"), (CurrencyTypes.Hard, 888_888, "888.89K")];

    private const string WALLET = """
        wait-loader Finished
        wait 2

        """ + CLOSE_TIPS + """
        screenshot wallet
        quit
        """;

    [Fact]
    public void TheTownBarsCountersKeepTheLongestAmountsLegible()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        Launch(dir, GameProcess.FirstLaunch + "quit\n");
        GameProcess.EditRecord(Path.Combine(dir, "data"), r =>
        {
            foreach (var c in r["Currencies"]!.AsArray())
                foreach (var (type, value, _) in BIG_WALLET)
                    if (c!["Type"]!.GetValue<int>() == (int)type) c["CurrentValue"] = value;
        });
        var wide = Path.Combine(dir, "wide");
        Directory.CreateDirectory(wide);
        File.Copy(Path.Combine(dir, "data", "prefs.json"), Path.Combine(wide, "prefs.json"));
        Launch(dir, WALLET);
        // the same wallet in the phone-sized window (the later --data-dir and --window win)
        Launch(dir, WALLET.Replace("screenshot wallet", "screenshot wallet-wide"), "--data-dir", wide, "--window", "540x1170");

        foreach (var (name, width, height) in new[] { ("wallet", W, H), ("wallet-wide", 540, 1170) })
        {
            var (json, _) = GameProcess.LoadShot(dir, name, width, height);
            var counters = json["counters"]!.AsArray().ToDictionary(c => c!["type"]!.GetValue<string>());
            foreach (var (type, _, text) in BIG_WALLET)
            {
                var c = counters[type.ToString()]!;
                Assert.Equal(text, c["text"]!.GetValue<string>());
                Assert.True(c["fits"]!.GetValue<bool>() && c["pixels"]!.GetValue<double>() >= 11,
                    $"{name}: {type} \"{text}\" at {c["pixels"]} px, fits {c["fits"]}");
            }
            // nothing over the top bar (window rects are measured from the bottom)
            float barFrom = height - MetaHUD.TOP_BAR_HEIGHT * Canvas.ScaleFactorFor(width, height);
            var small = json["smallText"]!.AsArray().Where(t => GameProcess.Rect(t!["rect"]) is var r && r.Y + r.H > barFrom)
                .Select(t => $"{t!["path"]} \"{t["text"]}\" {t["pixels"]} px").ToList();
            Assert.True(small.Count == 0, $"{name}:\n" + string.Join("\n", small));
        }
    }

    [Fact]
    public void NoTextIsDrawnBelowElevenPixelsInTheNarrowestWindow()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        Launch(dir, GameProcess.FirstLaunch + "quit\n");
        var worker = GameProcess.TempDir();
        CopyKeptTown(dir, worker);
        // the event has begun by the next start, ten minutes later
        Launch(dir, SCREENS, "--clock-offset", "600");
        var boss = GameProcess.TempDir();
        Launch(boss, GameProcess.FirstLaunch + "quit\n");
        TutorialPlayWindowTests.FinishActOneButOne(Path.Combine(boss, "data", "prefs.json"));
        Launch(boss, BOSS);
        BuildingScreensWindowTests.PrepareSave(Path.Combine(worker, "data", "prefs.json"));
        OwnEveryWorker(Path.Combine(worker, "data", "prefs.json"));
        Launch(worker, WORKER);
        var battle = GameProcess.TempDir();
        PlayBattle(battle);

        var small = SmallTexts(dir, SHOTS).Concat(SmallTexts(boss, BOSS_SHOTS)).Concat(SmallTexts(worker, WORKER_SHOTS))
            .Concat(SmallTexts(battle, BATTLE_SHOTS)).ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
        // the drag has taken the store to its last section, so the two shots between them show every section
        var store = GameProcess.LoadShot(dir, "store-end", W, H).Json["store"]!;
        Assert.True(store["scroll"]!.GetValue<double>() > 0 && store["scroll"]!.GetValue<double>() == store["maxScroll"]!.GetValue<double>(),
            $"the store is not scrolled to its end: {store["scroll"]} of {store["maxScroll"]}");
    }
}
