using Keepwright.Core;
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
