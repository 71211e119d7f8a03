/*
 * Draws one place of a battle line-up and lets the player empty it. Build makes the slot with its
 * cross and lock hidden; after that Draw fills it with a unit, or DrawEmpty shows it as open or
 * locked. The held model is the main state: null means empty, and a tap acts only on a player
 * unit. Such a tap destroys the slot's own object and then has the BattleModel remove the unit.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>One slot of a line-up: a unit's avatar and power, an open place, or a locked one.</summary>
public class UnitElementGUI : BaseGUIBehaviour
{
    public const float WIDTH = 200f, HEIGHT = 250f;
    public const string EMPTY_POWER = "???";

    public Image? _avatar;
    public Image? _cross;
    public Image? _lock;
    public Image? _frame;
    public Label? _power;
    public BaseButton? _btnUnit;
    public UnitModel? _model;

    public UnitModel? UnitModel => _model;
    /// <summary>
    /// Read from the lock picture's own active flag, so there is no second field to keep in step.
    /// Without a lock picture the answer is false.
    /// </summary>
    public bool IsLocked => _lock != null && _lock.SceneObject.ActiveSelf;
    public bool IsEmpty => _model == null;

    /// <summary>
    /// Formats the power with its icon tag: 25 gives "&lt;sprite name=Attack&gt; 25". The label
    /// needs RichText on to turn the tag into an icon, as Build sets it.
    /// </summary>
    public static string PowerText(int dmg) => string.Format(CultureInfo.InvariantCulture, "<sprite name=Attack> {0}", dmg);

    /// <summary>
    /// Fills the slot and undoes what DrawEmpty may have left, namely the lock, the locked frame
    /// and the disabled button. The cross shows only for a defeated unit.
    /// </summary>
    public void Draw(UnitModel model, bool defeated)
    {
        _model = model;
        _btnUnit?.SetListener(OnPressedUnit);
        if (_btnUnit?._button != null) _btnUnit._button.Interactable = model.Type == UnitTypes.Player;
        _cross?.SceneObject.SetActive(defeated);
        _lock?.SceneObject.SetActive(false);
        if (_frame != null) _frame.Sprite = BattleAssets.Art(BattleArt.SLOT);
        if (_power != null) _power.Text = PowerText(model.Dmg);
        if (_avatar != null)
        {
            // Enemies are pictured by skin and other units by their worker's type. A unit without
            // a worker falls back to None, which asks for the sprite "IconNone".
            var key = model.Type == UnitTypes.Enemy ? model.Skin.ToString() : (model.Worker?.Type ?? WorkerTypes.None).ToString();
            _avatar.Sprite = GameResourcesTools.GetIconSprite("Icon" + key);
            // team units face the other way
            _avatar.SceneObject.Transform.LocalScale = new Vector3(model.Type == UnitTypes.Player ? -1f : 1f, 1f, 1f);
        }
    }

    /// <summary>
    /// Shows a place with no unit. Clearing the model makes IsEmpty true and turns OnPressedUnit
    /// into a no-op, on top of the button being disabled.
    /// </summary>
    public void DrawEmpty(bool isLocked)
    {
        _model = null;
        if (_btnUnit?._button != null) _btnUnit._button.Interactable = false;
        _cross?.SceneObject.SetActive(false);
        if (_power != null) _power.Text = EMPTY_POWER;
        _lock?.SceneObject.SetActive(isLocked);
        if (_frame != null) _frame.Sprite = BattleAssets.Art(isLocked ? BattleArt.SLOT_LOCKED : BattleArt.SLOT);
    }

    /// <summary>A filled team slot's tap takes its unit out of the team.</summary>
    public void OnPressedUnit()
    {
        var unit = _model;
        if (unit == null || unit.Type != UnitTypes.Player) return;
        // The slot goes first and the battle hears of it second, so nothing after this line may
        // touch the slot's pictures. The unit was copied to a local above for the call that
        // follows.
        if (IsAlive) SceneObject.Destroy();
        ModelManager.Get<BattleModel>()?.RemoveUnit(unit);
    }

    public static UnitElementGUI Build(SceneObject? parent)
    {
        var root = UiBuilder.Node("UnitElement", parent).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(WIDTH, HEIGHT);
        var element = root.Object.AddComponent<UnitElementGUI>();
        root.Image(Color.White, null, ImageType.Sliced, i => i.Sprite = BattleAssets.Art(BattleArt.SLOT)).Button();
        element._frame = root.Object.GetComponent<Image>();
        // No listener is given here; Draw sets it once there is a unit to act on.
        element._btnUnit = ScreenParts.Wrap(root, null);
        element._avatar = root.AddChild("Avatar").Anchor(0.5f, 1f).Pivot(0.5f, 1f).Position(0f, -14f).Size(164f, 164f)
            .Image(Color.White, configure: i => { i.Sprite = BattleAssets.Art(BattleArt.SLOT); i.PreserveAspect = true; i.RaycastTarget = false; })
            .Object.GetComponent<Image>();
        element._power = root.AddChild("Power").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Offsets(new(8f, 8f), new(-8f, 70f))
            .Label(EMPTY_POWER, 44f, ScreenParts.TITLE, Alignment.MiddleCenter, l => { l.RichText = true; l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>();
        element._cross = root.AddChild("Cross").Stretch(10f).Image(new Color(0.88f, 0.18f, 0.18f, 0.45f), configure: i => i.RaycastTarget = false)
            .Object.GetComponent<Image>();
        // The mark hangs under the cross, so the one switch in Draw and DrawEmpty covers both.
        UiBuilder.Node("Mark", element._cross!.SceneObject).Stretch().Label("×", 200f, Color.White, Alignment.MiddleCenter);
        element._cross!.SceneObject.SetActive(false);
        element._lock = root.AddChild("Lock").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Position(0f, 30f).Size(110f, 110f)
            .Image(Color.White, configure: i => { i.Sprite = BattleAssets.Art("Lock"); i.PreserveAspect = true; i.RaycastTarget = false; })
            .Object.GetComponent<Image>();
        element._lock!.SceneObject.SetActive(false);
        return element;
    }
}
