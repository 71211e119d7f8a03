/*
 * Draws the talent screen with its cells and buys levels for the selected talent. Open fetches the
 * models, shows the castle tab and calls Redraw, which paints the cells and selects the current
 * talent again; a tap on a cell leads to SelectElement, and a purchase in OnPressedGet ends in
 * Redraw. The selection is held as a model in _talentModel, and cells are matched to models by
 * talent type. A true from Locked, like a true locked argument of TalentItem.Open, means that the
 * talent is available.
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
/// The talents: one cell per talent over two tabs (the town's and the battle's), and the selected talent's
/// detail with its effect and a buy button priced in Skulls. Only the selection is kept between openings.
/// </summary>
public class TalentsUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 40;

    /// <summary>The talents of the town, in the order of their cells.</summary>
    public static readonly TalentType[] CastleTypes =
    {
        TalentType.IncreaseIncomeValue, TalentType.DecreaseIncomeCD, TalentType.ChanceOfExtraIncome, TalentType.DiscountPrice,
        TalentType.BossFightPower, TalentType.BossFightRewards, TalentType.DecreaseWorkerUpgrades,
    };

    /// <summary>The talents of the battles, in the order of their cells.</summary>
    public static readonly TalentType[] BattleTypes =
    {
        TalentType.BattleSlot, TalentType.IdlePotions, TalentType.Attack, TalentType.Health,
        TalentType.IdlePotionsChance, TalentType.CriticalAttackChance, TalentType.DamageReduction,
    };

    public Label? _label;
    public Label? _skullValue;
    public Label? _talentName;
    public Label? _talentValue;
    public BaseButton? _btnClose;
    public BaseButton? _btnGet;
    /// <summary>
    /// The large cell of the detail area. It is built with TalentType.None and kept out of
    /// _talents, so the searches by type do not return it and a selection does not tint it.
    /// </summary>
    public TalentItem? _currentTalent;
    public Color _activeColor = Color.White;
    public Color _inactiveColor = new(0.55f, 0.55f, 0.62f);
    public BaseButton? _castleTab;
    public BaseButton? _battleTab;
    public SceneObject? _castleTalents;
    public SceneObject? _battleTalents;
    public readonly List<TalentItem> _talents = new();
    public GameModel? _gameModel;
    public TalentContainer? _talentContainer;
    /// <summary>
    /// Changes together with _selected: SelectElement sets both and Deselect clears both. Redraw
    /// takes the type from here to find the cell again after an opening or a purchase.
    /// </summary>
    public TalentModel? _talentModel;

    private TalentItem? _selected;

    public TalentModel? SelectedTalent => _talentModel;
    public TalentItem? SelectedCell => _selected;
    /// <summary>The tab shown: the castle's or the battle's.</summary>
    public bool CastleTabShown => _castleTalents?.ActiveSelf == true;

    public override void Init()
    {
        // Taps and tab tokens are set once, ahead of base.Init, while the window still counts as
        // not initialized.
        if (IsNotInitialized)
        {
            _btnClose?.SetListener(Close);
            _btnGet?.SetListener(OnPressedGet);
            _castleTab?.SetListener(() => SetActiveTab(_castleTab));
            _battleTab?.SetListener(() => SetActiveTab(_battleTab));
            if (_castleTab != null) _castleTab._localizationToken = "castle";
            if (_battleTab != null) _battleTab._localizationToken = "battle";
        }
        base.Init();
    }

    public override BaseGUI Open()
    {
        // The models are fetched before Redraw reads them. The tab goes back to the castle's, but
        // the selection does not change with it, so the detail can show a battle talent beside the
        // castle cells.
        _gameModel = ModelManager.Get<GameModel>();
        _talentContainer = ModelManager.Get<TalentContainer>();
        if (_label != null) _label.Text = Localization.Localized("talents");
        SetActiveTab(_castleTab);
        Redraw();
        return base.Open();
    }

    public void SetActiveTab(BaseButton? btn)
    {
        _castleTab?.SetImageColor(btn == _castleTab ? _activeColor : _inactiveColor);
        _battleTab?.SetImageColor(btn == _battleTab ? _activeColor : _inactiveColor);
        // The null test matters when a tab button is missing, because null == null would then show
        // its grid. A null argument hides both grids.
        _castleTalents?.SetActive(btn != null && btn == _castleTab);
        _battleTalents?.SetActive(btn != null && btn == _battleTab);
    }

    /// <summary>True when the talent can be had: it needs no other talent, or that one has reached its level.</summary>
    public bool Locked(TalentModel talent)
    {
        // With no container, or no model of the UnlockType, there is no prerequisite and the
        // result is true. For an UnlockLevel of 3, a prerequisite at level 2 gives false and one
        // at level 3 gives true.
        var prerequisite = _talentContainer?.All.Find(t => t.Type == talent.UnlockType);
        return prerequisite == null || prerequisite.CurrentLevel >= talent.UnlockLevel;
    }

    public void Redraw()
    {
        if (_skullValue != null)
        {
            // Without a game model the balance counts as 0. It is rounded down below, so 12.9
            // reads 12 and a part of a Skull does not look like a whole one.
            double skulls = _gameModel?.GetCurrencyObj(CurrencyTypes.Skull).CurrentValue ?? 0d;
            _skullValue.Text = Math.Floor(skulls).ToString(CultureInfo.InvariantCulture);
        }
        var talents = _talentContainer?.All ?? new List<TalentModel>();
        foreach (var cell in _talents)
        {
            // a cell whose talent has no model stays locked
            var talent = talents.Find(t => t.Type == cell.Type);
            // False puts the lock on, since TalentItem.Open negates it, and the level reads 0/0.
            // TalentType.None tells the cell to use its own type.
            if (talent == null) cell.Open(0, 0, false, TalentType.None);
        }
        // Availability is worked out again for the whole list, since a level gained by one talent
        // can open another that depends on it. A model without a cell is passed over.
        foreach (var talent in talents)
            _talents.Find(c => c.Type == talent.Type)?.Open(talent.CurrentLevel, talent.MaxLevel, Locked(talent), TalentType.None);

        // With nothing selected the choice falls on DecreaseWorkerUpgrades, whose cell lies on the
        // castle tab that Open shows first.
        var selectedType = _talentModel?.Type ?? TalentType.DecreaseWorkerUpgrades;
        var element = _talents.Find(c => c.Type == selectedType);
        if (element != null) SelectElement(element);
        else Deselect();
    }

    public void SelectElement(TalentItem element)
    {
        foreach (var cell in _talents) cell.SetItemSelect(cell == element);
        var talent = _talentContainer?.All.Find(t => t.Type == element.Type);
        if (talent == null)
        {
            Deselect();
            return;
        }
        _selected = element;
        _talentModel = talent;
        // A type other than None makes the cell draw its level and icon and return early, so the
        // false passed here is not read.
        _currentTalent?.Open(talent.CurrentLevel, talent.MaxLevel, false, talent.Type);
        if (_talentName != null) _talentName.Text = Localization.Localized($"{talent.Type}_desc");
        // At level 0 the detail previews what level 1 would give: a level 1 value of 5 reads " +
        // 5%". From level 1 on the model's own value is used. BattleSlot shows its text without a
        // number.
        int v = talent.CurrentLevel != 0 ? talent.Value : GlobalLevelValue(talent.Type);
        if (_talentValue != null)
        {
            if (talent.Type == TalentType.BattleSlot) _talentValue.Text = Localization.Localized("BattleSlot_value");
            else if (talent.Type != TalentType.None)
                _talentValue.Text = Localization.Localized($"{talent.Type}_value") + string.Format(CultureInfo.InvariantCulture, " + {0}%", v);
        }
        if (_btnGet == null) return;
        if (talent.CurrentLevel < talent.MaxLevel)
        {
            // The button is live for an available talent even when the Skulls do not suffice;
            // OnPressedGet tests that at the tap and shows the toast. At level 3 of 5 it carries
            // the price, at 5 of 5 it is disabled and carries the max text.
            _btnGet.SetInteractable(Locked(talent));
            _btnGet.SetText(string.Format(CultureInfo.InvariantCulture, "<sprite name=Skull> {0}", talent.PriceUpgrade));
        }
        else
        {
            _btnGet.SetInteractable(false);
            _btnGet.SetText(Localization.Localized(Tokens.max));
        }
    }

    // nothing to show: no cell of the selection, or a cell without its talent
    private void Deselect()
    {
        foreach (var cell in _talents) cell.SetItemSelect(false);
        _selected = null;
        // With the model cleared, OnPressedGet returns at once and the next Redraw tries the
        // default talent.
        _talentModel = null;
        if (_talentName != null) _talentName.Text = string.Empty;
        if (_talentValue != null) _talentValue.Text = string.Empty;
        _btnGet?.SetInteractable(false);
        _btnGet?.SetText(string.Empty);
    }

    private static int GlobalLevelValue(TalentType type) => Keepwright.State.Balance.GameBalance.Global?.GetTalentLevelValue(type, 1) ?? 0;

    /// <summary>
    /// Buys the selected talent's next level. A talent not yet available or at its top does nothing; one that
    /// is available but too dear says so and changes nothing.
    /// </summary>
    public virtual void OnPressedGet()
    {
        var talent = _talentModel;
        // Repeats the conditions that disable the button, because this public method can also be
        // called without a tap. Here !Locked means not yet available.
        if (talent == null || !Locked(talent) || talent.CurrentLevel >= talent.MaxLevel) return;
        if (!talent.CanUpgrade())
        {
            MessageContainer.ShowToast(Localization.Localized(Tokens.skull_not_enough));
            return;
        }
        // The whole window is redrawn after a successful upgrade, because the level, the price and
        // the locks of dependent talents can change with it. A false result leaves the screen as
        // it is.
        if (talent.IncreaseValue()) Redraw();
    }

    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        // A closed window is left alone, since Open redraws it with the texts of the language then
        // in use.
        if (IsOpened) Redraw();
    }

    public static TalentsUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<TalentsUI>.Create(nameof(TalentsUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true)
            .Backdrop()
            .PlacePanel(p => p.Anchors(new(0.04f, 0.1f), new(0.96f, 0.9f)).Offsets(default, default))
            .Scale()
            .CloseButton(c => c.Position(30f, 30f))
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                w._label = ScreenParts.Text(panel, "Title", new(0f, 0.915f), new(1f, 0.985f), 80f, ScreenParts.TITLE, 180f, wrap: false);

                var skulls = panel.AddChild("Skulls").Anchors(new(0.3f, 0.86f), new(0.7f, 0.91f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.PanelTooltip), ImageType.Sliced, i => i.RaycastTarget = false);
                skulls.AddChild("Icon").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(16f, 0f).Size(90f, 90f)
                    .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetIconSprite(CurrencyTypes.Skull); i.PreserveAspect = true; i.RaycastTarget = false; });
                w._skullValue = skulls.AddChild("Value").Stretch().Offsets(new(110f, 0f), new(-16f, 0f))
                    .Label(string.Empty, 56f, Color.White, Alignment.MiddleCenter, l => l.WordWrap = false).Object.GetComponent<Label>();

                w._castleTab = ScreenParts.Button(panel, "CastleTab", new(0.06f, 0.79f), new(0.49f, 0.85f), UiSprites.ButtonSecondary, 50f);
                w._battleTab = ScreenParts.Button(panel, "BattleTab", new(0.51f, 0.79f), new(0.94f, 0.85f), UiSprites.ButtonSecondary, 50f);

                w._castleTalents = Cells(panel, "CastleTalents", CastleTypes, w).Object;
                w._battleTalents = Cells(panel, "BattleTalents", BattleTypes, w).Object;

                var detail = panel.AddChild("Detail").Anchors(new(0.05f, 0.04f), new(0.95f, 0.33f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false);
                // Built without a type of its own; SelectElement passes one in through Open, on
                // the branch that sets no listener and does not touch the lock hidden below.
                var big = TalentItem.Build(detail.Object, TalentType.None);
                big.RectTransform!.AnchorMin = big.RectTransform.AnchorMax = new(0f, 0.5f);
                big.RectTransform.Pivot = new(0f, 0.5f);
                big.RectTransform.AnchoredPosition = new(30f, 40f);
                // the detail's cell only shows: no lock, and it takes no tap (nor dims for it)
                big._lock?.SceneObject.SetActive(false);
                if (big._btnElement?._button is { } shown)
                {
                    shown.DisabledColor = shown.NormalColor;
                    shown.Interactable = false;
                }
                w._currentTalent = big;
                w._talentName = ScreenParts.Text(detail, "Name", new(0.28f, 0.58f), new(1f, 0.95f), 46f, ScreenParts.TITLE, 24f);
                w._talentValue = ScreenParts.Text(detail, "Value", new(0.28f, 0.3f), new(1f, 0.58f), 42f, ScreenParts.TEXT, 24f);
                w._btnGet = ScreenParts.Button(detail, "Get", new(0.5f, 0.05f), new(0.95f, 0.3f), UiSprites.ButtonPrimary, 54f);
                // The price text contains a sprite tag, which needs rich text to appear as an icon
                // and not as plain characters.
                if (w._btnGet._text != null) w._btnGet._text.RichText = true;
            });
        var window = builder.Build();
        window._btnClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }

    private static UiNode Cells(UiNode panel, string name, TalentType[] types, TalentsUI window)
    {
        var grid = panel.AddChild(name).Anchors(new(0.04f, 0.36f), new(0.96f, 0.765f)).Offsets(default, default)
            .Grid(new(TalentItem.SIZE, TalentItem.SIZE + 40f), 4, new(20f, 24f), childAlignment: Alignment.TopCenter);
        foreach (var type in types)
        {
            var cell = TalentItem.Build(grid.Object, type);
            // The cell gets its window directly, so a tap selects in this instance without a
            // lookup through GameGUI.
            cell._window = window;
            window._talents.Add(cell);
        }
        return grid;
    }
}

/// <summary>One talent's cell: its icon, "level/max", a lock while it is not available, a tinted back when selected.</summary>
public class TalentItem : BaseGUIBehaviour
{
    public const float SIZE = 230f;

    public TalentType Type;
    public Label? _value;
    public Image? _image;
    public Image? _back;
    public Image? _lock;
    public BaseButton? _btnElement;
    public Color _activeColor = new(1f, 0.86f, 0.4f);
    public Color _inactiveColor = Color.White;
    public TalentsUI? _window;

    public bool LockShown => _lock?.SceneObject.ActiveSelf == true;

    /// <summary>
    /// Works in two ways. With a real type, as for the detail cell, it sets the level text and the
    /// icon of that type and returns. With None, as for the grid cells, it draws the cell's own
    /// Type and also sets the tap and the lock.
    /// </summary>
    public void Open(int currentValue, int maxValue, bool locked, TalentType type)
    {
        if (_value != null) _value.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentValue, maxValue);
        if (type != TalentType.None)
        {
            if (_image != null) _image.Sprite = GameResourcesTools.GetIconSprite(type);
            SetImageColor(type);
            return;
        }
        _btnElement?.SetListener(() => (_window ?? GameGUI.Get<TalentsUI>())?.SelectElement(this));
        if (_image != null) _image.Sprite = GameResourcesTools.GetIconSprite(Type);
        // The argument carries the result of Locked, where true means available, hence the
        // negation: true hides the lock and false shows it.
        _lock?.SceneObject.SetActive(!locked);
        SetImageColor(Type);
    }

    public void SetImageColor(TalentType type)
    {
        // White is written back for the other types because the detail cell moves from talent to
        // talent and would otherwise keep the black tint.
        if (_image != null) _image.Color = type is TalentType.BattleSlot or TalentType.DecreaseWorkerUpgrades ? Color.Black : Color.White;
    }

    public void SetItemSelect(bool flag)
    {
        if (_back != null) _back.Color = flag ? _activeColor : _inactiveColor;
    }

    public static TalentItem Build(SceneObject parent, TalentType type)
    {
        // The root is 270 units high: a square back of 230 at the top, which is the button, and a
        // level strip of 50 at the bottom, so the two overlap by 10. The grid in Cells uses the
        // same 230 by 270, and both sizes have to change together.
        var root = UiBuilder.Node(type == TalentType.None ? "Current" : type.ToString(), parent).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f)
            .Size(SIZE, SIZE + 40f);
        var back = root.AddChild("Back").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, SIZE)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelWindow), ImageType.Sliced).Button();
        var item = root.Object.AddComponent<TalentItem>();
        item.Type = type;
        item._back = back.Object.GetComponent<Image>();
        item._btnElement = ScreenParts.Wrap(back, null);
        // The icon and the lock lie over the back with raycasts off, so that a tap on them reaches
        // the back, which carries the button.
        item._image = back.AddChild("Icon").Stretch(34f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        item._lock = back.AddChild("Lock").Anchor(1f, 1f).Pivot(1f, 1f).Position(-10f, -10f).Size(80f, 80f)
            .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetIconSprite("Lock"); i.PreserveAspect = true; i.RaycastTarget = false; })
            .Object.GetComponent<Image>();
        item._value = root.AddChild("Level").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Size(0f, 50f)
            .Label(string.Empty, 40f, ScreenParts.TITLE, Alignment.MiddleCenter, l => l.WordWrap = false).Object.GetComponent<Label>();
        return item;
    }
}
