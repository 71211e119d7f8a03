using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// Greets a returning player with the income the buildings made while he was away, and offers to take
/// it, double it for an ad or triple it for hard currency. Every way out hands over to the daily reward,
/// once per opening, however the layer closes.
/// </summary>
public class ReturnToGameDialogWindow : DialogPanel
{
    /// <summary>The slider's scale and the cap of the time shown on it: 4 hours.</summary>
    public const float MAX_SHOWN_TIME = 14400f;

    public BaseButton? _btnShowAds;
    public BaseButton? _btnBuyHard;
    public BaseButton? _btnClose;
    public Slider? _slider;
    public Label? _label;
    public Label? _earnedText;
    public Label? _incomeGoldText;
    public Label? _minTime;
    public Label? _maxTime;
    public Label? _maxExtraTime;
    public Label? _currentTime;
    public Label? _extendText;
    protected GameModel? _gameModel;
    protected GameData? _gameData;
    protected BuildingContainer? _buildings;
    protected AdsModel? _adsModel;
    public int _price;

    private bool _handOverDue;
    private DialogWindowGUI? _watchedLayer;

    public double Income { get; protected set; }
    /// <summary>The daily reward is still to come after this opening.</summary>
    public bool HandOverDue => _handOverDue;
    /// <summary>How many times this opening multiplied the earnings: never more than once.</summary>
    public int Multiplied { get; private set; }
    public float OfflineTime { get; protected set; }

    public ReturnToGameDialogWindow Open(double totalIncome)
    {
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        _buildings = ModelManager.Get<BuildingContainer>();
        _adsModel = ModelManager.Get<AdsModel>();
        _price = GameBalance.Global?.X3IncomeValuePrice ?? 0;
        Income = totalIncome;

        _btnShowAds?.SetListener(OnPressedShowAds);
        _btnBuyHard?.SetListener(OnPressedBuyHard);
        _btnClose?.SetListener(OnPressedClose);

        _btnShowAds?.SetText(Localization.Localized("get_x_2"));
        _btnBuyHard?.SetText(string.Format(CultureInfo.InvariantCulture, "{0} <sprite name=Hard> {1}", Localization.Localized("get_x_3"), _price));
        SetText(_label, Localization.Localized(Tokens.welcome_back));
        SetText(_earnedText, Localization.Localized(Tokens.you_earned));
        SetText(_incomeGoldText, TimeAndValuesDrawer.GetRoundedValueStr(totalIncome));
        SetText(_extendText, Localization.Localized("extend_idle_time_enabled"));
        var hh = Localization.Localized(Tokens.hh);
        SetText(_minTime, "0" + hh);
        SetText(_maxTime, "2" + hh);
        SetText(_maxExtraTime, "4" + hh);

        var away = ModelManager.Find<ILoaderModel>()?.OfflineTime ?? 0f;
        OfflineTime = away;
        if (_slider != null) _slider.Value = Fill(away);
        SetText(_currentTime, Localization.Localized("offline_time") + " " + TimeAndValuesDrawer.GetTimeStr(away, false));

        // the daily reward follows the layer's closing, whichever way it closes
        _handOverDue = true;
        Multiplied = 0;
        WatchLayer(ParentWindow);
        Open();
        return this;
    }

    /// <summary>The slider's fill for the time away: the 4-hour scale, never past its end.</summary>
    public static float Fill(float away) => float.IsNaN(away) ? 0f : Math.Clamp(away, 0f, MAX_SHOWN_TIME) / MAX_SHOWN_TIME;

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public virtual void OnPressedShowAds() => _adsModel?.ShowAd(AdsTypes.GlobalDoubleSpeed, AdComponentOnAdEvent);

    /// <summary>After a watched ad: doubles the earnings, then the daily reward, then the layer closes.</summary>
    public virtual void AdComponentOnAdEvent()
    {
        // an ad that ends after the dialog has gone pays nothing: the earnings were taken as they were
        if (!IsOpened) return;
        (_buildings ?? ModelManager.Get<BuildingContainer>())?.IncreaseTotalIncomeValues(2);
        Multiplied++;
        HandOver();
        CloseLayer();
    }

    /// <summary>Triples the earnings for the price, when the wallet holds it; the event is raised at every press.</summary>
    public virtual void OnPressedBuyHard()
    {
        AppEventsProvider.TriggerEvent(MetaEvents.ReturnGameBuyHardOnPressed);
        var game = _gameModel ?? ModelManager.Get<GameModel>();
        if (game == null || !game.TryPay(CurrencyTypes.Hard, _price))
        {
            MessageContainer.ShowToast(Localization.Localized(Tokens.hard_not_enough));
            return;
        }
        (_buildings ?? ModelManager.Get<BuildingContainer>())?.IncreaseTotalIncomeValues(3);
        Multiplied++;
        HandOver();
        CloseLayer();
    }

    /// <summary>Takes the earnings as they are: the layer closes, then the daily reward.</summary>
    public virtual void OnPressedClose()
    {
        CloseLayer();
        HandOver();
    }

    private void WatchLayer(DialogWindowGUI? layer)
    {
        if (_watchedLayer == layer) return;
        if (_watchedLayer != null) _watchedLayer.Closed -= OnLayerClosed;
        _watchedLayer = layer;
        if (layer != null) layer.Closed += OnLayerClosed;
    }

    // Esc, the backdrop or another panel's dismiss close the layer without this panel's buttons
    private void OnLayerClosed()
    {
        if (!IsOpened) HandOver();
    }

    public override void Close()
    {
        base.Close();
        // outside a layer nothing else will hand over
        if (ParentWindow == null) HandOver();
    }

    private void HandOver()
    {
        if (!_handOverDue) return;
        _handOverDue = false;
        (_gameModel ?? ModelManager.Get<GameModel>())?.OpenDailyReward();
    }

    public static ReturnToGameDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(ReturnToGameDialogWindow)).Anchors(new(0.06f, 0.27f), new(0.94f, 0.73f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<ReturnToGameDialogWindow>();
        panel._parentWindow = window;
        panel._label = ScreenParts.Text(node, "Title", new(0f, 0.86f), new(1f, 0.97f), 80f, ScreenParts.TITLE, 60f, wrap: false);
        panel._earnedText = ScreenParts.Text(node, "Earned", new(0f, 0.77f), new(1f, 0.86f), 50f);
        var income = node.AddChild("Income").Anchors(new(0.15f, 0.64f), new(0.85f, 0.77f)).Offsets(default, default);
        ScreenParts.Text(income, "Icon", new(0f, 0f), new(0.2f, 1f), 84f, margin: 0f, wrap: false, rich: true).Text = "<sprite name=Soft>";
        panel._incomeGoldText = ScreenParts.Text(income, "Value", new(0.2f, 0f), new(1f, 1f), 84f, ScreenParts.TITLE, 10f, wrap: false);
        panel._currentTime = ScreenParts.Text(node, "Time", new(0f, 0.55f), new(1f, 0.64f), 46f, wrap: false);
        node.AddChild("Slider").Anchors(new(0.1f, 0.49f), new(0.9f, 0.54f)).Offsets(default, default)
            .Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced)
            .Slider(0f, Color.White, fillSprite: ScreenParts.Ui(UiSprites.BarFill)).Out(out var slider);
        panel._slider = slider.Object.GetComponent<Slider>();
        panel._minTime = ScreenParts.Text(node, "Min", new(0.02f, 0.43f), new(0.2f, 0.49f), 38f, margin: 0f, wrap: false);
        panel._maxTime = ScreenParts.Text(node, "Mid", new(0.41f, 0.43f), new(0.59f, 0.49f), 38f, margin: 0f, wrap: false);
        panel._maxExtraTime = ScreenParts.Text(node, "Max", new(0.8f, 0.43f), new(0.98f, 0.49f), 38f, margin: 0f, wrap: false);
        panel._extendText = ScreenParts.Text(node, "Extend", new(0f, 0.34f), new(1f, 0.43f), 38f);
        panel._btnShowAds = ScreenParts.Button(node, "Ads", new(0.06f, 0.19f), new(0.48f, 0.32f), UiSprites.ButtonPrimary, 50f);
        panel._btnBuyHard = ScreenParts.Button(node, "Hard", new(0.52f, 0.19f), new(0.94f, 0.32f), UiSprites.ButtonPrimary, 50f);
        if (panel._btnBuyHard._text != null) panel._btnBuyHard._text.RichText = true;
        panel._btnClose = ScreenParts.Button(node, "Close", new(0.28f, 0.04f), new(0.72f, 0.16f), UiSprites.ButtonSecondary, 50f);
        panel._btnClose._localizationToken = "collect";
        panel._btnClose.UpdateLocalization();
        return panel;
    }
}
