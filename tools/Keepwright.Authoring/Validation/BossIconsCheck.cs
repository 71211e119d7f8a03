/*
 * Checks that the resource catalogue has a drawable boss icon for each act. The first Run reads
 * the catalogue from disk and hands it to the second, which does the checking and can also be
 * called with a catalogue already in memory. A missing file ends the check without an error, an
 * unreadable one with a single error.
 */
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Storage;

namespace Keepwright.Authoring.Validation;

/// <summary>The boss fight shows the act's boss face: the resource catalogue names "IconBoss{act}" for every act, drawn.</summary>
public static class BossIconsCheck
{
    public const string CATALOGUE = "assets/GameResources.json";

    public static void Run(string root, int acts, ImportReport report)
    {
        var path = Path.Combine(root, CATALOGUE);
        // like the settings assets, checked when it is there
        if (!File.Exists(path)) return;
        GameResources catalogue;
        try
        {
            // Only errors about the content become a report entry; a failure to read the file
            // itself is passed on to the caller.
            catalogue = FieldJson.FromJson<GameResources>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            report.Error(CATALOGUE, $"the resource catalogue does not read: {e.Message}");
            return;
        }
        Run(catalogue, acts, report);
    }

    public static void Run(GameResources catalogue, int acts, ImportReport report)
    {
        for (int act = 1; act <= acts; act++)
        {
            var key = "IconBoss" + act.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Null entries are skipped, and the first entry with the key decides. For act 3 the
            // key is "IconBoss3".
            var entry = catalogue.IconsData.FirstOrDefault(e => e != null && e.Key == key);
            if (entry == null) report.Error(CATALOGUE, $"act {act} has no boss icon: the icons need the key \"{key}\"");
            else if (!GameArt.TryGet(entry.Value, out _)) report.Error(CATALOGUE, $"act {act}'s boss icon \"{key}\" names \"{entry.Value}\", which nothing draws");
        }
    }
}
