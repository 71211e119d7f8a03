/*
 * Shows the current event's reward track in a window with a header, a progress bar, a countdown
 * and a scroll of step cells. Build makes the window and a cell template; Open looks up the event,
 * has Redraw fill the header and cells, and refreshes the timer before the window appears. Cells
 * are copied from the template when a step first turns up, then kept in a list and matched by step
 * Id on later redraws. While the window is updated, UpdateMe changes only the countdown; progress
 * and cells change through Redraw.
 */
using System.Globalization;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The reward track of the current event: every step with its free and extra reward, the progress and the time left.</summary>
public class EventRewardsUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 32;
    public const float CELL_WIDTH = 1000f;

    public BaseButton? _bntClose;
    public Label? _season;
    public Label? _timer;
    public Label? _currentCrown;
    public Label? _progressText;
    public Label? _passRoyal;
    public Label? _free;
    public EventItemUI? _rewardItemTemplate;
    public Image? _slider;
    /// <summary>
    /// The cells made so far. Redraw adds to the list and takes nothing out, so cells hidden for
    /// one redraw can be reused in the next.
    /// </summary>
    public readonly List<EventItemUI> _rewards = new();
    /// <summary>
    /// Looked up afresh on each Open and null when there is no current event; Redraw and the
    /// countdown then do nothing.
    /// </summary>
    public EventModel? _event;
    public RectTransform? _content;

    public EventRewardsUI()
    {
        // Build passes the same four settings to the window builder, so keep the two places in
        // step.
        _metaHUDWindow = true;
        _addToOpenedStack = true;
        _aboveWindowOpened = true;
        _updatable = true;
    }

    public string TimerText => _timer?.Text ?? string.Empty;
    public string ProgressText => _progressText?.Text ?? string.Empty;
    public float BarValue => _slider?.FillAmount ?? 0f;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _bntClose?.SetListener(OnPressedClose);
            // The template stays hidden because it lives in the scroll content next to its copies
            // and would otherwise show up as an extra step.
            _rewardItemTemplate?.SceneObject.SetActive(false);
        }
        base.Init();
        // Outside the guard above, so every Init call reads the column titles again in the
        // language then in use.
        if (_passRoyal != null) _passRoyal.Text = Localization.Localized("pass_royal");
        if (_free != null) _free.Text = Localization.Localized("free");
    }

    /// <summary>Shows the current event's track; without one it toasts and stays closed.</summary>
    public override BaseGUI Open()
    {
        if (IsNotInitialized) Init();
        _event = ModelManager.Get<EventContainer>()?.GetCurrentEventModel();
        if (_event == null)
        {
            MessageContainer.ShowToast(Localization.Localized(Tokens.coming_soon));
            return this;
        }
        Redraw();
        // A zero-length update fills in the countdown at once, so the window does not open with an
        // empty or old time.
        UpdateMe(0f);
        return base.Open();
    }

    public virtual void Redraw()
    {
        var e = _event;
        if (e == null) return;
        // A need of zero or less means there is nothing further to reach: the bar is drawn full
        // and the division is avoided. Otherwise 30 of 120 gives 0.25, and 150 of 120 is clamped
        // to 1.
        bool last = e.NeedValue <= 0f;
        if (_slider != null) _slider.FillAmount = last ? 1f : Math.Clamp((float)(e.CurrentValue / e.NeedValue), 0f, 1f);
        if (_progressText != null) _progressText.Text = EventHudUI.ProgressString(e.CurrentValue, e.NeedValue);
        // The event's Id selects the title text: Id 2 looks up the key "season2".
        if (_season != null) _season.Text = Localization.Localized(string.Format(CultureInfo.InvariantCulture, "season{0}", e.Id));
        if (_currentCrown != null) _currentCrown.Text = e.CurrentItemId.ToString(CultureInfo.InvariantCulture);

        // Everything is hidden first and only steps still on the track are shown again, which is
        // how cells of removed steps drop out.
        foreach (var cell in _rewards) cell.SceneObject.SetActive(false);
        foreach (var item in e.EventItems)
        {
            if (item == null) continue;
            // Id is 0 on a cell that was never shown, so the Item test keeps such a cell from
            // matching a step numbered 0.
            var cell = _rewards.Find(c => c.Id == item.Id && c.Item != null);
            if (cell == null)
            {
                if (_rewardItemTemplate == null) continue;
                // The copy goes under the template's own parent, the scroll content, and joins the
                // list at once so the next redraw finds it.
                cell = _rewardItemTemplate.Copy(_rewardItemTemplate.SceneObject.Parent?.Transform, "EventItem" + item.Id.ToString(CultureInfo.InvariantCulture));
                if (cell == null) continue;
                _rewards.Add(cell);
            }
            // a step that left the track keeps its cell hidden and inert
            cell.SceneObject.SetActive(true);
            // Passing true means that in this window the extra column depends only on the level
            // and its received flag.
            cell.Show(item, e.CurrentItemId, true);
        }
    }

    public override void UpdateMe(float deltaTime)
    {
        if (_timer != null && _event != null)
        {
            double left = SaveDates.SecondsBetween(SaveDates.Now, _event.EndDate);
            // An end date that was never set counts as finished, just like one that has passed.
            string text = left > 0 && _event.EndDate != default
                ? TimeAndValuesDrawer.GetTimeStr((float)left, false)
                : Localization.Localized("season_finished");
            // Runs on every update, so the label is written only when the formatted text differs.
            if (_timer.Text != text) _timer.Text = text;
        }
        base.UpdateMe(deltaTime);
    }

    /// <summary>Only the window's own close ends a finished event: a window that replaced it forfeits nothing.</summary>
    public override void OnPressedClose()
    {
        // Must come before Close, while the window still counts as open; the IsOpened test keeps a
        // press on a closed window from ending the event.
        if (IsOpened && _event is { Finished: true } e) e.AwardsReceivedEvent();
        Close();
    }

    public static readonly Color HEADER = new(0.45f, 0.26f, 0.55f);

    public static EventRewardsUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<EventRewardsUI>.Create(nameof(EventRewardsUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, updatable: true)
            .Backdrop()
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.03f, 0.08f), new(0.97f, 0.9f)).Offsets(default, default)))
            .Scale()
            .CloseButton()
            .Content((panel, w) =>
            {
                // The header runs from 30 to 460 below the panel's top edge. The scroll starts at
                // 470, so a change in the header's height needs the scroll's offset changed too.
                var head = panel.AddChild("Head").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Offsets(new(30f, -460f), new(-30f, -30f));
                w._season = ScreenParts.Text(head, "Season", new(0f, 0.74f), new(1f, 1f), 76f, ScreenParts.TITLE, 170f, wrap: false);
                w._timer = ScreenParts.Text(head, "Timer", new(0f, 0.56f), new(1f, 0.74f), 50f, ScreenParts.TEXT, 170f, wrap: false);
                var crown = head.AddChild("Crown").Anchor(0f, 0.33f).Pivot(0f, 0.5f).Position(20f, 0f).Size(150f, 150f)
                    .Image(EventItemUI.CROWN_BACK, configure: i => i.RaycastTarget = false);
                w._currentCrown = crown.AddChild("Level").Stretch().Label("0", 70f, Color.White, Alignment.MiddleCenter, l => l.WordWrap = false)
                    .Object.GetComponent<Label>();
                // Starts at 200 to clear the crown, which covers x from 20 to 170 at the same
                // height.
                var bar = head.AddChild("Bar").Anchors(new(0f, 0.33f), new(1f, 0.33f)).Pivot(0.5f, 0.5f).Offsets(new(200f, -50f), new(-20f, 50f))
                    .Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced, i => i.RaycastTarget = false);
                w._slider = bar.AddChild("Fill").Stretch(6f).Image(Color.White, ScreenParts.Ui(UiSprites.BarFill), ImageType.Filled, im =>
                {
                    im.FillMethod = FillMethod.Horizontal;
                    im.RaycastTarget = false;
                }).Object.GetComponent<Image>();
                w._progressText = bar.AddChild("Text").Stretch().Label(string.Empty, 46f, Color.White, Alignment.MiddleCenter,
                    l => { l.AutoSize = true; l.WordWrap = false; }).Object.GetComponent<Label>();
                // The titles are anchored at 0.19, 0.6 and 1, close to the column bounds used in
                // EventItemUI.Build, so that they stand over the free and extra columns; move both
                // together.
                var columns = head.AddChild("Columns").Anchors(new(0f, 0f), new(1f, 0.14f)).Offsets(default, default);
                w._free = ScreenParts.Text(columns, "Free", new(0.19f, 0f), new(0.6f, 1f), 48f, HEADER, 10f, wrap: false);
                w._passRoyal = ScreenParts.Text(columns, "PassRoyal", new(0.6f, 0f), new(1f, 1f), 48f, HEADER, 10f, wrap: false);

                var scroll = panel.AddChild("Scroll").Stretch().Offsets(new(30f, 40f), new(-30f, -470f))
                    .ScrollView(content => { }, spacing: 16f, padding: new Padding(0f, 0f, 10f, 10f));
                var view = scroll.Object.GetComponent<ScrollView>()!;
                w._content = view.Content;
                // Registered only if no such template is found, so building the window again
                // reuses the existing one.
                var template = Templates.Find<EventItemUI>() ?? Templates.Register(nameof(EventItemUI), () => EventItemUI.Build(null, CELL_WIDTH));
                w._rewardItemTemplate = (EventItemUI)template.Instantiate(view.Content!.SceneObject, "EventItemTemplate", false);
            });
        var window = builder.Build();
        // Init attaches the close listener only on its first run and skips a missing button, so
        // this has to be set before Init.
        window._bntClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }
}
