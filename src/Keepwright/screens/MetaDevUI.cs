using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The developer overlay; the loader writes each new state's name into its extra text.</summary>
public class MetaDevUI : ScreenSpaceGUI
{
    public MetaDevUI()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
    }

    public virtual string OtherInfo { get; set; } = string.Empty;

    /// <summary>Moves the overlay beside the given screen.</summary>
    public virtual void UpdateParent(BaseGUI screen)
    {
        var parent = screen.SceneObject.Parent;
        if (parent == null || SceneObject.Parent == parent) return;
        SceneObject.SetParent(parent, false);
    }
}
