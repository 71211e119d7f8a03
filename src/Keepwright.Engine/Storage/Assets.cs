using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Storage;

/// <summary>
/// Named data assets: JSON files under the folder "assets" beside the executable, read with <see cref="FieldJson"/>.
/// The asset "Settings/MetaSettings" is the file assets/Settings/MetaSettings.json.
/// </summary>
public static class Assets
{
    public const string FOLDER = "assets";
    public const string EXTENSION = ".json";

    private static string? _root;

    /// <summary>The folder that asset names are relative to.</summary>
    public static string Root => _root ?? Path.Combine(AppContext.BaseDirectory, FOLDER);

    /// <summary>Points the assets at another folder (tests, tools); null restores the default.</summary>
    public static void SetRoot(string? folder) => _root = string.IsNullOrEmpty(folder) ? null : Path.GetFullPath(folder);

    public static void Reset() => _root = null;

    /// <summary>The asset of that name; null, with a warning when the file is missing and an error when it cannot be read.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (!TryResolve(name, out var path)) return null;
        if (!File.Exists(path))
        {
            Log.Warning($"Asset '{name}' not found ({path})");
            return null;
        }
        return Read<T>(name, path);
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> in the folder, in ordinal order of file names. An asset's
    /// type is named by its file: "MetaSettings.json", or with a label, "MetaSettings.Event.json".
    /// Files that cannot be read are skipped with an error.
    /// </summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        ArgumentNullException.ThrowIfNull(folder);
        folder = folder.TrimEnd('/');
        if (!TryResolve(folder, out var dir, isFolder: true)) return result;
        if (!Directory.Exists(dir))
        {
            Log.Warning($"Asset folder '{folder}' not found ({dir})");
            return result;
        }
        var typeName = typeof(T).Name;
        var files = Directory.GetFiles(dir, "*" + EXTENSION)
            .Where(f =>
            {
                var stem = Path.GetFileNameWithoutExtension(f);
                return stem == typeName || stem.StartsWith(typeName + ".", StringComparison.Ordinal);
            })
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = string.IsNullOrEmpty(folder) ? Path.GetFileNameWithoutExtension(file) : $"{folder}/{Path.GetFileNameWithoutExtension(file)}";
            var asset = Read<T>(name, file);
            if (asset != null) result.Add(asset);
        }
        return result;
    }

    private static T? Read<T>(string name, string path) where T : class
    {
        try
        {
            return FieldJson.FromJson<T>(File.ReadAllText(path));
        }
        catch (FieldJsonException e)
        {
            Log.Error($"Asset '{name}' ({path}) could not be read: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset '{name}' ({path}) could not be read: {e.Message}");
        }
        return null;
    }

    // names are relative, with '/' between folders, and never leave the asset folder
    private static bool TryResolve(string name, out string path, bool isFolder = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        path = string.Empty;
        var parts = name.Split('/');
        bool bad = Path.IsPathRooted(name) || name.Contains('\\') || name.Contains(':')
            || parts.Any(p => p is "." or ".." || (p.Length == 0 && !(isFolder && name.Length == 0)));
        if (bad)
        {
            Log.Error($"Asset name '{name}' refused: names are relative paths inside the asset folder");
            return false;
        }
        path = isFolder && name.Length == 0 ? Root : Path.Combine(Root, Path.Combine(parts)) + (isFolder ? string.Empty : EXTENSION);
        return true;
    }
}
