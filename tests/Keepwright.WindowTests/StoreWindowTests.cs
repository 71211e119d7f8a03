/*
 * Drives the game as a separate process twice over one data folder. The first run plays through
 * the first launch so that a genuine save exists, PrepareSave then edits that save on disk, and
 * the second run plays the STORE script over it. Each screenshot step leaves a state JSON and a
 * PNG under one name, which Load reads back together. The test checks values in the JSON and,
 * where the state cannot prove that something was drawn, compares colours at two points of the
 * picture.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The store in the real window over a prepared act-1 save (Hard in the wallet, the common chest in its
/// cooldown, the Dragon offer running on the HUD): its chest cards at the top, the packs after a drag, a
/// potion pack's confirmation, a rare chest paid with Hard, and the Dragon offer's details from its icon.
/// </summary>
[Collection(WindowCollection.NAME)]
public class StoreWindowTests
{
    /// <summary>
    /// The size goes to the game's --window argument and also into At, which flips rows by H, so
    /// both must stay in step.
    /// </summary>
    private const int W = 540, H = 1170;

    /// <summary>
    /// The quit line is joined directly to the end of FirstLaunch, so that constant has to end with
    /// a line break.
    /// </summary>
    private const string FIRST_LAUNCH = GameProcess.FirstLaunch + """
        quit
        """;

    /// <summary>
    /// The order matters: store.offer.5 is tapped only after the drag has brought its card into
    /// view, and the pack is declined with dialog.no, so the rare chest is the one purchase
    /// completed. The store is closed before the HUD's offer icon is tapped.
    /// </summary>
    private const string STORE = """
        wait-loader Finished
        wait 2
        tap hud.bottom.StoreButton
        wait-until store open
        wait 1
        screenshot store
        drag 0 500
        wait 1.5
        screenshot packs
        tap store.offer.5
        wait-until dialog ConfirmPurchaseDialogWindow open
        wait 0.5
        screenshot confirm
        tap dialog.no
        wait-until dialog ConfirmPurchaseDialogWindow closed
        tap store.offer.2
        wait 1
        screenshot chest
        # the bought chest opens over the store and is paid on its Continue
        loop
          tap-if chest.tap
          wait 0.3
        until chest ShowRewards 30
        wait 1
        tap chest.continue
        wait-until window ReceivingRewardsUI closed
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        tap store.close
        wait-until store closed
        wait 0.5
        tap hud.offer.0
        wait-until window OfferHudDetailsUI open
        wait 0.5
        screenshot details
        tap offer.close
        wait-until window OfferHudDetailsUI closed
        quit
        """;

    private sealed record Shot(JsonNode Json, ImageResult Png);

    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name);
        return new Shot(json, png);
    }

    /// <summary>
    /// State rectangles count y up from the window's bottom, while picture rows count down from the
    /// top: y = 0 reads row 1169 and y = 1169 reads row 0. Nothing is clamped, so the point must
    /// lie inside the window.
    /// </summary>
    private static (byte R, byte G, byte B) At(Shot s, float x, float y) => GameProcess.Pixel(s.Png, (int)x, H - 1 - (int)y);

    /// <summary>
    /// Sums the three channel differences, from 0 for equal colours to 765 for black against white.
    /// </summary>
    private static int Diff((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>Inside the card: its picture (a quarter in from the left) differs from its back (near the right edge, mid height).</summary>
    private static void CardDrawn(Shot shot, JsonNode card)
    {
        // The picture is probed 12% in from the left at mid height, the back at mid width just 4%
        // above the bottom edge. For a 200 by 300 card at the origin these are (24, 150) and (100,
        // 12).
        var (x, y, w, h) = GameProcess.Rect(card["rect"]!);
        var picture = At(shot, x + w * 0.12f, y + h * 0.5f);
        var back = At(shot, x + w * 0.5f, y + h * 0.04f);
        Assert.True(Diff(picture, back) > 60, $"card {card["id"]}: its picture is not drawn over its back");
    }

    private static void PrepareSave(string prefsPath)
    {
        // The save is JSON nested as strings: prefs holds meta_new, which holds _dataStr and
        // _offerStr. Each level is parsed on the way in and must be written back from the inside
        // out, or the edits are lost.
        var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!;
        var meta = JsonNode.Parse(prefs["meta_new"]!.GetValue<string>())!;
        var data = JsonNode.Parse(meta["_dataStr"]!.GetValue<string>())!;
        // The OR sets this one bit and keeps the flags that the first launch saved.
        data["Flags"] = data["Flags"]!.GetValue<long>() | 16; // the store is open
        foreach (var c in data["Currencies"]!.AsArray())
            if (c!["Type"]!.GetValue<int>() == 4) c["CurrentValue"] = 500; // Hard
        meta["_dataStr"] = data.ToJsonString();
        var offers = JsonNode.Parse(meta["_offerStr"]!.GetValue<string>())!;
        // An id missing from the list is passed over without an error here and would only show up
        // in the checks after the second run.
        foreach (var o in offers["All"]!.AsArray())
        {
            if (o!["Id"]!.GetValue<int>() == 1) o["Time"] = 3600; // the common chest cools down
            if (o["Id"]!.GetValue<int>() == 9)
            {
                // the Dragon offer runs, already seen, so its tutorial chain does not start over the store
                o["Duration"] = 3600;
                o["IsOpened"] = true;
            }
        }
        meta["_offerStr"] = offers.ToJsonString();
        prefs["meta_new"] = meta.ToJsonString();
        File.WriteAllText(prefsPath, prefs.ToJsonString());
        // Leaves no backup with the unedited values beside the save; File.Delete does nothing when
        // the file does not exist.
        File.Delete(prefsPath + ".bak");
    }

    [Fact]
    public void TheStoreShowsItsCardsSellsAPackAndAChestAndTheHudOfferOpensItsDetails()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        // Both runs share the data folder, so the second one starts from the save the first one
        // wrote.
        string[] Args(string script) => ["--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{W}x{H}", "--script", script];
        File.WriteAllText(Path.Combine(dir, "first.txt"), FIRST_LAUNCH);
        var first = GameProcess.Run(Args(Path.Combine(dir, "first.txt")));
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
        // The save may be edited only now, when the first process has exited and before the second
        // one reads it.
        PrepareSave(Path.Combine(data, "prefs.json"));
        File.WriteAllText(Path.Combine(dir, "store.txt"), STORE);
        var run = GameProcess.Run(Args(Path.Combine(dir, "store.txt")));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");

        var store = Load(dir, "store");
        var top = store.Json["store"]!;
        Assert.Equal(0f, top["scroll"]!.GetValue<float>());
        var cards = top["cards"]!.AsArray();
        // Fixes the order as well as the ids, which lets the checks below take the common chest as
        // cards[0] and the rare one as cards[1].
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, cards.Select(c => c!["id"]!.GetValue<int>()));
        // the common chest cools down: its time on a disabled button; the rare chest sells for Hard
        var common = cards[0]!;
        Assert.False(common["interactable"]!.GetValue<bool>());
        Assert.Matches(@"^\d+m \d+s$", common["buttonText"]!.GetValue<string>());
        Assert.Equal("<sprite name=Hard> 50", cards[1]!["buttonText"]!.GetValue<string>());
        foreach (var card in cards.Take(2)) CardDrawn(store, card!);

        var packs = Load(dir, "packs");
        Assert.True(packs.Json["store"]!["scroll"]!.GetValue<float>() > 0f);
        var potion = packs.Json["store"]!["cards"]!.AsArray().First(c => c!["id"]!.GetValue<int>() == 5)!;
        // Y is the card's bottom edge, so this shows the drag brought the whole lower part into
        // the window, where CardDrawn can probe it.
        Assert.True(GameProcess.Rect(potion["rect"]!).Y >= 0f);
        CardDrawn(packs, potion);

        Assert.Equal("ConfirmPurchaseDialogWindow", Load(dir, "confirm").Json["dialog"]!["type"]!.GetValue<string>());
        var chest = Load(dir, "chest");
        // The 500 Hard written by PrepareSave less the chest's price of 50.
        Assert.Equal(450, chest.Json["wallet"]!["Hard"]!.GetValue<int>());
        Assert.Equal("ReceivingRewardsUI", chest.Json["top"]!.GetValue<string>());

        var detailsShot = Load(dir, "details");
        var details = detailsShot.Json["offerDetails"]!;
        var (px, py, pw, ph) = GameProcess.Rect(details["picture"]!);
        var (dx, dy, dw, dh) = GameProcess.Rect(details["rect"]!);
        // Compares the middle of the picture with the panel's own colour, taken 4% in from its
        // left edge at mid height.
        Assert.True(Diff(At(detailsShot, px + pw * 0.5f, py + ph * 0.5f), At(detailsShot, dx + dw * 0.04f, dy + dh * 0.5f)) > 60,
            "the offer details show no picture on their panel");
        // The same id whose Duration PrepareSave set, so the first HUD icon led to the prepared
        // offer.
        Assert.Equal(9, details["id"]!.GetValue<int>());
        Assert.StartsWith("Time left", details["timer"]!.GetValue<string>());
        Assert.Equal(2, details["items"]!.GetValue<int>());
    }
}
