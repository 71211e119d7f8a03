namespace Keepwright.State;

/// <summary>Unlock and state marks of the player record; tutorial data names them. Bits of a loaded record are kept as they are.</summary>
[Flags]
public enum MetaFlag
{
    None = 0,
    Loading = 2,
    HardTutorial = 4,
    TutorialFinished = 8,
    StoreIsOpened = 16,
    WorkerListIsOpened = 32,
    BuildingsIsOpened = 64,
    EventsIsOpened = 128,
    BossFightStarted = 256,
    BossFightFinished = 512,
    IncreaseDwellersIsOpened = 1024,
    CollectorIsOpened = 2048,
    ShowBubbleArrow = 4096,
    ShowNameplateArrow = 8192,
    Background = 16384,
    CalculatingOffline = 32768,
    AdsIsUnlocked = 65536,
    DailyRewardIsOpened = 131072,
    CrownIsOpened = 262144,
    BuildingAdsIsOpened = 524288,
    ShowRateWindow = 2097152,
}
