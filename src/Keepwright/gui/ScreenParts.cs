using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>The pieces the small screens are built from: framed panels, sprite buttons and text boxes.</summary>
public static class ScreenParts
{
    public static readonly Color TEXT = new(0.25f, 0.16f, 0.08f);
    public static readonly Color TITLE = new(0.36f, 0.20f, 0.08f);

    /// <summary>Destroys the rows or cells a screen built for its last showing and forgets them.</summary>
    public static void DestroyAll<T>(List<T> built) where T : Component
    {
        foreach (var item in built)
            if (item.IsAlive) item.SceneObject.Destroy();
        built.Clear();
    }

    /// <summary>A label filling the rectangle between the anchors, with side margins.</summary>
    public static Label Text(UiNode parent, string name, Vector2 min, Vector2 max, float size, Color? color = null,
        float margin = 40f, bool wrap = true, bool rich = false)
    {
        return parent.AddChild(name).Anchors(min, max).Offsets(new(margin, 0), new(-margin, 0))
            .Label(string.Empty, size, color ?? TEXT, Alignment.MiddleCenter, l =>
            {
                l.WordWrap = wrap;
                l.RichText = rich;
                l.AutoSize = true;
            }).Object.GetComponent<Label>()!;
    }

    /// <summary>A sliced sprite button between the anchors with a centred white label.</summary>
    public static ScreenSpaceButton Button(UiNode parent, string name, Vector2 min, Vector2 max, string sprite, float fontSize = 48f)
    {
        var node = parent.AddChild(name).Anchors(min, max).Offsets(default, default)
            .Image(Color.White, Ui(sprite), ImageType.Sliced).Button();
        var label = node.AddChild("Text").Stretch(12f).Label(name, fontSize, Color.White, Alignment.MiddleCenter, l => l.AutoSize = true)
            .Object.GetComponent<Label>();
        return Wrap(node, label);
    }

    /// <summary>Makes the node's engine button a game button.</summary>
    public static ScreenSpaceButton Wrap(UiNode node, Label? label)
    {
        var button = node.Object.AddComponent<ScreenSpaceButton>();
        button._button = node.Object.GetComponent<Button>();
        button._image = node.Object.GetComponent<Image>();
        button._text = label;
        return button;
    }

    /// <summary>The window panel's framed face.</summary>
    public static UiNode Framed(UiNode panel) => panel.Image(Color.White, Ui(UiSprites.PanelWindow), ImageType.Sliced);

    /// <summary>The name of a UI kit sprite, defined in the atlas first: the screens of loading are built before the art step.</summary>
    public static string Ui(string name)
    {
        var atlas = GameResources.Atlas;
        if (!atlas.Contains(name)) GameArt.Define(atlas, name);
        return name;
    }
}
