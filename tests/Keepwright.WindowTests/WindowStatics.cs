/*
 * Puts the static state of the engine, GUI, saved data and game back to its starting point, so
 * that window tests sharing one process do not see each other's leftovers. Test classes call
 * ResetAll before they open a window and again in their finally block, after the backend is closed
 * or disposed.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.WindowTests;

/// <summary>Every static registry an in-process window test can touch, cleared before and after it.</summary>
public static class WindowStatics
{
    /// <summary>
    /// The resets run one after another with no guard, so an exception in one leaves the later ones
    /// undone. A new static registry that these tests reach needs its reset added here, or its
    /// contents carry over into the next test.
    /// </summary>
    public static void ResetAll()
    {
        GameGUI.ResetForTests();
        TweenChannel.ResetForTests();
        UiSystem.ResetAll();
        SceneRegistry.Reset();
        Templates.Reset();
        TemplateRegistry.Reset();
        GameTemplates.Reset();
        Pool.Reset();
        ModelManager.Reset();
        LogOnce.Reset();
        Currency.ResetNotifications();
        GameResources.Reset();
        LocalizationsContainer.Reset();
        GameBalanceContainer.Reset();
        DestroyQueue.Reset();
        EngineAnimation.ResetForTests();
        SpriteAtlas.ResetShared();
        PreferenceStore.Reset();
        Screen.Reset();
        Input.Reset();
        EngineHost.ResetForTests();
        // a whole game run in an earlier window leaves its settings, scenes, camera and clock's scale behind
        MainApp.ResetForTests();
        GameScenesManager.ResetForTests();
        GameSettings.Reset();
        GameSave.Reset();
        PlayerSettings.Reset();
        Localization.Reset();
        SoundManager.ResetForTests();
        GameInput.ResetForTests();
        GameCamera.ResetForTests();
        Time.Reset();
        Keepwright.Battle.BattleModel.ResetStatics();
        AppEventsProvider.Reset();
        ErrorGuard.Reset();
    }
}
