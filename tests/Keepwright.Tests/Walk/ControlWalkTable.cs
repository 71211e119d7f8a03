namespace Keepwright.Tests.Walk;

/// <summary>
/// Each visible control of the town and what its tap must put on top: a window's type name, <see cref="TOAST"/>
/// for a feature not built yet, or <see cref="STAYS"/> for a toggle that changes the HUD in place. The HUD's
/// own items are walked when the HUD shows them; the menu's and the information screen's rows always, opened
/// through the HUD button before them.
/// </summary>
public static class ControlWalkTable
{
    public const string TOAST = "coming_soon";
    public const string STAYS = "MetaHUD";
    /// <summary>A tap that pays in place: the town stays on top and its Soft grows.</summary>
    public const string PAYS = "Soft";
    /// <summary>
    /// A feature to come drawn as one: the control reads coming_soon and takes no tap (the act map draws its
    /// locations past the reachable acts so), and the screen it is on stays on top.
    /// </summary>
    public const string LABEL = "coming_soon label";

    /// <summary>A HUD item by its script target (offer icons by "hud.offer.") and its screen; the event's ads
    /// button offers double speed in a dialog, and a crown's tap pays at once.</summary>
    public static readonly Dictionary<string, string> Hud = new()
    {
        ["hud.bottom.StoreButton"] = "StoreGUI",
        ["hud.bottom.WorkerListButton"] = "WorkerListGUI",
        ["hud.bottom.BuildingListButton"] = "BuildingListGUI",
        ["hud.bottom.EventsButton"] = "EventsGUI",
        ["hud.bottom.BuildingModeButton"] = STAYS,
        ["hud.bottom.AdsButton"] = "DialogWindowGUI",
        ["hud.bottom.EventStoreButton"] = "StoreGUI",
        ["hud.bottom.ReturnToCastleButton"] = STAYS,
        ["hud.menu"] = "MainMenuUI",
        ["hud.avatar"] = "InformationGUI",
        ["hud.toggle"] = STAYS,
        ["hud.income"] = "AdVideoUI",
        ["hud.offer."] = "OfferHudDetailsUI",
        ["hud.crown"] = PAYS,
    };

    /// <summary>The rows of the menu and the information screen, and the map's locations to come: the buttons
    /// opening them, then the control.</summary>
    public static readonly (string[] Path, string Screen)[] Rows =
    [
        (["hud.menu", "menu.news"], TOAST),
        (["hud.menu", "menu.mailbox"], "MailBoxUI"),
        (["hud.menu", "menu.daily"], "DailyRewardsGUI"),
        (["hud.menu", "menu.talents"], "TalentsUI"),
        (["hud.menu", "menu.map"], "GlobalMapUI"),
        (["hud.menu", "menu.map", "map.location.4"], LABEL),
        (["hud.menu", "menu.map", "map.location.5"], LABEL),
        (["hud.menu", "menu.leaderboard"], "ScoresUI"),
        (["hud.menu", "menu.settings"], "OptionsGUI"),
        (["hud.avatar", "info.settings"], "OptionsGUI"),
    ];
}
