using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Gui;

/// <summary>The outside pages the screens open, read from the town settings.</summary>
public static class SettingsLinks
{
    public static string TermsUrl => GameSettings.Meta?.TermsUrl ?? string.Empty;
    public static string StoreUrl => GameSettings.Meta?.StoreUrl ?? string.Empty;

    /// <summary>Opens the page; an unset link opens nothing and says so once in the log.</summary>
    public static bool Open(string? url, string what)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Info($"No {what} link is set: nothing is opened");
            return false;
        }
        return Application.OpenUrl(url);
    }
}
