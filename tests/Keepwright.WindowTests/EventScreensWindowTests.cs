using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The event's screens in the real window: a town at act 3 whose event reached level 2 opens the events screen,
/// enters the map from the tile, meets the introduction once, shows the event HUD, takes a reward on the track,
/// and after the end date shows the HUD's finished look.
/// </summary>
[Collection(WindowCollection.NAME)]
public class EventScreensWindowTests
{
    private const int W = 540, H = 1170;
    private const string END_STEP = "wait 0.7";

    private const string SCRIPT = GameProcess.ActThree + $"""
        tutorial-pass
        wait 1
        tap hud.bottom.EventsButton
        wait-until window EventsGUI open
        wait 1
        screenshot events
        tap events.tile
        wait-until event active
        wait-until window LoadingGUI closed
        wait-until window EventTutorUI open
        wait 0.8
        screenshot intro
        tap eventtutor.continue
        wait-until window EventTutorUI closed
        wait 1
        screenshot map
        tap eventhud.track
        wait-until window EventRewardsUI open
        wait 0.8
        tap eventtrack.cell.1.free
        wait 1.5
        screenshot track
        tap eventtrack.close
        wait-until window EventRewardsUI closed
        {END_STEP}
        wait 1
        screenshot finished
        quit
        """;

    [Fact]
    public void TheTileEntersTheMapTheIntroShowsOnceTheTrackPaysAndTheHudTurnsFinishedAtTheEnd()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        EventModel? ev = null;
        bool prepared = false, ended = false;
        GameProcess.PlayHere(dir, SCRIPT, W, H, 300, current =>
        {
            string? step = current?.Text.Trim();
            if (!prepared && step == GameProcess.ActThreeStep)
            {
                prepared = true;
                ev = PrepareEvent();
            }
            if (!ended && step == END_STEP && ev != null)
            {
                ended = true;
                // a minute past the end date
                Clock.SetOffset(Clock.Offset + (SaveDates.ToUtc(ev.EndDate) - Clock.UtcNow) + TimeSpan.FromMinutes(1));
            }
        });

        // the tile above the adventure panel, counting down the time left
        var (eventsJson, _) = GameProcess.LoadShot(dir, "events", W, H);
        var tile = eventsJson["event"]!["tile"]!;
        Assert.StartsWith("Time left", tile["text"]!.GetValue<string>());
        var (_, ty, _, _) = GameProcess.Rect(tile["rect"]);
        var (_, ay, _, ah) = GameProcess.Rect(tile["adventureRect"]);
        Assert.True(ty > ay + ah - 1f, $"the tile at {ty} is not above the adventure panel ending at {ay + ah}");

        var (introJson, _) = GameProcess.LoadShot(dir, "intro", W, H);
        Assert.Contains("EventTutorUI", introJson["windows"]!.AsArray().Select(n => n!.GetValue<string>()));

        // the HUD's bar filled up to its fraction of the track
        var (mapJson, map) = GameProcess.LoadShot(dir, "map", W, H);
        var hud = mapJson["event"]!["hud"]!;
        Assert.Equal("2", hud["level"]!.GetValue<string>());
        Assert.Contains(" / ", hud["progress"]!.GetValue<string>());
        Assert.False(hud["finished"]!.GetValue<bool>());
        float bar = hud["bar"]!.GetValue<float>();
        Assert.InRange(bar, 0.1f, 0.9f);
        var (bx, by, bw, bh) = GameProcess.Rect(hud["barRect"]);
        int row = H - 1 - (int)(by + bh * 0.2f);
        var filled = GameProcess.Pixel(map, (int)(bx + bw * bar * 0.6f), row);
        var empty = GameProcess.Pixel(map, (int)(bx + bw * (bar + (1f - bar) * 0.5f)), row);
        Assert.True(Far(filled, empty), $"the bar's fill {filled} looks like its empty track {empty}");

        // step 1's free reward taken, its extra and step 2 to collect, the steps above the level locked
        var (trackJson, track) = GameProcess.LoadShot(dir, "track", W, H);
        var cells = trackJson["event"]!["track"]!["cells"]!.AsArray();
        var first = cells.First(c => c!["id"]!.GetValue<int>() == 1)!;
        var second = cells.First(c => c!["id"]!.GetValue<int>() == 2)!;
        var third = cells.First(c => c!["id"]!.GetValue<int>() == 3)!;
        Assert.Equal(("received", "collect"), (first["free"]!.GetValue<string>(), first["extra"]!.GetValue<string>()));
        Assert.Equal(("collect", "collect"), (second["free"]!.GetValue<string>(), second["extra"]!.GetValue<string>()));
        Assert.Equal(("locked", "locked"), (third["free"]!.GetValue<string>(), third["extra"]!.GetValue<string>()));
        var received = Probe(track, first["freeRect"]);
        var collect = Probe(track, second["freeRect"]);
        var locked = Probe(track, third["freeRect"]);
        Assert.True(Far(received, collect) && Far(collect, locked) && Far(received, locked), $"cell looks {received} {collect} {locked}");

        var (endJson, _) = GameProcess.LoadShot(dir, "finished", W, H);
        var endHud = endJson["event"]?["hud"];
        // the finished event is still the current one until its track is closed
        Assert.True(endHud is not null && endHud["finished"]!.GetValue<bool>(), "the HUD kept its running look past the end");
        Assert.Equal("The festival is over", endHud!["finishedText"]!.GetValue<string>());
        Console.WriteLine("event screens screenshots: " + dir);
    }

    // a town at act 3 with the events screen open, whose event has reached level 2
    private static EventModel PrepareEvent()
    {
        var game = ModelManager.Get<GameModel>()!;
        while (ModelManager.Get<GameData>()!.CurrentAct < 3) game.IncreaseAct();
        game.SetFlag(MetaFlag.EventsIsOpened);
        var ev = ModelManager.Get<EventContainer>()!.GetCurrentEventModel()!;
        while (ev.CurrentItemId < 2) ev.IncreaseCurrentItem(ev.NeedValue - ev.CurrentValue + 1);
        ev.IncreaseCurrentItem(Math.Max(0.0, ev.NeedValue * 0.5 - ev.CurrentValue));
        return ev;
    }

    // the lower middle of a reward column: its collect pill, its received mark or its lock shade
    private static (byte R, byte G, byte B) Probe(ImageResult shot, System.Text.Json.Nodes.JsonNode? rect)
    {
        var (x, y, w, h) = GameProcess.Rect(rect);
        return GameProcess.Pixel(shot, (int)(x + w * 0.72f), H - 1 - (int)(y + h * 0.2f));
    }

    private static bool Far((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
        => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40;
}
