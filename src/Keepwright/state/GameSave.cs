using Keepwright.Engine.Storage;

namespace Keepwright.State;

/// <summary>The save in the preference store.</summary>
public static class GameSave
{
    public const string FIRST_SESSION = "HAS_FIRST_SESSION";

    /// <summary>True while the first-session marker is missing.</summary>
    public static bool IsFirstSession => !PreferenceStore.Current.HasKey(FIRST_SESSION);

    /// <summary>Writes the marker when it is missing.</summary>
    public static void SetFirstSessionFlag()
    {
        var store = PreferenceStore.Current;
        if (store.HasKey(FIRST_SESSION)) return;
        store.SetString(FIRST_SESSION, "yep");
        store.Save();
    }
}
