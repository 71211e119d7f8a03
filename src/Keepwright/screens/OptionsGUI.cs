using Keepwright.Core;

namespace Keepwright.Screens;

/// <summary>
/// The options screen. Its language buttons and mute toggles hand changes to the player settings,
/// which store them and let the game apply the language, then raise these events.
/// </summary>
public partial class OptionsGUI
{
    /// <summary>Raised with the pressed language button's position (0 Ru, 1 En).</summary>
    public static event Action<Language>? LanguageChanged;
    /// <summary>Raised with the new mute state (the negation of the current one).</summary>
    public static event Action<bool>? MusicMuteChanged;
    public static event Action<bool>? SoundMuteChanged;
}
