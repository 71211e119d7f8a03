using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>One map location's trophy on the player information screen: won, or still closed.</summary>
public class TrophyGUI : BaseGUIBehaviour
{
    public const string CLOSED_SPRITE = "Trophy_closed";

    public Image? _image;
    public Label? _label;

    public int Id { get; protected set; }
    public bool Opened { get; protected set; }

    public virtual void Show(int id, bool opened)
    {
        Id = id;
        Opened = opened;
        if (_image != null) _image.Sprite = GameResourcesTools.GetSprite(opened ? string.Format("Trophy_{0}", id) : CLOSED_SPRITE);
        if (_label != null) _label.Text = opened ? Localization.Localized(string.Format("trophy_{0}", id)) : Localization.Localized(Tokens.closed);
    }
}

public static class TrophyTiles
{
    public const float SIZE = 180f;

    /// <summary>One closed tile: a card with the trophy's picture and its caption under it.</summary>
    public static TrophyGUI Build()
    {
        var root = UiBuilder.Node(nameof(TrophyGUI)).Size(SIZE, SIZE + 50f);
        var tile = root.Object.AddComponent<TrophyGUI>();
        var back = root.AddChild("Back").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, SIZE)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false);
        tile._image = back.AddChild("Picture").Stretch(26f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        tile._label = root.AddChild("Caption").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Size(0f, 48f)
            .Label(string.Empty, 36f, ScreenParts.TITLE, Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>();
        return tile;
    }

    /// <summary>A hidden tile under the parent, made by the registered builder so that it can be copied.</summary>
    public static TrophyGUI Template(SceneObject parent)
    {
        var template = Templates.Find<TrophyGUI>() ?? Templates.Register(nameof(TrophyGUI), Build);
        return (TrophyGUI)template.Instantiate(parent, "TrophyTemplate", false);
    }
}
