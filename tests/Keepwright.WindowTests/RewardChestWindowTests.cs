/*
 * Runs one chest offer from a new game in a separate process and checks it at four moments, each
 * saved by the script as a JSON and PNG pair. The shake shot supplies the draw's rewards, and the
 * card and layout shots prove that the cards are painted where the JSON places them. The layout
 * shot is also the balance before payment. The test adds the rewards to it and compares the sum
 * with the paid shot, so a missing or a doubled payment both fail.
 */
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The reward chest in the real window: a shipped chest offer's draw shakes, opens, sends its cards out and lays
/// them out; Continue pays the draw exactly once.
/// </summary>
[Collection(WindowCollection.NAME)]
public class RewardChestWindowTests
{
    private const int W = 540, H = 1170;

    /// <summary>
    /// Continue is tapped twice in a row, the second time only if the button is still there, which
    /// gives a double payment its chance to happen. The layout shot must stay before the first of
    /// these taps, because its balances are the starting point of the sums.
    /// </summary>
    private const string SCRIPT = GameProcess.NewGame + """
        chest-open RareChest
        wait-until chest ShakingChest
        wait 0.5
        screenshot shake
        wait-until chest OnTap
        tap chest.tap
        wait-until chest PlayingRewards
        wait 0.7
        screenshot card
        wait-until chest ShowRewards
        wait 0.5
        screenshot layout
        tap chest.continue
        tap-if chest.continue
        wait-until window ReceivingRewardsUI closed
        wait 1
        screenshot paid
        quit
        """;

    private sealed record Shot(JsonNode Json, ImageResult Png);

    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        return new Shot(json, png);
    }

    /// <summary>
    /// Takes window coordinates with y upwards and turns them into PNG rows: y 0 is row 1169. A
    /// point outside the window is clamped to the nearest edge pixel, so y 1200 reads row 0 instead
    /// of running out of the image.
    /// </summary>
    private static (byte R, byte G, byte B) At(Shot s, float x, float y) =>
        GameProcess.Pixel(s.Png, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    /// <summary>
    /// The sum of the three channel differences, from 0 for equal colours to 765 for black against
    /// white.
    /// </summary>
    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The centre of the rectangle is drawn over, not the backdrop seen at the window's left edge.</summary>
    private static void Drawn(Shot s, JsonNode rect, string what)
    {
        float x = rect["x"]!.GetValue<float>(), y = rect["y"]!.GetValue<float>(), w = rect["w"]!.GetValue<float>(), h = rect["h"]!.GetValue<float>();
        // A collapsed rectangle is refused first, since the colour at its centre would prove
        // nothing.
        Assert.True(w > 20 && h > 20, $"{what} is {w}x{h}");
        // The backdrop is read at the same height as the centre, so a backdrop that changes from
        // top to bottom does not count as a drawn card. The rectangle must not reach column 3.
        var back = At(s, 3, y + h * 0.5f);
        var centre = At(s, x + w * 0.5f, y + h * 0.5f);
        Assert.True(Distance(centre, back) > 60, $"{what}: {centre} at its centre looks like the backdrop {back}");
    }

    /// <summary>
    /// Needs a shot taken while the chest is open; once it closes the chest node is null and this
    /// would throw.
    /// </summary>
    private static List<JsonNode> Cards(Shot s) => s.Json["chest"]!["cards"]!.AsArray().Select(c => c!).ToList();

    [Fact]
    public void AChestOfferShakesOpensLaysOutItsCardsAndPaysOnce()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "script.txt"), SCRIPT);
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en", "--window", $"{W}x{H}",
            "--script", Path.Combine(dir, "script.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");

        var shake = Load(dir, "shake");
        Assert.Equal("ShakingChest", shake.Json["chest"]!["state"]!.GetValue<string>());
        Assert.False(shake.Json["chest"]!["paid"]!.GetValue<bool>());
        Drawn(shake, shake.Json["chest"]!["rect"]!, "the shaking chest");
        // The draw is already settled while the chest shakes, so what must be paid can be read
        // before anything is.
        var rewards = shake.Json["chest"]!["rewards"]!.AsArray();
        Assert.Equal(3, rewards.Count);

        var card = Load(dir, "card");
        Assert.Equal("PlayingRewards", card.Json["chest"]!["state"]!.GetValue<string>());
        var flying = Cards(card);
        // The shot comes 0.7 seconds into the dealing, when one of the three cards is out.
        Assert.Single(flying);
        Drawn(card, flying[0]["rect"]!, "the first card out");

        var layout = Load(dir, "layout");
        var laid = Cards(layout);
        Assert.Equal(3, laid.Count);
        foreach (var c in laid)
        {
            Assert.True(c["laidOut"]!.GetValue<bool>());
            Drawn(layout, c["rect"]!, "a laid-out card");
        }

        var paid = Load(dir, "paid");
        // A JSON null is parsed as a C# null, so a closed chest reads as "null" here.
        Assert.Equal("null", JsonValueKind(paid.Json["chest"]));
        double Owned(Shot s, string kind) => s.Json["cardsOwned"]![kind]!.GetValue<double>();
        // A currency that the wallet does not list counts as 0, so a reward may be the first of
        // its kind.
        double Wallet(Shot s, string currency) => s.Json["wallet"]![currency]?.GetValue<double>() ?? 0;
        double expectWorkers = 0, expectBuildings = 0;
        var expectWallet = new Dictionary<string, double>();
        foreach (var r in rewards)
        {
            string kind = r!["kind"]!.GetValue<string>(), item = r["item"]!.GetValue<string>();
            double value = r["value"]!.GetValue<double>();
            // Card rewards count in whole cards: a value of 2.7 adds 2. Currency rewards keep
            // their fraction, and two rewards of one currency are added together.
            if (kind == "Worker") expectWorkers += Math.Truncate(value);
            else if (kind == "Building") expectBuildings += Math.Truncate(value);
            else expectWallet[item] = expectWallet.GetValueOrDefault(item) + value;
        }
        Assert.Equal(Owned(layout, "workers") + expectWorkers, Owned(paid, "workers"));
        Assert.Equal(Owned(layout, "buildings") + expectBuildings, Owned(paid, "buildings"));
        // With 100 owned and a reward of 50 the paid shot must show 150; a second payment would
        // show 200. Fractions are compared to three decimals, as sums of doubles need not be
        // exact.
        foreach (var (currency, value) in expectWallet)
            Assert.Equal(Wallet(layout, currency) + value, Wallet(paid, currency), 3);
        Console.WriteLine("chest screenshots: " + dir);
    }

    private static string JsonValueKind(JsonNode? node) => node == null ? "null" : node.GetValueKind().ToString();
}
