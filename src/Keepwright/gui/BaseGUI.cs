using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Gui;

/// <summary>
/// Base of every screen: initialised once, then opened and closed with its animations; while open
/// an updatable screen is in the registry's per-frame list.
/// </summary>
public class BaseGUI : BaseGUIBehaviour
{
    public event Action Opened = delegate { };
    public event Action Closed = delegate { };

    public GUIState State { get; protected set; } = GUIState.NotInitialized;
    /// <summary>Joins the registry's per-frame update list while open.</summary>
    public bool _updatable;
    protected AutoLocalization[] _autoLocalizations = Array.Empty<AutoLocalization>();
    public List<BaseButton> AllButtons { get; } = new();

    public bool IsOpened => State == GUIState.Opened;
    public bool IsClosed => State == GUIState.Closed;
    public bool IsNotInitialized => State == GUIState.NotInitialized;

    /// <summary>
    /// Finds the buttons and labels, becomes Closed and hidden, and localizes; nothing once initialised.
    /// Overrides run their own steps before reaching here, so they must bear a second call.
    /// </summary>
    public virtual void Init()
    {
        if (State != GUIState.NotInitialized) return;
        AllButtons.Clear();
        AllButtons.AddRange(SceneObject.GetComponentsInChildren<BaseButton>(includeInactive: true));
        _autoLocalizations = SceneObject.GetComponentsInChildren<AutoLocalization>(includeInactive: true).ToArray();
        foreach (var button in AllButtons) button.Init();
        State = GUIState.Closed;
        // while the screen is still active, so its animation components and its labels are found
        CacheInfo();
        UpdateLocalization();
        SceneObject.SetActive(false);
    }

    public virtual BaseGUI Open()
    {
        if (State == GUIState.Opened) Log.Warning("Gui " + GetType().Name + " is already opened");
        else if (_updatable) GameGUI.RegisterUpdatableGUI(this);
        State = GUIState.Opened;
        PlayAnim(GuiAnimType.Open, null, 0f);
        Opened();
        return this;
    }

    public virtual void Close() => Close(null);

    /// <summary>
    /// Closes an open screen; the callback runs when the close animation ends. A closed screen, and one
    /// never initialised (so that a later initialisation still works), are left as they are.
    /// </summary>
    public void Close(Action? callback)
    {
        if (State != GUIState.Opened) return;
        Free();
        State = GUIState.Closed;
        PlayAnim(GuiAnimType.Close, callback, 0f);
        if (_updatable) GameGUI.UnregisterUpdatableGUI(this);
        Closed();
    }

    /// <summary>Runs at the start of every close; screens with item lists clear them here.</summary>
    public virtual void Free() { }

    /// <summary>Close buttons are bound to this.</summary>
    public virtual void OnPressedClose() => Close();

    public virtual void UpdateLocalization()
    {
        foreach (var button in AllButtons) button.UpdateLocalization();
        foreach (var label in _autoLocalizations) label.UpdateLocalization();
    }
}
