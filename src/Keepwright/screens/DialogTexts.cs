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
        label.SceneObject.AddComponent<AutoLocalization>().StringToken = token;
        return label;
    }

    public static BaseButton Localized(BaseButton button, string token)
    {
        button._localizationToken = token;
        button.UpdateLocalization();
        return button;
    }
}
