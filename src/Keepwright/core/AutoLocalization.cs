using Keepwright.Engine.Ui;

namespace Keepwright.Core;

/// <summary>Gives a fixed label its text from a key; screens call it at initialisation and after a language change.</summary>
public sealed class AutoLocalization : BaseBehaviour
{
    private Label? _text;
    private string _stringToken = string.Empty;

    /// <summary>The label to fill; when unset, the first active label on this object or below is found on first use.</summary>
    public Label? Text { get => _text; set => _text = value; }

    public string StringToken { get => _stringToken; set => _stringToken = value ?? string.Empty; }

    public void UpdateLocalization()
    {
        if (_text == null || _text.IsDestroyed)
        {
            _text = SceneObject?.GetComponentInChildren<Label>();
            if (_text == null) return;
        }
        _text.Text = Localization.Localized(_stringToken);
    }
}
