using System.Globalization;
using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Storage;

/// <summary>Moves a file that cannot be read out of the way under a name of its own, never over another copy.</summary>
public static class FileAside
{
    /// <summary>
    /// Renames <paramref name="path"/> to "PATH.corrupt-STAMP" (or "-2", "-3" ... when that is taken) and
    /// returns the new name; throws the IO error when the file cannot be moved at all.
    /// </summary>
    public static string Move(string path)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; ; n++)
        {
            try
            {
                if (!File.Exists(target))
                {
                    File.Move(path, target, overwrite: false);
                    return target;
                }
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path))
            {
                // taken between the test and the move: try the next name
            }
            target = $"{path}.corrupt-{stamp}-{n}";
        }
    }
}
