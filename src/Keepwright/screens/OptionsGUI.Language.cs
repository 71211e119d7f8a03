using Keepwright.Core;

namespace Keepwright.Screens;

public partial class OptionsGUI
{
    /// <summary>What a language button does: reports its position in the list as the language.</summary>
    internal static void RaiseLanguageChanged(Language language) => LanguageChanged?.Invoke(language);
}
