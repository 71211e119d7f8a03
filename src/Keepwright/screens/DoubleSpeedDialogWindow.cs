/*
 * Shows what one rewarded ad buys, an income multiplier for a stretch of time, and books that
 * boost once the ad reports back. Open picks town or event mode, and the mode decides which boost,
 * source and ad placement are used. Each redraw reads the config and the running boost, stores the
 * offer in _value and _time, and switches between the info block and the countdown block. The ad
 * callback books the same two fields, so what is granted is what the last redraw computed. Open
 * has to run before the frame updates, since it fetches the boost container and attaches the
 * button listeners.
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
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// Sells an income multiplier of the town or of the event for a rewarded ad. It redraws every frame from the
/// design data and the running boost, and stays open after the ad. Texts are written only when they change,
/// so an open dialog costs no garbage per frame.
/// </summary>
public class DoubleSpeedDialogWindow : DialogPanel
{
    public BaseButton? _btnOk;
    public BaseButton? _btnClose;
    public Label? _boost;
    public Label? _time_text;
    public SceneObject? _infoContainer;
    public SceneObject? _addTimeContainer;
    public Slider? _slider;
    /// <summary>
    /// Selects the config, the boost looked up, the ad placement and the medal or coin text; Open
    /// sets it before anything reads the mode.
    /// </summary>
    public bool _isEvent;
    /// <summary>
    /// Seconds that the next ad adds. Rewritten by each redraw that finds a config, then read by
    /// DrawOffer and by the ad callback.
    /// </summary>
    public float _time;
    public float _value;
    protected BoostContainer? _boosts;
    protected AdsModel? _adsModel;

    // what the labels show now, so they are written again only when it changes
    private int _shownSeconds = -1;
    /// <summary>
    /// -1 marks "nothing written yet": it differs from a real offer, so the next DrawOffer passes
    /// its equality test and writes the texts.
    /// </summary>
    private float _shownTime = -1f, _shownValue = -1f;
    private bool _shownEvent;
    private Language _shownLanguage;

    public bool IsEvent => _isEvent;

    /// <summary>
    /// Source, Type and Placement must switch together: the config is looked up and the boost is
    /// added under the same source and type pair.
    /// </summary>
    private BoostSource Source => _isEvent ? BoostSource.AdsEventIncomeValue : BoostSource.AdsIncomeValue;
    private BoostTypes Type => _isEvent ? BoostTypes.IncreaseEventIncomeValue : BoostTypes.IncreaseIncomeValue;
    public AdsTypes Placement => _isEvent ? AdsTypes.GlobalEventDoubleSpeed : AdsTypes.GlobalDoubleSpeed;

    public DoubleSpeedDialogWindow Open(bool isEvent)
    {
        _isEvent = isEvent;
        _boosts = ModelManager.Get<BoostContainer>();
        _adsModel = ModelManager.Get<AdsModel>();
        _btnOk?.SetListener(OnPressOk);
        _btnClose?.SetListener(OnPressClose);
        _shownSeconds = -1;
        _shownTime = _shownValue = -1f;
        // Logged here and not in Redraw, which meets the same missing config every frame and would
        // repeat the warning. The dialog still opens, with its ad button disabled.
        if (Config() == null) Log.Warning($"DoubleSpeedDialogWindow: no boost config for {Source} {Type}; the ad is not offered");
        // Fills the labels and picks the visible block before the inherited Open runs, so the
        // previous mode's texts are replaced first.
        Redraw();
        Open();
        return this;
    }

    public override void UpdateMe(float deltaTime)
    {
        Redraw();
        base.UpdateMe(deltaTime);
    }

    private BoostConfigs? Config() => GameBalance.Global?.GetBoostConfigs(Source, Type);

    private void Redraw()
    {
        // a language change while open writes every label again
        if (_shownLanguage != Localization.CurrentLanguage)
        {
            _shownLanguage = Localization.CurrentLanguage;
            _shownSeconds = -1;
            // Resetting the time alone is enough to force DrawOffer, because it skips writing only
            // when time, value and mode all match.
            _shownTime = -1f;
        }
        if (_isEvent) UpdateEventBoostTime();
        else UpdateBoostTime();
    }

    /// <summary>The town: one ad buys one duration; the slider fills against every duration bought.</summary>
    public void UpdateBoostTime()
    {
        var config = Config();
        if (config == null)
        {
            ShowNoOffer();
            return;
        }
        var boost = _boosts?.GetBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue);
        _value = config.BoostValue;
        _time = config.BoostDuration;
        // Count scales the full length of the bar. With a duration of 3600 and a count of 2, 5400
        // seconds left give 5400 / 7200, a fill of 0.75.
        if (boost != null) ShowRunning(boost.Time, Ratio(boost.Time, boost.Count * config.BoostDuration));
        else ShowInfo();
        DrawOffer();
    }

    /// <summary>The event: while its boost runs one more ad buys the duration times the coefficient.</summary>
    public void UpdateEventBoostTime()
    {
        var config = Config();
        if (config == null)
        {
            ShowNoOffer();
            return;
        }
        // A missing container counts as 0 seconds left, which leads to the info block and the
        // plain duration.
        var t = _boosts?.GetBoostTime(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue, BoostSource.AdsEventIncomeValue) ?? 0f;
        _value = config.BoostValue;
        if (t > 0)
        {
            // With a duration of 3600 and a coefficient of 2, an ad watched during the boost
            // offers 7200 seconds, while one watched after it ends offers 3600.
            _time = config.BoostDuration * config.BoostIncreaseCoef;
            // Measured against a single duration, unlike the town. After an extension the time
            // left can exceed it, for example 5400 / 3600, and the bar then stays full until less
            // than one duration remains.
            ShowRunning(t, Ratio(t, config.BoostDuration));
        }
        else
        {
            _time = config.BoostDuration;
            ShowInfo();
        }
        DrawOffer();
    }

    /// <summary>A slider's fill: 0 for a divisor of 0 or a NaN, never past either end.</summary>
    public static float Ratio(float part, float whole)
    {
        var r = part / whole;
        // A positive part over 0 is positive infinity and yields a full bar; 0 over 0 is NaN and
        // yields an empty one. Finite results are clamped, so 1.5 becomes 1.
        return float.IsFinite(r) ? Math.Clamp(r, 0f, 1f) : (float.IsPositiveInfinity(r) ? 1f : 0f);
    }

    private void ShowNoOffer()
    {
        // Must come before the button is disabled, because ShowInfo enables it again.
        ShowInfo();
        _btnOk?.SetInteractable(false);
    }

    private void ShowInfo()
    {
        SetActive(_infoContainer, true);
        SetActive(_addTimeContainer, false);
        _btnOk?.SetInteractable(true);
    }

    private void ShowRunning(float left, float fill)
    {
        SetActive(_infoContainer, false);
        SetActive(_addTimeContainer, true);
        _btnOk?.SetInteractable(true);
        if (_slider != null) _slider.Value = fill;
        // Rounded up, so 0.2 seconds left still counts as 1. The text is rebuilt when this whole
        // number changes, while the slider above moves every frame.
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, left));
        if (seconds != _shownSeconds && _time_text != null)
        {
            _shownSeconds = seconds;
            _time_text.Text = TimeAndValuesDrawer.GetTimeStr(left, true);
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        // Runs every frame through the redraw, so the object is touched only when its state really
        // differs.
        if (o != null && o.ActiveSelf != active) o.SetActive(active);
    }

    private void DrawOffer()
    {
        // Exact float comparison works here: an unchanged config yields the same values on each
        // redraw, so any difference is a real change of offer.
        if (_time == _shownTime && _value == _shownValue && _isEvent == _shownEvent) return;
        _shownTime = _time;
        _shownValue = _value;
        _shownEvent = _isEvent;
        var duration = GetDurationText(_time);
        if (_boost != null)
            _boost.Text = string.Format(CultureInfo.InvariantCulture, _isEvent ? "<sprite name=Medal> x{0} {1} {2}" : "<sprite name=Soft> x{0} {1} {2}",
                _value, Localization.Localized(Tokens.for_text), duration);
        _btnOk?.SetText(Localization.Localized("add_time") + " " + duration);
    }

    /// <summary>The offered seconds in minutes below an hour, else in whole hours, with the localized word.</summary>
    public static string GetDurationText(float time)
    {
        var info = TimeAndValuesDrawer.GetTimeInfo(time);
        // Exactly 3600 takes the hours form. That form prints the hours part alone, so an offer of
        // 5400 seconds does not mention its extra half hour.
        return time < 3600f
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", info.Minutes, Localization.Localized(Tokens.minutes_text))
            : string.Format(CultureInfo.InvariantCulture, "{0} {1}", info.Hours, Localization.Localized(Tokens.hours_text));
    }

    /// <summary>
    /// Adds no boost itself; the callback handed to ShowAd does. The model lookup covers a press
    /// before Open has filled the field.
    /// </summary>
    public virtual void OnPressOk() => (_adsModel ?? ModelManager.Get<AdsModel>())?.ShowAd(Placement, AdComponentOnAdEvent);

    public virtual void OnPressClose() => CloseLayer();

    /// <summary>After a watched ad: adds or extends the boost, then redraws; the dialog stays.</summary>
    public virtual void AdComponentOnAdEvent()
    {
        (_boosts ?? ModelManager.Get<BoostContainer>())?.AddBoost(BuildingTypes.None, Type, Source, _value, _time);
        // Shows the new state at once instead of on the next frame; in event mode this also moves
        // the offer to the extended duration.
        Redraw();
    }

    public static DoubleSpeedDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(DoubleSpeedDialogWindow)).Anchors(new(0.06f, 0.34f), new(0.94f, 0.66f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<DoubleSpeedDialogWindow>();
        panel._parentWindow = window;
        var title = ScreenParts.Text(node, "Title", new(0f, 0.8f), new(1f, 0.95f), 72f, ScreenParts.TITLE, 60f, wrap: false);
        DialogTexts.Localized(title, "income_boost_title");
        panel._boost = ScreenParts.Text(node, "Offer", new(0f, 0.62f), new(1f, 0.8f), 68f, ScreenParts.TITLE, 40f, wrap: false, rich: true);

        var info = node.AddChild("Info").Anchors(new(0f, 0.32f), new(1f, 0.62f)).Offsets(default, default);
        var infoText = ScreenParts.Text(info, "Text", new(0f, 0f), new(1f, 1f), 46f, margin: 70f);
        DialogTexts.Localized(infoText, "income_boost_info");
        panel._infoContainer = info.Object;

        // Occupies the same rectangle as Info, so the two blocks must not be active together. It
        // starts hidden, and ShowInfo and ShowRunning swap them.
        var running = node.AddChild("AddTime").Anchors(new(0f, 0.32f), new(1f, 0.62f)).Offsets(default, default);
        running.AddChild("Slider").Anchors(new(0.1f, 0.5f), new(0.9f, 0.7f)).Offsets(default, default)
            .Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced)
            .Slider(0f, Color.White, fillSprite: ScreenParts.Ui(UiSprites.BarFillBoost)).Out(out var slider);
        panel._slider = slider.Object.GetComponent<Slider>();
        panel._time_text = ScreenParts.Text(running, "Time", new(0f, 0.1f), new(1f, 0.45f), 56f, ScreenParts.TITLE, wrap: false);
        panel._addTimeContainer = running.Object;
        running.Object.SetActive(false);

        // Gets no text here, because DrawOffer writes it with the duration on offer.
        panel._btnOk = ScreenParts.Button(node, "Ok", new(0.2f, 0.08f), new(0.8f, 0.28f), UiSprites.ButtonPrimary, 52f);
        var close = node.AddChild("Close").Anchor(1f, 1f).Pivot(1f, 1f).Position(-16f, -16f).Size(120f, 120f)
            .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonClose)).Button();
        panel._btnClose = ScreenParts.Wrap(close, null);
        return panel;
    }
}
