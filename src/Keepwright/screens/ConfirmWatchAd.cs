/*
 * Turns an ad placement into an offer on screen and, once the ad has been watched, into a reward.
 * Open keeps the offer in fields, looks up the models and fills the two texts from GetTexts.
 * OnPressOk copies the offer, hands ShowAd a callback and closes the window at once, so the
 * payment normally arrives while the window is already shut. That callback is the longer
 * AdComponentOnAdEvent, which either adds a boost to the building or credits currency through Pay.
 * A new placement therefore needs a branch in both GetTexts and AdComponentOnAdEvent.
 */
using Keepwright.State;
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// Offers a reward for watching a rewarded ad: what it pays, and the watch button. Serves the crowns, the
/// map ad chest and the buildings' ad bubbles.
/// </summary>
public class ConfirmWatchAd : ScreenSpaceGUI, IConfirmWatchAd
{
    public const int SORTING_ORDER = 40;
    /// <summary>
    /// The number of flying bubbles Pay asks for, the same for a reward of 5 as for one of 5000.
    /// </summary>
    public const int BUBBLES = 10;

    public BaseButton? _btnOk;
    public BaseButton? _btnNo;
    public Label? _text;
    public Label? _text1;
    public AdsTypes _type = AdsTypes.None;
    public BuildingModel? _building;
    public BoostConfigs? _config;
    /// <summary>
    /// Its meaning depends on the type: the amount to pay for the event crown and the map chests,
    /// the current seconds or income for the two building boosts. The plain crown ignores it.
    /// </summary>
    public float _param;
    private GameModel? _gameModel;
    private GameData? _gameData;
    private AdsModel? _adsModel;
    private BoostContainer? _boosts;
    private BuildingContainer? _buildings;

    public AdsTypes Type => _type;
    public BuildingModel? Building => _building;
    public float Param => _param;
    /// <summary>
    /// The boosted figure, for display only; what a building really gets comes from _config.
    /// </summary>
    public float Value { get; protected set; }
    public BoostConfigs? Config => _config;

    /// <summary>The reward line as last filled.</summary>
    public string InfoText => _text1?.Text ?? string.Empty;

    /// <summary>
    /// The same first three flags are passed again in Build, so a change here has to be made there
    /// too.
    /// </summary>
    public ConfirmWatchAd()
    {
        _metaHUDWindow = true;
        _addToOpenedStack = true;
        _aboveWindowOpened = true;
    }

    public override void Init()
    {
        _btnOk?.SetListener(OnPressOk);
        _btnNo?.SetListener(OnPressClose);
        base.Init();
    }

    /// <summary>
    /// Enough for the crowns and the map chests, which need no building and no boost configuration
    /// to be paid.
    /// </summary>
    void IConfirmWatchAd.Open(AdsTypes type, float param) => Open(type, null, param, 0f, null);

    /// <summary>
    /// Looks the models up again at each opening, so the window does not hold on to those of an
    /// earlier one.
    /// </summary>
    public virtual BaseGUI Open(AdsTypes type, BuildingModel? building, float param, float value, BoostConfigs? config)
    {
        _type = type;
        _building = building;
        _config = config;
        _param = param;
        Value = value;
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        _adsModel = ModelManager.Get<AdsModel>();
        _boosts = ModelManager.Get<BoostContainer>();
        _buildings = ModelManager.Get<BuildingContainer>();

        _btnOk?.SetText(Localization.Localized(nameof(Tokens.watch)));
        _btnNo?.SetText(Localization.Localized(nameof(Tokens.n_a)));
        // Without game data the act counts as 1, the same fallback the payment uses, so the
        // crown's line and its reward agree.
        var texts = GetTexts(type, param, value, _gameData?.CurrentAct ?? 1);
        if (texts.HasValue)
        {
            if (_text != null) _text.Text = texts.Value.Text;
            if (_text1 != null) _text1.Text = texts.Value.Reward;
        }
        return Open();
    }

    /// <summary>The offer text and the reward line of a placement; null leaves both as they are.</summary>
    public static (string Text, string Reward)? GetTexts(AdsTypes type, float param, float value, int act)
    {
        var c = CultureInfo.InvariantCulture;
        // Pure lookup with no window state. The potion count of a crown is worked out from the
        // act, while the other rewards are printed from what the caller passed.
        return type switch
        {
            AdsTypes.Crown => (Localization.Localized("ads_crown_text"),
                string.Format(c, "<sprite name=Potion> {0}", CrownPotions(act))),
            AdsTypes.BuildingSpeedUp => (Localization.Localized(nameof(Tokens.ads_decrease_building_income)), GetInfoText(type, param, value)),
            AdsTypes.BuildingIncomeIncrease => (Localization.Localized(nameof(Tokens.ads_increase_building_income)), GetInfoText(type, param, value)),
            AdsTypes.EventCrown => (Localization.Localized("ads_event_crown_text1"), string.Format(c, "<sprite name=Medal> {0}", param)),
            AdsTypes.AdMapChest_Hard => (Localization.Localized("ads_map_chest_text"), string.Format(c, "<sprite name=Hard> {0}", param)),
            AdsTypes.AdMapChest_Skip => (Localization.Localized("ads_map_chest_text"), "<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(param)),
            AdsTypes.AdMapChest_Potions => (Localization.Localized("ads_map_chest_text"), string.Format(c, "<sprite name=Potion> {0}", param)),
            _ => null,
        };
    }

    /// <summary>Current and boosted cycle seconds, or current and boosted income.</summary>
    public static string GetInfoText(AdsTypes type, float param, float value)
    {
        // For a speed-up, param is printed as it is and value with at most two decimals: 12 and
        // 8.333 read as 12, an arrow, then 8.33. Other types outside the two boosts give an empty
        // string.
        var c = CultureInfo.InvariantCulture;
        return type switch
        {
            AdsTypes.BuildingSpeedUp =>
                string.Format(c, "<sprite name=Stopwatch> {0} <sprite name=Arrow> ", param)
                + string.Format(c, "<sprite name=Stopwatch> {0:0.##}", value),
            AdsTypes.BuildingIncomeIncrease =>
                "<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(param) + " <sprite name=Arrow> <sprite name=Soft> "
                + TimeAndValuesDrawer.GetRoundedValueStr(value),
            _ => string.Empty,
        };
    }

    /// <summary>
    /// Grows with the act: a configured reward of 5 pays 15 in act 3. Without global balance data
    /// it is 0.
    /// </summary>
    private static int CrownPotions(int act) => (GameBalance.Global?.CrownPotionRewards ?? 0) * act;

    /// <summary>
    /// Requests the ad and closes, whether or not one could be shown. The offer is captured now, so an offer
    /// opened while the ad runs cannot change what this one pays.
    /// </summary>
    public virtual void OnPressOk()
    {
        // Local copies for the callback to close over; reading the fields inside it would see
        // whatever offer is open by then.
        var type = _type;
        var building = _building;
        var config = _config;
        var param = _param;
        var ads = _adsModel ?? ModelManager.Get<AdsModel>();
        ads?.ShowAd(type, () => AdComponentOnAdEvent(type, building, config, param));
        Close();
    }

    public virtual void OnPressClose() => Close();

    /// <summary>After a watched ad: the reward of the current offer.</summary>
    public void AdComponentOnAdEvent() => AdComponentOnAdEvent(_type, _building, _config, _param);

    /// <summary>Pays the offer, hides its building's ad bubble and closes (nothing when already closed).</summary>
    public virtual void AdComponentOnAdEvent(AdsTypes type, BuildingModel? building, BoostConfigs? config, float param)
    {
        // Falls back to the model manager, so the reward can be paid even if Open never filled
        // these fields.
        var game = _gameModel ?? ModelManager.Get<GameModel>();
        var boosts = _boosts ?? ModelManager.Get<BoostContainer>();
        switch (type)
        {
            case AdsTypes.Crown:
                // the act of the moment the ad paid
                Pay(game, CurrencyTypes.Potion, CrownPotions(ModelManager.Get<GameData>()?.CurrentAct ?? 1), BubbleTypes.Potion);
                break;
            case AdsTypes.BuildingSpeedUp:
                // Strength and duration both come from the configuration, so a boost needs it as
                // well as the building; the figures shown in the offer play no part.
                if (building != null && config != null)
                    boosts?.AddBoost(building.Type, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, config.BoostValue, config.BoostDuration);
                break;
            case AdsTypes.BuildingIncomeIncrease:
                if (building != null && config != null)
                    boosts?.AddBoost(building.Type, BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue, config.BoostValue, config.BoostDuration);
                break;
            case AdsTypes.EventCrown:
                Pay(game, CurrencyTypes.Building1001_5, param, BubbleTypes.Medal);
                break;
            // Each of the three chest types pays its own currency and then hides the chest on the
            // map, because its offer has been used.
            case AdsTypes.AdMapChest_Hard:
                Pay(game, CurrencyTypes.Hard, param, BubbleTypes.Hard);
                (_adsModel ?? ModelManager.Get<AdsModel>())?.HideAdChest();
                break;
            case AdsTypes.AdMapChest_Skip:
                Pay(game, CurrencyTypes.Soft, param, BubbleTypes.Soft);
                (_adsModel ?? ModelManager.Get<AdsModel>())?.HideAdChest();
                break;
            case AdsTypes.AdMapChest_Potions:
                Pay(game, CurrencyTypes.Potion, param, BubbleTypes.Potion);
                (_adsModel ?? ModelManager.Get<AdsModel>())?.HideAdChest();
                break;
        }
        // Runs for every type; offers without a building, or whose building has no live view,
        // simply skip it.
        building?.LiveView?.DeactivateAdBubble();
        Close();
    }

    /// <summary>
    /// Credits the currency first and only then plays the bubbles, so the reward does not depend on
    /// a bubble container being present. Without a game model it does neither.
    /// </summary>
    private void Pay(GameModel? game, CurrencyTypes currency, double value, BubbleTypes bubble)
    {
        if (game == null) return;
        game.AddCurrency(currency, value);
        // The bubbles start from the watch button, or from the default position when there is no
        // button to measure.
        var from = _btnOk?.RectTransform?.WorldPosition ?? default;
        GameGUI.Find<IResourceBubblesContainer>()?.Show(bubble, BUBBLES, from);
    }

    public static ConfirmWatchAd Build(SceneObject? parent)
    {
        return WindowBuilder<ConfirmWatchAd>.Create(nameof(ConfirmWatchAd), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true, updatable: false)
            .Backdrop()
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.06f, 0.34f), new(0.94f, 0.66f)).Offsets(default, default)))
            .Scale(0.6f, 0.6f, 0.25f, 0.1f)
            .Content((panel, w) =>
            {
                // Both texts take rich text, since the reward line is built from sprite tags.
                w._text = ScreenParts.Text(panel, "Text", new(0f, 0.62f), new(1f, 0.92f), 56f, margin: 70f, rich: true);
                w._text1 = ScreenParts.Text(panel, "Reward", new(0f, 0.36f), new(1f, 0.6f), 64f, ScreenParts.TITLE, 70f, wrap: false, rich: true);
                w._btnNo = ScreenParts.Button(panel, "No", new(0.08f, 0.08f), new(0.46f, 0.28f), UiSprites.ButtonSecondary, 56f);
                w._btnOk = ScreenParts.Button(panel, "Ok", new(0.54f, 0.08f), new(0.92f, 0.28f), UiSprites.ButtonPrimary, 56f);
            })
            .Build();
    }
}
