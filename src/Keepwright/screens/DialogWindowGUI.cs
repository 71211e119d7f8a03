using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// The one modal dialog layer: a dimmed backdrop and one panel of each dialog kind, opened only through the
/// typed openers. A second opener while a panel shows opens its panel beside the first; any dismiss closes
/// every panel and the layer.
/// </summary>
public class DialogWindowGUI : ScreenSpaceGUI, IDialogWindowGUI, ISetCollectorDialog
{
    public const int SORTING_ORDER = 50;

    /// <summary>Raised by every close of the layer, once its panels are closed.</summary>
    public event Action? DialogWindowClosed;
    public Image? _back;
    protected readonly List<BaseDialog> _dialogsWindow = new();
    protected BaseDialog? _currentDialogWindow;
    private bool _closing;

    /// <summary>The only colour the backdrop is ever given.</summary>
    public static readonly Color _backColorAlpha = new(0f, 0f, 0f, 0.7f);

    /// <summary>The panel opened last; kept after the layer closes.</summary>
    public BaseDialog? CurrentDialogWindow => _currentDialogWindow;
    public IReadOnlyList<BaseDialog> Dialogs => _dialogsWindow;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _dialogsWindow.Clear();
            foreach (var child in SceneObject.Children)
                _dialogsWindow.AddRange(child.GetComponentsInChildren<BaseDialog>(includeInactive: true));
            foreach (var dialog in _dialogsWindow) dialog.Init();
        }
        base.Init();
        _back ??= WindowBack?.SceneObject.GetComponent<Image>();
    }

    /// <summary>Closes every panel, then opens the window; only the openers call it.</summary>
    public override BaseGUI Open()
    {
        CloseDialogs();
        return base.Open();
    }

    /// <summary>
    /// Every panel closes, the current one does its closing work, the event is raised, then the window
    /// closes. A layer already closed only keeps its panels hidden, so a second dismiss raises nothing.
    /// </summary>
    public override void Close()
    {
        if (!IsOpened || _closing)
        {
            CloseDialogs();
            return;
        }
        _closing = true;
        try
        {
            CloseDialogs();
            _currentDialogWindow?.Execute();
            DialogWindowClosed?.Invoke();
            base.Close();
        }
        finally
        {
            _closing = false;
        }
    }

    /// <summary>The open panels' frame, in list order; nothing else.</summary>
    public override void UpdateMe(float deltaTime)
    {
        for (int i = 0; i < _dialogsWindow.Count; i++)
            if (_dialogsWindow[i].IsOpened) _dialogsWindow[i].UpdateMe(deltaTime);
    }

    /// <summary>The first panel that is a T, or none.</summary>
    public T? GetDialogWindow<T>() where T : BaseDialog
    {
        foreach (var dialog in _dialogsWindow)
            if (dialog is T t) return t;
        return null;
    }

    // ---- the openers ----

    public virtual UpgradeBuildingDialogWindow? OpenUpgradeBuildingDialogWindow(BuildingModel buildingModel) =>
        OpenDialog<UpgradeBuildingDialogWindow>(d => d.Open(buildingModel));

    void ISetCollectorDialog.OpenSetCollectorDialogWindow(BuildingModel model) => OpenSetCollectorDialogWindow(model);

    public virtual SetCollectorDialogWindow? OpenSetCollectorDialogWindow(BuildingModel model) =>
        OpenDialog<SetCollectorDialogWindow>(d => d.Open(model));

    public virtual AddWorkerStar? OpenAddWorkerStarDialogWindow(WorkerModel worker) =>
        OpenDialog<AddWorkerStar>(d => d.Open(worker));

    public virtual UpgradeWorkerTutorDialogWindow? OpenUpgradeWorkerTutorDialogWindow() =>
        OpenDialog<UpgradeWorkerTutorDialogWindow>(d => d.Open());

    /// <summary>The income boost of the town (false) or of the event (true).</summary>
    public virtual DoubleSpeedDialogWindow? OpenDoubleSpeedDialogWindow(bool isEvent) =>
        OpenDialog<DoubleSpeedDialogWindow>(d => d.Open(isEvent));

    void IDialogWindowGUI.OpenReturnToGameDialogWindow() => OpenReturnToGameDialogWindow();

    /// <summary>
    /// The income earned while away. With none, or without the panel, it goes straight on to the daily
    /// reward, so the chain after loading is never cut.
    /// </summary>
    public virtual ReturnToGameDialogWindow? OpenReturnToGameDialogWindow()
    {
        var income = GetTotalIncomeValues();
        var dialog = income > 0 ? OpenDialog<ReturnToGameDialogWindow>(d => d.Open(income)) : null;
        if (dialog == null) ModelManager.Get<GameModel>()?.OpenDailyReward();
        return dialog;
    }

    /// <summary>The buildings' income waiting to be collected.</summary>
    protected virtual double GetTotalIncomeValues() => ModelManager.Get<BuildingContainer>()?.GetTotalIncomeValues() ?? 0;

    /// <summary>Buying <paramref name="value"/> of the offer's currency for its price.</summary>
    public virtual ConfirmPurchaseDialogWindow? OpenConfirmPurchaseDialogWindow(OfferData offerData, float value) =>
        OpenDialog<ConfirmPurchaseDialogWindow>(d => d.Open(offerData, value));

    public virtual QuestDetailsDialogWindow? OpenQuestDetailsDialogWindow(BaseQuestHandler quest, Sprite? sprite) =>
        OpenDialog<QuestDetailsDialogWindow>(d => d.Open(quest, sprite));

    public virtual StartBossFightDialogWindow? OpenStartBossDialogWindow(BaseQuestHandler quest) =>
        OpenDialog<StartBossFightDialogWindow>(d => d.Open(quest));

    public virtual EndGameDialogWindow? OpenEndGameDialogWindow() =>
        OpenDialog<EndGameDialogWindow>(d => d.Open());

    /// <summary>
    /// Opens the layer when it is closed (an open layer keeps its shown panels), darkens the backdrop and
    /// opens the panel, which becomes the current one. Without that panel the request is logged and the
    /// layer left as it was: an empty layer would cover the town with nothing to close it.
    /// </summary>
    protected T? OpenDialog<T>(Action<T> open) where T : BaseDialog
    {
        if (IsNotInitialized) Init();
        var dialog = GetDialogWindow<T>();
        if (dialog == null)
        {
            Log.Warning($"DialogWindowGUI: there is no {typeof(T).Name} panel");
            return null;
        }
        if (IsClosed) Open();
        if (_back != null) _back.Color = _backColorAlpha;
        open(dialog);
        _currentDialogWindow = dialog;
        // a tap on the backdrop (and Esc) acts as the current panel's dismiss button; a panel without one stays
        if (WindowBack != null) WindowBack._closeWindowButton = DismissButtonOf(dialog);
        return dialog;
    }

    /// <summary>The buttons that only dismiss a panel, by their names.</summary>
    public static readonly string[] DISMISS_BUTTONS = ["Close", "No", "Continue"];

    private static BaseButton? DismissButtonOf(BaseDialog dialog)
    {
        var buttons = dialog.SceneObject.GetComponentsInChildren<BaseButton>(includeInactive: true);
        foreach (var name in DISMISS_BUTTONS)
            foreach (var button in buttons)
                if (button.SceneObject.Name == name) return button;
        return null;
    }

    private void CloseDialogs()
    {
        foreach (var dialog in _dialogsWindow) dialog.Close();
    }

    /// <summary>The dialog layer with its panels, hidden until a dialog is opened.</summary>
    public static DialogWindowGUI Build(SceneObject? parent)
    {
        var window = WindowBuilder<DialogWindowGUI>.Create(nameof(DialogWindowGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true, updatable: true)
            .Backdrop(_backColorAlpha)
            .Content((panel, w) =>
            {
                DoubleSpeedDialogWindow.Build(panel, w);
                ReturnToGameDialogWindow.Build(panel, w);
                StartBossFightDialogWindow.Build(panel, w);
                EndGameDialogWindow.Build(panel, w);
                QuestDetailsDialogWindow.Build(panel, w);
                ConfirmPurchaseDialogWindow.Build(panel, w);
                UpgradeBuildingDialogWindow.Build(panel, w);
                SetCollectorDialogWindow.Build(panel, w);
                AddWorkerStar.Build(panel, w);
                UpgradeWorkerTutorDialogWindow.Build(panel, w);
            })
            .Build();
        window._back = window.SceneObject.Children[0].GetComponent<Image>();
        window.SceneObject.SetActive(false);
        return window;
    }
}
