using Keepwright.Economy;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The dialog window: one window that shows one of its inner panels at a time.</summary>
public class DialogWindowGUI : ScreenSpaceGUI
{
    protected readonly List<BaseDialog> _dialogsWindow = new();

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

    /// <summary>Opens the layer with the income boost dialog of the town (false) or of the event (true).</summary>
    public virtual BaseDialog? OpenDoubleSpeedDialogWindow(bool isEvent)
    {
        if (IsClosed) Open();
        return null;
    }

    /// <summary>Opens the layer with the set-collector dialog of the building.</summary>
    public virtual BaseDialog? OpenSetCollectorDialogWindow(BuildingModel model)
    {
        if (IsClosed) Open();
        return null;
    }

    /// <summary>The first panel that is a T, or none.</summary>
    public T? GetDialogWindow<T>() where T : BaseDialog
    {
        foreach (var dialog in _dialogsWindow)
            if (dialog is T t) return t;
        return null;
    }
}
