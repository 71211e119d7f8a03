using Keepwright.Core;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>Fixed captions of the dialog panels, written now and again at every language change.</summary>
internal static class DialogTexts
{
    public static Label Localized(Label label, string token)
    {
        label.Text = Localization.Localized(token);
        // the label is named: a panel is hidden when the layer looks its labels up
        var auto = label.SceneObject.AddComponent<AutoLocalization>();
        auto.Text = label;
        auto.StringToken = token;
        return label;
    }

    public static BaseButton Localized(BaseButton button, string token)
    {
        button._localizationToken = token;
        button.UpdateLocalization();
        return button;
    }
}
