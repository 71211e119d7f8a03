using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The building and worker lists' window: between the HUD's bars, a header over a scrolled grid of cards.</summary>
internal static class CardListWindow
{
    /// <summary>
    /// Builds the window, hidden; <paramref name="fill"/> gets the window, its header, its scroll and the grid the
    /// cards go into.
    /// </summary>
    public static T Build<T>(string name, int sortingOrder, SceneObject? parent, Vector2 card, int columns, Vector2 spacing,
        Action<T, Label, ScrollView, UiNode> fill) where T : ScreenSpaceGUI, new()
    {
        var builder = WindowBuilder<T>.Create(name, sortingOrder, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true, updatable: true)
            .PlacePanel(p => p.Stretch().Offsets(new(0f, MetaHUD.BOTTOM_BAR_HEIGHT), new(0f, -MetaHUD.TOP_BAR_HEIGHT)))
            .Slide(Directions.Down)
            .CloseButton()
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                var header = ScreenParts.Text(panel, "Header", new(0f, 0.915f), new(1f, 0.985f), 60f, ScreenParts.TITLE, 200f, wrap: false);
                var scroll = panel.AddChild("Scroll").Stretch().Offsets(new(30f, 30f), new(-30f, -210f)).ScrollView().Object.GetComponent<ScrollView>()!;
                var grid = UiBuilder.Wrap(scroll.Content!.SceneObject).AddChild("Grid").Size(0f, 0f)
                    .Grid(card, columns, spacing, new Padding(0f, 0f, 10f, 40f), fitContent: true, childAlignment: Alignment.TopCenter);
                fill(w, header, scroll, grid);
            });
        var window = builder.Build();
        window.SceneObject.SetActive(false);
        return window;
    }
}
