/*
 * Assembles the jointed figures for workers and act bosses and paints the sprites they are made
 * of. Workers builds the SkeletonData on first use: Build places the parts, gives each skin its
 * sprite names and adds the clips. Those names have the form figures/skin/part, and Get takes them
 * apart again, finds the look through Faces and returns an entry whose painter ends in PaintPart.
 * Parts have no parent, so a clip has to move each part that should follow another. SheetFrames
 * and Frame pose the same data in software to produce still images.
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
/// The one humanoid rig of the town's figures (legs, body, head with its hat, arms, tool), about 150 units high
/// with its origin between the feet, as <see cref="SkeletonData"/>: a skin per worker, a locked skin per worker
/// (a pale see-through tint), the Courier's back look and the act bosses of the boss screen, with the clips "idle",
/// "action1", "attack1" and "Run".
/// </summary>
public static class FigureArt
{
    public const string IDLE = "idle";
    public const string ACTION = "action1";
    public const string RUN = "Run";
    /// <summary>
    /// Lengths are in the same time unit as the key times in Build. The action and attack clips
    /// spell out their last key as a number, 0.8 and 0.5, so a changed length needs those keys
    /// changed as well.
    /// </summary>
    public const float IDLE_LENGTH = 1.6f;
    public const float ACTION_LENGTH = 0.8f;
    /// <summary>The boss screen's strike, played once.</summary>
    public const string ATTACK = "attack1";
    public const float ATTACK_LENGTH = 0.5f;
    public const float RUN_LENGTH = 0.5f;
    /// <summary>
    /// Played looping on a second track over "idle": now and then the figure glances aside and shifts its feet.
    /// It moves only the head's sideways place and the legs, which "idle" leaves alone.
    /// </summary>
    public const string LOOK_ABOUT = "look_about";
    public const float LOOK_ABOUT_LENGTH = 6.4f;
    /// <summary>Variants of different lengths ("look_about", "look_about1", ...), so neighbours look about out of step.</summary>
    public const int LOOK_ABOUT_VARIANTS = 3;

    /// <summary>
    /// Variant 0 and anything below it give the bare name, and 1 gives "look_about1". Build names
    /// its clips through this method, so a caller using it gets a matching name.
    /// </summary>
    public static string LookAboutName(int variant) => variant <= 0 ? LOOK_ABOUT : LOOK_ABOUT + variant.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static SkeletonClip LookAbout(int variant)
    {
        // Each variant is 17 percent of the base length longer than the one before: 6.4, 7.488 and
        // 8.576. The factor k stretches the key times by the same ratio.
        float L = LOOK_ABOUT_LENGTH * (1f + 0.17f * variant), k = L / LOOK_ABOUT_LENGTH;
        // the first variant glances the other way first
        float side = variant % 2 == 0 ? 1f : -1f;
        // Scales the key times by k and appends a zero key at the clip's end, so the loop closes
        // at rest. The last listed key is at 5.75, before the unscaled end of 6.4, so the times
        // stay in rising order.
        Curve At(params (float T, float V)[] keys) => Keys(keys.Select(x => (x.T * k, x.V)).Append((L, 0f)).ToArray());
        return new SkeletonClip(LookAboutName(variant), L)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                // a glance to one side and, later, the other
                ["Head"] = new() { OffsetX = At((0f, 0f), (1.2f, 0f), (1.45f, 5f * side), (2.4f, 5f * side), (2.65f, 0f), (4.6f, 0f), (4.85f, -4f * side), (5.5f, -4f * side), (5.75f, 0f)) },
                // a small step: one foot lifts and sets down, then the other
                ["LegR"] = new() { Rotation = At((0f, 0f), (3.1f, 0f), (3.3f, -14f), (3.5f, 0f)), OffsetY = At((0f, 0f), (3.1f, 0f), (3.3f, 5f), (3.5f, 0f)) },
                ["LegL"] = new() { Rotation = At((0f, 0f), (3.45f, 0f), (3.65f, 12f), (3.85f, 0f)), OffsetY = At((0f, 0f), (3.45f, 0f), (3.65f, 4f), (3.85f, 0f)) },
            },
        };
    }
    /// <summary>
    /// Appended to a worker's skin name only. The sprite names inside a locked skin keep the plain
    /// worker name.
    /// </summary>
    public const string LOCKED_SUFFIX = "_locked";
    public const string COURIER_BACK = "Courier_back";
    /// <summary>The act bosses stood on the rig, "Monster1" onwards; the looks repeat after ten acts.</summary>
    public const string MONSTER = "Monster";
    /// <summary>
    /// Has to agree with the ten looks that Faces.Boss cycles through; MonsterSkin wraps act
    /// numbers by it, so act 11 gives "Monster1" again.
    /// </summary>
    public const int MONSTER_LOOKS = 10;

    /// <summary>The skin of the boss of an act.</summary>
    public static string MonsterSkin(int act) => MONSTER + ((((act - 1) % MONSTER_LOOKS) + MONSTER_LOOKS) % MONSTER_LOOKS + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // the act's boss as its portrait shows it; one that carries nothing strikes with a club
    private static CharacterLook? MonsterLook(string skin)
    {
        // Accepts "Monster1" to "Monster10" and returns null for any other name, which makes Get
        // report that there is no such sprite.
        if (!skin.StartsWith(MONSTER, StringComparison.Ordinal) || !int.TryParse(skin.AsSpan(MONSTER.Length), out int act) || act < 1 || act > MONSTER_LOOKS) return null;
        var look = Faces.Boss(act);
        // The club makes sure that a boss has a tool to paint, because Build gives each boss skin
        // a Tool sprite without checking.
        return look.Tool == Tool.None ? look with { Tool = Tool.Club } : look;
    }

    /// <summary>The tint of the locked look: a pale, see-through blue-grey, a worker still to be hired rather than a shadow.</summary>
    public static readonly Color LockedTint = new(0.58f, 0.64f, 0.82f, 0.86f);

    /// <summary>
    /// The position in this array is the drawing order, back to front, so ArmBack lies behind
    /// everything and Tool lies on top. Build looks up a place for each name, so a new part needs
    /// an entry there too.
    /// </summary>
    public static readonly string[] PartOrder = { "ArmBack", "LegL", "LegR", "Body", "Pack", "Head", "ArmFront", "Tool" };

    /// <summary>The workers that have a figure: every member but None.</summary>
    public static IEnumerable<string> Skins => Enum.GetNames<WorkerTypes>().Where(n => n != nameof(WorkerTypes.None));

    /// <summary>
    /// Stays null until Workers is first read; later reads return the same object.
    /// </summary>
    private static SkeletonData? _data;
    /// <summary>The rig with every skin and clip, built once.</summary>
    public static SkeletonData Workers => _data ??= Build();

    /// <summary>
    /// Get splits the name on slashes and expects exactly three pieces, so a skin or part name must
    /// not contain a slash.
    /// </summary>
    private static string Part(string skin, string part) => $"figures/{skin}/{part}";

    private static SkeletonData Build()
    {
        var d = new SkeletonData("Workers");
        // Where each part's pivot rests, measured from the point between the feet with y upwards.
        // The limbs hang from these points: an arm turns about the shoulder at y 92 and a leg
        // about the hip at 46.
        var at = new Dictionary<string, Vector2>
        {
            ["ArmBack"] = new(-24, 92), ["LegL"] = new(-11, 46), ["LegR"] = new(11, 46), ["Body"] = new(0, 68),
            ["Pack"] = new(0, 70), ["Head"] = new(0, 92), ["ArmFront"] = new(24, 92), ["Tool"] = new(32, 56),
        };
        for (int i = 0; i < PartOrder.Length; i++) d.AddPart(new SkeletonPart(PartOrder[i], at[PartOrder[i]], i));
        foreach (var skin in Skins)
        {
            // The look is used without a null check, so a worker type that Faces.Of does not know
            // would stop the whole rig from being built.
            var look = Faces.Of(skin)!;
            // The locked skin names the same sprites as the normal one and differs only in its
            // tint, so no extra images are needed.
            foreach (var locked in new[] { false, true })
            {
                var s = new SkeletonSkin(locked ? skin + LOCKED_SUFFIX : skin);
                // Both arms share one sprite, and so do both legs; only their places and motions
                // differ.
                s.Part("ArmBack", Part(skin, "Arm")).Part("LegL", Part(skin, "Leg")).Part("LegR", Part(skin, "Leg"))
                    .Part("Body", Part(skin, "Body")).Part("Head", Part(skin, "Head")).Part("ArmFront", Part(skin, "Arm"));
                // Get returns null for the Tool sprite of a look without a tool, so the skin must
                // not name one.
                if (look.Tool != Tool.None) s.Part("Tool", Part(skin, "Tool"));
                if (skin == "Courier") s.Part("Pack", Part(skin, "Pack"));
                if (locked) s.Tint = LockedTint;
                d.AddSkin(s);
            }
        }
        // The view from behind swaps in the back of the head and hangs the backpack on the Tool
        // slot. That slot is drawn last, so the pack covers the body, and it also follows the
        // motions the clips give to Tool.
        var back = new SkeletonSkin(COURIER_BACK);
        back.Part("ArmBack", Part("Courier", "Arm")).Part("LegL", Part("Courier", "Leg")).Part("LegR", Part("Courier", "Leg"))
            .Part("Body", Part("Courier", "Body")).Part("Head", Part("Courier", "HeadBack")).Part("ArmFront", Part("Courier", "Arm"))
            .Part("Tool", Part("Courier", "PackBack"));
        d.AddSkin(back);
        // Each boss gets one skin, with no locked version.
        for (int act = 1; act <= MONSTER_LOOKS; act++)
        {
            var skin = MonsterSkin(act);
            var m = new SkeletonSkin(skin);
            m.Part("ArmBack", Part(skin, "Arm")).Part("LegL", Part(skin, "Leg")).Part("LegR", Part(skin, "Leg"))
                .Part("Body", Part(skin, "Body")).Part("Head", Part(skin, "Head")).Part("ArmFront", Part(skin, "Arm")).Part("Tool", Part(skin, "Tool"));
            d.AddSkin(m);
        }

        // Breathing: the body swells by 2.5 percent while the head, arms, tool and pack rise a
        // little with it. The legs have no motion and stay planted.
        d.AddClip(new SkeletonClip(IDLE, IDLE_LENGTH)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                ["Body"] = new() { Scale = Wave(IDLE_LENGTH, 1f, 1.025f) },
                ["Head"] = new() { OffsetY = Wave(IDLE_LENGTH, 0f, 2.5f), Rotation = Wave(IDLE_LENGTH, -1.5f, 1.5f) },
                ["ArmFront"] = new() { Rotation = Wave(IDLE_LENGTH, 2f, -3f), OffsetY = Wave(IDLE_LENGTH, 0f, 1.5f) },
                ["ArmBack"] = new() { Rotation = Wave(IDLE_LENGTH, -2f, 3f), OffsetY = Wave(IDLE_LENGTH, 0f, 1.5f) },
                ["Tool"] = new() { OffsetY = Wave(IDLE_LENGTH, 0f, 1.5f) },
                ["Pack"] = new() { OffsetY = Wave(IDLE_LENGTH, 0f, 1.5f) },
            },
        });
        for (int v = 0; v < LOOK_ABOUT_VARIANTS; v++) d.AddClip(LookAbout(v));
        // The swing peaks at 0.3, passes the rest angle to strike at 0.5 and is back at zero by
        // 0.8. The tool needs its own offsets because nothing ties it to the arm: at the peak its
        // centre rises from 56 to 112.
        d.AddClip(new SkeletonClip(ACTION, ACTION_LENGTH)
        {
            // the trade's gesture: the tool arm swings up and strikes down
            Parts = new Dictionary<string, PartMotion>
            {
                ["ArmFront"] = new() { Rotation = Keys((0f, 0f), (0.3f, 130f), (0.5f, -20f), (0.8f, 0f)) },
                ["Tool"] = new()
                {
                    Rotation = Keys((0f, 0f), (0.3f, 100f), (0.5f, -30f), (0.8f, 0f)),
                    OffsetX = Keys((0f, 0f), (0.3f, -16f), (0.5f, 6f), (0.8f, 0f)),
                    OffsetY = Keys((0f, 0f), (0.3f, 56f), (0.5f, -6f), (0.8f, 0f)),
                },
                ["Body"] = new() { Rotation = Keys((0f, 0f), (0.3f, 4f), (0.5f, -5f), (0.8f, 0f)) },
                ["Head"] = new() { Rotation = Keys((0f, 0f), (0.3f, 5f), (0.5f, -6f), (0.8f, 0f)), OffsetY = Keys((0f, 0f), (0.5f, -3f), (0.8f, 0f)) },
            },
        });
        // Starts and ends with all curves at zero, so the figure returns to its rest pose after a
        // single play. The head shifts sideways by 4 at the moment of the strike.
        d.AddClip(new SkeletonClip(ATTACK, ATTACK_LENGTH)
        {
            // a quick lunge: the body leans in as the front arm strikes
            Parts = new Dictionary<string, PartMotion>
            {
                ["ArmFront"] = new() { Rotation = Keys((0f, 0f), (0.15f, 110f), (0.3f, -40f), (0.5f, 0f)) },
                ["Tool"] = new() { Rotation = Keys((0f, 0f), (0.15f, 90f), (0.3f, -45f), (0.5f, 0f)) },
                ["Body"] = new() { Rotation = Keys((0f, 0f), (0.15f, 6f), (0.3f, -8f), (0.5f, 0f)) },
                ["Head"] = new() { OffsetX = Keys((0f, 0f), (0.3f, 4f), (0.5f, 0f)) },
            },
        });
        // The two legs swing against each other, and so do the two arms. The upper parts and the
        // tool share one bob of 4 so that they rise together, and two equal keys hold the body at
        // a steady lean of -4.
        d.AddClip(new SkeletonClip(RUN, RUN_LENGTH)
        {
            Parts = new Dictionary<string, PartMotion>
            {
                ["LegL"] = new() { Rotation = Swing(RUN_LENGTH, 30f) },
                ["LegR"] = new() { Rotation = Swing(RUN_LENGTH, -30f) },
                ["ArmFront"] = new() { Rotation = Swing(RUN_LENGTH, -35f) },
                ["ArmBack"] = new() { Rotation = Swing(RUN_LENGTH, 35f) },
                ["Tool"] = new() { Rotation = Swing(RUN_LENGTH, -20f), OffsetY = Bob(RUN_LENGTH, 4f) },
                ["Body"] = new() { OffsetY = Bob(RUN_LENGTH, 4f), Rotation = Keys((0f, -4f), (RUN_LENGTH, -4f)) },
                ["Head"] = new() { OffsetY = Bob(RUN_LENGTH, 4f) },
                ["Pack"] = new() { OffsetY = Bob(RUN_LENGTH, 4f) },
            },
        });
        return d;
    }

    /// <summary>
    /// Turns time and value pairs into a Curve; the clips here list their keys in rising time
    /// order.
    /// </summary>
    private static Curve Keys(params (float T, float V)[] keys) => new(keys.Select(k => new Keyframe(k.T, k.V)).ToArray());
    // from a to b and back over the length, smooth at the loop
    private static Curve Wave(float length, float a, float b) => Keys((0f, a), (length / 2, b), (length, a));
    /// <summary>
    /// From one extreme to the other and back. Both ends have the same value, so the loop does not
    /// jump; a negative amplitude starts on the opposite side.
    /// </summary>
    private static Curve Swing(float length, float amp) => Keys((0f, amp), (length / 2, -amp), (length, amp));
    /// <summary>
    /// Two rises per cycle, one for each step. For the run's 0.5 the peaks fall at 0.125 and 0.375,
    /// midway between the extremes of the leg swing.
    /// </summary>
    private static Curve Bob(float length, float amp) => Keys((0f, 0f), (length / 4, amp), (length / 2, 0f), (length * 3 / 4, amp), (length, 0f));

    // ---- part sprites ----

    private static readonly Dictionary<string, (int W, int H, Vector2 Pivot)> Sizes = new()
    {
        ["Leg"] = (28, 52, new(0.5f, 0.9f)), ["Arm"] = (26, 50, new(0.5f, 0.88f)), ["Body"] = (64, 60, new(0.5f, 0.5f)),
        ["Head"] = (80, 80, new(0.5f, 0.12f)), ["HeadBack"] = (80, 80, new(0.5f, 0.12f)), ["Tool"] = (60, 60, new(0.5f, 0.5f)),
        ["Pack"] = (40, 44, new(0.5f, 0.5f)), ["PackBack"] = (56, 60, new(0.5f, 0.5f)),
    };

    /// <summary>Every part sprite the skins use.</summary>
    public static IEnumerable<string> PartNames => Workers.Skins.SelectMany(s => s.Sprites.Values).Distinct();

    /// <summary>
    /// Resolves a sprite name to an entry, or null if the name does not fit. The skin piece is
    /// tried as a battle enemy, then as a worker, then as a boss.
    /// </summary>
    internal static ArtEntry? Get(string name)
    {
        // Beasts are asked for first, before the name is checked against the three-piece pattern.
        if (BattleArt.BeastEntry(name) is { } beast) return beast;
        var bits = name.Split('/');
        if (bits.Length != 3 || bits[0] != "figures" || !Sizes.TryGetValue(bits[2], out var size)) return null;
        // the humanoid enemies of the battle wear the same rig
        var look = Array.IndexOf(BattleArt.HumanoidEnemies, bits[1]) >= 0 ? Faces.Enemy(bits[1]) : Enum.TryParse<WorkerTypes>(bits[1], out _) ? Faces.Of(bits[1]) : MonsterLook(bits[1]);
        // Reached by names such as "None", which is a valid worker type but has no look, and by
        // boss numbers outside 1 to 10.
        if (look == null) return null;
        var part = bits[2];
        if (part == "Tool" && look.Tool == Tool.None) return null;
        // The pen's scale is 1, so a part's design units are its pixels. The pivot is a fraction
        // of the sprite: for the leg, 0.9 of 52 puts the hip 46.8 above the lower edge.
        return new ArtEntry(name, "figures", size.W, size.H, img =>
        {
            var p = new Pen(img, 1f, Vector2.Zero, ArtStyle.OUTLINE_FIGURE);
            PaintPart(p, img.Width, img.Height, look, part);
        }, size.Pivot);
    }

    /// <summary>
    /// Decides whether the limbs take the skin colour instead of clothing. It holds for every face
    /// except Human and Mummy, so a knight, scarecrow or dragon counts as well: the dreadnought
    /// gets Stone arms and legs.
    /// </summary>
    private static bool Furry(CharacterLook l) => l.Face is not (FaceKind.Human or FaceKind.Mummy);

    private static void PaintPart(Pen p, float w, float h, CharacterLook l, string part)
    {
        var limb = Furry(l) ? l.Skin : l.Cloth;
        switch (part)
        {
            // The foot follows the leg so that it covers the lower end. A human wears dark
            // trousers and shoes, while a mummy has Bone legs but the same shoes.
            case "Leg":
                p.Draw(S.Capsule(w / 2, h - 10, w / 2, 14, 9), Furry(l) ? l.Skin : l.Face == FaceKind.Mummy ? Bone : WoodDark);
                p.Draw(S.Box(w / 2 - 11, 2, 24, 14, 6), Furry(l) ? l.Skin : Shadow);
                break;
            case "Arm":
                p.Draw(S.Capsule(w / 2, h - 9, w / 2, 14, 8), limb);
                // The hand takes the skin colour whatever the sleeve, and covers its lower end.
                p.Draw(S.Circle(w / 2, 11, 8), l.Skin);
                break;
            case "Body":
                // The torso takes the Cloth colour even for a furry look, so a bear in red cloth
                // has a red body and brown limbs.
                p.Draw(S.Box(6, 4, w - 12, h - 8, 18), l.Cloth);
                if (l.Band is { } band) p.Soft(S.Box(8, h * 0.55f, w - 16, 9), band);
                // The belt goes over the torso and the buckle over the belt; the band sits higher,
                // at 55 percent of the height.
                p.Flat(S.Box(8, 14, w - 16, 7), l.Face == FaceKind.Human ? WoodDark.Base : l.Cloth.Dark);
                p.Flat(S.Box(w / 2 - 5, 12, 10, 11, 2), Gold.Base);
                if (l.Accessory == 2) Glyphs.Medal(p.Sub(w / 2 - 12, h * 0.4f, 0.22f));
                break;
            case "Head":
                // Scales the 100-unit head to the sprite's width, so the 80-pixel sprite uses a
                // factor of 0.8.
                Faces.Head(p.Sub(0, 0, w / 100f).WithOutline(3f), l);
                break;
            case "HeadBack":
                // Uses the ear and face ellipses of the front view in Faces.Head, so the head
                // keeps its outline when the skin changes. Hair covers the whole face, and the cap
                // has the same clipped dome as in HatOn.
                var q = p.Sub(0, 0, w / 100f).WithOutline(3f);
                q.Draw(S.Ellipse(19, 50, 7, 9), l.Skin);
                q.Draw(S.Ellipse(81, 50, 7, 9), l.Skin);
                q.Draw(S.Ellipse(50, 50, 30, 33), l.Hair);
                q.Draw(S.Ellipse(50, 74, 30, 14).Intersect(S.Box(18, 72, 64, 20)), l.Cloth);
                break;
            case "Pack":
                // The same drawing serves both packs at different sizes: 0.4 for the 40-pixel
                // sprite and 0.56 for the 56-pixel one.
                Glyphs.Backpack(p.Sub(0, 0, w / 100f));
                break;
            case "PackBack":
                Glyphs.Backpack(p.Sub(0, 0, w / 100f));
                break;
            case "Tool":
                ToolOf(p.Sub(0, 0, w / 100f).WithOutline(3f), l.Tool);
                break;
        }
    }

    /// <summary>
    /// Sets the outline on the pen it receives and hands that pen back. The callers here use it on
    /// a sub-pen they have just made.
    /// </summary>
    private static Pen WithOutline(this Pen p, float outline)
    {
        p.Outline = outline;
        return p;
    }

    /// <summary>
    /// Paints the carried object in a 100-unit box. There is no case for None, because Get refuses
    /// a Tool sprite for such a look before it comes to painting.
    /// </summary>
    private static void ToolOf(Pen p, Tool tool)
    {
        switch (tool)
        {
            case Tool.Balls:
                p.Draw(S.Circle(30, 40, 13), ClothRed); p.Draw(S.Circle(56, 66, 13), RoofBlue); p.Draw(S.Circle(72, 36, 13), Gold);
                break;
            case Tool.Wand:
                p.Draw(S.Capsule(30, 14, 62, 70, 5), Paper); p.Draw(S.Star(66, 76, 20, 8, 5, 1), EnergyYellow);
                break;
            case Tool.Pitchfork:
                p.Draw(S.Capsule(50, 4, 50, 70, 5), WoodLight);
                // The crossbar and three tines are joined into one shape, so no seams are drawn
                // where they meet.
                p.Draw(S.Box(30, 66, 40, 8, 3).Union(S.Box(30, 66, 7, 30, 3)).Union(S.Box(46, 66, 8, 32, 3)).Union(S.Box(63, 66, 7, 30, 3)), Stone);
                break;
            case Tool.Sceptre:
                p.Draw(S.Capsule(50, 6, 50, 72, 5), Gold); p.Draw(S.Circle(50, 80, 13), Danger);
                break;
            case Tool.RollingPin:
                p.Draw(S.Capsule(8, 50, 92, 50, 5), WoodDark); p.Draw(S.Box(24, 38, 52, 24, 12), WoodLight);
                break;
            case Tool.Ledger:
                Glyphs.Scroll(p);
                break;
            case Tool.Honey:
                p.Draw(S.Ellipse(50, 40, 32, 30), Gold); p.Draw(S.Box(26, 64, 48, 12, 5), WoodLight);
                break;
            case Tool.Axe:
                p.Draw(S.Capsule(40, 6, 56, 90, 5), WoodLight); p.Draw(S.Poly(4, 52, 62, 90, 78, 88, 44, 54, 72), Stone);
                break;
            case Tool.Orb:
                p.Draw(S.Box(30, 14, 40, 14, 5), WoodDark); p.Draw(S.Circle(50, 50, 26), GemCyan); p.Flat(S.Circle(42, 58, 6), GemCyan.Light);
                break;
            case Tool.Flask:
                Glyphs.Flask(p, GrassLight);
                break;
            case Tool.Hammer:
                Glyphs.Hammer(p);
                break;
            case Tool.Broom:
                p.Draw(S.Capsule(50, 30, 50, 96, 4), WoodLight); p.Draw(S.Poly(4, 30, 4, 70, 4, 58, 34, 42, 34), Gold);
                break;
            case Tool.Basket:
                // Only the upper half of the ring is kept as the handle. The basket is painted
                // next and reaches y 52, so it hides the ends cut at 50.
                p.Draw(S.Ring(50, 50, 24, 6).Intersect(S.Box(0, 50, 100, 50)), WoodDark);
                p.Draw(S.Box(20, 14, 60, 38, 8), WoodLight); p.Draw(S.Circle(40, 54, 9), ClothRed); p.Draw(S.Circle(60, 54, 9), GrassLight);
                break;
            case Tool.Staff:
                p.Draw(S.Capsule(50, 4, 50, 76, 5), Sky); p.Draw(S.Star(50, 82, 16, 7, 6), GemCyan);
                break;
            case Tool.Letter:
                // The two flap lines meet at (50, 46), and the seal is placed over that point.
                p.Draw(S.Box(14, 26, 72, 48, 5), Paper); p.Line(16, 72, 50, 46, 3); p.Line(84, 72, 50, 46, 3); p.Draw(S.Circle(50, 46, 7), Danger);
                break;
            case Tool.Club:
                // Tapers downwards: 12 wide at the grip, y 6, and 36 wide at the top, y 84.
                p.Draw(S.Poly(8, 44, 6, 56, 6, 68, 84, 32, 84), WoodDark);
                break;
        }
    }

    // ---- the contact sheet's frames ----

    /// <summary>Three frames of each clip for every skin, drawn on the CPU for the contact sheet.</summary>
    public static IEnumerable<(string Name, string Family, Func<PixelImage> Paint)> SheetFrames()
    {
        // As an iterator, this does nothing until it is enumerated, and each yielded Paint does
        // its drawing only when called.
        var data = Workers;
        // Shared by all the yielded painters, so a sprite used in many frames is normally painted
        // once. The concurrent dictionary lets painters run on several threads, and a missing
        // sprite is remembered as null.
        var cache = new System.Collections.Concurrent.ConcurrentDictionary<string, PixelImage?>();
        PixelImage? Sprite(string name) => cache.GetOrAdd(name, n =>
        {
            if (!GameArt.TryGet(n, out var e)) return null;
            var img = new PixelImage(e.Width, e.Height);
            e.Paint(img);
            return img;
        });
        foreach (var skin in data.Skins)
            foreach (var clip in data.Clips.OrderBy(c => c.Name, StringComparer.Ordinal))
                for (int f = 0; f < 3; f++)
                {
                    var s = skin;
                    var c = clip;
                    // Samples the start, one third and two thirds of the clip. The end is left out
                    // because it repeats the starting pose; for the run the times are 0, 0.167 and
                    // 0.333.
                    float t = clip.Length * f / 3f;
                    yield return ($"rig/{skin.Name}/{clip.Name}/{f}", "rig", () => Frame(data, s, c, t, Sprite));
                }
    }

    /// <summary>The figure at a time of a clip, 160 × 160, feet at the bottom centre.</summary>
    internal static PixelImage Frame(SkeletonData data, SkeletonSkin skin, SkeletonClip clip, float time, Func<string, PixelImage?> sprite)
    {
        var img = new PixelImage(160, 160);
        // Places the rig's origin in the middle and 6 pixels above the lower edge, so there is a
        // small margin under the feet.
        var origin = new Vector2(80, 6);
        // Parts were added back to front, so drawing them in this order puts the tool on top.
        foreach (var part in data.Parts)
        {
            // A part is left out when the skin has no sprite for it, as with the pack for everyone
            // but the Courier, or when the sprite cannot be found.
            if (!skin.Sprites.TryGetValue(part.Name, out var name) || sprite(name) is not { } src || !GameArt.TryGet(name, out var entry)) continue;
            // These are the rest values. A part without motion in the clip keeps them all, and a
            // null curve keeps its own.
            float rot = 0f, scale = 1f;
            var offset = Vector2.Zero;
            if (clip.Parts.TryGetValue(part.Name, out var m))
            {
                if (m.Rotation != null) rot = m.Rotation.Evaluate(time);
                if (m.OffsetX != null) offset.X = m.OffsetX.Evaluate(time);
                if (m.OffsetY != null) offset.Y = m.OffsetY.Evaluate(time);
                // The scale is a divisor further down, so it must not reach zero; the only clip
                // here that sets it runs from 1 to 1.025.
                if (m.Scale != null) scale = m.Scale.Evaluate(time);
            }
            // Converts the pivot from a fraction to sprite pixels; an entry without a pivot turns
            // about its centre.
            var pivot = (entry.Pivot ?? new Vector2(0.5f)) * new Vector2(src.Width, src.Height);
            // At rest the tool's pivot lands at (80 + 32, 6 + 56) = (112, 62).
            var at = origin + part.Position + offset;
            float rad = rot * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            // The sprite's diagonal limits how far a pixel can lie from a pivot inside it, so this
            // square holds the part at any angle. For the 28 by 52 leg it is about 59.
            float reach = MathF.Sqrt(src.Width * src.Width + src.Height * src.Height) * scale;
            for (int y = (int)(at.Y - reach); y <= at.Y + reach; y++)
                for (int x = (int)(at.X - reach); x <= at.X + reach; x++)
                {
                    // A negative value turns into a very large unsigned one, so a single
                    // comparison per axis covers both edges.
                    if ((uint)x >= 160u || (uint)y >= 160u) continue;
                    // Measures from the pixel's centre, hence the 0.5, and undoes the scale before
                    // the rotation is undone.
                    var d = new Vector2(x + 0.5f - at.X, y + 0.5f - at.Y) / scale;
                    // Turns the offset back by the part's angle to find the sprite pixel that
                    // belongs here. At 90 degrees a pixel 10 above the pivot reads the one 10 to
                    // its right. Going from target to source leaves no holes in a rotated part.
                    var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos) + pivot;
                    int sx = (int)local.X, sy = (int)local.Y;
                    if ((uint)sx >= (uint)src.Width || (uint)sy >= (uint)src.Height) continue;
                    // The tint multiplies all four channels, so the locked look's 0.86 alpha makes
                    // each part slightly see-through, and parts behind it show where they overlap.
                    var c = src.GetPixel(sx, sy) * skin.Tint;
                    // The colour goes in fully opaque, with its alpha passed separately as the
                    // blend amount; fully clear pixels are skipped.
                    if (c.A > 0f) img.BlendPixel(x, y, new Color(c.R, c.G, c.B, 1f), c.A);
                }
        }
        return img;
    }
}
