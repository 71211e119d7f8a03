/*
 * Presents one event as a tile whose text and press action follow the event's dates and reward
 * state. Build creates the parts, Init attaches the press handler, and Open supplies the model and
 * draws it. UpdateMe then recomputes the text, while a press evaluates the state again and shows a
 * toast, opens the rewards or enters the event.
 */
using System.Globalization;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The current event's tile on the events screen: its picture, a countdown and the way into its map.</summary>
public class EventGameUI : BaseGUIBehaviour
{
    public Label? _timer;
    public BaseButton? _open;
    public Image? _image;
    /// <summary>
    /// Fetched in Open for the press handler, which looks it up itself if it is still null.
    /// </summary>
    private EventContainer? _container;
    private EventModel? _currentEvent;

    public EventModel? CurrentEvent => _currentEvent;
    public string TimerText => _timer?.Text ?? string.Empty;

    public virtual void Init() => _open?.SetListener(OnPressedOpen);

    public virtual void Open(EventModel model)
    {
        _container = ModelManager.Get<EventContainer>();
        _currentEvent = model;
        if (_image != null) _image.Sprite = GameResourcesTools.GetSprite(string.Format(CultureInfo.InvariantCulture, "event_{0}", model.Id));
        // Writes the text right away, with no time elapsed, so the tile does not wait for its next
        // update.
        UpdateMe(0f);
    }

    public override void UpdateMe(float deltaTime)
    {
        var e = _currentEvent;
        if (e == null || _timer == null) return;
        string text;
        bool running = false;
        // The order of the cases matters: a future start wins over the finished states as long as
        // the rewards have not been received.
        if (!SaveDates.HasCome(e.StartDate) && !e.AwardsReceived)
            text = Localization.Localized("event_started") + " " + TimeAndValuesDrawer.GetTimeStr((float)SaveDates.SecondsBetween(SaveDates.Now, e.StartDate), false);
        else if (e.Finished && !e.AwardsReceived)
            text = Localization.Localized("event_has_ended_collect_rewards");
        else if (e.Finished || e.HasEnded)
            text = Localization.Localized(Tokens.coming_soon);
        else
        {
            text = Localization.Localized(Tokens.time_left) + " " + TimeAndValuesDrawer.GetTimeStr((float)SaveDates.SecondsBetween(SaveDates.Now, e.EndDate), false);
            running = true;
        }
        // The string is rebuilt on each update, but the label is assigned only when the wording
        // differs.
        if (_timer.Text != text) _timer.Text = text;
        // The base update runs only during the countdown to the end; waiting, finished and ended
        // events skip it.
        if (running) base.UpdateMe(deltaTime);
    }

    /// <summary>
    /// Tests the start date alone, without the reward flag that UpdateMe also checks, so a future
    /// event answers "closed" even if its rewards are marked received.
    /// </summary>
    public virtual void OnPressedOpen()
    {
        var e = _currentEvent;
        if (e == null)
        {
            MessageContainer.ShowToast(Localization.Localized(Tokens.coming_soon));
            return;
        }
        if (!SaveDates.HasCome(e.StartDate))
            MessageContainer.ShowToast(Localization.Localized(Tokens.closed));
        else if (e.Finished && !e.AwardsReceived)
            GameGUI.Get<EventRewardsUI>()?.Open();
        else if (e.Finished)
            MessageContainer.ShowToast(Localization.Localized(Tokens.coming_soon));
        else
        {
            var screen = GameGUI.Find<EventsGUI>();
            // The events screen is closed before the event opens, and only if it exists and is
            // currently open.
            if (screen is { IsOpened: true }) screen.Close();
            (_container ??= ModelManager.Get<EventContainer>())?.OpenEvent();
        }
    }

    public static readonly Color TILE_BACK = new(0.30f, 0.20f, 0.36f);
    public static readonly Color TIMER_BACK = new(0.14f, 0.10f, 0.20f, 0.82f);

    /// <summary>The tile: a framed card that is one button, the event's picture at its left, the countdown on a strip at its right.</summary>
    public static EventGameUI Build(SceneObject parent)
    {
        var node = UiBuilder.Wrap(parent);
        var tile = parent.AddComponent<EventGameUI>();
        ScreenParts.Framed(node);
        var button = node.AddChild("Open").Stretch(24f).Image(TILE_BACK).Button();
        tile._image = button.AddChild("Picture").Anchors(new(0f, 0f), new(0f, 1f)).Pivot(0f, 0.5f).Offsets(new(10f, 10f), new(360f, -10f))
            .Image(Color.White, configure: i =>
            {
                i.PreserveAspect = true;
                // The picture lies over the button, so it must let the pointer through for a press
                // on it to count; the strip does the same.
                i.RaycastTarget = false;
            }).Object.GetComponent<Image>();
        var strip = button.AddChild("Strip").Anchors(new(0f, 0.5f), new(1f, 0.5f)).Pivot(0.5f, 0.5f).Offsets(new(380f, -70f), new(-20f, 70f))
            .Image(TIMER_BACK, configure: i => i.RaycastTarget = false);
        tile._timer = strip.AddChild("Timer").Stretch().Offsets(new(20f, 0f), new(-20f, 0f))
            .Label(string.Empty, 52f, Color.White, Alignment.MiddleCenter, l =>
            {
                l.WordWrap = true;
                l.AutoSize = true;
                // Long countdowns wrap and shrink from 52 down to this size to fit the strip.
                l.MinFontSize = 26f;
            }).Object.GetComponent<Label>();
        // Wraps the whole card as the button; its listener comes from Init, which Build does not
        // call.
        tile._open = ScreenParts.Wrap(button, null);
        return tile;
    }
}
