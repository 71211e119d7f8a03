using System.Diagnostics;
using System.Globalization;
using Keepwright.Engine;

namespace Keepwright.Engine.Platform;

/// <summary>Focus, quit, language, links and folders.</summary>
public static class Application
{
    /// <summary>Raised with true when the game returns to the foreground, false when it leaves.</summary>
    public static event Action<bool>? FocusChanged;
    /// <summary>Raised once when the window is closed, before the process exits.</summary>
    public static event Action? QuitRequested;

    public static bool IsFocused { get; private set; } = true;
    public static bool IsQuitting { get; private set; }

    private static string? _dataDirOverride;
    private static string? _folderName;
    private static string? _systemLanguageOverride;
    private static Func<string, bool>? _urlOpener;

    public static string SystemLanguage => _systemLanguageOverride ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>The player's data folder: --data-dir, else $XDG_DATA_HOME/name, else ~/.local/share/name.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var dir = _dataDirOverride ?? DefaultDataDir();
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The data folder's path, without creating it.</summary>
    public static string DataDirPath => _dataDirOverride ?? DefaultDataDir();

    /// <summary>
    /// Whether the data folder can hold the game's files: it is made when missing and a file is written to it
    /// and removed. Null when it can; else the reason in a few words.
    /// </summary>
    public static string? DataDirProblem()
    {
        var dir = DataDirPath;
        if (File.Exists(dir)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "it is read-only or not ours";
        }
        catch (IOException e) when (e.HResult == 28 || e.Message.Contains("space", StringComparison.OrdinalIgnoreCase))
        {
            return "the disk is full";
        }
        catch (DirectoryNotFoundException)
        {
            return "it cannot be created (a part of its path is a file or missing)";
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    public static string TemporaryCachePath
    {
        get
        {
            var dir = Path.Combine(Path.GetTempPath(), FolderName);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private static string DefaultDataDir()
    {
        var name = FolderName;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), name);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, name);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", name);
    }

    // no fallback name: a game that forgot to give one must not write into another game's folder
    private static string FolderName => _folderName
        ?? throw new InvalidOperationException("The game has not named its data folder: call Application.SetFolderName at start");

    /// <summary>The game's name for its data and cache folders; the engine has none of its own.</summary>
    public static void SetFolderName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{name}' is not a folder name", nameof(name));
        _folderName = name;
    }

    public static void SetDataDir(string? dir) => _dataDirOverride = string.IsNullOrEmpty(dir) ? null : Path.GetFullPath(dir);
    public static void SetSystemLanguage(string? language) => _systemLanguageOverride = language;

    /// <summary>Replaces the desktop opener (tests record what would be opened).</summary>
    public static void SetUrlOpener(Func<string, bool>? opener) => _urlOpener = opener;

    /// <summary>Opens an absolute http or https address in the desktop's browser; anything else is refused.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Refused to open '{url}': only absolute http and https addresses are opened");
            return false;
        }
        if (_urlOpener != null) return _urlOpener(url!);
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url!) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // the address travels as one argument, never through a shell
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url!);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The backend reports focus; handlers run only on a real change.</summary>
    public static void SetFocused(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public static void RequestQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    public static string GetClipboard() => EngineHost.Current?.Backend.GetClipboard() ?? _clipboard;
    public static void SetClipboard(string text)
    {
        _clipboard = text;
        EngineHost.Current?.Backend.SetClipboard(text);
    }
    private static string _clipboard = string.Empty;

    public static void Reset()
    {
        FocusChanged = null;
        QuitRequested = null;
        IsFocused = true;
        IsQuitting = false;
        _systemLanguageOverride = null;
        _folderName = null;
        _urlOpener = null;
        _clipboard = string.Empty;
    }
}
