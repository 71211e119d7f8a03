/*
 * Builds a framed message with one button that closes it. Build creates the node tree and its
 * localized texts, but the button does nothing until Open attaches its listener, so callers need
 * both.
 */
using Keepwright.Core.Art;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>Tells the player that the map's last location is reached.</summary>
public class EndGameDialogWindow : DialogPanel
{
    public BaseButton? _btnContinue;

    /// <summary>
    /// Hides the inherited Open instead of overriding it. A call through a DialogPanel reference
    /// would therefore bypass this method and leave the continue button without its listener.
    /// </summary>
    public new EndGameDialogWindow Open()
    {
        _btnContinue?.SetListener(OnContinue);
        base.Open();
        return this;
    }

    public virtual void OnContinue() => CloseLayer();

    public static EndGameDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(EndGameDialogWindow)).Anchors(new(0.06f, 0.36f), new(0.94f, 0.64f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<EndGameDialogWindow>();
        panel._parentWindow = window;
        DialogTexts.Localized(ScreenParts.Text(node, "Title", new(0f, 0.76f), new(1f, 0.95f), 76f, ScreenParts.TITLE, 60f, wrap: false), "end_game_label");
        DialogTexts.Localized(ScreenParts.Text(node, "Text", new(0f, 0.36f), new(1f, 0.76f), 52f, margin: 70f), "end_game_text");
        panel._btnContinue = ScreenParts.Button(node, "Continue", new(0.28f, 0.08f), new(0.72f, 0.3f), UiSprites.ButtonPrimary, 56f);
        DialogTexts.Localized(panel._btnContinue, "continue_text");
        return panel;
    }
}
