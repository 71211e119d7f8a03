namespace Keepwright.Tests.Core;

/// <summary>
/// The script lines the window's play-through and its headless twin share, so both pin the same milestones.
/// </summary>
public static class PlayThroughScript
{
    /// <summary>The tutorial of a first launch played through, each milestone named as the window's shots are.</summary>
    public const string TUTORIAL = """
        speed 4
        screenshot-at building Building1 state Production p04-first-construction
        screenshot-at chest ShowRewards p05-quest-chest
        screenshot-at window StoreGUI open p06-store
        screenshot-at dialog UpgradeBuildingDialogWindow open p07-upgrade-dialog
        screenshot-at dialog SetCollectorDialogWindow open p08-collector
        screenshot-at dialog UpgradeWorkerTutorDialogWindow open p09-worker-prompt
        screenshot-at window WorkerInfoGUI open p10-worker-detail
        play-until flag TutorialFinished 90
        """;

    /// <summary>The boss trip offered by act 1's tasks, taken, and the map's first location tapped.</summary>
    public const string BOSS_TRIP = """
        wait 1
        screenshot p13-boss-trip
        tap dialog.ok
        wait-until window GlobalMapUI open
        wait 1
        screenshot p14-map
        tap map.location.1
        """;

    /// <summary>The boss fight played through its rows.</summary>
    public const string BOSS_FIGHT = """
        play-until boss Fight 5
        screenshot p15-boss-fight
        play-until boss Finished 5
        wait 1
        screenshot p16-boss-rows
        """;
}
