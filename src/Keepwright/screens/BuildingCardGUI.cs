/*
 * Lays out a fixed-size card and fills it from a building model and that building's worker. Build
 * runs first and returns a card with no building; Show or ShowEmptyCard then gives it a look, and
 * one card can be switched between the two. Show stores the building and the unlock flag, binds
 * the buttons and calls Redraw, which reads only those fields and the models, so it can be
 * repeated alone after the model changes. The locked branch of Redraw and ShowEmptyCard share
 * DrawUnknown. The number helpers are static and stateless, and BuildingInfoGUI uses
 * IncomePerSecond as well.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// A building's card in the building list: its income, level, cards and potion price, opened or locked by
/// whether it stands in the current town, or a blank that fills the grid. The list drives it; it is no window.
/// </summary>
public class BuildingCardGUI : BaseGUIBehaviour
{
    public const float WIDTH = 560f, HEIGHT = 700f;

    /// <summary>
    /// Both tags only open a colour; CardsText adds the closing tag right after the count, so the
    /// need after the slash keeps the label's own colour.
    /// </summary>
    public const string _colorActiveTag = "<color=#E02D2D>";
    public const string _colorFinishTag = "<color=#30AB54>";
    private static readonly Color BLACK = new(0f, 0f, 0f, 1f);

    public Image? _buildingImage;
    public Image? _avatar;
    // over the black avatar of a worker not owned: the same portrait in the pale "not hired yet" tint, with a lock
    private Image? _avatarNotHired, _notHiredLock;
    public Image? _buildingIcon;
    public BaseButton? _btnUpgrade;
    public BaseButton? _btnView;
    public SceneObject? _openedContainer;
    public SceneObject? _lockedContainer;
    public SceneObject? _buildingIconContainer;
    public Label? _title;
    public Label? _cashPerSecond;
    public Label? _buildingStats;
    public Label? _charName;
    public Label? _cards;
    public Label? _price;
    public Label? _btnName;
    public Label? _cashPerSecondLabel;
    public Label? _upgradeLabel;
    public Label? _level;
    public BuildingModel? _building;
    /// <summary>
    /// Set together with _building by Show and ShowEmptyCard. It means something only while
    /// _building is not null, which is why Look tests the building first.
    /// </summary>
    public bool _isUnlock;

    public BuildingModel? Building => _building;
    public bool IsUnlock => _isUnlock;
    /// <summary>What the card shows: "opened", "locked" or "blank".</summary>
    public string Look => _building == null ? "blank" : _isUnlock ? "opened" : "locked";

    public BaseButton? GetUpgradeButton() => _btnUpgrade;

    /// <summary>
    /// The fields must be set before Redraw, which takes no arguments and returns at once when
    /// _building is null.
    /// </summary>
    public void Show(BuildingModel building, bool isUnlock)
    {
        _building = building;
        _isUnlock = isUnlock;
        _btnUpgrade?.SetListener(OnPressUpgrade);
        // The view tap captures the building passed here, while the upgrade tap reads _building
        // when pressed. So clearing the field alone would not stop this one; ShowEmptyCard has to
        // drop the listener too.
        _btnView?.SetListener(() => GameGUI.Get<BuildingInfoGUI>()?.Open(building));
        _btnView?.SetInteractable(isUnlock);
        Redraw();
    }

    /// <summary>
    /// Call it after the avatar's sprite is set: the tinted overlay copies that sprite, so an
    /// earlier call would show the previous worker's portrait.
    /// </summary>
    private void ShowNotHired(bool show)
    {
        if (_avatarNotHired == null) return;
        _avatarNotHired.SceneObject.SetActive(show);
        if (!show) return;
        _avatarNotHired.Sprite = _avatar?.Sprite;
        if (_notHiredLock != null) _notHiredLock.Sprite = GameResourcesTools.GetIconSprite("Lock");
    }

    /// <summary>
    /// Does nothing on a blank card, so a refresh over the whole grid leaves blanks as
    /// ShowEmptyCard drew them. Listeners are not touched here; they stay as Show bound them.
    /// </summary>
    public void Redraw()
    {
        var building = _building;
        if (building == null) return;
        var type = building.Type;
        var worker = ModelManager.Get<WorkerContainer>()?.GetWorkerModel(type);
        // The type is part of the key, so one building's missing worker does not silence the
        // warning for another. Drawing goes on with the fallbacks below.
        if (worker == null)
            LogOnce.Warning($"card worker {type}", $"BuildingCardGUI: {type} has no worker; its card shows none");

        if (_buildingImage != null) _buildingImage.Sprite = GameResourcesTools.GetBuildingSprite(type);
        // ShowEmptyCard switches off both the icon and its container, so a card that was blank
        // needs both switched on again.
        _buildingIconContainer?.SetActive(true);
        if (_buildingIcon != null)
        {
            _buildingIcon.SceneObject.SetActive(true);
            _buildingIcon.Sprite = GameResourcesTools.GetIconSprite("Icon" + type);
        }
        if (_avatar != null)
        {
            _avatar.Sprite = GameResourcesTools.GetCharacterSprite(worker != null ? worker.Type.ToString() : nameof(WorkerTypes.Peasant));
            // The pattern is false for a null worker as well as for one not unlocked, so a
            // building without a worker gets the black Peasant portrait with the tint and lock
            // over it.
            _avatar.Color = worker is { IsUnlock: true } ? Color.White : BLACK;
            ShowNotHired(worker is not { IsUnlock: true });
        }
        if (_title != null) _title.Text = Localization.Localized(type.ToString());
        if (_cashPerSecondLabel != null) _cashPerSecondLabel.Text = Localization.Localized(nameof(Tokens.cash_per_second));
        // Title, level and portrait are drawn before the split, so a locked building shows them
        // too; DrawUnknown leaves them alone.
        if (_level != null) _level.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}", Localization.Localized(nameof(Tokens.level)), building.Level);

        if (_isUnlock)
        {
            // The tint has to be reset, since the same image may still be black from a locked or
            // blank look.
            if (_buildingImage != null) _buildingImage.Color = Color.White;
            if (_charName != null) _charName.Text = worker != null ? Localization.Localized(worker.Type.ToString()) : Localization.Localized(nameof(Tokens.n_a));
            if (_upgradeLabel != null) _upgradeLabel.Text = Localization.Localized(nameof(Tokens.upgrade));
            if (_cashPerSecond != null) _cashPerSecond.Text = TimeAndValuesDrawer.GetRoundedValueStr(IncomePerSecond(building.IncomeValue, building.IncomeCd));
            // Income here is per cycle, beside the cycle's length in seconds; the line above shows
            // the same income per second. An income of 10 every 4 seconds reads 10 and 4s here,
            // and 2.5 there.
            if (_buildingStats != null)
                _buildingStats.Text = "<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(building.IncomeValue) + " "
                    + string.Format(CultureInfo.InvariantCulture, "<sprite name=Stopwatch> {0}s", Round2(building.IncomeCd));
            if (_cards != null)
                _cards.Text = CardsText(building.CurrentCardCount, building.NeedCardCount);
            if (_price != null) _price.Text = string.Format(CultureInfo.InvariantCulture, "<sprite name=Potion> {0}", building.PriceUpgrade);
            _openedContainer?.SetActive(true);
            _lockedContainer?.SetActive(false);
            // The button is enabled whatever the card count or price; pressing it only opens the
            // dialog.
            _btnUpgrade?.SetInteractable(true);
        }
        else
        {
            if (_buildingImage != null) _buildingImage.Color = BLACK;
            DrawUnknown();
        }
    }

    /// <summary>Cards collected toward the next level: red while short, green once enough.</summary>
    public static string CardsText(int current, int need) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}</color>/{2}", current < need ? _colorActiveTag : _colorFinishTag, current, need);

    /// <summary>Income per second rounded to cents (ties to even); a cycle of no length earns nothing a second.</summary>
    public static float IncomePerSecond(float income, float cd)
    {
        // Written as a negated test so that a NaN cycle also gives 0, which a plain cd <= 0 would
        // let through. An income of 10 over 3 seconds passes and comes out as 3.33; if the
        // division overflows to infinity, Round2 turns it into 0.
        if (!(cd > 0f) || !float.IsFinite(income)) return 0f;
        return Round2(income / cd);
    }

    /// <summary>
    /// Ties go to the even cent: 0.125 becomes 0.12 and 0.375 becomes 0.38. NaN and the infinities
    /// give 0, so callers always get a finite number to print.
    /// </summary>
    public static float Round2(float value) =>
        float.IsFinite(value) ? (float)Math.Round((double)value, 2, MidpointRounding.ToEven) : 0f;

    // the locked and the blank looks share the unknown texts
    private void DrawUnknown()
    {
        // The card count, price and upgrade caption are not reset here: they are children of the
        // opened container, which is hidden below, so old texts in them stay out of sight until
        // Redraw writes new ones.
        string na = Localization.Localized(nameof(Tokens.n_a));
        if (_charName != null) _charName.Text = na;
        if (_cashPerSecond != null) _cashPerSecond.Text = na;
        if (_buildingStats != null) _buildingStats.Text = "<sprite name=Soft> " + na + " <sprite name=Stopwatch> " + na;
        if (_btnName != null) _btnName.Text = "<sprite name=Lock> " + Localization.Localized(nameof(Tokens.opening_soon));
        _openedContainer?.SetActive(false);
        _lockedContainer?.SetActive(true);
        _btnUpgrade?.SetInteractable(false);
    }

    /// <summary>A blank card of the grid; it has no listeners, so a tap only clicks.</summary>
    public void ShowEmptyCard()
    {
        // With no building, Redraw and OnPressUpgrade both do nothing, and Look reports a blank.
        _building = null;
        _isUnlock = false;
        _buildingIcon?.SceneObject.SetActive(false);
        if (_buildingImage != null)
        {
            // A blank has no type of its own, so one fixed building picture, tinted black, stands
            // in as its shape.
            _buildingImage.Sprite = GameResourcesTools.GetBuildingSprite(nameof(BuildingTypes.Building1));
            _buildingImage.Color = BLACK;
        }
        if (_title != null) _title.Text = Localization.Localized(nameof(Tokens.closed));
        if (_avatar != null)
        {
            _avatar.Sprite = GameResourcesTools.GetCharacterSprite(nameof(WorkerTypes.Peasant));
            _avatar.Color = BLACK;
            ShowNotHired(true);
        }
        // Emptied here because DrawUnknown does not write the level, and a reused card would keep
        // the last building's.
        if (_level != null) _level.Text = string.Empty;
        DrawUnknown();
        _buildingIconContainer?.SetActive(false);
        _btnUpgrade?.SetListener(null);
        _btnView?.SetListener(null);
        _btnView?.SetInteractable(false);
    }

    /// <summary>
    /// Looks up the dialog at the moment of the tap; if there is no building or no dialog window,
    /// the tap has no effect.
    /// </summary>
    public void OnPressUpgrade()
    {
        if (_building != null) GameGUI.Get<DialogWindowGUI>()?.OpenUpgradeBuildingDialogWindow(_building);
    }

    /// <summary>
    /// The order of the children matters: the view button is added first so that the rest lies over
    /// it, and the captions come after the upgrade button they are drawn on. The pictures do not
    /// take taps, which lets a tap on them reach the view button.
    /// </summary>
    public static BuildingCardGUI Build(SceneObject? parent)
    {
        var root = UiBuilder.Node("BuildingCard", parent).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(WIDTH, HEIGHT)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false);
        var card = root.Object.AddComponent<BuildingCardGUI>();

        // the card's body is the view button, under everything else
        var view = root.AddChild("View").Stretch().Image(new Color(1f, 1f, 1f, 0f)).Button();
        // Wrapped without a listener; Show supplies it once there is a building to open.
        card._btnView = ScreenParts.Wrap(view, null);

        card._title = ScreenParts.Text(root, "Title", new(0f, 0.87f), new(1f, 0.98f), 44f, ScreenParts.TITLE, 20f, wrap: false);
        card._buildingImage = root.AddChild("Building").Anchors(new(0.08f, 0.5f), new(0.92f, 0.87f)).Offsets(default, default)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        var iconBox = root.AddChild("IconBox").Anchor(0f, 0.87f).Pivot(0f, 1f).Position(22f, 0f).Size(96f, 96f);
        card._buildingIconContainer = iconBox.Object;
        card._buildingIcon = iconBox.AddChild("Icon").Stretch()
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        card._level = ScreenParts.Text(root, "Level", new(0.5f, 0.8f), new(1f, 0.87f), 36f, ScreenParts.TEXT, 20f, wrap: false);
        card._level.Alignment = Alignment.MiddleRight;
        // The portrait spans 22 to 132 units from the left edge; the worker's name starts at a
        // quarter of the width, 0.25 * 560 = 140, just clear of it.
        var avatar = root.AddChild("Avatar").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(22f, -20f).Size(110f, 110f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        card._avatar = avatar.Object.GetComponent<Image>();
        // A stretched child of the avatar with the same aspect rule, so the tinted copy falls
        // exactly over the black portrait. The lock is its child and is shown and hidden with it.
        var notHired = avatar.AddChild("NotHired").Stretch()
            .Image(FigureArt.LockedTint, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        card._notHiredLock = notHired.AddChild("Lock").Anchor(1f, 0f).Pivot(1f, 0f).Position(6f, -6f).Size(46f, 46f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        card._avatarNotHired = notHired.Object.GetComponent<Image>();
        notHired.Object.SetActive(false);
        card._charName = ScreenParts.Text(root, "Worker", new(0.25f, 0.39f), new(1f, 0.5f), 36f, ScreenParts.TEXT, 12f, wrap: false);
        card._charName.Alignment = Alignment.MiddleLeft;
        card._cashPerSecondLabel = ScreenParts.Text(root, "CashLabel", new(0f, 0.32f), new(0.6f, 0.39f), 36f, ScreenParts.TEXT, 18f, wrap: false);
        card._cashPerSecondLabel.Alignment = Alignment.MiddleLeft;
        card._cashPerSecond = ScreenParts.Text(root, "Cash", new(0.6f, 0.32f), new(1f, 0.39f), 36f, ScreenParts.TITLE, 22f, wrap: false, rich: true);
        card._cashPerSecond.Alignment = Alignment.MiddleRight;
        card._buildingStats = ScreenParts.Text(root, "Stats", new(0f, 0.24f), new(1f, 0.32f), 36f, ScreenParts.TEXT, 22f, wrap: false, rich: true);

        var upgrade = root.AddChild("Upgrade").Anchors(new(0.06f, 0.03f), new(0.94f, 0.17f)).Offsets(default, default)
            .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonPrimary), ImageType.Sliced).Button();
        card._btnUpgrade = ScreenParts.Wrap(upgrade, null);

        // Stretched over the whole card, so fractions inside it are still fractions of the card.
        // Caption and price split the upgrade button's band at 0.5; the locked text below fills
        // the same band whole.
        var opened = root.AddChild("Opened").Stretch();
        card._openedContainer = opened.Object;
        card._cards = ScreenParts.Text(opened, "Cards", new(0f, 0.17f), new(1f, 0.24f), 36f, ScreenParts.TEXT, 22f, wrap: false, rich: true);
        card._upgradeLabel = ScreenParts.Text(opened, "UpgradeLabel", new(0.06f, 0.03f), new(0.5f, 0.17f), 36f, Color.White, 16f, wrap: false);
        card._price = ScreenParts.Text(opened, "Price", new(0.5f, 0.03f), new(0.94f, 0.17f), 36f, Color.White, 16f, wrap: false, rich: true);

        var locked = root.AddChild("Locked").Stretch();
        card._lockedContainer = locked.Object;
        card._btnName = ScreenParts.Text(locked, "LockedText", new(0.06f, 0.03f), new(0.94f, 0.17f), 36f, Color.White, 16f, wrap: false, rich: true);
        // Only one of the two containers may be active, or their texts would overlap on the
        // button; Redraw and DrawUnknown switch them as a pair.
        locked.Object.SetActive(false);
        return card;
    }
}
