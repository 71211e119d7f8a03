/*
 * Passes the economy's requests on to the town's screens, looking each one up through GameGUI at
 * the moment of the call and holding no state of its own. When a screen is not found, its request
 * is dropped, except for a new worker.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;

namespace Keepwright.Gui;

/// <summary>What the economy asks of the town's screens: the cards, the focus frame, the bubbles, the pointer and the camera.</summary>
public sealed class TownUiLink : ITownUiLink
{
    public static readonly TownUiLink Instance = new();

    public void OpenBuildingComplete(BuildingModel building) => GameGUI.Get<NotificationUI>()?.OpenBuildingComplete(building);

    public void OpenNewWorker(WorkerModel worker)
    {
        // Without the card screen the worker is still shown, directly through its model.
        var cards = GameGUI.Get<NotificationUI>();
        if (cards != null) cards.OpenNewWorker(worker);
        else worker.ShowWorker();
    }

    public void FocusOnTarget(TargetElementType type, Vector2 position, bool convertToScreen) =>
        GameGUI.Get<TargetFrame>()?.FocusOnTarget(type, position, convertToScreen);

    public void ShowBubbles(BubbleTypes type, int count, Vector2 screenStart) =>
        GameGUI.Get<ResourceBubblesContainer>()?.Show(type, count, screenStart);

    public Vector2 PointerPosition => Input.PointerPosition;

    public Vector2 WorldToScreen(Vector3 world)
    {
        // With no view camera, the world x and y are returned unprojected.
        var camera = GameCamera.ViewCamera;
        return camera != null ? camera.WorldToScreen(world) : new Vector2(world.X, world.Y);
    }
}
