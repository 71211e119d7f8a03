namespace Keepwright.Core;

/// <summary>
/// The game events of the hub. Names, values and argument order are read by the tutorial data and
/// every listener; 5, 13 and 40 are reserved.
/// </summary>
public enum MetaEvents
{
    /// <summary>never raised</summary>
    None = 0,
    /// <summary>minute of this session (int), session number (int)</summary>
    PlayTime = 1,
    /// <summary>total minutes played (int), session number (int)</summary>
    Timer = 2,
    /// <summary>whole days since the first-session date (int), total minutes played (int), session number (int)</summary>
    Timer24 = 3,
    /// <summary>no arguments</summary>
    ReturnGameBuyHardOnPressed = 4,
    /// <summary>the finished TutorialStep</summary>
    TutorialStepFinished = 6,
    /// <summary>quest id (int), whole seconds the quest took (double)</summary>
    QuestFinished = 7,
    /// <summary>stars given 1 to 5, or 0 when closed (int)</summary>
    Rate_us = 8,
    /// <summary>battle location id (int), 1 won or 0 lost (int)</summary>
    BattleLocation = 9,
    /// <summary>offer id (int)</summary>
    SkipTimeOffer = 10,
    /// <summary>offer id (int)</summary>
    AddPotion = 11,
    /// <summary>offer id (int)</summary>
    OpenChest = 12,
    /// <summary>no arguments</summary>
    OfferClosed = 14,
    /// <summary>ad placement (AdsTypes), watch result (AdWatchType)</summary>
    RewardVideoAd = 15,
    /// <summary>ad placement (AdsTypes), available (bool)</summary>
    RewardVideoAdAvailable = 16,
    /// <summary>ad placement (AdsTypes), true (bool)</summary>
    RewardVideoAdStarted = 17,
    /// <summary>not raised through the hub (the wallet's own events serve)</summary>
    CurrencyCollected = 18,
    /// <summary>not raised through the hub (the wallet's own events serve)</summary>
    CurrencySpent = 19,
    /// <summary>no arguments</summary>
    CollectDwellers = 20,
    /// <summary>building type (BuildingTypes)</summary>
    ProductionCompleted = 21,
    /// <summary>building type (BuildingTypes), dwellers added (int)</summary>
    AddDweller = 22,
    /// <summary>building type (BuildingTypes)</summary>
    SetCollector = 23,
    /// <summary>building type (BuildingTypes), new level (int)</summary>
    BuildingUpgrade = 24,
    /// <summary>building type (BuildingTypes)</summary>
    OnPressBuildBuilding = 25,
    /// <summary>no arguments</summary>
    DwellersCap = 26,
    /// <summary>building type (BuildingTypes)</summary>
    BuildBuilding = 27,
    /// <summary>cards added (int)</summary>
    BuildingCardCollected = 28,
    /// <summary>worker type (WorkerTypes)</summary>
    WorkerAdded = 29,
    /// <summary>worker type (WorkerTypes), new level (int)</summary>
    WorkerUpgraded = 30,
    /// <summary>cards added (int)</summary>
    WorkerCardCollected = 31,
    /// <summary>never raised</summary>
    LoadingWindowClosed = 32,
    /// <summary>no arguments</summary>
    ComicsClosed = 33,
    /// <summary>no arguments</summary>
    RestartUIOpen = 34,
    /// <summary>no arguments</summary>
    BossDefeated = 35,
    /// <summary>no arguments</summary>
    ActInfoClosed = 36,
    /// <summary>no arguments</summary>
    ActFinished = 37,
    /// <summary>quest id (int)</summary>
    QuestReceived = 38,
    /// <summary>no arguments</summary>
    UpdateWorkerDialogWindowClosed = 39,
    /// <summary>no arguments</summary>
    OnPressQuestCollect = 41,
    /// <summary>no arguments</summary>
    OnPressedAdventure = 42,
    /// <summary>no arguments</summary>
    OnPressedAdventureConfirm = 43,
    /// <summary>no arguments</summary>
    OnPressedGlobalLocation = 44,
    /// <summary>no arguments</summary>
    BattleUnitElement = 45,
    /// <summary>reached reward item id (int)</summary>
    EventLevelCompleted = 46,
    /// <summary>no arguments</summary>
    EventTutorClosed = 47,
}
