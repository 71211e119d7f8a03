using System.Text.Json.Nodes;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// A won fight in the real window, from the band over the field through the result window and the fight chest
/// back to the town, then a lost one at a point out of reach. (The town has no events screen yet: the return is
/// read from the battle's state and the town's HUD.)
/// </summary>
[Collection(WindowCollection.NAME)]
public class BattleFinishWindowTests
{
    private const int W = 540, H = 1170;
    private const int WON_POINT = 1, LOST_POINT = 4;
    // the steps at which the test opens each battle, as the map would
    private const string WON_STEP = "wait 0.11", LOST_STEP = "wait 0.12";
    // the team stays picked from the won fight; at this point it falls to the strong enemy, and the first one, wounded
    // beforehand, falls to it

    private const string SCRIPT = $"""
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        loop
          tap-if comics.tap
          tap-if actinfo.close
          wait 0.3
        until tutorial step 4
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        {WON_STEP}
        wait-until battle Started
        wait 0.5
        tap team.card.Dragon
        wait 0.2
        tap team.card.Bear
        wait 0.2
        tap team.card.Executioner
        wait 0.3
        tap team.fight
        loop
          wait 0.1
        until battle Battle
        wait 3
        screenshot mid
        wait-until battle result win
        wait 0.5
        screenshot result
        wait 0.9
        screenshot cells
        tap battle.continue
        wait-until chest ShakingChest
        wait 0.3
        screenshot chest
        loop
          tap-if chest.tap
          wait 0.3
        until chest ShowRewards
        wait 0.5
        tap chest.continue
        wait-until window BattleHUD closed
        wait 0.5
        screenshot town
        tap-if dialog.close
        wait 0.5
        {LOST_STEP}
        wait-until battle Started
        wait 0.5
        tap team.fight
        speed 8
        wait-until battle result loss
        speed 1
        wait 0.5
        screenshot defeat
        tap battle.continue
        wait-until window BattleHUD closed
        wait 0.5
        screenshot lost
        quit
        """;

    private sealed class PointOwner(int id) : BaseBattleModel
    {
        private int _id = id;
        public override int GetId() => _id;
        public override void IncreaseId() => _id++;
    }

    [Fact]
    public void AWonFightEndsThroughTheResultWindowAndTheFightChestAndALostOneCrossesOnlyTheFallen()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        bool won = false, lost = false;
        GameProcess.PlayHere(dir, SCRIPT, W, H, 240, current =>
        {
            var step = current?.Text.Trim();
            if (!won && step == WON_STEP)
            {
                won = true;
                Open(WON_POINT);
            }
            if (!lost && step == LOST_STEP)
            {
                lost = true;
                Open(LOST_POINT);
                var first = ModelManager.Get<BattleModel>()!.Enemies[0];
                first.SetDamage(first.Hp - 20);
            }
        });

        // mid-fight: each side's bar filled to the fraction the band reports, and empty beyond it
        var (midJson, mid) = GameProcess.LoadShot(dir, "mid", W, H);
        var hud = midJson["battle"]!["hud"]!;
        AssertBar(mid, hud["team"]!, IsGreen);
        AssertBar(mid, hud["enemies"]!, IsRed);
        Assert.Equal("Your party", hud["team"]!["title"]!.GetValue<string>(), ignoreCase: true);

        // just after the win: the victory title and the fireworks; a little later every reward cell has popped in
        var (resultJson, _) = GameProcess.LoadShot(dir, "result", W, H);
        var window = resultJson["battle"]!["result"]!;
        Assert.True(window["win"]!.GetValue<bool>());
        var fireworks = window["fireworks"]!.AsArray();
        Assert.Equal(3, fireworks.Count);
        Assert.All(fireworks, f => Assert.True(f!["particles"]!.GetValue<int>() > 0, "a firework shows no sparks"));
        var (cellsJson, cells) = GameProcess.LoadShot(dir, "cells", W, H);
        var rewards = cellsJson["battle"]!["result"]!["rewards"]!.AsArray();
        Assert.NotEmpty(rewards);
        foreach (var cell in rewards)
        {
            Assert.Equal(1f, cell!["scale"]!.GetValue<float>(), 0.01f);
            Assert.True(Drawn(cells, cell["rect"]!), $"no reward cell drawn in {cell["rect"]!.ToJsonString()}");
        }
        double softBefore = resultJson["wallet"]!["Soft"]!.GetValue<double>();

        // Continue: the fight chest over the field, the battle still open behind it
        var (chestJson, _) = GameProcess.LoadShot(dir, "chest", W, H);
        Assert.Equal("FightChest", chestJson["chest"]!["type"]!.GetValue<string>());
        Assert.False(chestJson["chest"]!["paid"]!.GetValue<bool>());
        Assert.True(chestJson["battle"]!["active"]!.GetValue<bool>());
        Assert.DoesNotContain("BattleFinishGUI", chestJson["windows"]!.AsArray().Select(n => n!.GetValue<string>()));

        // the chest's Continue pays and closes the battle: back in town with the HUD's items shown
        var (townJson, _) = GameProcess.LoadShot(dir, "town", W, H);
        Assert.Null(townJson["chest"]);
        Assert.NotEmpty(townJson["hud"]!.AsArray());
        Assert.DoesNotContain("BattleHUD", townJson["windows"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.False(townJson["battle"]!["active"]!.GetValue<bool>());
        Assert.True(townJson["wallet"]!["Soft"]!.GetValue<double>() >= softBefore + 250, "the fight chest did not pay its Soft");

        // a lost fight: the defeat title, and a cross on exactly the enemies that fell
        var (defeatJson, defeat) = GameProcess.LoadShot(dir, "defeat", W, H);
        var lostWindow = defeatJson["battle"]!["result"]!;
        Assert.False(lostWindow["win"]!.GetValue<bool>());
        Assert.Empty(lostWindow["rewards"]!.AsArray());
        Assert.Empty(lostWindow["fireworks"]!.AsArray());
        var enemies = defeatJson["battle"]!["units"]!.AsArray().Where(u => u!["side"]!.GetValue<string>() == "Enemy").ToList();
        var slots = lostWindow["enemies"]!.AsArray();
        Assert.Equal(enemies.Count, slots.Count);
        Assert.Contains(enemies, e => e!["hp"]!.GetValue<int>() <= 0);
        Assert.Contains(enemies, e => e!["hp"]!.GetValue<int>() > 0);
        for (int i = 0; i < slots.Count; i++)
        {
            bool fallen = enemies[i]!["hp"]!.GetValue<int>() <= 0;
            Assert.Equal(fallen, slots[i]!["crossed"]!.GetValue<bool>());
            Assert.Equal(fallen, CrossShown(defeat, slots[i]!["rect"]!));
        }
        var (lostJson, _) = GameProcess.LoadShot(dir, "lost", W, H);
        Assert.Null(lostJson["chest"]);
        Assert.False(lostJson["battle"]!["active"]!.GetValue<bool>());
        Assert.DoesNotContain("BattleFinishGUI", lostJson["windows"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(defeatJson["wallet"]!["Soft"]!.GetValue<double>(), lostJson["wallet"]!["Soft"]!.GetValue<double>());
    }

    // a battle at the point with the three battle workers owned and energy to pay, as the map opens it
    private static void Open(int point)
    {
        var workers = ModelManager.Get<WorkerContainer>()!;
        foreach (var type in new[] { WorkerTypes.Dragon, WorkerTypes.Bear, WorkerTypes.Executioner })
            if (!workers.GetWorkerModel(type)!.IsUnlock) workers.GetWorkerModel(type)!.AddCard(1);
        var wallet = ModelManager.Get<GameModel>()!;
        wallet.AddCurrency(CurrencyTypes.Energy, 20 - wallet.GetCurrency(CurrencyTypes.Energy));
        ModelManager.Get<BattleModel>()!.Open(new PointOwner(point), point, true);
    }

    private static bool IsGreen((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 20;
    private static bool IsRed((byte R, byte G, byte B) p) => p.R > p.G + 80 && p.R > p.B + 60;

    // a column of pixels through the track inside the fill shows its colour, one beyond the fill does not
    private static void AssertBar(ImageResult shot, JsonNode side, Func<(byte R, byte G, byte B), bool> fill)
    {
        float bar = side["bar"]!.GetValue<float>();
        Assert.InRange(bar, 0.05f, 0.95f);
        var (x, y, w, h) = GameProcess.Rect(side["track"]);
        float Share(float fraction)
        {
            int px = (int)(x + w * fraction), n = 0, all = 0;
            for (int py = (int)(y + h * 0.2f); py < (int)(y + h * 0.8f); py++, all++)
                if (fill(GameProcess.Pixel(shot, px, H - 1 - py))) n++;
            return (float)n / all;
        }
        // a little way in from each end of the fill, clear of the hit point text in the middle
        float inside = Share(Math.Min(bar * 0.5f, 0.25f) + 0.02f), beyond = Share(bar + (1f - bar) * 0.5f);
        Assert.True(inside > 0.5f, $"the {side["title"]} bar at {bar} shows its fill on {inside:P0} of a column inside it");
        Assert.True(beyond < 0.1f, $"the {side["title"]} bar at {bar} shows its fill on {beyond:P0} of a column beyond it");
    }

    // a good part of the cell's inner half differs from the frame's face just left of the cell
    private static bool Drawn(ImageResult shot, JsonNode rect)
    {
        var (x, y, w, h) = GameProcess.Rect(rect);
        var face = GameProcess.Pixel(shot, (int)(x - 6f), H - 1 - (int)(y + h / 2f));
        int differ = 0, all = 0;
        for (int py = (int)(y + h * 0.25f); py < (int)(y + h * 0.75f); py++)
            for (int px = (int)(x + w * 0.25f); px < (int)(x + w * 0.75f); px++)
            {
                var a = GameProcess.Pixel(shot, px, H - 1 - py);
                all++;
                if (Math.Abs(a.R - face.R) + Math.Abs(a.G - face.G) + Math.Abs(a.B - face.B) > 60) differ++;
            }
        return all > 0 && differ >= all * 0.3f;
    }

    // the cross tints the slot red: a good part of its inner half is reddish
    private static bool CrossShown(ImageResult shot, JsonNode rect)
    {
        var (x, y, w, h) = GameProcess.Rect(rect);
        int red = 0, all = 0;
        for (int py = (int)(y + h * 0.3f); py < (int)(y + h * 0.7f); py++)
            for (int px = (int)(x + w * 0.3f); px < (int)(x + w * 0.7f); px++)
            {
                var p = GameProcess.Pixel(shot, px, H - 1 - py);
                all++;
                if (p.R > p.G + 50 && p.R > p.B + 40) red++;
            }
        return all > 0 && red >= all * 0.3f;
    }
}
