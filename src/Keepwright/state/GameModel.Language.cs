using Keepwright.Core;

namespace Keepwright.State;

// The language: the texts and the open screens follow the player's setting.
public partial class GameModel
{
    private void OnLanguageChanged(Language language)
    {
        Localization.ApplyLanguage(language);
        // a model not composed into a game has no screens to relocalize
        _gui?.UpdateLocalization();
    }
}
