using Keepwright.Core;

namespace Keepwright.Screens;

public partial class OptionsGUI
{
    /// <summary>What a language button does: reports its position in the list as the language.</summary>
    internal static void RaiseLanguageChanged(Language language)
    {
        PlayerSettings.SetLanguage(language);
        LanguageChanged?.Invoke(language);
    }

    /// <summary>What the mute toggles do: the settings store the state, then listeners hear it.</summary>
    internal static void RaiseMusicMuteChanged(bool mute)
    {
        PlayerSettings.SetMusicMute(mute);
        MusicMuteChanged?.Invoke(mute);
    }

    internal static void RaiseSoundMuteChanged(bool mute)
    {
        PlayerSettings.SetSoundMute(mute);
        SoundMuteChanged?.Invoke(mute);
    }
}
