using Keepwright.Core;

namespace Keepwright.Screens;

/// <summary>
/// The options screen. Its language buttons and mute toggles report changes through these events;
/// the player settings store them and the game model applies the language.
/// </summary>
public partial class OptionsGUI
{
#pragma warning disable CS0067 // raised by the screen's buttons
    /// <summary>Raised with the pressed language button's position (0 Ru, 1 En).</summary>
    public static event Action<Language>? LanguageChanged;
    /// <summary>Raised with the new mute state (the negation of the current one).</summary>
    public static event Action<bool>? MusicMuteChanged;
    public static event Action<bool>? SoundMuteChanged;
#pragma warning restore CS0067
}
