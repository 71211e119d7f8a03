/*
 * Takes a request for a card from one of three entry points, fills the matching card widget and
 * passes it to the private Open, which shows it at once or leaves it queued behind the current
 * one. Close moves the dismissed card from the waiting list to the execute list and opens the
 * next. Only UpdateMe runs the deferred actions and closes the overlay itself, so the window has
 * to be updated after the last dismissal.
 */
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Progress;

namespace Keepwright.Gui;

/// <summary>
/// The full-screen notification cards: a new quest, a new worker, a finished building. Cards queue
/// and show one after another on the shared continue button; each kind's deferred action runs once
/// the whole queue is dismissed. While the cards are open the tutorial gate is not applied.
/// </summary>
public class NotificationUI : ScreenSpaceGUI, INewQuestNotifier
{
    public const int SORTING_ORDER = 40;
    public const float CARD_WIDTH = 1000f;
    public const float CARD_HEIGHT = 1300f;

    public BaseButton? _btnContinue;
    public readonly List<NotificationsWidget> _widgets = new();
    /// <summary>
    /// Cards not yet dismissed, in order of arrival; the one on screen stays at index 0 until Close
    /// removes it.
    /// </summary>
    public readonly List<NotificationsWidget> _widgetsStack = new();
    /// <summary>
    /// Dismissed cards whose Execute is still to run, in order of dismissal.
    /// </summary>
    public readonly List<NotificationsWidget> _widgetsExecuteStack = new();
    public NotificationsWidget? _currentWidget;
    public bool _executeStack;

    public NotificationUI()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = true;
        _cameraLock = true;
        _updatable = true;
    }

    public override void Init()
    {
        _btnContinue?.SetListener(Close);
        _widgets.Clear();
        // Inactive cards are included because a card need not be active before it is opened; the
        // Clear above keeps a repeated Init from listing them twice.
        _widgets.AddRange(SceneObject.GetComponentsInChildren<NotificationsWidget>(includeInactive: true));
        foreach (var widget in _widgets) widget.Init();
        base.Init();
    }

    public void OpenNewQuest(BaseQuestHandler quest)
    {
        var card = GetWidget<NotificationsNewQuest>();
        if (card != null) Open(card.InitParams(_btnContinue, quest));
    }

    public void OpenNewWorker(WorkerModel worker)
    {
        var card = GetWidget<NotificationsNewWorker>();
        if (card != null) Open(card.InitParams(_btnContinue, worker));
    }

    public void OpenBuildingComplete(BuildingModel building)
    {
        var card = GetWidget<NotificationsNewBuilding>();
        if (card != null) Open(card.InitParams(_btnContinue, building));
    }

    private T? GetWidget<T>() where T : NotificationsWidget
    {
        // A request can come before the window was ever opened, and the card list is empty until
        // Init fills it.
        if (IsNotInitialized) Init();
        foreach (var widget in _widgets)
            if (widget is T card) return card;
        Log.Error($"The notification cards have no {typeof(T).Name}: nothing is shown");
        return null;
    }

    private void Open(NotificationsWidget widget)
    {
        // A card arriving between the last dismissal and the next update postpones the waiting
        // actions: with A dismissed and B opened now, both run, A first, after B is dismissed.
        _executeStack = false;
        if (_widgetsStack.Count == 0)
        {
            _currentWidget = widget;
            widget.Open();
            // while deferred actions wait the overlay is still open
            if (!IsOpened) base.Open();
        }
        _widgetsStack.Add(widget);
        _btnContinue?.SceneObject.SetActive(false);
    }

    public override void UpdateMe(float deltaTime)
    {
        foreach (var widget in _widgets)
            if (widget.IsOpened) widget.UpdateMe(deltaTime);
        if (!_executeStack) return;
        // The list is copied and the flag cleared before the loop, since an action may open a new
        // card, which changes this state.
        var due = _widgetsExecuteStack.ToArray();
        _widgetsExecuteStack.Clear();
        _executeStack = false;
        foreach (var widget in due) widget.Execute();
        // A card queued by one of the actions keeps the overlay open.
        if (_widgetsStack.Count == 0) base.Close();
    }

    /// <summary>The continue button: dismisses the card shown and shows the next one, if any.</summary>
    public override void Close()
    {
        // Null once the last card is dismissed, so another call before the update cannot queue its
        // action twice.
        if (_currentWidget == null) return;
        var widget = _currentWidget;
        widget.Close();
        _widgetsExecuteStack.Add(widget);
        _widgetsStack.Remove(widget);
        if (_widgetsStack.Count > 0)
        {
            _currentWidget = _widgetsStack[0];
            _currentWidget.Open();
        }
        else
        {
            _currentWidget = null;
            _executeStack = true;
            _btnContinue?.SceneObject.SetActive(false);
        }
    }

    public static NotificationUI Build(SceneObject? parent)
    {
        return WindowBuilder<NotificationUI>.Create(nameof(NotificationUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, metaHUDWindow: true, cameraLock: true, updatable: true)
            .Backdrop(new Color(0.05f, 0.06f, 0.10f, 0.72f))
            .PlacePanel(p => ScreenParts.Framed(p.Anchor(0.5f, 0.5f).Size(CARD_WIDTH, CARD_HEIGHT).Position(0f, 40f)))
            .Scale(0.7f, 0.9f, 0.25f, 0.1f)
            .Content((panel, w) =>
            {
                // Init finds the cards built here by searching the children; a type left out makes
                // GetWidget log an error and return null.
                NotificationsNewQuest.Build(panel);
                NotificationsNewWorker.Build(panel);
                NotificationsNewBuilding.Build(panel);
                w._btnContinue = ScreenParts.Button(panel, "Continue", new(0.22f, 0.03f), new(0.78f, 0.12f), UiSprites.ButtonPrimary, 56f);
            })
            .Build();
    }
}
