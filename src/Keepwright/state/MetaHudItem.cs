namespace Keepwright.State;

/// <summary>HUD items and bottom-menu buttons; the names are also the icon names of the bottom-menu buttons.</summary>
public enum MetaHudItem
{
    None = 0,
    StoreButton = 1,
    WorkerListButton = 2,
    BuildingModeButton = 3,
    BuildingListButton = 4,
    EventsButton = 5,
    IncreaseSpeedButton = 6,
    Quests = 7,
    Crown = 8,
    EventStoreButton = 9,
    ReturnToCastleButton = 10,
    AdsButton = 11,
    DoubleSoftButton = 12,
    ExtendIdleTime = 13,
}
