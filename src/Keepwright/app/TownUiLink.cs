/*
 * Carries out the economy's requests on the town's screens. Each call looks its screen up in
 * GameGUI again instead of keeping a reference, and where the lookup gives null the request is
 * dropped, not queued. Pointer, camera and toast calls go straight to Input, GameCamera and
 * MessageContainer.
 */
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.App;

/// <summary>What the economy asks of the town's screens: the cards, the focus frame, the bubbles, the pointer and the camera.</summary>
public sealed class TownUiLink : ITownUiLink
{

    public void OpenBuildingComplete(BuildingModel building) => GameGUI.Get<NotificationUI>()?.OpenBuildingComplete(building);

    public void OpenNewWorker(WorkerModel worker) => GameGUI.Get<NotificationUI>()?.OpenNewWorker(worker);

    public void FocusOnTarget(TargetElementType type, Vector2 position, bool convertToScreen) =>
        GameGUI.Get<TargetFrame>()?.FocusOnTarget(type, position, convertToScreen);

    public void ShowBubbles(BubbleTypes type, int count, Vector2 screenStart) =>
        GameGUI.Get<ResourceBubblesContainer>()?.Show(type, count, screenStart);

    public Vector2 PointerPosition => Input.PointerPosition;

    public Vector2 WorldToScreen(Vector3 world) => GameCamera.WorldToScreen(world);

    /// <summary>
    /// Takes a localization key, not finished text; the key is translated here before it is shown.
    /// </summary>
    public void ShowToast(string key) => MessageContainer.ShowToast(Localization.Localized(key));

    public void OpenConfirmPurchase(OfferData offer, float amount) => GameGUI.Get<DialogWindowGUI>()?.OpenConfirmPurchaseDialogWindow(offer, amount);

    public void CloseWorkerScreens()
    {
        GameGUI.Get<WorkerInfoGUI>()?.Close();
        GameGUI.Get<WorkerListGUI>()?.Close();
    }

    public void OpenStoreAtPotions()
    {
        var store = GameGUI.Get<StoreGUI>();
        if (store == null) return;
        // The flag goes in before Open, so it is already set while the store opens.
        store.SetFocusPotionsFlag();
        store.Open(false);
    }

    public void RedrawWorkerInfo()
    {
        // The pattern fails for a missing screen as well as a closed one, so Redraw runs only on
        // an open screen.
        if (GameGUI.Get<WorkerInfoGUI>() is { IsOpened: true } info) info.Redraw();
    }

    // the event track answers here once it exists
    public void RedrawEventRewards()
    {
        if (GameGUI.Find<EventRewardsUI>() is { IsOpened: true } track) track.Redraw();
    }

    /// <summary>
    /// True once the lookup returns a HUD, whether or not it is open; until then the two calls
    /// below do nothing.
    /// </summary>
    public bool HudExists => GameGUI.Get<MetaHUD>() != null;

    public void AddHudOffer(OfferModel offer) => GameGUI.Get<MetaHUD>()?.AddHudOffer(offer);
    public void RemoveHudOffer(OfferModel offer) => GameGUI.Get<MetaHUD>()?.RemoveHudOffer(offer);
}
