/*
 * Builds the skeleton rigs for battle and supplies the drawings of the beasts' parts and of the
 * battle's props. Rig makes a rig on first request and keeps it; its skins hold only sprite names
 * of the form "figures/SKIN/PART", which tie them to the pictures. BeastEntry turns such a name
 * into a drawing for a beast, while Get looks the props up in a table built once. All four rigs
 * carry the same battle clip names, so a clip can be asked for without regard to the kind of unit.
 * SheetFrames walks rigs, skins and clips to give the contact sheet its cells.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Tweening;
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>
/// The battle's figures and props: the town rig with the battle clips and the humanoid enemies as skins
/// ("Units"), three four-legged rigs for the pigs, wolves and bears, the projectiles, effects, the field's
/// backdrop, the slot frames and the class-coloured card backs.
/// </summary>
public static class BattleArt
{
    /// <summary>
    /// These names are the keys of Rig and of the rig column in Beasts; a new rig also needs a case
    /// in Rig and a place in RigNames, or the part lists and the sheet pass it by.
    /// </summary>
    public const string UNITS = "Units";
    public const string PIG = "Pig";
    public const string WOLF = "Wolf";
    public const string BEAR = "Bear";

    public const string STONE = "battle/Stone";
    public const string FIREBALL = "battle/Fireball";
    public const string LIGHTNING = "battle/Lightning";
    public const string HIT = "battle/Hit";
    public const string DUST = "battle/Dust";
    public const string GRAVE = "battle/Grave";
    public const string BACKDROP = "battle/Backdrop";
    public const string SLOT = "battle/Slot";
    public const string SLOT_LOCKED = "battle/SlotLocked";
    public const string CARD_BACK = "battle/CardBack";

    // clip lengths in seconds: a melee unit's AttackDelay must outlast its attack clip
    public const float BATTLE_IDLE_LENGTH = 1.2f;
    /// <summary>
    /// On the town rig this length is paired with the curves of the town's own run clip, whose key
    /// times are not rescaled, so changing it alone puts the end of the loop out of step with them.
    /// </summary>
    public const float BATTLE_RUN_LENGTH = 0.5f;
    public const float ATTACK_LENGTH = 0.6f;
    public const float ATTACK2_LENGTH = 0.7f;
    public const float BOSS_ATTACK_LENGTH = 0.9f;

    /// <summary>The humanoid enemies worn on the town rig.</summary>
    public static readonly string[] HumanoidEnemies = { "scarecrow", "cannibal", "dreadnought", "juggernaut", "ogre" };

    /// <summary>The beasts by rig, each skin named as its enemy.</summary>
    public static readonly (string Rig, string[] Skins)[] Beasts =
    {
        (PIG, new[] { "brown_pig", "dark_pig", "boss_pig" }),
        (WOLF, new[] { "wolf", "warg", "white_wolf", "shadow_wolf" }),
        (BEAR, new[] { "brown_bear", "black_bear" }),
    };

    /// <summary>The beasts that lead their kind: drawn darker (and stood larger by their records).</summary>
    public static readonly string[] Bosses = { "boss_pig", "shadow_wolf", "black_bear" };

    /// <summary>
    /// BuildBeast sets this on the skins named in Bosses; the sprites themselves are painted
    /// without it.
    /// </summary>
    private static readonly Color BossTint = new(0.72f, 0.66f, 0.70f, 1f);

    /// <summary>
    /// Filled by Rig alone. It is a plain dictionary without a lock, so rigs must not be asked for
    /// from several threads at once.
    /// </summary>
    private static readonly Dictionary<string, SkeletonData> _rigs = new(StringComparer.Ordinal);

    /// <summary>The rig of that name, built once; null for a name the art has none of.</summary>
    public static SkeletonData? Rig(string name)
    {
        if (_rigs.TryGetValue(name, out var found)) return found;
        SkeletonData? built = name switch
        {
            UNITS => BuildUnits(),
            PIG or WOLF or BEAR => BuildBeast(name),
            _ => null,
        };
        // Only real rigs are stored, so an unknown name goes through the switch again and gives
        // null each time.
        if (built != null) _rigs[name] = built;
        return built;
    }

    /// <summary>
    /// The order here is also the order of PartNames and of the cells on the contact sheet.
    /// </summary>
    public static IEnumerable<string> RigNames => new[] { UNITS, PIG, WOLF, BEAR };

    // ---- the town rig in battle ----

    private static SkeletonData BuildUnits()
    {
        // The town's parts are taken over as they are, so the enemy skins below must use the
        // town's part names, and a part renamed there has to be renamed here and in the clips.
        var town = FigureArt.Workers;
        var d = new SkeletonData(UNITS);
        foreach (var part in town.Parts) d.AddPart(part);
        // Locked looks and the courier's back view are left out, which also keeps their sprites
        // out of PartNames.
        foreach (var skin in town.Skins)
            if (!skin.Name.EndsWith(FigureArt.LOCKED_SUFFIX, StringComparison.Ordinal) && skin.Name != FigureArt.COURIER_BACK) d.AddSkin(skin);
        foreach (var enemy in HumanoidEnemies)
        {
            // Each name in HumanoidEnemies must be known to Faces, since a null look would throw
            // at the tool check below.
            var look = Faces.Enemy(enemy)!;
            var s = new SkeletonSkin(enemy);
            // Both arms share one drawing and both legs another, so an enemy needs only Arm, Leg,
            // Body and Head, for example "figures/ogre/Arm" for ArmBack and ArmFront.
            s.Part("ArmBack", FigurePart(enemy, "Arm")).Part("LegL", FigurePart(enemy, "Leg")).Part("LegR", FigurePart(enemy, "Leg"))
                .Part("Body", FigurePart(enemy, "Body")).Part("Head", FigurePart(enemy, "Head")).Part("ArmFront", FigurePart(enemy, "Arm"));
            // An enemy without a tool gets no Tool sprite name, so no drawing is asked for that
            // could not be made.
            if (look.Tool != Tool.None) s.Part("Tool", FigurePart(enemy, "Tool"));
            d.AddSkin(s);
        }
        d.AddClip(town.FindClip(FigureArt.IDLE)!);
        // The fighting stance. Two keys of equal value hold a part still in its pose, such as the
        // body's lean of 4, while each Wave ends on its first value so that the loop closes
        // without a jump.
        d.AddClip(new SkeletonClip("battle_idle", BATTLE_IDLE_LENGTH)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                ["Body"] = new() { Scale = Wave(BATTLE_IDLE_LENGTH, 1f, 1.04f), Rotation = Keys((0f, 4f), (BATTLE_IDLE_LENGTH, 4f)) },
                ["Head"] = new() { OffsetY = Wave(BATTLE_IDLE_LENGTH, -2f, 2f), OffsetX = Keys((0f, 3f), (BATTLE_IDLE_LENGTH, 3f)) },
                ["ArmFront"] = new() { Rotation = Wave(BATTLE_IDLE_LENGTH, 40f, 48f) },
                ["Tool"] = new() { Rotation = Wave(BATTLE_IDLE_LENGTH, 30f, 36f), OffsetY = Wave(BATTLE_IDLE_LENGTH, 24f, 28f), OffsetX = Keys((0f, -6f), (BATTLE_IDLE_LENGTH, -6f)) },
                ["ArmBack"] = new() { Rotation = Wave(BATTLE_IDLE_LENGTH, -20f, -26f) },
                ["LegL"] = new() { Rotation = Keys((0f, 10f), (BATTLE_IDLE_LENGTH, 10f)) },
                ["LegR"] = new() { Rotation = Keys((0f, -10f), (BATTLE_IDLE_LENGTH, -10f)) },
            },
        });
        d.AddClip(new SkeletonClip("battle_run", BATTLE_RUN_LENGTH) { Parts = town.FindClip(FigureArt.RUN)!.Parts });
        // With these numbers the arm goes from 40 up to 150 at 0.27 s, down to -40 at 0.39 s and
        // back to 40 at 0.6 s. The boss clip below uses the same shape, wider and slower.
        d.AddClip(Swing("battle_attack", ATTACK_LENGTH, 150f, -40f));
        d.AddClip(Thrust("battle_attack2", ATTACK2_LENGTH));
        d.AddClip(Swing("battle_boss_attack", BOSS_ATTACK_LENGTH, 170f, -60f));
        return d;
    }

    // the weapon arm winds up behind the head and cuts down in front
    private static SkeletonClip Swing(string name, float length, float up, float down)
    {
        // The wind-up peaks at a and the blow lands at b, so the cut takes a fifth of the clip
        // however long it is. The first and last keys repeat the start of battle_idle for the
        // arms, body and head, which lets the two clips follow each other smoothly; change them
        // together.
        float a = length * 0.45f, b = length * 0.65f;
        return new SkeletonClip(name, length)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                ["ArmFront"] = new() { Rotation = Keys((0f, 40f), (a, up), (b, down), (length, 40f)) },
                ["Tool"] = new()
                {
                    Rotation = Keys((0f, 30f), (a, up - 20f), (b, down - 10f), (length, 30f)),
                    OffsetX = Keys((0f, -6f), (a, -30f), (b, 14f), (length, -6f)),
                    OffsetY = Keys((0f, 26f), (a, 70f), (b, -10f), (length, 26f)),
                },
                ["Body"] = new() { Rotation = Keys((0f, 4f), (a, 10f), (b, -12f), (length, 4f)), OffsetX = Keys((0f, 0f), (b, 10f), (length, 0f)) },
                ["Head"] = new() { Rotation = Keys((0f, 0f), (a, 8f), (b, -10f), (length, 0f)), OffsetX = Keys((0f, 3f), (b, 14f), (length, 3f)) },
                ["ArmBack"] = new() { Rotation = Keys((0f, -20f), (a, -50f), (b, 20f), (length, -20f)) },
            },
        };
    }

    // a straight jab forward
    private static SkeletonClip Thrust(string name, float length)
    {
        // The jab comes earlier than a swing's blow: in a clip of 0.7 s the arm is drawn back at
        // 0.245 s and fully out at 0.385 s. The end keys are again those of the idle stance.
        float a = length * 0.35f, b = length * 0.55f;
        return new SkeletonClip(name, length)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                ["ArmFront"] = new() { Rotation = Keys((0f, 40f), (a, 20f), (b, 90f), (length, 40f)), OffsetX = Keys((0f, 0f), (a, -10f), (b, 24f), (length, 0f)) },
                ["Tool"] = new()
                {
                    Rotation = Keys((0f, 30f), (a, 10f), (b, 80f), (length, 30f)),
                    OffsetX = Keys((0f, -6f), (a, -20f), (b, 40f), (length, -6f)),
                    OffsetY = Keys((0f, 26f), (a, 30f), (b, 40f), (length, 26f)),
                },
                ["Body"] = new() { OffsetX = Keys((0f, 0f), (a, -6f), (b, 12f), (length, 0f)) },
                ["Head"] = new() { OffsetX = Keys((0f, 3f), (a, -4f), (b, 16f), (length, 3f)) },
            },
        };
    }

    /// <summary>
    /// BeastEntry and IsEnemyPart split this form at its slashes and expect exactly three pieces,
    /// so neither skin nor part may contain one.
    /// </summary>
    private static string FigurePart(string skin, string part) => $"figures/{skin}/{part}";

    /// <summary>Every part sprite the rigs' skins use.</summary>
    public static IEnumerable<string> PartNames =>
        RigNames.SelectMany(r => Rig(r)!.Skins).SelectMany(s => s.Sprites.Values).Distinct(StringComparer.Ordinal);

    // ---- the beasts ----

    private sealed record Build(float BodyW, float BodyH, float Head, float LegH, float Hip, float Shoulder, Vector2 HeadAt);

    /// <summary>
    /// Hips lie at negative x and shoulders and head at positive x, so a beast faces right. Any
    /// name but pig and wolf gets the bear's build; the callers pass only names already matched to
    /// a beast rig.
    /// </summary>
    private static Build Shape(string rig) => rig switch
    {
        PIG => new(118, 78, 84, 34, -34, 32, new(58, 70)),
        WOLF => new(128, 60, 84, 52, -42, 38, new(66, 96)),
        _ => new(150, 96, 100, 44, -48, 44, new(70, 104)),
    };

    /// <summary>
    /// Listed from the far legs to the head, and BuildBeast hands each index on with its part. Each
    /// name needs a place in that method's table, and the four legs are recognised there by the
    /// prefix "Leg".
    /// </summary>
    private static readonly string[] BeastParts = { "LegBackFar", "LegFrontFar", "Tail", "Body", "LegBackNear", "LegFrontNear", "Head" };

    private static string BeastPart(string skin, string part) => $"figures/{skin}/{part}";

    private static SkeletonData BuildBeast(string rig)
    {
        var b = Shape(rig);
        var d = new SkeletonData(rig);
        // The legs hang from legTop and the body's centre sits a little above it. For the pig that
        // is 34 + 6 = 40 and 40 + 78 * 0.3 = 63.4; with the leg drawing's pivot near its top, the
        // feet come out close to y = 0.
        float legTop = b.LegH + 6f, bodyY = legTop + b.BodyH * 0.3f;
        var at = new Dictionary<string, Vector2>
        {
            ["LegBackFar"] = new(b.Hip + 12f, legTop), ["LegFrontFar"] = new(b.Shoulder + 10f, legTop), ["Tail"] = new(-b.BodyW / 2f + 6f, bodyY + b.BodyH * 0.2f),
            ["Body"] = new(0f, bodyY), ["LegBackNear"] = new(b.Hip, legTop), ["LegFrontNear"] = new(b.Shoulder, legTop), ["Head"] = b.HeadAt,
        };
        for (int i = 0; i < BeastParts.Length; i++) d.AddPart(new SkeletonPart(BeastParts[i], at[BeastParts[i]], i));
        foreach (var skin in Beasts.First(x => x.Rig == rig).Skins)
        {
            var s = new SkeletonSkin(skin);
            // All four leg parts map to the one "Leg" sprite, so a beast is drawn from four
            // pictures: Leg, Tail, Body and Head.
            foreach (var part in BeastParts) s.Part(part, BeastPart(skin, part.StartsWith("Leg", StringComparison.Ordinal) ? "Leg" : part));
            if (Array.IndexOf(Bosses, skin) >= 0) s.Tint = BossTint;
            d.AddSkin(s);
        }
        const float idle = FigureArt.IDLE_LENGTH;
        d.AddClip(new SkeletonClip(FigureArt.IDLE, idle)
        {
            Parts = new Dictionary<string, PartMotion> { ["Body"] = new() { Scale = Wave(idle, 1f, 1.02f) }, ["Head"] = new() { OffsetY = Wave(idle, 0f, 2f) } },
        });
        // The body sinks by 3 as it swells, and the head dips with it, so the beast seems to
        // crouch and breathe. The legs have no curves here.
        d.AddClip(new SkeletonClip("battle_idle", BATTLE_IDLE_LENGTH)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                ["Body"] = new() { Scale = Wave(BATTLE_IDLE_LENGTH, 1f, 1.04f), OffsetY = Wave(BATTLE_IDLE_LENGTH, 0f, -3f) },
                ["Head"] = new() { OffsetY = Wave(BATTLE_IDLE_LENGTH, -2f, -6f), Rotation = Wave(BATTLE_IDLE_LENGTH, -4f, 2f) },
                ["Tail"] = new() { Rotation = Wave(BATTLE_IDLE_LENGTH, -12f, 12f) },
            },
        });
        // A trot: diagonal legs swing together, the near foreleg with the far hind leg, and the
        // other pair runs opposite through the negated amplitude. The body lifts twice in a cycle,
        // at a quarter and three quarters, when the legs pass the middle of their swing.
        d.AddClip(new SkeletonClip("battle_run", BATTLE_RUN_LENGTH)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                ["LegFrontNear"] = new() { Rotation = Pendulum(BATTLE_RUN_LENGTH, 28f) }, ["LegBackFar"] = new() { Rotation = Pendulum(BATTLE_RUN_LENGTH, 28f) },
                ["LegFrontFar"] = new() { Rotation = Pendulum(BATTLE_RUN_LENGTH, -28f) }, ["LegBackNear"] = new() { Rotation = Pendulum(BATTLE_RUN_LENGTH, -28f) },
                ["Body"] = new() { OffsetY = Keys((0f, 0f), (BATTLE_RUN_LENGTH / 4, 4f), (BATTLE_RUN_LENGTH / 2, 0f), (BATTLE_RUN_LENGTH * 3 / 4, 4f), (BATTLE_RUN_LENGTH, 0f)) },
            },
        });
        // Only length and reach differ between the three attacks, so a heavier blow throws the
        // head further: 22, 30 and 40.
        d.AddClip(Lunge("battle_attack", ATTACK_LENGTH, 22f));
        d.AddClip(Lunge("battle_attack2", ATTACK2_LENGTH, 30f));
        d.AddClip(Lunge("battle_boss_attack", BOSS_ATTACK_LENGTH, 40f));
        return d;
    }

    // the beast rears back, then throws its head and forelegs at the foe
    private static SkeletonClip Lunge(string name, float length, float reach)
    {
        // The beast is furthest back at a and furthest forward at b. With a reach of 22 the head
        // draws back 8.8, then shoots out 22 while the body follows by 8.8. Every curve starts and
        // ends at 0, the rest pose.
        float a = length * 0.4f, b = length * 0.6f;
        return new SkeletonClip(name, length)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                ["Head"] = new()
                {
                    OffsetX = Keys((0f, 0f), (a, -reach * 0.4f), (b, reach), (length, 0f)),
                    OffsetY = Keys((0f, 0f), (a, 12f), (b, -6f), (length, 0f)),
                    Rotation = Keys((0f, 0f), (a, 14f), (b, -16f), (length, 0f)),
                },
                ["Body"] = new() { Rotation = Keys((0f, 0f), (a, 8f), (b, -6f), (length, 0f)), OffsetX = Keys((0f, 0f), (b, reach * 0.4f), (length, 0f)) },
                ["LegFrontNear"] = new() { Rotation = Keys((0f, 0f), (a, -30f), (b, 34f), (length, 0f)) },
                ["LegFrontFar"] = new() { Rotation = Keys((0f, 0f), (a, -24f), (b, 26f), (length, 0f)) },
                ["Tail"] = new() { Rotation = Keys((0f, 0f), (a, 30f), (b, -20f), (length, 0f)) },
            },
        };
    }

    /// <summary>The drawing of a beast's part ("figures/SKIN/PART"), or null when the name is not one.</summary>
    internal static ArtEntry? BeastEntry(string name)
    {
        var bits = name.Split('/');
        if (bits.Length != 3 || bits[0] != "figures") return null;
        // For a skin that is no beast the default tuple comes back with a null Rig, so the
        // humanoid enemies, though known to Faces, end in null on the next line.
        var rig = Beasts.FirstOrDefault(x => Array.IndexOf(x.Skins, bits[1]) >= 0).Rig;
        if (rig == null || Faces.Enemy(bits[1]) is not { } look) return null;
        var b = Shape(rig);
        // The size is fixed here, but the painting waits until the entry is painted. Part names
        // must match exactly: "Leg" has a drawing, "LegBackFar" has none.
        return bits[2] switch
        {
            "Body" => new ArtEntry(name, "figures", (int)b.BodyW + 8, (int)b.BodyH + 8, img =>
            {
                var p = new Pen(img, 1f, Vector2.Zero, ArtStyle.OUTLINE_FIGURE);
                float w = img.Width, h = img.Height;
                // The canvas is 8 larger than the build each way, so this ellipse gets the build's
                // true size with 4 to spare on every side for the outline: the pig's body is 118
                // wide on a canvas of 126.
                p.Draw(S.Ellipse(w / 2, h / 2, w / 2 - 4, h / 2 - 4), look.Skin);
                // The patch takes the hair colour, or bone where hair and skin are the same and it
                // would not show.
                p.Soft(S.Ellipse(w / 2 + 6, h * 0.36f, w * 0.3f, h * 0.18f), look.Hair == look.Skin ? Bone : look.Hair, 0.35f);
                if (rig == PIG) p.Flat(S.Circle(w * 0.3f, h * 0.62f, 5), look.Skin.Dark);
                if (rig == WOLF) p.Flat(S.Poly(2, w * 0.3f, h - 6, w * 0.4f, h + 2, w * 0.5f, h - 6), look.Skin.Dark);
                if (look.Hat == Hat.Crown) p.Soft(S.Box(w * 0.2f, h * 0.4f, w * 0.6f, 10), ClothRed);
            }, new Vector2(0.5f, 0.5f)),
            "Leg" => new ArtEntry(name, "figures", 30, (int)b.LegH + 14, img =>
            {
                var p = new Pen(img, 1f, Vector2.Zero, ArtStyle.OUTLINE_FIGURE);
                float w = img.Width, h = img.Height;
                // The leg runs from near the top of the canvas down to the foot, and the pivot at
                // 0.88 of the height lies in its upper end, so that it swings from the hip.
                p.Draw(S.Capsule(w / 2, h - 10, w / 2, 12, rig == BEAR ? 12 : 9), look.Skin);
                // Pigs have dark hooves; other feet take the hair colour, or the shadow colour too
                // if the skin has no darker shade of its own.
                p.Draw(S.Box(w / 2 - 10, 2, 20, 12, 5), rig == PIG ? Shadow : look.Skin.Dark == look.Skin.Base ? Shadow : look.Hair);
            }, new Vector2(0.5f, 0.88f)),
            "Tail" => new ArtEntry(name, "figures", 56, 56, img =>
            {
                var p = new Pen(img, 1f, Vector2.Zero, ArtStyle.OUTLINE_FIGURE);
                // Each tail lies to the left of its pivot at 0.85 of the width, which is where it
                // joins the body and turns.
                if (rig == PIG) p.Draw(S.Ring(24, 28, 14, 8), look.Skin);
                else if (rig == WOLF)
                {
                    p.Draw(S.Ellipse(24, 28, 22, 12).Rotate(30, 28, 28), look.Skin);
                    p.Flat(S.Circle(10, 18, 6), look.Hair.Base);
                }
                else p.Draw(S.Circle(30, 28, 16), look.Skin);
            }, new Vector2(0.85f, 0.5f)),
            "Head" => new ArtEntry(name, "figures", (int)b.Head, (int)b.Head, img =>
            {
                // Faces.Head draws in a square of 100 units whatever the head's size, so the
                // outline is scaled the other way to keep the weight of the other parts: for the
                // pig's 84 pixels it is multiplied by about 1.19.
                var p = Pen.Fit(img, 100f, ArtStyle.OUTLINE_FIGURE * 100f / b.Head);
                Faces.Head(p, look);
            }, new Vector2(0.4f, 0.35f)),
            _ => null,
        };
    }

    // ---- props ----

    private static readonly Lazy<Dictionary<string, ArtEntry>> Props = new(BuildProps);
    /// <summary>
    /// Reading the names builds the table but paints nothing, as each entry only holds its painter.
    /// </summary>
    public static IEnumerable<string> PropNames => Props.Value.Keys;

    private static Dictionary<string, ArtEntry> BuildProps()
    {
        var d = new Dictionary<string, ArtEntry>(StringComparer.Ordinal);
        // The painter gets the image's own width and height at scale 1. All but the backdrop's
        // ignore them and use fixed coordinates, so a prop's declared size cannot change without
        // redrawing it. A name added twice keeps the later entry.
        void Add(string name, int w, int h, Action<Pen, float, float> paint, float outline = ArtStyle.OUTLINE_ICON, Vector2? pivot = null, Vector4 border = default) =>
            d[name] = new ArtEntry(name, "battle", w, h, img => paint(new Pen(img, 1f, Vector2.Zero, outline), img.Width, img.Height), pivot, border);
        Add(STONE, 64, 64, (p, w, h) =>
        {
            p.Draw(S.Poly(6, 10, 24, 22, 8, 46, 10, 58, 30, 50, 52, 26, 56, 8, 42), Stone);
            p.Flat(S.Circle(26, 40, 5), Stone.Light);
        });
        // The flame's tail tapers off at x = 4 and the ball sits at x = 64, so unturned the
        // picture flies to the right.
        Add(FIREBALL, 96, 64, (p, w, h) =>
        {
            p.Draw(S.Poly(8, 4, 32, 40, 58, 60, 50, 92, 32, 60, 14, 40, 6), ClothOrange);
            p.Draw(S.Circle(64, 32, 20), EnergyYellow);
            p.Flat(S.Circle(68, 36, 8), Paper.Base);
        });
        // The pivot is about 5 pixels up, level with the bolt's lower tip at y = 4, so the bolt
        // rises from the point where it is placed.
        Add(LIGHTNING, 96, 256, (p, w, h) =>
        {
            var bolt = S.Poly(2, 58, 252, 22, 140, 46, 140, 18, 4, 80, 118, 54, 118, 84, 252);
            p.Draw(bolt, EnergyYellow);
            p.Flat(S.Poly(1, 56, 230, 34, 150, 54, 150, 32, 40, 64, 126), EnergyYellow.Light);
        }, ArtStyle.OUTLINE_ICON, new Vector2(0.5f, 0.02f));
        Add(HIT, 96, 96, (p, w, h) =>
        {
            p.Draw(S.Star(48, 48, 44, 18, 8, 2), ClothOrange);
            p.Draw(S.Star(48, 48, 28, 12, 8, 1, 22), EnergyYellow);
            p.Flat(S.Circle(48, 48, 8), Paper.Base);
        });
        // Joining the circles into one shape first gives the puff a single outline, with no lines
        // where they overlap.
        Add(DUST, 64, 64, (p, w, h) => p.Draw(S.Circle(22, 24, 16).Union(S.Circle(42, 26, 18)).Union(S.Circle(32, 40, 14)), Bone), ArtStyle.OUTLINE_INLINE);
        Add(GRAVE, 120, 140, (p, w, h) =>
        {
            p.Shadow(60, 10, 52, 10);
            // The rounded top is the upper half of a circle as wide as the slab: its centre at x =
            // 60 and radius of 38 span 22 to 98, just like the box, and the intersection cuts off
            // everything below y = 100.
            p.Draw(S.Box(22, 10, 76, 96, 4).Union(S.Circle(60, 100, 38).Intersect(S.Box(22, 100, 76, 40))), Stone);
            p.Flat(S.Box(54, 44, 12, 46, 2), Stone.Dark);
            p.Flat(S.Box(40, 68, 40, 12, 2), Stone.Dark);
            p.Draw(S.Box(8, 2, 104, 14, 6), GrassDark);
        }, ArtStyle.OUTLINE_BUILDING, new Vector2(0.5f, 0.05f));
        Add(BACKDROP, 540, 960, (p, w, h) => PaintBackdrop(p, w, h), ArtStyle.OUTLINE_BUILDING);
        // The border of 28 takes in the whole of both rounded corners, which end at 4 + 18 = 22
        // and 12 + 12 = 24, so only straight edges lie between the borders.
        Add(SLOT, 96, 96, (p, w, h) =>
        {
            p.Draw(S.Box(4, 4, 88, 88, 18), Paper);
            p.Flat(S.Box(12, 12, 72, 72, 12), Paper.Dark);
        }, ArtStyle.OUTLINE_ICON, null, new Vector4(28f));
        // Same size, shapes and border as the open slot, so one can replace the other without
        // moving anything.
        Add(SLOT_LOCKED, 96, 96, (p, w, h) =>
        {
            p.Draw(S.Box(4, 4, 88, 88, 18), Shadow);
            p.Flat(S.Box(12, 12, 72, 72, 12), Shadow.Dark);
        }, ArtStyle.OUTLINE_ICON, null, new Vector4(28f));
        // light, so that the card's class colour tints it
        Add(CARD_BACK, 96, 128, (p, w, h) =>
        {
            p.Draw(S.Box(4, 4, 88, 120, 16), Paper);
            p.Flat(S.Box(12, 56, 72, 62, 12), new Color(1f, 1f, 1f, 0.5f));
        }, ArtStyle.OUTLINE_ICON, null, new Vector4(30f));
        return d;
    }

    // a meadow under the sky with hills and a few trees far off, and a trodden field where the units stand
    private static void PaintBackdrop(Pen p, float w, float h)
    {
        // Painted from back to front, and the order matters: the meadow drawn later covers
        // everything up to 0.68 of the height, hiding the lower part of the hills, while the
        // trees' trunks start just above that line.
        p.Flat(S.Box(0, 0, w, h), Sky.Base);
        p.Flat(S.Box(0, h * 0.86f, w, h * 0.14f), Sky.Light);
        p.Flat(S.Circle(w * 0.8f, h * 0.9f, 34), EnergyYellow.Light);
        p.Draw(S.Ellipse(w * 0.2f, h * 0.7f, w * 0.5f, h * 0.08f), GrassDark);
        p.Draw(S.Ellipse(w * 0.85f, h * 0.71f, w * 0.45f, h * 0.09f), GrassDark);
        foreach (var (x, y) in new[] { (0.1f, 0.73f), (0.28f, 0.76f), (0.72f, 0.78f), (0.92f, 0.76f) })
        {
            p.Draw(S.Box(w * x - 5, h * y - 24, 10, 28, 3), WoodDark);
            p.Draw(S.Circle(w * x, h * y + 12, 22), RoofGreen);
        }
        p.Flat(S.Box(0, 0, w, h * 0.68f), GrassLight.Base);
        p.Soft(S.Ellipse(w * 0.5f, h * 0.42f, w * 0.48f, h * 0.2f), Soil, 0.35f);
        for (int i = 0; i < 18; i++)
        {
            // The remainders scatter the tufts without a random source, so the picture is the same
            // every time. For i = 6 they are 61 and 55, which puts the tuft at about x = 63, y =
            // 128 on a canvas of 540 by 960. The factor 0.64 keeps them all inside the meadow.
            float x = (i * 97 % 521) / 521f * w, y = (i * 53 % 263) / 263f * h * 0.64f;
            p.Flat(S.Poly(1, x, y, x + 6, y + 16, x + 12, y), GrassDark.Base);
        }
    }

    // ---- the family's lookup ----

    internal static ArtEntry? Get(string name, string family) => family switch
    {
        "battle" => Props.Value.TryGetValue(name, out var e) ? e : null,
        _ => null,
    };

    /// <summary>The names drawn for the battle apart from the town rig's parts.</summary>
    public static IEnumerable<string> Names => PropNames.Concat(PartNames.Where(IsEnemyPart));

    /// <summary>A part of an enemy's figure: a humanoid enemy's on the town rig or a beast's.</summary>
    internal static bool IsEnemyPart(string name)
    {
        // Only the form and the skin are tested, not the part: the name of a town worker's part
        // fails because Faces knows no such enemy.
        var bits = name.Split('/');
        return bits.Length == 3 && bits[0] == "figures" && Faces.Enemy(bits[1]) != null;
    }

    /// <summary>
    /// Keys are passed on in the order given, so callers list them by rising time, from 0 to the
    /// clip's length.
    /// </summary>
    private static Curve Keys(params (float T, float V)[] keys) => new(keys.Select(k => new Keyframe(k.T, k.V)).ToArray());
    /// <summary>
    /// Goes from a to b at half time and back, for example 1, 1.04 and 1 at 0, 0.6 and 1.2 s.
    /// </summary>
    private static Curve Wave(float length, float a, float b) => Keys((0f, a), (length / 2, b), (length, a));
    /// <summary>
    /// Starts at one extreme and reaches the other at half time; a negative amplitude gives the
    /// opposite phase, which the trot relies on.
    /// </summary>
    private static Curve Pendulum(float length, float amp) => Keys((0f, amp), (length / 2, -amp), (length, amp));

    /// <summary>Three frames of each battle clip for every skin of the battle rigs, for the contact sheet.</summary>
    public static IEnumerable<(string Name, string Family, Func<PixelImage> Paint)> SheetFrames()
    {
        // Shared by all painters of one enumeration, so a sprite used in many cells need not be
        // painted again for each. It is a concurrent dictionary, so the painters may run side by
        // side; a sprite with no drawing is remembered as null.
        var cache = new System.Collections.Concurrent.ConcurrentDictionary<string, PixelImage?>();
        PixelImage? Sprite(string name) => cache.GetOrAdd(name, n =>
        {
            if (!GameArt.TryGet(n, out var e)) return null;
            var img = new PixelImage(e.Width, e.Height);
            e.Paint(img);
            return img;
        });
        foreach (var rigName in RigNames)
        {
            // Rigs are fetched while the cells are enumerated, not inside the painters, so the
            // unlocked rig cache is not touched by them.
            var rig = Rig(rigName)!;
            foreach (var skin in rig.Skins)
            {
                // the town's own skins are on the town rig's sheet already
                if (rigName == UNITS && Array.IndexOf(HumanoidEnemies, skin.Name) < 0 && skin.Name != "King") continue;
                // The prefix leaves out the plain idle clip, and the ordinal order keeps the cells
                // in the same sequence on every run.
                foreach (var clip in rig.Clips.Where(c => c.Name.StartsWith("battle_", StringComparison.Ordinal)).OrderBy(c => c.Name, StringComparer.Ordinal))
                {
                    var s = skin;
                    var c = clip;
                    // One frame is taken per clip, at its midpoint. For the attack of 0.6 s that
                    // is 0.3 s, between the top of the swing at 0.27 s and the blow at 0.39 s.
                    float t = clip.Length * 0.5f;
                    yield return ($"battle-rig/{rigName}/{skin.Name}/{clip.Name}", "battle-rig", () => FigureArt.Frame(rig, s, c, t, Sprite));
                }
            }
        }
    }
}
