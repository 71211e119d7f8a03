/*
 * Builds, fills and answers three panels that DialogWindowGUI owns: one instance of each is
 * created by its static Build and reused for every showing. The typed opener of the layer calls
 * the panel's Open, which works out prices and shortages, stores them in fields, writes the texts
 * and attaches the button handlers. The handlers then act on those stored fields, so a press
 * before Open does nothing in the two building panels, whose building is still null. Purchases and
 * upgrades themselves are done by BuildingModel; the panels decide which call to make and end most
 * paths with CloseLayer.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

// The dialog layer's panels of the buildings and the tutorial's worker prompt.

/// <summary>Buying a building's collector for its act's price, once the Collector worker has the level asked.</summary>
public class SetCollectorDialogWindow : DialogPanel
{
    public BaseButton? _btnBuyCollector;
    public BaseButton? _btnClose;
    public Label? _collectorLevel;
    public Image? _collectorLevelImage;
    public GameData? _gamedata;
    public BuildingModel? _building;
    public bool _enough_gold;
    /// <summary>
    /// Worked out in Open and not again on a press; it decides whether the button buys the
    /// collector or leads to the Collector's screen, so caption and action always agree.
    /// </summary>
    public bool _enough_level;
    public int _level;
    public float _price;

    public BuildingModel? Building => _building;

    /// <summary>
    /// Fills the panel from the building before the inherited Open shows it, so texts left from the
    /// previous building are replaced first. The returned panel is what the layer's opener works
    /// with.
    /// </summary>
    public virtual SetCollectorDialogWindow Open(BuildingModel building)
    {
        _building = building;
        _gamedata = ModelManager.Get<GameData>();
        _level = building.AutoCollectLevel;
        _price = building.AutoCollectPrice;
        _enough_gold = Soft() >= _price;
        _enough_level = CollectorLevel() >= _level;
        string req = Localization.Localized(nameof(Tokens.req_collector_level));
        if (!_enough_level)
        {
            // The colour tag opens in the first piece and closes inside the format string, so the
            // two must stay together; the label is built with rich text on to read them.
            if (_collectorLevel != null)
                _collectorLevel.Text = "<color=#CF1818>" + req + " " + string.Format(CultureInfo.InvariantCulture, "{0}</color>", _level);
            if (_collectorLevelImage != null) _collectorLevelImage.Sprite = GameResourcesTools.GetIconSprite(nameof(Tokens.LockImage));
            // The button says "upgrade" here because a press in this state opens the Collector's
            // screen instead of spending coins.
            _btnBuyCollector?.SetText(Localization.Localized(nameof(Tokens.upgrade)));
        }
        else
        {
            if (_collectorLevel != null) _collectorLevel.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", req, _level);
            if (_collectorLevelImage != null) _collectorLevelImage.Sprite = GameResourcesTools.GetIconSprite(nameof(Tokens.MarkImage));
            _btnBuyCollector?.SetText("<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(_price));
        }
        _btnBuyCollector?.SetListener(OnPressBuyCollector);
        _btnClose?.SetListener(OnPressClose);
        Open();
        return this;
    }

    /// <summary>
    /// Takes the first Soft entry of the currency list; no game data, no list or no such entry
    /// counts as 0 coins.
    /// </summary>
    private double Soft()
    {
        var list = _gamedata?.Currencies;
        if (list != null)
            foreach (var c in list)
                if (c.Type == CurrencyTypes.Soft) return c.CurrentValue;
        return 0;
    }

    // without a Collector worker the level reads 0: always too low
    private static int CollectorLevel() => ModelManager.Get<WorkerContainer>()?.GetWorkerModel(WorkerTypes.Collector)?.Level ?? 0;

    /// <summary>
    /// The level reached and the coins there: the layer closes, the collector is hired and, only when the hire
    /// took, the hub hears of it. Coins short: a toast, the dialog stays. Level too low: the Collector's screen.
    /// </summary>
    public virtual void OnPressBuyCollector()
    {
        var building = _building;
        if (building == null) return;
        if (_enough_level)
        {
            // The coins are read again at the press, so income that arrived while the dialog was
            // showing counts; the price stays the one shown by Open.
            if (Soft() < _price)
            {
                MessageContainer.ShowToast(Localization.Localized(nameof(Tokens.soft_not_enough)));
                return;
            }
            // The layer closes before the hire, so its DialogWindowClosed event is raised before
            // SetCollector runs and whether or not the hire succeeds.
            CloseLayer();
            if (building.SetCollector(_price)) AppEventsProvider.TriggerEvent(MetaEvents.SetCollector, building.Type);
            return;
        }
        var collector = ModelManager.Get<WorkerContainer>()?.GetWorkerModel(WorkerTypes.Collector);
        if (collector == null) Log.Warning("SetCollectorDialogWindow: there is no Collector worker to show");
        else GameGUI.Get<WorkerInfoGUI>()?.Open(collector);
        CloseLayer();
    }

    public virtual void OnPressClose() => CloseLayer();

    public static SetCollectorDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(SetCollectorDialogWindow)).Anchors(new(0.06f, 0.35f), new(0.94f, 0.65f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<SetCollectorDialogWindow>();
        panel._parentWindow = window;
        // Fixed captions go through DialogTexts and follow a language change; the texts written in
        // Open are only translated again at the next Open.
        DialogTexts.Localized(ScreenParts.Text(node, "Title", new(0f, 0.78f), new(1f, 0.95f), 72f, ScreenParts.TITLE, 60f, wrap: false), "collector");
        panel._collectorLevelImage = BuildingInfoGUI.Picture(node, "LevelImage", new(0.08f, 0.42f), new(0.26f, 0.72f));
        panel._collectorLevel = ScreenParts.Text(node, "Level", new(0.26f, 0.42f), new(1f, 0.72f), 52f, ScreenParts.TEXT, 30f, rich: true);
        panel._btnBuyCollector = ScreenParts.Button(node, "Buy", new(0.25f, 0.08f), new(0.75f, 0.32f), UiSprites.ButtonPrimary, 56f);
        if (panel._btnBuyCollector._text != null) panel._btnBuyCollector._text.RichText = true;
        // The name "Close" matters: DialogWindowGUI looks it up in DISMISS_BUTTONS to make a tap
        // on the backdrop act as this button.
        panel._btnClose = ScreenParts.Button(node, "Close", new(0.86f, 0.8f), new(0.98f, 0.98f), UiSprites.ButtonDanger, 72f);
        panel._btnClose.SetText("×");
        return panel;
    }
}

/// <summary>Confirms a building's next level, settling missing cards and potions in hard currency or sending to the store.</summary>
public class UpgradeBuildingDialogWindow : DialogPanel
{
    public BaseButton? _btnOk;
    public BaseButton? _btnNo;
    public Image? _buildingImage;
    public Label? _level;
    public Label? _incomeValue;
    public Label? _missingCard;
    /// <summary>
    /// The shortages found by Open, never below zero. Both at 0 means the plain upgrade; either
    /// above 0 sends OnPressOk to the hard currency path with _price.
    /// </summary>
    public int _needCard;
    public float _needPotions;
    public int _price;
    public BuildingModel? _building;
    public GameData? _gamedata;

    public BuildingModel? Building => _building;
    public int Price => _price;

    /// <summary>
    /// Works out what the building lacks for its next level and prices that in hard currency.
    /// OnPressOk uses these results without computing them again, so the amount charged is the one
    /// shown on the button.
    /// </summary>
    public virtual UpgradeBuildingDialogWindow Open(BuildingModel building)
    {
        var inv = CultureInfo.InvariantCulture;
        _building = building;
        _gamedata = ModelManager.Get<GameData>();
        _btnOk?.SetListener(OnPressOk);
        _btnNo?.SetListener(OnPressNo);
        if (_buildingImage != null) _buildingImage.Sprite = GameResourcesTools.GetIconSprite("Icon" + building.Type);

        // Spare cards do not become a negative shortage: 10 needed with 7 held gives 3, and with
        // 12 held gives 0.
        _needCard = Math.Max(0, building.NeedCardCount - building.CurrentCardCount);
        var potions = Potions();
        // Without a Potion currency the full upgrade price counts as missing.
        float shortPotions = potions == null ? building.PriceUpgrade : building.PriceUpgrade - (float)potions.CurrentValue;
        _needPotions = shortPotions > 0f ? shortPotions : 0f;
        if (_needCard > 0 || _needPotions > 0f)
        {
            var global = GameBalance.Global;
            float cards = (float)(_needCard * (global?.HardPriceBuildingCard ?? 0));
            float sum = cards + _needPotions * (global?.HardPricePotion ?? 0);
            // Fractions are dropped, not rounded: 3 cards at 2 each and 80 potions at 0.12 each
            // add up to 15.6, so the price is 15. A sum that is NaN or infinite becomes 0 instead
            // of going through the int cast. Without the global balance both rates count as 0.
            _price = float.IsFinite(sum) ? (int)MathF.Truncate(sum) : 0;
            string cardPart = _needCard >= 1
                ? Localization.Localized("building_cards") + string.Format(inv, " <color=#E02D2D>{0}</color><sprite name=CardBuildings>", _needCard)
                : string.Empty;
            string potionPart = _needPotions > 0f
                ? Localization.Localized("potions") + string.Format(inv, " <color=#E02D2D>{0}</color><sprite name=Potion>", _needPotions)
                : string.Empty;
            // The " & " appears only when both parts are present, so a single shortage reads
            // without a dangling joiner.
            string joiner = cardPart.Length > 0 && potionPart.Length > 0 ? " & " : string.Empty;
            if (_missingCard != null)
            {
                _missingCard.SceneObject.SetActive(true);
                _missingCard.Text = Localization.Localized(nameof(Tokens.by_missing)) + " " + cardPart + joiner + potionPart + " ?";
            }
            // With potions short the button shows the hard price alone; with only cards short it
            // shows the full potion price next to the hard price of the cards.
            _btnOk?.SetText(_needPotions > 0f
                ? string.Format(inv, "<sprite name=Hard> {0}", _price)
                : string.Format(inv, "<sprite name=Potion> {0} <sprite name=Hard> {1}", building.PriceUpgrade, _price));
        }
        else
        {
            // The panel is reused, so the price and the visible shortage line of an earlier
            // showing have to be cleared here.
            _price = 0;
            _missingCard?.SceneObject.SetActive(false);
            _btnOk?.SetText(string.Format(inv, "{0} {1} <sprite name=Potion>", Localization.Localized(nameof(Tokens.upgrade)), building.PriceUpgrade));
        }
        string level = Localization.Localized(nameof(Tokens.level));
        if (_level != null)
            _level.Text = string.Format(inv, "{0} {1} ", level, building.Level) + "<sprite name=Arrow> " + string.Format(inv, "{0} {1}", level, building.Level + 1);
        if (_incomeValue != null)
            _incomeValue.Text = string.Format(inv, "<sprite name=Soft> x{0} <sprite name=Arrow>", Multiplier(building.Type, building.Level))
                + string.Format(inv, "<sprite name=Soft> x{0}", Multiplier(building.Type, building.Level + 1));
        Open();
        return this;
    }

    /// <summary>
    /// A level for which the boost lookup throws InvalidOperationException is shown as x0, so
    /// asking for the level after the current one cannot stop the dialog from opening.
    /// </summary>
    private static float Multiplier(BuildingTypes type, int level)
    {
        try { return type.GetBuildingIncomeBoostValue(level); }
        catch (InvalidOperationException) { return 0f; }
    }

    private Currency? Potions()
    {
        var list = _gamedata?.Currencies;
        if (list != null)
            foreach (var c in list)
                if (c.Type == CurrencyTypes.Potion) return c;
        return null;
    }

    /// <summary>
    /// At the last level nothing is spent (a toast). Nothing short: the plain upgrade. Something short: the
    /// upgrade settled in hard currency, or, with too little of it, the store at its hard currency.
    /// </summary>
    public virtual void OnPressOk()
    {
        var building = _building;
        if (building == null) return;
        // Comparing with "!= false" makes missing building balance count as the last level, so
        // nothing is spent without it.
        if (GameBalance.Buildings?.IsMaxBuildingLevel(building.Level) != false)
        {
            MessageContainer.ShowToast(Localization.Localized("max_level"));
            CloseLayer();
            return;
        }
        if (_needCard <= 0 && _needPotions <= 0f)
        {
            // The sound plays only when the upgrade took, while the layer closes either way. Here
            // the upgrade comes before the close, so listeners of DialogWindowClosed already see
            // its result.
            if (building.Upgrade()) SoundManager.PlayEffect(GameAudio.LEVEL_UP);
            CloseLayer();
            return;
        }
        if (building.UpgradeForHard(_price))
        {
            SoundManager.PlayEffect(GameAudio.LEVEL_UP);
            CloseLayer();
            return;
        }
        CloseLayer();
        GameGUI.Get<BuildingListGUI>()?.Close();
        // the detail stands above the store and would hide it
        GameGUI.Get<BuildingInfoGUI>()?.Close();
        // The layer, the list and the detail are already closed by now, even if there turns out to
        // be no store. The focus flag is set before Open so that it is in place when the store
        // opens.
        var store = GameGUI.Get<StoreGUI>();
        if (store == null) return;
        store.SetFocusHardFlag();
        store.Open(false);
    }

    public virtual void OnPressNo() => CloseLayer();

    public static UpgradeBuildingDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(UpgradeBuildingDialogWindow)).Anchors(new(0.06f, 0.32f), new(0.94f, 0.68f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<UpgradeBuildingDialogWindow>();
        panel._parentWindow = window;
        DialogTexts.Localized(ScreenParts.Text(node, "Title", new(0f, 0.84f), new(1f, 0.96f), 72f, ScreenParts.TITLE, 60f, wrap: false), "upgrade");
        panel._buildingImage = BuildingInfoGUI.Picture(node, "Building", new(0.35f, 0.6f), new(0.65f, 0.84f));
        panel._level = ScreenParts.Text(node, "Level", new(0f, 0.5f), new(1f, 0.6f), 52f, ScreenParts.TEXT, 40f, wrap: false, rich: true);
        panel._incomeValue = ScreenParts.Text(node, "Income", new(0f, 0.4f), new(1f, 0.5f), 52f, ScreenParts.TEXT, 40f, wrap: false, rich: true);
        panel._missingCard = ScreenParts.Text(node, "Missing", new(0f, 0.25f), new(1f, 0.4f), 44f, ScreenParts.TEXT, 40f, rich: true);
        // "No" is another name in DISMISS_BUTTONS, so the backdrop acts as a refusal and never as
        // a confirmation.
        panel._btnNo = ScreenParts.Button(node, "No", new(0.06f, 0.05f), new(0.44f, 0.22f), UiSprites.ButtonSecondary, 56f);
        DialogTexts.Localized(panel._btnNo, "no");
        panel._btnOk = ScreenParts.Button(node, "Ok", new(0.5f, 0.05f), new(0.94f, 0.22f), UiSprites.ButtonPrimary, 52f);
        // The captions written by Open contain sprite and number markup, which needs rich text on
        // the button's label.
        if (panel._btnOk._text != null) panel._btnOk._text.RichText = true;
        panel._btnOk.SceneObject.AddComponent<TutorialElement>()._type = TutorialElementType.ConfirmUpgradeBuildingButton;
        return panel;
    }
}

/// <summary>The tutorial's prompt to upgrade a worker; its continue shows after a delay and hides only the prompt.</summary>
public class UpgradeWorkerTutorDialogWindow : DialogPanel
{
    public BaseButton? _btnContinue;
    public float _showButtonTimer;
    public float _showButtonDelay = 1f;

    /// <summary>
    /// Hides the base Open instead of overriding it: a call through a BaseDialog reference would
    /// skip the timer reset and the hiding of the button. The layer's opener calls it on the
    /// concrete type.
    /// </summary>
    public new virtual UpgradeWorkerTutorDialogWindow Open()
    {
        _btnContinue?.SetListener(OnContinue);
        _btnContinue?.SceneObject.SetActive(false);
        _showButtonTimer = _showButtonDelay;
        SceneObject.SetActive(true);
        base.Open();
        return this;
    }

    /// <summary>
    /// Runs only while the layer sees the panel as opened. With a delay of 1 and frames of 0.4 the
    /// timer goes 0.6, 0.2, -0.2, and the button appears on the third frame; the ActiveSelf check
    /// keeps later frames from activating it again.
    /// </summary>
    public override void UpdateMe(float deltaTime)
    {
        _showButtonTimer -= deltaTime;
        if (_showButtonTimer <= 0f && _btnContinue != null && !_btnContinue.SceneObject.ActiveSelf) _btnContinue.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Sends the event first, then calls Close and not CloseLayer, so this handler does not itself
    /// raise the layer's DialogWindowClosed.
    /// </summary>
    public virtual void OnContinue()
    {
        AppEventsProvider.TriggerEvent(MetaEvents.UpdateWorkerDialogWindowClosed);
        Close();
    }

    public static UpgradeWorkerTutorDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(UpgradeWorkerTutorDialogWindow)).Anchors(new(0.06f, 0.38f), new(0.94f, 0.62f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<UpgradeWorkerTutorDialogWindow>();
        panel._parentWindow = window;
        DialogTexts.Localized(ScreenParts.Text(node, "Title", new(0f, 0.72f), new(1f, 0.94f), 68f, ScreenParts.TITLE, 60f, wrap: false), "upgrade_worker");
        DialogTexts.Localized(ScreenParts.Text(node, "Text", new(0f, 0.36f), new(1f, 0.72f), 48f, ScreenParts.TEXT, 60f), "you_can_upgrade_workers");
        // The name "Continue" lets the backdrop act as this button. The layer's lookup includes
        // inactive objects, so it is found although it is still hidden when the panel opens.
        panel._btnContinue = ScreenParts.Button(node, "Continue", new(0.25f, 0.07f), new(0.75f, 0.32f), UiSprites.ButtonPrimary, 56f);
        DialogTexts.Localized(panel._btnContinue, "continue");
        panel._btnContinue.SceneObject.SetActive(false);
        return panel;
    }
}
