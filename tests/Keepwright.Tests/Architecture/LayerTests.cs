/*
 * Guards the order of the game's folders in three ways: by the type dependencies of the built
 * assembly, by the names written in the sources, and by a text search for who starts the game.
 * Layers holds the order itself; Allows judges a pair of namespaces and Scan applies that to one
 * source text. The theories at the end try Scan on small made-up sources, so that a clean result
 * over the real ones means something.
 */
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using Keepwright.App;

namespace Keepwright.Tests.Architecture;

/// <summary>
/// The game's folders keep their order: the built assembly's type dependencies, read exactly, and the
/// sources' imports, which also show what the assembly cannot (an enum constant compiles to its number).
/// </summary>
public class LayerTests
{
    private static readonly string SourceRoot = Path.Combine(Keepwright.Tests.Core.LocalizationTableTests.Root, "src", "Keepwright");

    /// <summary>
    /// Reading the assembly is slow, so it waits until a test asks and the result is then shared.
    /// </summary>
    private static readonly Lazy<ArchUnitNET.Domain.Architecture> Game = new(() => new ArchLoader().LoadAssemblies(typeof(GameBoot).Assembly).Build());

    [Fact]
    public void No_type_of_the_game_depends_on_a_layer_above_it_or_on_another_peer()
    {
        // One type can reach the same target many times; the set keeps one line for each and a
        // steady order in the message.
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        int checkedTypes = 0;
        foreach (var type in Game.Value.Types)
        {
            var from = type.Namespace.FullName;
            // Types outside the ordered folders are neither judged nor counted.
            if (Layers.Of(from) == null) continue;
            checkedTypes++;
            foreach (var dependency in type.Dependencies)
            {
                // a generic method's parameter is listed under the namespace of a caller's type argument
                if (dependency.Target is GenericParameter) continue;
                var to = dependency.Target.Namespace.FullName;
                if (!Layers.Allows(from, to)) faults.Add($"{type.FullName} ({from}) uses {dependency.Target.FullName} ({to})");
            }
        }
        // A loader that found few or no types would report no faults either; the lower bound keeps
        // that from passing.
        Assert.True(checkedTypes > 300, $"only {checkedTypes} types of the game were read");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_source_file_imports_a_layer_above_it_or_another_peer()
    {
        // Build output holds generated sources. The separators on both sides match a whole folder
        // name, so a folder that merely begins with obj stays in.
        var files = Directory.EnumerateFiles(SourceRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToList();
        Assert.True(files.Count > 200, $"only {files.Count} sources under {SourceRoot}");
        var faults = files.SelectMany(f => Layers.Scan(Path.GetRelativePath(SourceRoot, f), File.ReadAllText(f))).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_game_is_composed_only_by_its_composition_root()
    {
        string root = Keepwright.Tests.Core.LocalizationTableTests.Root;
        // Searched as plain text, so a mention in a comment or string counts as a call. That is
        // why this file, which spells the names out here, is left out below.
        string[] boot = ["GameScenes.LoadMain(", "GameScenes.Register(", "GameTemplates.Register(", "UiSystem.Install("];
        // The four folders must exist, as enumerating a missing one throws.
        var callers = new[] { "src", "tests", "benchmarks", "tools" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.EndsWith("LayerTests.cs"))
            .Where(f => boot.Any(File.ReadAllText(f).Contains))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'));
        // Fails on a second caller and also when the one expected no longer makes any of these
        // calls.
        Assert.Equal(["src/Keepwright/app/GameBoot.cs"], callers);
    }

    /// <summary>
    /// The cases are a plain using, a static one above the namespace line, an alias, a fully
    /// qualified peer and an enum constant. Lines count from 1, and the reported name is cut to its
    /// folder: Keepwright.Screens.MetaHUD gives Keepwright.Screens.
    /// </summary>
    [Theory]
    [InlineData("namespace Keepwright.State;\nusing Keepwright.Gui;\n", 2, "Keepwright.Gui")]
    [InlineData("using Keepwright.Core;\nusing static Keepwright.Screens.MetaHUD;\n\nnamespace Keepwright.Gui;\n", 2, "Keepwright.Screens")]
    [InlineData("using Hud = Keepwright.App.GameBoot;\nnamespace Keepwright.Core.Art;\n", 1, "Keepwright.App")]
    [InlineData("namespace Keepwright.Economy;\n\nclass A { object b = global::Keepwright.Battle.BattleModel.Instance; }\n", 3, "Keepwright.Battle")]
    [InlineData("namespace Keepwright.Progress;\nclass A { int x = (int)Keepwright.Services.AdsTypes.Crown; }\n", 2, "Keepwright.Services")]
    public void The_scan_names_the_file_line_and_namespace_of_an_import_up_or_sideways(string source, int line, string imported)
    {
        var fault = Assert.Single(Layers.Scan("Fixture.cs", source));
        Assert.Equal(("Fixture.cs", line, imported), (fault.File, fault.Line, fault.Imported));
        Assert.Contains("Fixture.cs:" + line, fault.ToString());
    }

    /// <summary>
    /// Covers lower layers and the engine, a sub-namespace using its own folder, names in a comment
    /// and a string, and the top layer using itself.
    /// </summary>
    [Theory]
    [InlineData("namespace Keepwright.Screens;\nusing Keepwright.Gui;\nusing Keepwright.Economy;\nusing Keepwright.Core.Art;\nusing Keepwright.Engine.Ui;\n")]
    [InlineData("namespace Keepwright.State.Balance;\nusing Keepwright.State;\nusing Keepwright.Core;\n")]
    [InlineData("namespace Keepwright.Core;\n// see Keepwright.App.GameBoot\nclass A { string s = \"Keepwright.Gui\"; }\n")]
    [InlineData("namespace Keepwright.App.Dev;\nusing Keepwright.App;\nusing Keepwright.Screens;\n")]
    public void Imports_from_the_own_layer_and_below_comments_and_strings_pass(string source)
    {
        Assert.Empty(Layers.Scan("Fixture.cs", source));
    }
}
