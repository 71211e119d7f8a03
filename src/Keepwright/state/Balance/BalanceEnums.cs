namespace Keepwright.State.Balance;

/// <summary>Ad placements that have a settings row.</summary>
public enum AdsConfigTypes
{
    Crown = 0,
    BuildingBubble = 1,
    UpgradeEventBuilding = 2,
    AdMapChestHard = 3,
    AdMapChestSkip = 4,
    AdMapChestPotions = 5,
}

/// <summary>Kinds of progress that earn leaderboard points.</summary>
public enum ScoreType
{
    NewBuilding = 0,
    NewCharacter = 1,
    QuestFinished = 2,
    ActFinished = 3,
    CharacterUpgraded = 4,
    BuildingUpgraded = 5,
}

/// <summary>How a worker's boost grows with its level.</summary>
public enum BoostCoefTypes
{
    multiplication = 0,
    additional = 1,
}

/// <summary>Kind of an item of the random item tables (numbers differ from the currencies).</summary>
public enum ItemType
{
    None = 0,
    Soft = 1,
    Potion = 2,
    Hard = 3,
    WorkerCard = 4,
    BuildingCard = 5,
    Energy = 6,
}

/// <summary>The random item groups paid by milestones, offers, quests and battles.</summary>
public enum ItemGroupType
{
    DwellerCapPotions = 0,
    DwellerCapCards = 1,
    ChestCommonWorkerCards = 2,
    ChestCommonBuildingCards = 3,
    ChestCommonPotions = 4,
    ChestRareWorkerCards = 5,
    ChestRareBuildingCards = 6,
    ChestRarePotions = 7,
    ChestEpicWorkerCards = 8,
    ChestEpicBuildingCards = 9,
    ChestEpicPotions = 10,
    QuestCardReward = 11,
    QuestGoldReward = 12,
    QuestPotionReward = 13,
    QuestHardReward = 14,
    BestDealPotion = 15,
    BestDealHard = 16,
    DragonOfferPotion = 17,
    DragonOfferHard = 18,
    BattleRewards = 19,
}

/// <summary>The goal of a quest.</summary>
public enum QuestAction
{
    None = 0,
    ProductionCompleted = 1,
    CollectCurrency = 2,
    FinishQuest = 3,
    BuildBuilding = 4,
    AddDweller = 5,
    DefeatBoss = 6,
    SetCollector = 7,
    UpgradeWorker = 8,
    UpgradeBuilding = 9,
    CollectBuildingCard = 10,
    CollectWorkerCard = 11,
    GetDwellersCap = 12,
    CurrencySpent = 13,
    CollectDwellers = 14,
    WinBattle = 15,
}

/// <summary>Side of the screen on which a tutorial tip is shown.</summary>
public enum TutorialTipPosisions
{
    Left = 0,
    Right = 1,
}

/// <summary>What completes a tutorial step.</summary>
public enum TutorialTipTriggers
{
    None = 0,
    Tap = 1,
    PressedButton = 2,
    CompletedTask = 3,
    FinishTask = 4,
    Action = 5,
}

/// <summary>The scripted actions a tutorial step can run.</summary>
public enum TutorialCustomAction
{
    None = 0,
    OpenComics = 1,
    StartHardTutorial = 2,
    FinishHardTutorial = 3,
    RunTask = 4,
    RunHiddenTask = 5,
    FocusOnNameplateButton = 6,
    FocusOnCollectButton = 7,
    UnlockMetaHudButton = 8,
    StartProductionArrow = 9,
    StopProductionArrow = 10,
    DisableNameplate = 11,
    OpenActInfo = 12,
    SetMetaFlag = 13,
    ClearMetaFlag = 14,
    OpenUpdateWorkerDialogWindow = 15,
    ShowCollectArrow = 16,
    HideCollectArrow = 17,
    LockVerticalScroll = 18,
    UnlockVerticalScroll = 19,
    CloseOpenedWindows = 20,
    StartOffer = 21,
    OpenOffer = 22,
    HideTargetFrame = 23,
    OpenIdleBattle = 24,
    OpenEventTutor = 25,
    ShowRateGame = 26,
    IncreaseAct = 27,
    ReturnTutorStep = 28,
}

/// <summary>GUI elements a tutorial step points at or unlocks.</summary>
public enum TutorialElementType
{
    None = 0,
    QuestCard = 1,
    ProductionBubble = 2,
    TutorUpgradeWorkerButton = 3,
    WorkerCard = 4,
    UpgradeWorkerButton = 5,
    ShopBottomButton = 6,
    OfferButton = 7,
    ConfirmOfferButton = 8,
    AutoCollectButton = 9,
    UpgradeBuildingButton = 10,
    BuildingListBottomButton = 11,
    ConfirmUpgradeBuildingButton = 12,
    Nameplate = 13,
    CloseTargetFrame = 14,
    AdventureButton = 15,
    ConfirmAdventure = 16,
    GlobalLocation = 17,
    FightBattleButton = 18,
    StartIdleBattleButton = 19,
    EventsButton = 20,
    FirstUnitElement = 21,
}

/// <summary>Characters who speak tutorial tips.</summary>
public enum SpeakerType
{
    None = 0,
    Buffoon = 1,
    Princess = 2,
    Peasant = 3,
    King = 4,
    Baker = 5,
    Collector = 6,
    Bear = 7,
    Gaarra = 8,
    Gipsy = 9,
    Alhimio = 10,
    Mummy = 11,
    Blacksmith = 12,
    Freckles = 13,
    Executioner = 14,
    OldHag = 15,
    Louise = 16,
    IceKing = 17,
    Dragon = 18,
    SwampHorror = 19,
    Frog = 20,
    McKoochtheEater = 21,
}
