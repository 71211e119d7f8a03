using Keepwright.Engine.Platform;

namespace Keepwright.Authoring;

/// <summary>The authoring command: reads the authored tables under data/ and writes the packaged assets.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRepositoryRoot(Directory.GetCurrentDirectory());
        if (root == null)
        {
            Console.Error.WriteLine("Run inside the repository or pass its folder.");
            return 2;
        }
        return Run(root);
    }

    public static int Run(string root)
    {
        var errors = new List<string>();
        var warnings = new List<string>();
        void OnLogged(string message, string stack, LogLevel level)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        Log.Logged += OnLogged;
        try
        {
            var dataDir = Path.Combine(root, "data");
            var assetsDir = Path.Combine(root, "assets");
            var written = new List<string>();

            if (Directory.Exists(Path.Combine(dataDir, LocalizationImport.FOLDER)))
            {
                var table = LocalizationImport.Import(dataDir, errors);
                if (errors.Count == 0)
                {
                    var target = Path.Combine(assetsDir, LocalizationImport.FOLDER + ".json");
                    Directory.CreateDirectory(assetsDir);
                    File.WriteAllText(target, LocalizationImport.ToJson(table));
                    written.Add(target);
                }
            }

            foreach (var w in warnings) Console.Error.WriteLine($"warning: {w}");
            if (errors.Count > 0)
            {
                foreach (var e in errors) Console.Error.WriteLine($"error: {e}");
                Console.Error.WriteLine($"{errors.Count} error(s); nothing written.");
                return 1;
            }
            foreach (var w in written) Console.WriteLine($"wrote {Path.GetRelativePath(root, w)}");
            return 0;
        }
        finally
        {
            Log.Logged -= OnLogged;
        }
    }

    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Keepwright.sln"))) return dir.FullName;
        }
        return null;
    }
}
