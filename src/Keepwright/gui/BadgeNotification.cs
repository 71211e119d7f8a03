using System.Globalization;
using Keepwright.Engine.Ui;
using Keepwright.State;

namespace Keepwright.Gui;

/// <summary>The red-dot counter on HUD buttons: shows a count of pending things of one kind and hides at zero.</summary>
public class BadgeNotification : BaseGUIBehaviour
{
    public BadgeNotificationType _type;
    public Label? _text;

    public BadgeNotificationType Type => _type;

    /// <summary>The stored count of the badge's kind.</summary>
    public void Redraw(GameModel gameModel) => Redraw(gameModel.GetBadgeCount(_type));

    /// <summary>0 hides the badge; any other count, negative ones too, is shown as it stands.</summary>
    public void Redraw(int count)
    {
        if (count == 0)
        {
            Hide();
            return;
        }
        SceneObject.SetActive(true);
        _text ??= SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (_text != null) _text.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void Hide() => SceneObject.SetActive(false);
}
