namespace Keepwright.Core;

/// <summary>
/// The developer switches. Each is on only when the build defines the symbol of the same name; a
/// developer build passes them in one property (dotnet build -p:KeepwrightDevFlags="DEV_BUILD;SHOW_DEV_UI").
/// The ordinary Debug and Release builds define none.
/// </summary>
public static class DevFlags
{
    /// <summary>Starts a new game even when a save exists.</summary>
    public const bool RESET_SAVE =
#if RESET_SAVE
        true;
#else
        false;
#endif

    /// <summary>The tutorial is skipped.</summary>
    public const bool SKIP_TUTORIAL =
#if SKIP_TUTORIAL
        true;
#else
        false;
#endif

    /// <summary>The tutorial runs its developer steps instead of the normal ones.</summary>
    public const bool TEST_TUTORIAL =
#if TEST_TUTORIAL
        true;
#else
        false;
#endif

    /// <summary>The developer panel on the loading screen; every logged error opens the log sender.</summary>
    public const bool DEV_BUILD =
#if DEV_BUILD
        true;
#else
        false;
#endif

    /// <summary>The cheat buttons of the HUD.</summary>
    public const bool SHOW_DEV_UI =
#if SHOW_DEV_UI
        true;
#else
        false;
#endif

    /// <summary>Read by nothing.</summary>
    public const bool SHOW_LOG =
#if SHOW_LOG
        true;
#else
        false;
#endif

    /// <summary>Every bottom menu button is available, whatever the meta flags.</summary>
    public const bool ENABLE_BOTTOM_BUTTONS =
#if ENABLE_BOTTOM_BUTTONS
        true;
#else
        false;
#endif

    /// <summary>Battle units whose health runs out do not die.</summary>
    public const bool BATTLE_TEST =
#if BATTLE_TEST
        true;
#else
        false;
#endif

    /// <summary>The loader uses En whatever the player's language.</summary>
    public const bool FORCE_EN_LOCALIZATION =
#if FORCE_EN_LOCALIZATION
        true;
#else
        false;
#endif

    /// <summary>The loader uses Ru whatever the player's language, unless En is forced.</summary>
    public const bool FORCE_RU_LOCALIZATION =
#if FORCE_RU_LOCALIZATION
        true;
#else
        false;
#endif

    /// <summary>The names of the switches that are on, as log text.</summary>
    public static string FlagsStr =>
        LogTools.ParseIfEnumerable(UsefulExtensionMethods.GetBoolConstants(typeof(DevFlags), true), false).ToString() ?? string.Empty;
}
