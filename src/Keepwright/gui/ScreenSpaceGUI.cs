using Keepwright.State;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// A full-screen window. Windows in the queue are shown one at a time: a new one replaces the window
/// on top or waits behind it. A window may hide the HUD, lock the camera drag, show a backdrop and
/// block the pointer to what lies under it.
/// </summary>
public class ScreenSpaceGUI : BaseGUI
{
    public bool _addToOpenedStack = true;
    public bool _aboveWindowOpened = true;
    public bool _metaHUDWindow = true;
    public bool _cameraLock;
    public WindowBack? WindowBack;
    public CanvasGroup? CanvasGroup;

    protected static readonly List<ScreenSpaceGUI> _allOpened = new();
    protected static readonly List<ScreenSpaceGUI> _windowsStack = new();
    protected static ScreenSpaceGUI? _topWindow;
    protected static IMetaHud? _metaHud;

    /// <summary>Windows opened and not yet closed, in opening order.</summary>
    public static IReadOnlyList<ScreenSpaceGUI> AllOpened => _allOpened;
    /// <summary>The queue: the first entry is shown, later ones wait.</summary>
    public static IReadOnlyList<ScreenSpaceGUI> WindowsStack => _windowsStack;
    public static ScreenSpaceGUI? TopWindow => _topWindow;

    public bool IsTop => _topWindow == this;

    public override void Init()
    {
        WindowBack = SceneObject.GetComponentInChildren<WindowBack>(includeInactive: true);
        CanvasGroup = SceneObject.GetComponent<CanvasGroup>();
        _metaHud = GameGUI.Find<IMetaHud>();
        base.Init();
    }

    public override BaseGUI Open()
    {
        if (IsNotInitialized)
        {
            Log.Warning($"Trying to open not initialized {this}");
            Init();
        }
        if (IsOpened) Log.Warning("Gui " + GetType().Name + " is already opened");

        if (_addToOpenedStack && !_windowsStack.Contains(this))
        {
            var last = _windowsStack.Count > 0 ? _windowsStack[^1] : null;
            if (last != null)
            {
                if (_aboveWindowOpened)
                {
                    last.SetBlockRaycasts(false);
                    last.Close();
                }
                else _topWindow = last;
            }
            _windowsStack.Add(this);
            if (_windowsStack.Count > 1) return this; // waits, unopened
        }

        if (!_allOpened.Contains(this)) _allOpened.Add(this);
        if (_cameraLock) ICameraDrag.Current.SetCameraDrag(false);
        WindowBack?.SceneObject.SetActive(true);
        if (CanvasGroup != null) CanvasGroup.BlocksRaycasts = true;
        if (_metaHUDWindow) _metaHud?.HideItems();
        SetBlockRaycasts(true);
        return base.Open();
    }

    public override void Close()
    {
        // a waiting window is Closed, so it cannot be closed out of the queue
        if (!IsOpened) return;
        _allOpened.Remove(this);
        WindowBack?.SceneObject.SetActive(false);
        // the HUD and the camera come back only when no window left open still wants them away
        if (_metaHUDWindow && !_allOpened.Exists(w => w._metaHUDWindow)) _metaHud?.ShowItems();
        if (_cameraLock && !_allOpened.Exists(w => w._cameraLock)) ICameraDrag.Current.SetCameraDrag(true);

        int i = _addToOpenedStack ? _windowsStack.IndexOf(this) : -1;
        if (i >= 0)
        {
            _windowsStack.RemoveAt(i);
            var before = i > 0 ? _windowsStack[i - 1] : null;
            _topWindow = _windowsStack.Count > 0 ? _windowsStack[^1] : null;
            if (before != null && before == _topWindow) before.SetBlockRaycasts(true);
        }

        Close(OpenQueueHead);
    }

    private static void OpenQueueHead()
    {
        if (_windowsStack.Count > 0 && !_windowsStack[0].IsOpened) _windowsStack[0].Open();
    }

    /// <summary>Only the top window passes the frame on to its buttons.</summary>
    public override void UpdateMe(float deltaTime)
    {
        if (!IsTop) return;
        foreach (var button in AllButtons) button.UpdateMe(deltaTime);
    }

    public void SetBlockRaycasts(bool block)
    {
        if (CanvasGroup != null) CanvasGroup.BlocksRaycasts = block;
    }

    /// <summary>Closes every open window that hides the HUD, then brings back the quest panel.</summary>
    public void CloseOpenedWindows()
    {
        var hiding = _allOpened.FindAll(w => w._metaHUDWindow);
        foreach (var window in hiding) window.Close();
        if (GameGUI.Find<IQuestsGUI>() is BaseGUI { IsClosed: true } quests) quests.Open();
    }

    /// <summary>From the end of the queue, closes the first window that is not <paramref name="except"/>.</summary>
    public void CloseWindowBefore(ScreenSpaceGUI except)
    {
        for (int i = _windowsStack.Count - 1; i >= 0; i--)
        {
            if (_windowsStack[i] == except) continue;
            _windowsStack[i].Close();
            return;
        }
    }

    public void OnAboveWindowOpened() => SetBlockRaycasts(false);
    public void OnAboveWindowClosed() => SetBlockRaycasts(true);

    /// <summary>Drops a window that is being destroyed from the queue, so it is never opened as its head.</summary>
    internal static void Forget(ScreenSpaceGUI window)
    {
        _allOpened.Remove(window);
        if (!_windowsStack.Remove(window)) return;
        if (_topWindow == window) _topWindow = _windowsStack.Count > 0 ? _windowsStack[^1] : null;
    }

    internal static void ResetStatics()
    {
        _allOpened.Clear();
        _windowsStack.Clear();
        _topWindow = null;
        _metaHud = null;
    }
}
