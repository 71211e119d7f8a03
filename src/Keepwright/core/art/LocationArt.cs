using System.Numerics;
using Keepwright.Engine;
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>One sprite of a location: where it stands (world units, y up), its scale, whether it is mirrored, and its sorting order.</summary>
public readonly record struct LocationSprite(string Name, Vector2 Position, Vector2 Scale, bool Mirror, int SortingOrder);

/// <summary>
/// The ground, paths and props of a location, composed deterministically per location id (acts 1..10 and the
/// events), keeping given rectangles (building spots, the cart) clear.
/// </summary>
public static class LocationArt
{
    /// <summary>The area a location covers: what the camera can show under an act's bound at window aspects 0.35 to 0.75.</summary>
    public static readonly Rect Area = new(-621, -1900, 1242, 5700);

    public const int GROUND_ORDER = -100;
    public const int PATH_ORDER = -90;
    /// <summary>Props take orders from here up to −1, nearer (lower) ones in front.</summary>
    public const int PROP_ORDER = -80;

    public const int MIN_PROPS = 40;
    public const int MAX_PROPS = 80;

    private const int GROUND_W = 128, GROUND_H = 512;

    public static string GroundName(int id) => $"locations/Ground{id}";

    /// <summary>What the ground sprite covers: the area and 20 more on every side.</summary>
    public static Rect GroundArea => new(Area.X - 20, Area.Y - 20, Area.Width + 40, Area.Height + 40);

    /// <summary>The ground and the road: pieces that never move or sway, composed into one layer.</summary>
    /// <summary>The stream's drifting ripples, laid over each stream piece.</summary>
    public const string STREAM_GLINT = "props/StreamGlint";
    /// <summary>The ripples' repeat along the stream in map units: 240, the pieces' step, over three.</summary>
    public const float GLINT_STEP = 80f;

    public static bool InGroundLayer(string name) =>
        name.StartsWith("locations/Ground", StringComparison.Ordinal) || name == "locations/Path" || name == PathCoreName;

    /// <summary>The location ids drawn: the acts and the events of the design data.</summary>
    public static readonly int[] Ids = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 101 };

    /// <summary>The shared prop sprites (about 25), each with its footprint radius in world units.</summary>
    public static readonly IReadOnlyDictionary<string, float> Props = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["props/TreeRound"] = 90, ["props/TreePine"] = 70, ["props/TreeBirch"] = 70, ["props/TreeAutumn"] = 90,
        ["props/SnowPine"] = 70, ["props/PalmTree"] = 80, ["props/Cactus"] = 45, ["props/DeadTree"] = 70,
        ["props/Bush"] = 55, ["props/GrassTuft"] = 25, ["props/Rock"] = 55, ["props/RockSmall"] = 30,
        ["props/Flowers"] = 30, ["props/FlowersBlue"] = 30, ["props/Fence"] = 60, ["props/PathStone"] = 20,
        ["props/Stream"] = 0, ["props/StreamGlint"] = 0, ["props/Bridge"] = 0, ["props/Well"] = 60, ["props/Lamp"] = 30, ["props/Banner"] = 35,
        ["props/Stump"] = 30, ["props/Mushrooms"] = 25, ["props/Reeds"] = 35, ["props/Haystack"] = 60, ["props/Barrel"] = 30,
    };

    /// <summary>The props each act chooses from, commonest first.</summary>
    private static string[] Kinds(int id) => id switch
    {
        2 => new[] { "TreeRound", "Haystack", "GrassTuft", "Flowers", "Bush", "Fence", "Rock", "Barrel" },
        3 => new[] { "TreeAutumn", "Mushrooms", "Stump", "Bush", "RockSmall", "Haystack", "GrassTuft", "Lamp" },
        4 => new[] { "SnowPine", "Rock", "RockSmall", "Stump", "Fence", "Lamp", "Barrel", "SnowPine" },
        5 => new[] { "Cactus", "PalmTree", "Rock", "RockSmall", "Barrel", "Well", "GrassTuft", "Banner" },
        6 => new[] { "DeadTree", "Reeds", "Mushrooms", "Bush", "Stump", "RockSmall", "GrassTuft", "Lamp" },
        7 => new[] { "TreePine", "Rock", "Bush", "GrassTuft", "FlowersBlue", "Fence", "Stump", "Banner" },
        8 => new[] { "PalmTree", "Reeds", "Rock", "Barrel", "GrassTuft", "Lamp", "Fence", "Banner" },
        9 => new[] { "TreePine", "Rock", "RockSmall", "SnowPine", "Stump", "Lamp", "Banner", "Well" },
        10 => new[] { "TreeRound", "Bush", "Flowers", "FlowersBlue", "Lamp", "Banner", "Well", "Fence" },
        _ => new[] { "TreeRound", "TreeBirch", "Bush", "Flowers", "GrassTuft", "Rock", "Fence", "Well" },
    };

    /// <summary>The path's centre line at height y.</summary>
    public static float PathX(int id, float y) => 160f * MathF.Sin(y / 700f + id * 1.3f);

    /// <summary>
    /// The sprites to place for a location: the ground band, the path, a stream with its bridge, and 40 to 80 props
    /// outside <paramref name="keepClear"/>. The path bends around the kept-clear rectangles. The same id and
    /// rectangles always give the same list.
    /// </summary>
    public static IReadOnlyList<LocationSprite> Compose(int id, IReadOnlyList<Rect>? keepClear = null)
    {
        keepClear ??= Array.Empty<Rect>();
        var list = new List<LocationSprite>
        {
            new(GroundName(id), Area.Center, new Vector2((Area.Width + 40) / GROUND_W, (Area.Height + 40) / GROUND_H), false, GROUND_ORDER),
        };
        var path = PathPoints(PathLine(id, keepClear));
        // the soil edge of every step first, then the light middle over them: one continuous road
        foreach (var p in path) list.Add(new("locations/Path", p, Vector2.One, false, PATH_ORDER));
        for (int i = 0; i < path.Count; i++) list.Add(new(PathCoreName, path[i], Vector2.One, i % 2 == 1, PATH_ORDER + 1));

        var rng = new System.Random(id * 7919 + 13);
        // a stream across the map where the path crosses it on a bridge
        float streamY = 2300f + (float)rng.NextDouble() * 900f;
        for (float x = Area.X - 60; x <= Area.XMax + 60; x += 240)
        {
            list.Add(new("props/Stream", new Vector2(x, streamY), Vector2.One, false, PATH_ORDER + 2));
            list.Add(new(STREAM_GLINT, new Vector2(x, streamY), Vector2.One, false, PATH_ORDER + 2));
        }
        var crossing = path.MinBy(p => MathF.Abs(p.Y - streamY));
        list.Add(new("props/Bridge", new Vector2(crossing.X, streamY), Vector2.One, false, PATH_ORDER + 3));

        var kinds = Kinds(id);
        int wanted = MIN_PROPS + rng.Next(MAX_PROPS - MIN_PROPS - 10);
        var placed = new List<(Vector2 P, float R)>();
        for (int attempt = 0; attempt < 4000 && placed.Count < wanted; attempt++)
        {
            // commoner kinds first: the index leans toward the start of the list
            var kind = kinds[(int)(Math.Pow(rng.NextDouble(), 1.6) * kinds.Length)];
            var name = "props/" + kind;
            float r = Props[name];
            var p = new Vector2(Area.X + 30 + (float)rng.NextDouble() * (Area.Width - 60), Area.Y + 40 + (float)rng.NextDouble() * (Area.Height - 80));
            bool mirror = rng.Next(2) == 0;
            float scale = 0.85f + (float)rng.NextDouble() * 0.3f;
            float near = r + 80;
            if (path.Any(q => Vector2.DistanceSquared(q, p) < near * near)) continue;
            if (MathF.Abs(p.Y - streamY) < r + 70) continue;
            if (keepClear.Any(k => Grow(k, r).Contains(p))) continue;
            if (placed.Any(q => Vector2.Distance(q.P, p) < (q.R + r) * 0.9f)) continue;
            placed.Add((p, r));
            int order = PROP_ORDER + (int)((Area.YMax - p.Y) / Area.Height * 78f);
            list.Add(new(name, p, new Vector2(scale), mirror, order));
        }
        return list;
    }

    public const string PathCoreName = "locations/PathCore";
    private const float PATH_CELL = 30f;
    /// <summary>Half the path's width, and the gap it keeps to a kept-clear rectangle.</summary>
    public const float PATH_HALF = 70f, PATH_GAP = 30f;
    /// <summary>How far from the area's sides the path's middle stays, so all of it shows at every window aspect.</summary>
    private const float PATH_SIDE = 110f;
    private const float PATH_SPACING = 50f;

    /// <summary>
    /// The path's centre line, one point a row from the bottom of the area to its top: the meander of
    /// <see cref="PathX"/> where it is free, bent gently around the kept-clear rectangles (grown by the path's
    /// half width and gap). Where no way around exists it runs through the fewest blocked cells.
    /// </summary>
    public static List<Vector2> PathLine(int id, IReadOnlyList<Rect> keepClear)
    {
        float left = Area.X + PATH_SIDE, width = Area.Width - 2 * PATH_SIDE;
        int cols = (int)(width / PATH_CELL) + 1, rows = (int)(Area.Height / PATH_CELL) + 1;
        float X(int j) => left + j * PATH_CELL;
        float Y(int r) => Area.Y + r * PATH_CELL;
        float grow = PATH_HALF + PATH_GAP;
        var blocks = keepClear.Select(k => Grow(k, grow)).ToArray();

        // blocked-cell counts, summed along each row, so a sideways step checks its span at once
        var sum = new int[rows, cols + 1];
        for (int r = 0; r < rows; r++)
            for (int j = 0; j < cols; j++)
            {
                var p = new Vector2(X(j), Y(r));
                sum[r, j + 1] = sum[r, j] + (blocks.Any(b => b.Contains(p)) ? 1 : 0);
            }
        int Blocked(int r, int a, int b) => sum[r, Math.Max(a, b) + 1] - sum[r, Math.Min(a, b)];

        const float BLOCKED = 1000f, DRIFT = 0.3f;
        const int MAX_STEP = 6;
        var cost = new float[rows, cols];
        var from = new int[rows, cols];
        for (int j = 0; j < cols; j++)
            cost[0, j] = Blocked(0, j, j) * BLOCKED + DRIFT * MathF.Abs(X(j) - PathX(id, Y(0))) / PATH_CELL;
        for (int r = 1; r < rows; r++)
        {
            float meander = PathX(id, Y(r));
            for (int j = 0; j < cols; j++)
            {
                float best = float.MaxValue;
                int arg = j;
                for (int i = Math.Max(0, j - MAX_STEP); i <= Math.Min(cols - 1, j + MAX_STEP); i++)
                {
                    // a sideways step costs its square: slopes spread over many rows instead of sharp kinks
                    float c = cost[r - 1, i] + (i - j) * (i - j) + Blocked(r - 1, i, j) * BLOCKED;
                    if (c < best) { best = c; arg = i; }
                }
                cost[r, j] = best + Blocked(r, j, j) * BLOCKED + DRIFT * MathF.Abs(X(j) - meander) / PATH_CELL;
                from[r, j] = arg;
            }
        }

        var col = new int[rows];
        float end = float.MaxValue;
        for (int j = 0; j < cols; j++)
            if (cost[rows - 1, j] < end) { end = cost[rows - 1, j]; col[rows - 1] = j; }
        for (int r = rows - 1; r > 0; r--) col[r - 1] = from[r, col[r]];

        // smoothed where the smoothing keeps clear of the rectangles
        var line = new List<Vector2>(rows);
        for (int r = 0; r < rows; r++)
        {
            float x = 0f, n = 0f;
            for (int k = -4; k <= 4; k++)
            {
                int q = Math.Clamp(r + k, 0, rows - 1);
                float w = 5 - Math.Abs(k);
                x += X(col[q]) * w;
                n += w;
            }
            var smooth = new Vector2(x / n, Y(r));
            bool wasClear = Blocked(r, col[r], col[r]) == 0;
            line.Add(wasClear && blocks.Any(b => b.Contains(smooth)) ? new Vector2(X(col[r]), Y(r)) : smooth);
        }
        return line;
    }

    // evenly spaced along the line, so steep stretches have no gaps
    private static List<Vector2> PathPoints(List<Vector2> line)
    {
        var points = new List<Vector2> { line[0] };
        float carry = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var d = line[i] - a;
            float len = d.Length();
            float t = PATH_SPACING - carry;
            while (t <= len)
            {
                points.Add(a + d * (t / len));
                t += PATH_SPACING;
            }
            carry = len - (t - PATH_SPACING);
        }
        return points;
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // ---- drawings ----

    internal static IEnumerable<ArtEntry> Entries()
    {
        foreach (var id in Ids)
        {
            int k = id;
            yield return new ArtEntry(GroundName(id), "locations", GROUND_W, GROUND_H, img => Ground(new Pen(img, 1f, Vector2.Zero, 0f), k));
        }
        yield return new ArtEntry("locations/Path", "locations", 160, 160, img => Path(new Pen(img, 1f, Vector2.Zero, 0f)));
        yield return new ArtEntry(PathCoreName, "locations", 160, 160, img => PathCore(new Pen(img, 1f, Vector2.Zero, 0f)));
        foreach (var name in Props.Keys)
        {
            var key = name[6..];
            var (w, h) = key switch
            {
                "Stream" or "StreamGlint" => (256, 120),
                "Bridge" => (200, 140),
                "TreeRound" or "TreeAutumn" or "TreePine" or "TreeBirch" or "SnowPine" or "PalmTree" or "DeadTree" => (200, 260),
                _ => (128, 128),
            };
            float pivotY = key is "Stream" or "StreamGlint" or "Bridge" ? 0.5f : 16f / h;
            yield return new ArtEntry(name, "props", w, h, img => Prop(new Pen(img, img.Width / 100f, Vector2.Zero, ArtStyle.OUTLINE_ICON), key), new Vector2(0.5f, pivotY));
        }
    }

    private static void Ground(Pen p, int id)
    {
        var (ground, foliage) = ForLocation(id);
        p.Flat(S.Box(0, 0, GROUND_W, GROUND_H), ground.Base);
        var rng = new System.Random(id);
        // soft patches of the ground's steps and of the foliage tint
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rng.NextDouble() * GROUND_W, y = (float)rng.NextDouble() * GROUND_H;
            var c = (i % 3) switch { 0 => ground.Light, 1 => ground.Dark, _ => foliage.Base };
            p.Flat(S.Ellipse(x, y, 10 + (float)rng.NextDouble() * 14, 6 + (float)rng.NextDouble() * 8), new Color(c.R, c.G, c.B, 0.35f));
        }
    }

    // one step of the road: its soil edge, and its light middle drawn over every edge
    private static void Path(Pen p)
    {
        p.Flat(S.Circle(80, 80, PATH_HALF), Soil.Dark);
        p.Flat(S.Circle(80, 80, PATH_HALF - 5f), Soil.Base);
    }

    private static void PathCore(Pen p)
    {
        p.Flat(S.Circle(80, 80, PATH_HALF - 18f), Soil.Light);
        // a few stones; the next step covers most of this one, so they sit where it stays in view
        p.FlatOutlined(S.Ellipse(62, 62, 9, 6), Stone.Base, 1.5f);
        p.FlatOutlined(S.Ellipse(100, 100, 8, 5), Stone.Base, 1.5f);
    }

    private static void Prop(Pen p, string key)
    {
        float w = p.Image.Width / p.Scale, h = p.Image.Height / p.Scale; // design units: 100 wide
        float cx = w / 2;
        switch (key)
        {
            case "TreeRound":
            case "TreeAutumn":
                p.Shadow(cx, 10, 34, 7);
                p.Draw(S.Box(cx - 8, 8, 16, 50, 5), WoodDark);
                var leaves = key == "TreeRound" ? GrassDark : ClothOrange;
                p.Draw(S.Circle(cx - 20, 74, 24).Union(S.Circle(cx + 20, 74, 24)).Union(S.Circle(cx, 98, 28)), leaves);
                break;
            case "TreePine":
            case "SnowPine":
                p.Shadow(cx, 10, 28, 6);
                p.Draw(S.Box(cx - 7, 8, 14, 30, 4), WoodDark);
                for (int i = 0; i < 3; i++)
                    p.Draw(S.Poly(4, cx - 36 + i * 8, 30 + i * 28, cx + 36 - i * 8, 30 + i * 28, cx, 74 + i * 30), key == "TreePine" ? RoofGreen : Acts[3].Foliage);
                if (key == "SnowPine")
                    for (int i = 0; i < 3; i++) p.Flat(S.Poly(2, cx - 14 + i * 3, 60 + i * 28, cx + 14 - i * 3, 60 + i * 28, cx, 74 + i * 30), Paper.Base);
                break;
            case "TreeBirch":
                p.Shadow(cx, 10, 28, 6);
                p.Draw(S.Box(cx - 7, 8, 14, 80, 5), Paper);
                for (int i = 0; i < 4; i++) p.Flat(S.Box(cx - 5, 20 + i * 16, 7, 3), Ink.Base);
                p.Draw(S.Ellipse(cx, 100, 30, 22).Union(S.Ellipse(cx - 6, 80, 24, 18)), GrassLight);
                break;
            case "PalmTree":
                p.Shadow(cx, 10, 24, 6);
                p.Draw(S.Poly(4, cx - 6, 8, cx + 6, 8, cx + 16, 100, cx + 6, 100), WoodLight);
                for (int i = 0; i < 5; i++) p.Draw(S.Ellipse(cx + 10, 106, 34, 9).Rotate(-20 + i * 55, cx + 10, 104), GrassDark);
                break;
            case "DeadTree":
                p.Shadow(cx, 10, 24, 6);
                p.Draw(S.Poly(4, cx - 8, 8, cx + 8, 8, cx + 4, 80, cx - 4, 80), WoodDark);
                p.Draw(S.Capsule(cx, 60, cx - 28, 92, 4), WoodDark);
                p.Draw(S.Capsule(cx, 72, cx + 26, 100, 4), WoodDark);
                break;
            case "Cactus":
                p.Shadow(cx, 12, 24, 6);
                p.Draw(S.Box(cx - 12, 10, 24, 76, 12).Union(S.Box(cx - 34, 40, 14, 30, 7)).Union(S.Box(cx + 20, 46, 14, 28, 7))
                    .Union(S.Box(cx - 34, 40, 30, 12, 6)).Union(S.Box(cx + 4, 46, 30, 12, 6)), RoofGreen);
                break;
            case "Bush":
                p.Shadow(cx, 12, 38, 8);
                p.Draw(S.Circle(cx - 20, 36, 20).Union(S.Circle(cx + 20, 36, 20)).Union(S.Circle(cx, 50, 24)), GrassDark);
                p.Flat(S.Circle(cx - 10, 52, 4), Danger.Base);
                p.Flat(S.Circle(cx + 16, 40, 4), Danger.Base);
                break;
            case "GrassTuft":
                p.Draw(S.Poly(2, cx - 24, 12, cx - 10, 12, cx - 30, 50).Union(S.Poly(2, cx - 8, 12, cx + 8, 12, cx, 62)).Union(S.Poly(2, cx + 10, 12, cx + 24, 12, cx + 30, 46)), GrassLight);
                break;
            case "Rock":
                p.Shadow(cx, 14, 40, 8);
                p.Draw(S.Poly(8, cx - 36, 14, cx + 38, 14, cx + 28, 50, cx - 4, 66, cx - 30, 44), Stone);
                break;
            case "RockSmall":
                p.Shadow(cx, 14, 24, 6);
                p.Draw(S.Poly(6, cx - 20, 14, cx + 22, 14, cx + 14, 36, cx - 14, 38), Stone);
                break;
            case "Flowers":
            case "FlowersBlue":
                var petal = key == "Flowers" ? ClothRed : RoofBlue;
                for (int i = 0; i < 3; i++)
                {
                    float fx = cx - 24 + i * 24, fy = 34 + (i % 2) * 14;
                    p.Line(fx, 10, fx, fy, 4, GrassDark.Base);
                    p.Draw(S.Circle(fx, fy, 10), petal);
                    p.Flat(S.Circle(fx, fy, 4), EnergyYellow.Base);
                }
                break;
            case "Fence":
                for (int i = 0; i < 4; i++) p.Draw(S.Poly(2, 14 + i * 24, 10, 26 + i * 24, 10, 26 + i * 24, 56, 20 + i * 24, 64, 14 + i * 24, 56), WoodLight);
                p.Draw(S.Box(8, 24, 84, 8, 3), WoodDark);
                p.Draw(S.Box(8, 42, 84, 8, 3), WoodDark);
                break;
            case "PathStone":
                p.Draw(S.Ellipse(cx, 30, 28, 16), Stone);
                break;
            case "Stream":
                {
                    // the pieces repeat every 240 map units, the step they are laid at, so overlaps match
                    float period = w * 240f / 256f, k = MathF.Tau / period;
                    var top = new List<float>(); var bottom = new List<float>();
                    for (float x = -2; x <= w + 2; x += 2)
                    {
                        top.Add(x); top.Add(h - 9 + 3f * MathF.Sin(k * x));
                        bottom.Add(x); bottom.Add(9 + 3f * MathF.Sin(k * x * 2 + 1f));
                    }
                    var bed = new List<float>(bottom);
                    for (int i = top.Count - 2; i >= 0; i -= 2) { bed.Add(top[i]); bed.Add(top[i + 1]); }
                    var water = S.Poly(0, bed.ToArray());
                    p.Flat(water.Move(0, 2), Soil.Base);
                    p.Flat(water, Water.Base);
                    p.Flat(S.Box(-2, h * 0.38f, w + 4, h * 0.2f).Intersect(water), Water.Dark);
                    break;
                }
            case "StreamGlint":
                {
                    // the ripples drawn apart from the bed, so they can drift downstream; they repeat every
                    // GLINT_STEP map units, so a drift by that much meets its start
                    float step = w * GLINT_STEP / 256f, k = MathF.Tau / step;
                    for (float x = 6; x < w + step; x += step)
                    {
                        float y = h * 0.5f + 8f * MathF.Sin(k * x);
                        // each ripple with the trough under it
                        p.Flat(S.Capsule(x + 1, y - 1.6f, x + 8, y - 1.6f, 1.2f), Water.Dark);
                        p.Flat(S.Capsule(x, y, x + 9, y, 1.6f), Water.Light);
                        float x2 = x + step * 0.5f, y2 = h * 0.34f + 3f * MathF.Sin(k * x2 + 2f);
                        p.Flat(S.Capsule(x2, y2, x2 + 5, y2, 1.1f), new Color(0.94f, 0.98f, 1f, 1f));
                    }
                    break;
                }
            case "Bridge":
                p.Draw(S.Box(4, 16, w - 8, h - 32, 6), WoodLight);
                for (float x = 14; x < w - 10; x += 12) p.Flat(S.Box(x, 18, 3, h - 36), WoodLight.Dark);
                p.Draw(S.Box(2, h - 22, w - 4, 8, 3), WoodDark);
                p.Draw(S.Box(2, 14, w - 4, 8, 3), WoodDark);
                break;
            case "Well":
                p.Shadow(cx, 12, 36, 8);
                p.Draw(S.Box(cx - 30, 10, 60, 36, 8), Stone);
                p.Draw(S.Box(cx - 28, 44, 8, 40, 2), WoodDark);
                p.Draw(S.Box(cx + 20, 44, 8, 40, 2), WoodDark);
                p.Draw(S.Poly(4, cx - 38, 80, cx + 38, 80, cx, 100), RoofRed);
                p.Flat(S.Ellipse(cx, 46, 24, 5), Water.Dark);
                break;
            case "Lamp":
                p.Shadow(cx, 10, 16, 5);
                p.Draw(S.Box(cx - 4, 8, 8, 80, 3), Shadow);
                p.Draw(S.Box(cx - 12, 84, 24, 24, 6), EnergyYellow);
                p.Draw(S.Poly(2, cx - 16, 106, cx + 16, 106, cx, 118), Shadow);
                break;
            case "Banner":
                p.Shadow(cx, 10, 16, 5);
                p.Draw(S.Box(cx - 26, 8, 7, 110, 3), WoodDark);
                p.Draw(S.Poly(3, cx - 19, 110, cx + 28, 110, cx + 28, 56, cx + 4, 68, cx - 19, 56), ClothPurple);
                p.Draw(S.Star(cx + 4, 90, 10, 4, 5), Gold);
                break;
            case "Stump":
                p.Shadow(cx, 12, 26, 6);
                p.Draw(S.Box(cx - 20, 10, 40, 26, 6), WoodDark);
                p.Draw(S.Ellipse(cx, 36, 20, 7), WoodLight);
                break;
            case "Mushrooms":
                p.Draw(S.Box(cx - 18, 10, 10, 22, 4), Paper);
                p.Draw(S.Ellipse(cx - 13, 32, 18, 11).Intersect(S.Box(0, 30, 100, 30)), Danger);
                p.Draw(S.Box(cx + 10, 10, 8, 16, 3), Paper);
                p.Draw(S.Ellipse(cx + 14, 26, 13, 8).Intersect(S.Box(0, 24, 100, 30)), ClothOrange);
                break;
            case "Reeds":
                for (int i = 0; i < 4; i++)
                {
                    float rx = cx - 18 + i * 12;
                    p.Line(rx, 8, rx + (i - 1.5f) * 4, 56 + (i % 2) * 10, 4, GrassDark.Base);
                    p.Draw(S.Capsule(rx + (i - 1.5f) * 4, 50 + (i % 2) * 10, rx + (i - 1.5f) * 4, 62 + (i % 2) * 10, 4), WoodDark);
                }
                break;
            case "Haystack":
                p.Shadow(cx, 12, 38, 8);
                p.Draw(S.Ellipse(cx, 30, 38, 30).Intersect(S.Box(0, 10, 100, 60)), Gold);
                for (int i = 0; i < 3; i++) p.Line(cx - 24 + i * 20, 22, cx - 18 + i * 20, 44, 3, Gold.Dark);
                break;
            case "Barrel":
                p.Shadow(cx, 12, 22, 6);
                p.Draw(S.Box(cx - 18, 10, 36, 46, 10), WoodLight);
                p.Flat(S.Box(cx - 18, 20, 36, 5), Shadow.Base);
                p.Flat(S.Box(cx - 18, 42, 36, 5), Shadow.Base);
                break;
        }
    }
}
