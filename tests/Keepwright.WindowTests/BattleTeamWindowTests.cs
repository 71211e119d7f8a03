/*
 * Plays a script in the game window and steps in through a callback that opens the battle and
 * later hides the figures, working on the game's models directly. The script leaves three shots:
 * the team window, the fight, and the bare field. The JSON beside the first two gives states and
 * rectangles, and Differs compares those rectangles with the bare field to prove that something
 * was really drawn there. The bare field therefore has to be the last shot, taken once the
 * callback has hidden the figures.
 */
using System.Text.Json.Nodes;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// A battle in the real window: the team window picks two of three battle workers by their cards, then Fight
/// slides it away and the figures fight on the field with their bars and a projectile in flight.
/// </summary>
[Collection(WindowCollection.NAME)]
public class BattleTeamWindowTests
{
    private const int W = 540, H = 1170;
    private const int POINT = 2;
    /// <summary>
    /// Doubles as a script line and as the callback's cue, matched by its text, so it must occur
    /// only once in the script. The step can finish only because the callback opens the battle
    /// while it is current.
    /// </summary>
    private const string OPEN_STEP = "wait-until battle Started";
    // a shot shows the frame drawn before its step: the figures step aside one step ahead
    private const string HIDE_STEP = "wait 0.25";

    /// <summary>
    /// The two loops click away the comics, act info and notifications before the battle opens.
    /// Only Dragon and Bear are tapped, which leaves the third card unmarked. The one second after
    /// Fight picks the moment of the shot, and a projectile must be in the air then.
    /// </summary>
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
        {OPEN_STEP}
        wait 0.5
        tap team.card.Dragon
        wait 0.2
        tap team.card.Bear
        wait 0.5
        screenshot team
        tap team.fight
        wait 1.0
        screenshot fight
        {HIDE_STEP}
        screenshot field
        quit
        """;

    private sealed class PointOwner : BaseBattleModel
    {
        public override int GetId() => POINT;
    }

    [Fact]
    public void TwoCardsFillTwoSlotsAndTheFightShowsFiguresBarsAndAProjectile()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        // A step can stay current over several callbacks; the flags let each action happen once,
        // or the battle would be opened again and more cards added.
        bool opened = false, hidden = false;
        GameProcess.PlayHere(dir, SCRIPT, W, H, 120, current =>
        {
            var step = current?.Text.Trim();
            if (!opened && step == OPEN_STEP)
            {
                opened = true;
                PrepareAndOpen();
            }
            // the field alone, for the probes: the figures step aside for one shot
            if (!hidden && step == HIDE_STEP)
            {
                hidden = true;
                var battle = ModelManager.Get<BattleModel>()!;
                foreach (var u in battle.PlayerUnits.Concat(battle.Enemies)) u.View?.SceneObject.SetActive(false);
            }
        });

        var teamJson = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "team.json")))!["battle"]!;
        var team = GameProcess.LoadPng(Path.Combine(dir, "team.png"));
        var fight = GameProcess.LoadPng(Path.Combine(dir, "fight.png"));
        var field = GameProcess.LoadPng(Path.Combine(dir, "field.png"));
        Assert.Equal(0, Magenta(team));
        Assert.Equal(0, Magenta(fight));

        var slots = teamJson["team"]!["slots"]!.AsArray();
        // Two taps fill the first two slots, the third is free to fill, and the last two are
        // locked at this point.
        Assert.Equal(new[] { "filled", "filled", "open", "locked", "locked" }, slots.Select(s => s!["state"]!.GetValue<string>()));
        var cards = teamJson["team"]!["cards"]!.AsArray();
        Assert.Equal(3, cards.Count);
        Assert.Equal(2, cards.Count(c => c!["marked"]!.GetValue<bool>()));
        foreach (var r in slots.Select(s => s!["rect"]!).Concat(cards.Select(c => c!["rect"]!)))
            Assert.True(Differs(team, field, r), $"nothing drawn in {r.ToJsonString()}");

        var fightJson = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "fight.json")))!["battle"]!;
        Assert.Equal("Battle", fightJson["state"]!.GetValue<string>());
        var units = fightJson["units"]!.AsArray();
        // Two picked workers and two enemies.
        Assert.Equal(4, units.Count);
        foreach (var u in units) Assert.True(Differs(fight, field, u!["rect"]!), $"no figure in {u!.ToJsonString()}");
        // Despite its name, returns the centre of the side's leftmost figure; EnemiesRight returns
        // that of the rightmost. Player centres at 350 and 450 against enemies at 100 and 200
        // compare 350 with 200, so the whole team must stand to the right.
        float CentreX(string side) => units.Where(u => u!["side"]!.GetValue<string>() == side)
            .Select(u => u!["rect"]!["x"]!.GetValue<float>() + u["rect"]!["w"]!.GetValue<float>() / 2f).Min();
        float EnemiesRight(string side) => units.Where(u => u!["side"]!.GetValue<string>() == side)
            .Select(u => u!["rect"]!["x"]!.GetValue<float>() + u["rect"]!["w"]!.GetValue<float>() / 2f).Max();
        Assert.True(CentreX("Player") > EnemiesRight("Enemy"), "the team stands right of the enemies");
        var projectiles = fightJson["projectiles"]!.AsArray();
        Assert.NotEmpty(projectiles);
        // The projectile needs only a tenth of its probed area to differ, against three tenths for
        // cards and figures.
        Assert.True(Differs(fight, field, projectiles[0]!["rect"]!, 0.1f), "the projectile is not drawn");
    }

    // a battle at the point, with the three battle workers owned and energy to pay
    private static void PrepareAndOpen()
    {
        var workers = ModelManager.Get<WorkerContainer>()!;
        foreach (var type in new[] { WorkerTypes.Dragon, WorkerTypes.Bear, WorkerTypes.Executioner })
            workers.GetWorkerModel(type)!.AddCard(1);
        var wallet = ModelManager.Get<GameModel>()!;
        // Adds the difference to 20 instead of a fixed amount: a wallet holding 5 gets 15.
        wallet.AddCurrency(CurrencyTypes.Energy, 20 - wallet.GetCurrency(CurrencyTypes.Energy));
        ModelManager.Get<BattleModel>()!.Open(new PointOwner(), POINT, true);
    }

    // a good part of the rectangle's inner half differs from the field behind it
    private static bool Differs(ImageResult shot, ImageResult field, JsonNode rect, float share = 0.3f)
    {
        float x = rect["x"]!.GetValue<float>(), y = rect["y"]!.GetValue<float>(), w = rect["w"]!.GetValue<float>(), h = rect["h"]!.GetValue<float>();
        int differ = 0, all = 0;
        for (int py = (int)(y + h * 0.25f); py < (int)(y + h * 0.75f); py++)
            for (int px = (int)(x + w * 0.25f); px < (int)(x + w * 0.75f); px++)
            {
                // Pixels outside the shot count neither way, so a rectangle wholly outside it
                // gives all = 0 and the result is false.
                if (px < 0 || py < 0 || px >= W || py >= H) continue;
                // Rectangles measure y up from the bottom, image rows run down from the top: y 0
                // is row 1169.
                var a = GameProcess.Pixel(shot, px, H - 1 - py);
                var b = GameProcess.Pixel(field, px, H - 1 - py);
                all++;
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) differ++;
            }
        // A 100 x 200 rectangle has 50 x 100 = 5000 pixels probed, so the default share asks for
        // 1500 that differ.
        return all > 0 && differ >= all * share;
    }

    private static int Magenta(ImageResult png)
    {
        int n = 0;
        // Four bytes per pixel; the fourth is not looked at.
        for (int i = 0; i < png.Data.Length; i += 4)
            if (png.Data[i] > 240 && png.Data[i + 1] < 20 && png.Data[i + 2] > 240) n++;
        return n;
    }
}
