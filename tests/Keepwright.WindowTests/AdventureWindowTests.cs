using System.Text.Json.Nodes;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The adventure in the real window: a town at act 3 with two battle workers opens the events screen from the
/// HUD, shows the closed look, starts the adventure through its first battle and comes back to the unlocked
/// panel with its five markers, the energy line and the run.
/// </summary>
[Collection(WindowCollection.NAME)]
public class AdventureWindowTests
{
    private const int W = 540, H = 1170;

    private const string SCRIPT = GameProcess.ActThree + """
        wait 1
        tap hud.bottom.EventsButton
        wait-until window EventsGUI open
        wait 1
        screenshot closed
        tap adventure.start
        wait-until battle Started
        wait 1
        tap team.card.Dragon
        wait 0.2
        tap team.card.Bear
        wait 0.3
        tap team.fight
        loop
          wait 0.5
        until battle Finish 120
        wait 2
        tap battle.continue
        loop
          tap-if chest.tap
          tap-if chest.continue
          tap-if notification.continue
          wait 0.3
        until window EventsGUI open 60
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 3
        screenshot unlocked
        quit
        """;

    [Fact]
    public void TheEventsScreenShowsTheClosedLookThenAfterTheFirstBattleTheTrackTheEnergyAndTheRun()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        bool wonFirst = false, prepared = false;
        GameProcess.PlayHere(dir, SCRIPT, W, H, 400, current =>
        {
            wonFirst |= ModelManager.Get<BattleModel>()?.IsWin == true;
            if (!prepared && current?.Text.Trim() == GameProcess.ActThreeStep)
            {
                prepared = true;
                PrepareActThree();
            }
        });

        var (closedJson, closed) = GameProcess.LoadShot(dir, "closed", W, H);
        var before = closedJson["adventure"]!;
        Assert.False(before["unlocked"]!.GetValue<bool>());
        Assert.True(before["shown"]!.GetValue<bool>() && before["closedLook"]!.GetValue<bool>(), before.ToJsonString());

        var (json, shot) = GameProcess.LoadShot(dir, "unlocked", W, H);
        var adventure = json["adventure"]!;
        Assert.True(adventure["unlocked"]!.GetValue<bool>());
        Assert.False(adventure["closedLook"]!.GetValue<bool>());
        Assert.True(wonFirst, "the first battle of the shipped team is won");
        Assert.Equal(2, adventure["currentId"]!.GetValue<int>());
        Assert.Equal("Run", adventure["runner"]!.GetValue<string>());

        // five markers: 1 finished, 2 current, 3 closed, the boss at 4 and 5 closed, each look in its own colours
        var markers = adventure["markers"]!.AsArray();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, markers.Select(m => m!["id"]!.GetValue<int>()));
        Assert.Equal(new[] { "finished", "current", "closed", "boss", "closed" }, markers.Select(m => m!["look"]!.GetValue<string>()));
        var finished = RingColour(shot, markers[0]!["rect"]);
        var current = RingColour(shot, markers[1]!["rect"]);
        var closedPoint = RingColour(shot, markers[2]!["rect"]);
        Assert.True(Far(finished, current) && Far(current, closedPoint) && Far(finished, closedPoint),
            $"marker colours {finished} {current} {closedPoint}");
        var boss = RingColour(shot, markers[3]!["rect"]);
        Assert.True(Far(boss, current) && Far(boss, closedPoint) && Far(boss, finished), $"the boss marker {boss}");
        Assert.True(Near(closedPoint, RingColour(shot, markers[4]!["rect"])), "the closed markers differ");

        // the fill at its fraction: filled left of it, the empty track right of it
        float fill = adventure["fill"]!.GetValue<float>();
        var (fx, fy, fw, fh) = GameProcess.Rect(adventure["fillRect"]);
        Assert.InRange(fill, 0.03f, 0.97f);
        float cy = fy + fh / 2f;
        var filled = GameProcess.Pixel(shot, (int)(fx + fw * fill * 0.5f), H - 1 - (int)cy);
        var empty = GameProcess.Pixel(shot, (int)(fx + fw * (fill + (1f - fill) * 0.5f)), H - 1 - (int)cy);
        Assert.True(Far(filled, empty), $"the fill {filled} looks like the empty track {empty}");

        // the run: figures on the strip, not the bare sky and road
        var (rx, ry, rw, rh) = GameProcess.Rect(adventure["runnerRect"]);
        Assert.True(Colours(shot, rx, ry, rw, rh) > 12, "the run strip is bare");
        Assert.NotEqual("", adventure["energyText"]!.GetValue<string>());
    }

    // a town at act 3, where the events screen is open, with two workers who can fight
    private static void PrepareActThree()
    {
        var game = ModelManager.Get<GameModel>()!;
        while (ModelManager.Get<GameData>()!.CurrentAct < 3) game.IncreaseAct();
        game.SetFlag(MetaFlag.EventsIsOpened);
        var workers = ModelManager.Get<WorkerContainer>()!;
        foreach (var type in new[] { WorkerTypes.Dragon, WorkerTypes.Bear })
            workers.GetWorkerModel(type)!.AddCard(1);
    }

    // the marker's outer ring, clear of its name, icon and inner face
    private static (byte R, byte G, byte B) RingColour(ImageResult shot, JsonNode? rect)
    {
        var (x, y, w, h) = GameProcess.Rect(rect);
        // left of the centre, where the finished marker's cross reaches up into the ring
        return GameProcess.Pixel(shot, (int)(x + w * 0.3f), H - 1 - (int)(y + h - 4f));
    }

    private static bool Far((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
        => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
        => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 30;

    private static int Colours(ImageResult shot, float x, float y, float w, float h)
    {
        var set = new HashSet<int>();
        for (int py = (int)y; py < (int)(y + h); py += 3)
            for (int px = (int)x; px < (int)(x + w); px += 3)
            {
                if (px < 0 || py < 0 || px >= W || py >= H) continue;
                var c = GameProcess.Pixel(shot, px, H - 1 - py);
                set.Add((c.R / 16) << 8 | (c.G / 16) << 4 | (c.B / 16));
            }
        return set.Count;
    }
}
