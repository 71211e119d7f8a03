using Keepwright.Gui;
using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Screens;

// The bottom menu: its locks, the unlocks by flag, the tutorial's restrictions, the navigation between
// the town view and the main screens, and the castle button's text in the player's language.
public partial class MetaHUD
{
    /// <summary>The main screen that just opened from the menu; only the castle button clears it.</summary>
    public void SetCurrentScreen(ScreenSpaceGUI screen) => _currentScreen = screen;

    /// <summary>Only <paramref name="btn"/> stays interactable; the current bottom button is not changed.</summary>
    public void SetCurrentBottomButton(MetaHUDButton btn)
    {
        foreach (var button in _bottomMenuButtons) button.SetInteractable(button == btn);
    }

    /// <summary>True: every bottom button interactable; false: all but the current bottom button not.</summary>
    public void SetInteractableFlag(bool flag)
    {
        foreach (var button in _bottomMenuButtons)
        {
            if (flag) button.SetInteractable(true);
            else if (button != _currentBottomButton) button.SetInteractable(false);
        }
    }

    public void LockItems()
    {
        foreach (var button in _bottomMenuButtons) button.SetInteractable(false);
    }

    public void UnlockItems()
    {
        foreach (var button in _bottomMenuButtons) button.SetInteractable(true);
    }

    /// <summary>Makes the first button of the item available; its look and interactability stay.</summary>
    public void UnlockHudBottomButton(MetaHudItem button)
    {
        var found = FindBottomButton(button);
        if (found != null) found.IsAvailable = true;
    }

    /// <summary>
    /// A menu flag that is set unlocks its button and makes it the current bottom button. A cleared flag
    /// changes nothing here: the next opening of the HUD recomputes the locks from the flags.
    /// </summary>
    public void OnMetaFlagChanged(MetaFlag flag, bool active)
    {
        if (!active) return;
        var item = flag switch
        {
            MetaFlag.StoreIsOpened => MetaHudItem.StoreButton,
            MetaFlag.WorkerListIsOpened => MetaHudItem.WorkerListButton,
            MetaFlag.BuildingsIsOpened => MetaHudItem.BuildingListButton,
            MetaFlag.EventsIsOpened => MetaHudItem.EventsButton,
            _ => MetaHudItem.None,
        };
        if (item != MetaHudItem.None)
        {
            var button = FindBottomButton(item);
            if (button == null) return;
            _currentBottomButton = button;
            button.IsAvailable = true;
            button.UnlockButton();
        }
        else if (flag == MetaFlag.IncreaseDwellersIsOpened)
            _btnIncreaseDwellers?.SceneObject.SetActive(true);
    }

    private MetaHUDButton? FindBottomButton(MetaHudItem item) => _bottomMenuButtons.Find(b => b.MetaHudItem == item);

    // the availability and the lock look of the town menu from the flags; the event menu hidden
    private void OpenBottomMenu()
    {
        foreach (var button in _bottomMenuButtons)
        {
            button.SceneObject.SetActive(true);
            if (EnableBottomButtons) button.IsAvailable = true;
            else
            {
                switch (button.MetaHudItem)
                {
                    case MetaHudItem.StoreButton:
                        button.IsAvailable = HasFlag(MetaFlag.StoreIsOpened);
                        break;
                    case MetaHudItem.WorkerListButton:
                        button.IsAvailable = HasFlag(MetaFlag.WorkerListIsOpened);
                        break;
                    case MetaHudItem.BuildingModeButton:
                        _castleButton = button;
                        button.IsAvailable = true;
                        break;
                    case MetaHudItem.BuildingListButton:
                        button.IsAvailable = HasFlag(MetaFlag.BuildingsIsOpened);
                        break;
                    case MetaHudItem.EventsButton:
                        button.IsAvailable = HasFlag(MetaFlag.EventsIsOpened);
                        break;
                }
            }
            if (button.StartButton || button.IsAvailable) button.UnlockButton();
            else button.LockButton();
        }
        foreach (var button in _eventBottomMenuButtons)
        {
            button.IsAvailable = true;
            button.SceneObject.SetActive(false);
        }
        SetCastleButtonImage(true);
    }

    /// <summary>The castle button reads Ads (when ads are unlocked and <paramref name="ads"/>) or Castle.</summary>
    public void SetCastleButtonImage(bool ads)
    {
        _castleButton ??= FindBottomButton(MetaHudItem.BuildingModeButton);
        if (_castleButton == null) return;
        var token = ads && HasFlag(MetaFlag.AdsIsUnlocked) ? Tokens.Ads : Tokens.Castle;
        _castleButton.SetSprite(GameResourcesTools.GetIconSprite(token));
        _castleButton.Text = Localization.Localized(token);
        CastleButtonToken = token;
    }

    /// <summary>The castle token the castle button shows now, or none without a castle button.</summary>
    public Tokens? CastleButtonToken { get; private set; }

    public void OnPressBottomMenuButton(MetaHUDButton btn)
    {
        if (!btn.IsAvailable)
        {
            ShowToast(Localization.Localized(Tokens.closed));
            return;
        }
        switch (btn.MetaHudItem)
        {
            case MetaHudItem.StoreButton:
                OpenMainScreen(_storeGui, () => _storeGui!.Open(false));
                break;
            case MetaHudItem.WorkerListButton:
                OpenMainScreen(_workerListGui, () => _workerListGui!.Open());
                break;
            case MetaHudItem.BuildingListButton:
                OpenMainScreen(_buildingListGui, () => _buildingListGui!.Open());
                break;
            case MetaHudItem.EventsButton:
                OpenMainScreen(_eventsGUI, () => _eventsGUI!.Open());
                break;
            case MetaHudItem.BuildingModeButton:
                OnPressCastle();
                break;
            case MetaHudItem.EventStoreButton:
                if (IsShown(_storeGui))
                {
                    _eventHud?.ShowEventButton();
                    _storeGui!.Close();
                }
                else
                {
                    _eventHud?.HideEventButton();
                    _storeGui?.Open(true);
                }
                break;
            case MetaHudItem.ReturnToCastleButton:
                if (IsShown(_storeGui))
                {
                    _eventHud?.ShowEventButton();
                    _storeGui!.Close();
                }
                else
                {
                    _eventHud?.HideEventButton();
                    (_events ??= ModelManager.Get<Battle.EventContainer>())?.StopEvent();
                }
                break;
            case MetaHudItem.AdsButton:
                if (_eventHud != null && _eventHud.IsOpened)
                {
                    _eventHud.ShowEventButton();
                    _storeGui?.Close();
                }
                GameGUI.Get<DialogWindowGUI>()?.OpenDoubleSpeedDialogWindow(true);
                break;
        }
    }

    private void OpenMainScreen(ScreenSpaceGUI? screen, Action open)
    {
        if (screen == null) return;
        if (IsShown(screen))
        {
            screen.Close();
            ReopenQuests();
            return;
        }
        if (_currentScreen != screen) CloseForAnother(_currentScreen);
        _questsGUI?.Close();
        // the quests come back however the screen closes: this menu, its own close button, Esc, or a window opened over it
        screen.Closed -= OnMainScreenClosed;
        screen.Closed += OnMainScreenClosed;
        open();
        SetCastleButtonImage(false);
    }

    private bool _switchingScreen;

    /// <summary>Closes a main screen that another takes the place of, so the quests do not come back between them.</summary>
    private void CloseForAnother(ScreenSpaceGUI? screen)
    {
        if (screen == null) return;
        _switchingScreen = true;
        try
        {
            screen.Close();
        }
        finally
        {
            _switchingScreen = false;
        }
    }

    private void OnMainScreenClosed()
    {
        if (!_switchingScreen) ReopenQuests();
    }

    // the event map keeps the panel away until it is left
    private void ReopenQuests()
    {
        if (_eventMode || _questsGUI == null || _questsGUI.IsOpened) return;
        _questsGUI.Open();
    }

    private void OnPressCastle()
    {
        if (_currentScreen == null)
        {
            if (HasFlag(MetaFlag.AdsIsUnlocked)) GameGUI.Get<DialogWindowGUI>()?.OpenDoubleSpeedDialogWindow(false);
            return;
        }
        _currentScreen.Close();
        _currentScreen = null;
        ReopenQuests();
        SetCastleButtonImage(true);
    }

    // "shown" is the screen's object active and its component enabled, during its close animation too
    private static bool IsShown(BaseGUI? screen) => screen != null && screen.IsActiveAndEnabled;

    private static void ShowToast(string text) => MessageContainer.ShowToast(text);

    /// <summary>The castle text follows the language like the other labels.</summary>
    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (_castleButton != null && CastleButtonToken is { } token) _castleButton.Text = Localization.Localized(token);
    }
}
