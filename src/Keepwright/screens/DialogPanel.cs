using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>A panel of the dialog layer: its dismiss buttons close the whole layer.</summary>
public abstract class DialogPanel : BaseDialog
{
    /// <summary>The layer that owns the panel; set when the layer is built, else found above it.</summary>
    public DialogWindowGUI? _parentWindow;

    protected DialogWindowGUI? ParentWindow => _parentWindow ??= SceneObject.GetComponentInParent<DialogWindowGUI>();

    /// <summary>Closes the layer; a panel outside one only hides itself.</summary>
    protected void CloseLayer()
    {
        var layer = ParentWindow;
        if (layer != null) layer.Close();
        else Close();
    }
}
