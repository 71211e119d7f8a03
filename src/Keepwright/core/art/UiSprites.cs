/*
 * Holds a table of recipes for the interface sprites, each a size, a paint action and a nine-slice
 * border under a name. Build fills the table once when the class is initialised, but nothing is
 * painted then: the action runs when an entry is given an image. The actions share small painters
 * such as Panel, Button, Round and Bubble, which take colours or a glyph to set inside.
 * Coordinates are pixels with y up, and later shapes cover earlier ones, so the order of drawing
 * calls matters.
 */
using System.Numerics;
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>The names of the UI kit's sprites, for the screens. Panels, buttons and bars are nine-slice.</summary>
public static class UiSprites
{
    /// <summary>
    /// A name here needs its own Add in Build, or Get returns null for it.
    /// </summary>
    public const string PanelWindow = "ui/PanelWindow";
    public const string PanelCard = "ui/PanelCard";
    public const string PanelDialog = "ui/PanelDialog";
    public const string PanelTooltip = "ui/PanelTooltip";
    public const string ButtonPrimary = "ui/ButtonPrimary";
    /// <summary>
    /// Build makes the pressed names by adding "Pressed" to the plain one, so these constants must
    /// keep that form.
    /// </summary>
    public const string ButtonPrimaryPressed = "ui/ButtonPrimaryPressed";
    public const string ButtonSecondary = "ui/ButtonSecondary";
    public const string ButtonSecondaryPressed = "ui/ButtonSecondaryPressed";
    public const string ButtonDanger = "ui/ButtonDanger";
    public const string ButtonDangerPressed = "ui/ButtonDangerPressed";
    public const string ButtonDisabled = "ui/ButtonDisabled";
    public const string ButtonDisabledPressed = "ui/ButtonDisabledPressed";
    public const string ButtonClose = "ui/ButtonClose";
    public const string ButtonPlus = "ui/ButtonPlus";
    public const string ToggleOn = "ui/ToggleOn";
    public const string ToggleOff = "ui/ToggleOff";
    public const string BarTrack = "ui/BarTrack";
    public const string BarFill = "ui/BarFill";
    public const string BarFillBoost = "ui/BarFillBoost";
    public const string BarFillPreview = "ui/BarFillPreview";
    public const string BarFillDanger = "ui/BarFillDanger";
    public const string BubbleBag = "ui/BubbleBag";
    public const string BubblePotion = "ui/BubblePotion";
    public const string BubbleAd = "ui/BubbleAd";
    public const string BubbleAdSpeed = "ui/BubbleAdSpeed";
    public const string BubbleAdIncome = "ui/BubbleAdIncome";
    public const string TutorialArrow = "ui/TutorialArrow";
    public const string CollectorMarker = "ui/CollectorMarker";
    public const string SetCollectorButton = "ui/SetCollectorButton";
    public const string BadgeDot = "ui/BadgeDot";
    public const string ToastPill = "ui/ToastPill";
    public const string FocusRing = "ui/FocusRing";
    public const string AvatarFrame = "ui/AvatarFrame";
    public const string StarButton = "ui/StarButton";
    public const string StarButtonInactive = "ui/StarButtonInactive";
    public const string LockOverlay = "ui/LockOverlay";
    public const string WindowDim = "ui/WindowDim";
    public const string ScrollBar = "ui/ScrollBar";
    public const string ScrollThumb = "ui/ScrollThumb";
    public const string Divider = "ui/Divider";
    public const string LoadingBackdrop = "ui/LoadingBackdrop";

    /// <summary>
    /// Must stay above All: static initialisers run in textual order, and All copies the keys of
    /// this table.
    /// </summary>
    private static readonly Dictionary<string, ArtEntry> Entries = Build();

    public static IReadOnlyList<string> All { get; } = Entries.Keys.ToArray();

    internal static ArtEntry? Get(string name) => Entries.TryGetValue(name, out var e) ? e : null;

    private static Dictionary<string, ArtEntry> Build()
    {
        var d = new Dictionary<string, ArtEntry>(StringComparer.Ordinal);
        // The pen's scale is 1, so the numbers in a paint action must fit w and h. The border is
        // the same on all four sides, and 0 means none. Adding a name twice keeps the later entry.
        void Add(string name, int w, int h, Action<Pen> paint, float border = 0f, float outline = ArtStyle.OUTLINE_ICON) =>
            d[name] = new ArtEntry(name, "ui", w, h, img => paint(new Pen(img, 1f, Vector2.Zero, outline)), null,
                border > 0 ? new Vector4(border) : default);

        // The 40 shapes the frame and the 44 is the slice border. The inner sheet's corner ends at
        // 14 + 18 = 32, inside 44, so stretching leaves the corners alone.
        Add(PanelWindow, 128, 128, p => Panel(p, 128, 128, WoodDark, Paper, 40), 44, 4);
        Add(PanelCard, 96, 96, p => Panel(p, 96, 96, Paper, Paper, 20), 30);
        Add(PanelDialog, 128, 128, p => Panel(p, 128, 128, RoofBlue, Paper, 36), 44, 4);
        Add(PanelTooltip, 64, 64, p => Panel(p, 64, 64, Shadow, Shadow, 14), 22, 2);
        foreach (var (name, colour) in new[] { (ButtonPrimary, Success), (ButtonSecondary, RoofBlue), (ButtonDanger, Danger), (ButtonDisabled, Stone) })
        {
            // The slice border of 40 clears the button's corner radius of 30.
            Add(name, 160, 96, p => Button(p, colour, false), 40);
            Add(name + "Pressed", 160, 96, p => Button(p, colour, true), 40);
        }
        Add(ButtonClose, 96, 96, p => Round(p, Danger, g => Glyphs.Cross(g, Paper)));
        Add(ButtonPlus, 96, 96, p => Round(p, Success, g => Glyphs.Plus(g, Paper)));
        Add(ToggleOn, 128, 64, p => Toggle(p, true));
        Add(ToggleOff, 128, 64, p => Toggle(p, false));
        // The border equals the end radius, 16, so the round ends keep their form and the middle
        // 32 pixels stretch. The dark strip lies along the bottom, as y runs up.
        Add(BarTrack, 64, 32, p => { p.Draw(S.Box(0, 0, 64, 32, 16), Shadow); p.Flat(S.Box(4, 4, 56, 10, 5), Shadow.Dark); }, 16, 2);
        Add(BarFill, 64, 32, p => Fill(p, Success), 16, 2);
        Add(BarFillBoost, 64, 32, p => Fill(p, Gold), 16, 2);
        Add(BarFillPreview, 64, 32, p => Fill(p, GrassLight), 16, 2);
        Add(BarFillDanger, 64, 32, p => Fill(p, Danger), 16, 2);
        Add(BubbleBag, 128, 144, p => Bubble(p, Glyphs.CoinSack));
        Add(BubblePotion, 128, 144, p => Bubble(p, g => Glyphs.Flask(g, PotionViolet)));
        Add(BubbleAd, 128, 144, p => Bubble(p, Glyphs.Play));
        Add(BubbleAdSpeed, 128, 144, p => Bubble(p, g => { Glyphs.Play(g); Glyphs.Chevrons(g.Sub(56, 0, 0.44f), Gold); }));
        Add(BubbleAdIncome, 128, 144, p => Bubble(p, g => { Glyphs.Play(g); Glyphs.Coin(g.Sub(56, 0, 0.44f)); }));
        // The arrow points down, with its tip at (48, 4). The rounding of 4 also grows the polygon
        // by 4, so it fills the height exactly, from 0 to 128.
        Add(TutorialArrow, 96, 128, p => p.Draw(S.Poly(4, 30, 128 - 4, 66, 128 - 4, 66, 56, 90, 56, 48, 4, 6, 56, 30, 56), Gold), 0, 4);
        Add(CollectorMarker, 96, 112, p =>
        {
            p.Draw(S.Circle(48, 64, 42).Union(S.Poly(0, 18, 40, 78, 40, 48, 2)), Gold);
            Faces.Head(p.Sub(14, 30, 0.68f), Faces.Of("Collector")!);
        });
        Add(SetCollectorButton, 128, 128, p => Round(p, RoofBlue, g => { Faces.Head(g.Sub(0, 10, 0.8f), Faces.Of("Collector")!); Glyphs.Plus(g.Sub(60, 0, 0.4f), Success); }));
        Add(BadgeDot, 40, 40, p => { p.Draw(S.Circle(20, 20, 18), Danger); p.Flat(S.Circle(14, 26, 4), Danger.Light); }, 0, 2);
        // The inner box has the pill's own colour and shows only through the light and dark bands
        // that Soft adds.
        Add(ToastPill, 128, 64, p => { p.Draw(S.Box(0, 0, 128, 64, 32), Shadow); p.Soft(S.Box(6, 30, 116, 24, 12), Shadow); }, 30, 2);
        // A radius of 54 and a thickness of 12 put the ring between 48 and 60, which leaves 4
        // pixels free at the edge.
        Add(FocusRing, 128, 128, p => p.Draw(S.Ring(64, 64, 54, 12), EnergyYellow), 0, 3);
        Add(AvatarFrame, 160, 160, p => { p.Draw(S.Ring(80, 80, 70, 16), Gold); p.Draw(S.Star(80, 152, 12, 5, 5), EnergyYellow); }, 0, 3);
        Add(StarButton, 96, 96, p => Round(p, Gold, g => Glyphs.Star(g, Glyphs.StarLook.Active)));
        Add(StarButtonInactive, 96, 96, p => Round(p, Stone, g => Glyphs.Star(g, Glyphs.StarLook.Inactive)));
        Add(LockOverlay, 128, 128, p => { p.Draw(S.Box(0, 0, 128, 128, 20), Shadow); Glyphs.Lock(p.Sub(24, 24, 0.8f), Gold); }, 0, 3);
        // The light and dark bands reach less than 7 pixels in, so the 2 pixels left between the
        // borders of 15 stretch as plain base colour.
        Add(WindowDim, 32, 32, p => p.Soft(S.Box(0, 0, 32, 32), Ink), 15);
        // The inset of 2 and the radius of 10 make the border 12. Two borders use up the width of
        // 24, so only the length has a middle to stretch.
        Add(ScrollBar, 24, 96, p => p.Draw(S.Box(2, 2, 20, 92, 10), Shadow), 12, 2);
        Add(ScrollThumb, 24, 64, p => p.Draw(S.Box(2, 2, 20, 60, 10), Paper), 12, 2);
        Add(Divider, 128, 16, p => { p.Draw(S.Box(0, 4, 128, 8, 4), WoodLight); p.Draw(S.Star(64, 8, 8, 3, 4), Gold); }, 0, 2);
        Add(LoadingBackdrop, 256, 544, Backdrop, 0, 3);
        return d;
    }

    // the loading and welcome screens' scene: sky in bands, clouds, hills and a keep on the far hill
    private static void Backdrop(Pen p)
    {
        // These must match the size given to LoadingBackdrop in Build.
        const float w = 256, h = 544;
        // Each sky box starts at the bottom and covers part of the one before, so the bands change
        // at about y = 196 and y = 337.
        p.Flat(S.Box(0, 0, w, h), RoofBlue.Light);
        p.Flat(S.Box(0, 0, w, h * 0.62f), Sky.Base);
        p.Flat(S.Box(0, 0, w, h * 0.36f), Sky.Light);
        p.Soft(S.Circle(210, 470, 22), EnergyYellow);
        p.Flat(S.Circle(210, 470, 13), EnergyYellow.Light);
        // Each cloud is one union, so its bands follow the whole outline and not the separate
        // circles; k scales it about its centre.
        foreach (var (cx, cy, k) in new[] { (56f, 450f, 1f), (150f, 505f, 0.7f) })
            p.Soft(S.Ellipse(cx, cy, 34 * k, 12 * k).Union(S.Circle(cx - 10 * k, cy + 8 * k, 14 * k)).Union(S.Circle(cx + 12 * k, cy + 10 * k, 18 * k)), Paper);
        // the far hill with the keep, then two nearer hills, all below the loading card
        p.Draw(S.Ellipse(180, 0, 170, 110), GrassLight);
        // The keep's foot at 96 is below the far hill's crest at 110, so it must be drawn after
        // that hill. The nearer hills crest at 80 and 40 and leave it clear.
        p.Draw(S.Box(150, 96, 60, 36, 3), Stone);
        p.Draw(S.Box(140, 104, 22, 50, 3).Union(S.Box(198, 104, 22, 50, 3)), Stone);
        p.Draw(S.Poly(2, 136, 152, 166, 152, 151, 178), RoofBlue);
        p.Draw(S.Poly(2, 194, 152, 224, 152, 209, 178), RoofBlue);
        p.Flat(S.Box(174, 96, 12, 16, 5), Shadow.Base);
        p.Draw(S.Ellipse(30, -10, 150, 90), GrassDark);
        p.Draw(S.Ellipse(236, -40, 160, 80), GrassLight);
        foreach (var (tx, ty) in new[] { (20f, 76f), (58f, 72f), (226f, 36f) })
        {
            // The trunk goes first, so the crown, which reaches down to ty - 8, hides its upper
            // half.
            p.Draw(S.Box(tx - 3, ty - 16, 6, 16, 2), WoodDark);
            p.Draw(S.Circle(tx, ty + 4, 12), GrassDark);
        }
    }

    private static void Panel(Pen p, float w, float h, PaletteColor frame, PaletteColor inner, float border)
    {
        // Here border is a measure for the frame, not the slice border: 40 gives a corner radius
        // of 28 and an inset of 14.
        p.Draw(S.Box(0, 0, w, h, border * 0.7f), frame);
        // Only a panel with one colour and a border of 16 or less, such as the tooltip with 14,
        // gets a dark strip in place of the inner sheet.
        if (frame != inner || border > 16) p.Soft(S.Box(border * 0.35f, border * 0.35f, w - border * 0.7f, h - border * 0.7f, border * 0.45f), inner);
        else p.Flat(S.Box(border * 0.35f, h * 0.5f, w - border * 0.7f, 3), inner.Dark);
    }

    private static void Button(Pen p, PaletteColor c, bool pressed)
    {
        // The height of step seen below the face. The face's top stays at 96 in both states, so a
        // press lowers the bottom edge from 10 to 4.
        float lift = pressed ? 4 : 10;
        // A colour whose dark step equals its base is used for the step as it is; otherwise Darker
        // picks one, with Shadow for colours it does not list.
        p.Draw(S.Box(0, 0, 160, 96 - 10 + lift, 30), c.Dark == c.Base ? c : Darker(c));
        p.Draw(S.Box(0, lift, 160, 96 - lift, 30), c);
        p.Flat(S.Box(20, 96 - 24, 120, 8, 4), c.Light);
    }

    // the step under a button's face
    private static PaletteColor Darker(PaletteColor c) => c == Success ? GrassDark : c == RoofBlue ? RoofSlate : c == Danger ? ClothRed : Shadow;

    /// <summary>
    /// Expects a square image. The glyph gets a 100-unit box over the middle 60%: at 96 pixels it
    /// starts at 19.2 and is 57.6 across.
    /// </summary>
    private static void Round(Pen p, PaletteColor c, Action<Pen> glyph)
    {
        float s = p.Image.Width;
        p.Draw(S.Circle(s / 2, s / 2, s / 2 - 2), c);
        glyph(p.Sub(s * 0.2f, s * 0.2f, s * 0.6f / 100f));
    }

    private static void Toggle(Pen p, bool on)
    {
        p.Draw(S.Box(0, 0, 128, 64, 32), on ? Success : Stone);
        // The knob's centre sits on the centre of the rounded end, so its radius of 26 leaves an
        // even rim of 6.
        p.Draw(S.Circle(on ? 96 : 32, 32, 26), Paper);
    }

    private static void Fill(Pen p, PaletteColor c)
    {
        // The same box and radius as BarTrack, so a fill laid over the track matches its ends.
        p.Draw(S.Box(0, 0, 64, 32, 16), c);
        p.Flat(S.Box(8, 20, 48, 6, 3), c.Light);
    }

    private static void Bubble(Pen p, Action<Pen> glyph)
    {
        // The tail's upper corners lie inside the circle, so the union gives one outline with no
        // line across the join.
        p.Draw(S.Circle(64, 80, 60).Union(S.Poly(0, 46, 30, 82, 30, 64, 2)), Paper);
        // An 80-pixel box from (24, 40), centred on the circle's middle at (64, 80).
        glyph(p.Sub(24, 40, 0.8f));
    }
}
