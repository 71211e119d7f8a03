using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>The dialog window: one window that shows one of its inner panels at a time.</summary>
public class DialogWindowGUI : ScreenSpaceGUI, IDialogWindowGUI, ISetCollectorDialog
{
    protected readonly List<BaseDialog> _dialogsWindow = new();
    protected BaseDialog? _current;

    public BaseDialog? CurrentDialog => _current;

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
    }

    public override BaseGUI Open()
    {
        CloseDialogs();
        return base.Open();
    }

    /// <summary>The shown panel does its closing work, then every panel hides.</summary>
    public override void Close()
    {
        var current = _current;
        _current = null;
        current?.Execute();
        CloseDialogs();
        base.Close();
    }

    /// <summary>
    /// Shows the income earned while away. Without any, or without the panel, it goes straight on to the
    /// daily reward, so the chain after loading is never cut.
    /// </summary>
    public virtual void OpenReturnToGameDialogWindow()
    {
        var income = GetTotalIncomeValues();
        var dialog = income > 0 ? ShowDialog<ReturnToGameDialogWindow>() : null;
        if (dialog == null)
        {
            ModelManager.Get<GameModel>()?.OpenDailyReward();
            return;
        }
        dialog.Show(income, ModelManager.Find<ILoaderModel>()?.OfflineTime ?? 0f);
    }

    /// <summary>The buildings' income waiting to be collected.</summary>
    protected virtual double GetTotalIncomeValues() => ModelManager.Get<BuildingContainer>()?.GetTotalIncomeValues() ?? 0;

    /// <summary>Opens the layer with the income boost dialog of the town (false) or of the event (true).</summary>
    public virtual BaseDialog? OpenDoubleSpeedDialogWindow(bool isEvent)
    {
        var dialog = ShowDialog<DoubleSpeedDialogWindow>();
        dialog?.Show(isEvent);
        return dialog;
    }

    void ISetCollectorDialog.OpenSetCollectorDialogWindow(BuildingModel model) => OpenSetCollectorDialogWindow(model);

    public virtual BaseDialog? OpenSetCollectorDialogWindow(BuildingModel model)
    {
        var dialog = ShowDialog<SetCollectorDialogWindow>();
        dialog?.Show(model);
        return dialog;
    }

    /// <summary>Opens the layer with the confirmation of buying <paramref name="value"/> of a currency for the offer's price.</summary>
    public virtual BaseDialog? OpenConfirmPurchaseDialogWindow(OfferData offerData, float value)
    {
        var dialog = ShowDialog<ConfirmPurchaseDialogWindow>();
        dialog?.Show(offerData, value, this);
        return dialog;
    }

    /// <summary>The first panel that is a T, or none.</summary>
    public T? GetDialogWindow<T>() where T : BaseDialog
    {
        foreach (var dialog in _dialogsWindow)
            if (dialog is T t) return t;
        return null;
    }

    /// <summary>
    /// Opens the layer when it is closed and shows the panel of that type alone. Without that panel the
    /// request is logged and ignored: an empty layer would cover the town with nothing to close it.
    /// </summary>
    protected T? ShowDialog<T>() where T : BaseDialog
    {
        if (IsNotInitialized) Init();
        var dialog = GetDialogWindow<T>();
        if (dialog == null)
        {
            Log.Warning($"DialogWindowGUI: there is no {typeof(T).Name} panel");
            return null;
        }
        if (IsClosed) Open();
        CloseDialogs();
        dialog.Open();
        _current = dialog;
        // a tap on the backdrop (and Esc) acts as the shown panel's close button; a panel without one stays
        if (WindowBack != null) WindowBack._closeWindowButton = CloseButtonOf(dialog);
        return dialog;
    }

    private static BaseButton? CloseButtonOf(BaseDialog dialog)
    {
        foreach (var button in dialog.SceneObject.GetComponentsInChildren<BaseButton>(includeInactive: true))
            if (button.SceneObject.Name == "Close") return button;
        return null;
    }

    private void CloseDialogs()
    {
        foreach (var dialog in _dialogsWindow) dialog.Close();
    }

    public const int SORTING_ORDER = 50;

    /// <summary>The dialog layer with its panels, hidden until a dialog is shown.</summary>
    public static DialogWindowGUI Build(SceneObject? parent)
    {
        var window = WindowBuilder<DialogWindowGUI>.Create(nameof(DialogWindowGUI), SORTING_ORDER, parent)
            .Flags(cameraLock: true)
            .Backdrop(new Keepwright.Engine.Color(0.08f, 0.10f, 0.16f, 0.7f))
            .Content((panel, _) => ReturnToGameDialogWindow.Build(panel))
            .Build();
        window.SceneObject.SetActive(false);
        return window;
    }
}
