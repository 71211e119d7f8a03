/*
 * Draws one marker of the adventure track from a set of flags. Build assembles the node tree, with
 * the skull, lock and cross hidden, and Redraw then sets the name, the icons and the two
 * background colours. Nothing is remembered between calls except the colours on the images and
 * Look, which is also what Redraw falls back on when no colour rule matches.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>One location marker of the adventure's track: its name, the boss skull, the lock or the cross, and its colours.</summary>
public class IdleBattlePoint : BaseGUIBehaviour
{
    public const float SIZE = 190f;

    public Label? _levelText;
    public Image? _skull, _lock, _cross;
    public Image? _backColor1, _backColor2;
    public Color _finishedColor1 = new(0.42f, 0.55f, 0.36f), _finishedColor2 = new(0.70f, 0.82f, 0.58f);
    public Color _activeColor1 = new(0.88f, 0.56f, 0.10f), _activeColor2 = new(1.00f, 0.86f, 0.38f);
    public Color _closedColor1 = new(0.30f, 0.30f, 0.36f), _closedColor2 = new(0.52f, 0.52f, 0.60f);
    public Color _bossColor1 = new(0.52f, 0.10f, 0.14f), _bossColor2 = new(0.86f, 0.30f, 0.28f);

    /// <summary>The location drawn last (0 before any), and which look it took; the script runner reports them.</summary>
    public int Id { get; set; }
    /// <summary>
    /// Stays "none" until the first Redraw, since Build paints the closed colours without setting
    /// it.
    /// </summary>
    public string Look { get; private set; } = "none";

    /// <summary>
    /// The icons follow their own flags, but the colours take the first match in the order boss,
    /// finished, current, closed. A boss still ahead therefore shows skull and lock on boss
    /// colours. With none of the four set, colours and Look stay as they were.
    /// </summary>
    public void Redraw(string nameLocation, bool isBoss, bool isFinished, bool isClosed, bool isCurrent, bool isActive)
    {
        // An inactive location ignores the other flags and returns before the colours, so the
        // marker keeps those of its last drawing, or the closed ones from Build.
        if (!isActive)
        {
            if (_levelText != null) _levelText.Text = Localization.Localized(Tokens.coming_soon);
            _lock?.SceneObject.SetActive(true);
            _skull?.SceneObject.SetActive(false);
            _cross?.SceneObject.SetActive(false);
            Look = "inactive";
            return;
        }
        if (_levelText != null) _levelText.Text = nameLocation;
        _skull?.SceneObject.SetActive(isBoss);
        _lock?.SceneObject.SetActive(isClosed);
        _cross?.SceneObject.SetActive(isFinished);
        (Color a, Color b, string look) pair =
            isBoss ? (_bossColor1, _bossColor2, "boss")
            : isFinished ? (_finishedColor1, _finishedColor2, "finished")
            : isCurrent ? (_activeColor1, _activeColor2, "current")
            : isClosed ? (_closedColor1, _closedColor2, "closed")
            : (_backColor1?.Color ?? Color.White, _backColor2?.Color ?? Color.White, Look);
        if (_backColor1 != null) _backColor1.Color = pair.a;
        if (_backColor2 != null) _backColor2.Color = pair.b;
        Look = pair.look;
    }

    /// <summary>
    /// The marker comes back without a name and in closed colours, so it needs a Redraw before it
    /// tells the player anything.
    /// </summary>
    public static IdleBattlePoint Build(SceneObject? parent)
    {
        var node = UiBuilder.Node("IdleBattlePoint", parent).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(SIZE, SIZE);
        var point = node.Object.AddComponent<IdleBattlePoint>();
        point._backColor1 = node.AddChild("Back1").Stretch().Image(point._closedColor1, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced)
            .Object.GetComponent<Image>();
        point._backColor2 = node.AddChild("Back2").Stretch(14f).Image(point._closedColor2, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced)
            .Object.GetComponent<Image>();
        point._levelText = node.AddChild("Name").Anchors(new(0f, 0f), new(1f, 0.42f)).Offsets(new(16f, 14f), new(-16f, 0f))
            .Label(string.Empty, 44f, ScreenParts.TEXT, Alignment.MiddleCenter, l => { l.AutoSize = true; l.WordWrap = false; })
            .Object.GetComponent<Label>();
        point._skull = Icon(node, "Skull", "IconSkull", new(-20f, 36f), 100f);
        point._lock = Icon(node, "Lock", UiSprites.LockOverlay, new(48f, 52f), 72f);
        point._cross = Icon(node, "Cross", UiSprites.ButtonClose, new(0f, 40f), 96f);
        return point;
    }

    // an "Icon" key of the catalogue, else a sprite of the UI kit
    private static Image Icon(UiNode node, string name, string icon, Vector2 at, float size)
    {
        // The prefix decides the source: "IconSkull" is looked up through GameResourcesTools after
        // the image exists, while other names go to ScreenParts.Ui as the image is made.
        bool catalogue = icon.StartsWith("Icon", StringComparison.Ordinal);
        var image = node.AddChild(name).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Position(at.X, at.Y).Size(size, size)
            .Image(Color.White, catalogue ? null : ScreenParts.Ui(icon)).Object.GetComponent<Image>()!;
        if (catalogue) image.Sprite = GameResourcesTools.GetIconSprite(icon);
        // Hidden until Redraw turns the icon on by its flag.
        image.SceneObject.SetActive(false);
        return image;
    }
}
