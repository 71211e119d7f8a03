using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.App.Dev;

/// <summary>One "if this is shown, tap that" rule of play-until: the targets it would tap now, the likeliest first.</summary>
public sealed record PlayRule(string Name, Func<IEnumerable<string>> Targets);

/// <summary>
/// What play-until taps, as a player would: the tutorial's step first, then whatever flow is open, then the
/// act's running tasks by their action. The first rule with a target a tap reaches wins the turn. A rule may name
/// a target the runner does not know yet (a screen still to come): it is skipped until the target exists.
/// </summary>
public static class ScriptPlayer
{
    public static readonly List<PlayRule> Rules =
    [
        new("tutorial tap", TutorialTap),
        new("tutorial gate", TutorialGate),
        new("cards", () => Open("NotificationUI") ? ["notification.continue"] : []),
        new("comics", () => Open("ComicsUI") ? ["comics.tap"] : []),
        new("welcome back", () => Dialog<ReturnToGameDialogWindow>() ? ["dialog.close"] : []),
        new("daily", () => Open("DailyRewardsGUI") ? ["daily.continue"] : []),
        new("chest", Chest),
        new("gold", () => Open(nameof(GoldReceivedWindow)) ? ["gold.continue", "gold.close"] : []),
        new("ad reward", () => Open(nameof(AdWatchRewardUI)) ? ["adreward.ok"] : []),
        // the video is watched to its end, then closed
        new("video", () => ScriptTargets.FindGui<AdVideoUI>() is { IsOpened: true } video ? [video.Remaining > 0f ? WAIT : "video.close"] : []),
        new("ad", () => Open(nameof(ConfirmWatchAd)) ? [_adWatched ? "ad.close" : "ad.ok"] : []),
        // the boss screen: its explanation, the fight tapped through, its ad watched once a play, then its Continue
        new("boss screen", () => Open("RestartUI") ? (_adWatched ? ["boss.tutor", "boss.tap", "boss.continue"] : ["boss.tutor", "boss.tap", "boss.ads", "boss.continue"]) : []),
        new("act card", () => Open("ActInfoUI") ? ["actinfo.close"] : []),
        new("map", () => Open("GlobalMapUI") ? [$"map.location.{ModelManager.Get<GameData>()?.CurrentAct ?? 1}"] : []),
        new("notice", () => Open(nameof(SaveNoticeUI)) ? ["notice.close"] : []),
        new("team", Team),
        new("battle result", () => Open(nameof(BattleFinishGUI)) ? ["battle.continue"] : []),
        // a fight plays itself: nothing is tapped, and nothing closed, until its result shows
        new("battle", () => ModelManager.Get<Battle.BattleModel>()?.CurrentState is > Battle.BattleModel.State.None and < Battle.BattleModel.State.Finish ? [WAIT] : []),
        new("dialog", Dialogs),
        new("event intro", () => Open(nameof(EventTutorUI)) ? ["eventtutor.continue"] : []),
        new("event", EventUpgrades),
        new("tasks", Tasks),
        new("bags", Bags),
        new("invest", Invest),
        new("close", Close),
    ];

    /// <summary>A rule's target that takes the turn without a tap: the player waits for the screen to settle.</summary>
    public const string WAIT = "wait";

    /// <summary>Before a target: drag the town towards it when it lies off the screen.</summary>
    public const string DRAG = "drag:";

    private static string[] OnTheMap(string target) => [target, DRAG + target];

    // a button step's gate comes a moment after its screen: meanwhile a tap elsewhere would play the step unasked
    private static IEnumerable<string> TutorialGate()
    {
        if (BaseButton.AllowedTutorialButton != null) return ["tutorial.allowed"];
        return ButtonStepPending() ? [WAIT] : [];
    }

    private static bool ButtonStepPending() =>
        ModelManager.Get<TutorialModel>() is { CurrentStepConfig.Trigger: TutorialTipTriggers.PressedButton, TargetMissing: false }
        && !Open("NotificationUI");

    // turns the tutorial's button has been missing: a screen that just opened is still sliding in
    private static int _missingTurns;
    private const int MISSING_TURNS = 8;

    private static bool _adWatched;

    /// <summary>Forgets what earlier turns saw; a play-until starts with it.</summary>
    public static void Reset()
    {
        _missingTurns = 0;
        _adWatched = false;
    }

    /// <summary>The runner tapped the target for a rule.</summary>
    public static void Tapped(string target)
    {
        if (target is "boss.ads" or "ad.ok") _adWatched = true;
    }

    // a screen no rule wants is closed, but not while the tutorial points at a button that may lie on it
    private static IEnumerable<string> Close()
    {
        var step = ModelManager.Get<TutorialModel>()?.CurrentStepConfig;
        if (BaseButton.AllowedTutorialButton != null || ButtonStepPending()) return [];
        if (step?.Trigger == TutorialTipTriggers.PressedButton && ++_missingTurns < MISSING_TURNS) return [];
        _missingTurns = 0;
        return ["buildinginfo.close", "worker.close", "store.close", "offer.close", "window.close"];
    }

    private static bool Unlocked(MetaFlag flag) => ModelManager.Get<GameData>()?.HasFlag(flag) == true;

    private static bool Open(string gui) => ScriptTargets.FindGui(gui)?.IsOpened == true;

    private static bool Dialog<T>() where T : DialogPanel
    {
        var layer = ScriptTargets.FindGui<DialogWindowGUI>();
        return layer is { IsOpened: true } && layer.Dialogs.Any(d => d.IsOpened && d is T);
    }

    private static IEnumerable<string> TutorialTap()
    {
        var tutorial = ModelManager.Get<TutorialModel>();
        var ui = ScriptTargets.FindGui<TutorialUI>();
        if (tutorial == null || ui is not { IsOpened: true, TipShown: true }) return [];
        bool tap = tutorial.CurrentStepConfig?.Trigger == TutorialTipTriggers.Tap || tutorial.MessageTipShowed;
        return tap ? ["tutorial.tap"] : [];
    }

    private static IEnumerable<string> Chest()
    {
        var chest = ScriptTargets.FindGui<ReceivingRewardsUI>();
        if (chest is not { IsOpened: true }) return [];
        return chest.CurrentState >= ReceivingRewardsUI.State.ShowRewards ? ["chest.continue"] : ["chest.tap"];
    }

    private static IEnumerable<string> Dialogs()
    {
        var layer = ScriptTargets.FindGui<DialogWindowGUI>();
        if (layer is not { IsOpened: true }) return [];
        // the collector's dialog hires with its buy button; elsewhere a buy would spend crystals unasked
        if (Dialog<SetCollectorDialogWindow>()) return ["dialog.buy", "dialog.close"];
        return ["dialog.continue", "dialog.ok", "dialog.close"];
    }

    // the free slots filled with the fighters not yet in the team, then Fight
    private static IEnumerable<string> Team()
    {
        var team = ScriptTargets.FindGui<BattleTeamGUI>();
        if (team is not { IsOpened: true }) return [];
        var picks = team.PlayerSlots.Any(s => s.IsAlive && s.IsEmpty)
            ? team.Cards.Where(c => c.IsAlive && !c.IsLocked && c.Worker != null).Select(c => $"team.card.{c.Worker!.Type}")
            : [];
        return [.. picks, "team.fight"];
    }

    // on the event map the chain runs by itself: the medals raise the cheapest building a player can pay for
    private static IEnumerable<string> EventUpgrades()
    {
        var events = ModelManager.Get<Battle.EventContainer>();
        if (events is not { IsActive: true } || events.GetCurrentEventModel() is not { } current) return [];
        return current.Buildings.Where(b => b.CanUpgrade()).OrderBy(b => b.Upgrade).Select(b => $"event.building.{b.Type}.upgrade");
    }

    private static IEnumerable<BuildingModel> Town() =>
        ModelManager.Get<BuildingContainer>()?.All.Where(b => b.IsUnlock) ?? [];

    // the stopped buildings' bags, fullest first; a collector's bag fills on by itself and is worth a turn only once it
    // holds a twentieth of the wallet: sped up, a small farm's bag is full again at every turn and would leave no turn
    // for the other bags nor for the dwellers
    private static IEnumerable<string> Bags()
    {
        double soft = ModelManager.Get<GameModel>()?.GetCurrency(CurrencyTypes.Soft) ?? 0;
        return Town().Where(b => b.State == BuildingState.Wait || (b.CollectorIsAssigned && b.IncomeTotalValue >= soft / 20))
            .OrderByDescending(b => b.IncomeTotalValue).Select(b => $"building.{b.Type}.bag");
    }

    /// <summary>Game seconds of the town's income within which a task's ruin counts as within reach.</summary>
    public const double SAVE_SECONDS = 120;

    // spare coins buy dwellers where they earn most; once a task's ruin is within reach (a quarter more than the wallet,
    // or two minutes of the town's income) they are saved for it: bought at every turn, dwellers would keep the wallet
    // at a few times their price and a dear ruin out of reach for good
    private static IEnumerable<string> Invest()
    {
        double soft = ModelManager.Get<GameModel>()?.GetCurrency(CurrencyTypes.Soft) ?? 0;
        var buildings = ModelManager.Get<BuildingContainer>();
        int act = ModelManager.Get<GameData>()?.CurrentAct ?? 0;
        double perSecond = Town().Where(b => !b.IsBeingBuilt).Sum(b => b.IncomeValue / Math.Max(1f, b.IncomeCd));
        bool saving = ModelManager.Get<QuestModel>()?.ActiveQuests.Any(q => q is BuildBuildingQuestHandler build
            && q.Act == act && q.State == QuestState.InProgress
            && buildings?.GetBuildingModel(build.BuildingType) is { IsUnlock: false } ruin && ruin[BuildingParams.Price] > soft
            && (ruin[BuildingParams.Price] <= soft * 1.25 || ruin[BuildingParams.Price] - soft <= perSecond * SAVE_SECONDS)) == true;
        if (saving) return [];
        return Town().Where(b => !b.IsBeingBuilt && b[BuildingParams.PriceUpgrade] * 5 < soft)
            .OrderByDescending(b => b.IncomeValue / Math.Max(1f, b.IncomeCd))
            .Select(b => $"building.{b.Type}.dweller");
    }

    private static IEnumerable<string> Tasks()
    {
        // the tutorial's button steps lead the way through the same screens
        if (ModelManager.Get<TutorialModel>()?.CurrentStepConfig?.Trigger == TutorialTipTriggers.PressedButton) yield break;
        var cards = ScriptTargets.FindGui<QuestsGUI>()?.QuestCards;
        if (cards != null)
            for (int i = 0; i < cards.Count; i++)
                yield return $"quests.card.{i}.collect";
        var quests = ModelManager.Get<QuestModel>()?.ActiveQuests;
        int act = ModelManager.Get<GameData>()?.CurrentAct ?? 0;
        if (quests == null) yield break;
        foreach (var quest in quests.ToList())
        {
            // the boss quest stands completed once the act's tasks are done: its button is the way on
            bool boss = quest.ActionType == QuestAction.DefeatBoss && quest.State == QuestState.Completed;
            if (quest.Type != QuestType.Task || quest.Act != act || (quest.State != QuestState.InProgress && !boss)) continue;
            foreach (var target in Work(quest)) yield return target;
        }
    }

    // the task's action, as the town's own buttons answer it
    private static IEnumerable<string> Work(BaseQuestHandler quest)
    {
        switch (quest)
        {
            case BuildBuildingQuestHandler build:
                return OnTheMap($"building.{build.BuildingType}.dweller");
            case AddDwellerQuestHandler dwellers when dwellers.GetBuildingType() != BuildingTypes.None:
                return [.. OnTheMap($"building.{dwellers.GetBuildingType()}.dweller"), $"building.{dwellers.GetBuildingType()}.bag"];
            case SetCollectorQuestHandler collector:
                return OnTheMap($"building.{collector.BuildingType}.collector");
            // the lists' buttons stay locked until the tutorial opens them
            case BuildingUpgradeQuestHandler upgrade when Unlocked(MetaFlag.BuildingsIsOpened):
                return Open(nameof(BuildingListGUI))
                    ? [$"buildings.card.{upgrade.BuildingType}.upgrade"]
                    : ["hud.bottom.BuildingListButton"];
            case WorkerUpgradeQuestHandler worker when Unlocked(MetaFlag.WorkerListIsOpened):
                if (Open(nameof(WorkerInfoGUI))) return ["worker.upgrade"];
                return Open(nameof(WorkerListGUI)) ? [$"workers.card.{worker.WorkerType}"] : ["hud.bottom.WorkerListButton"];
            case DefeatBossQuestHandler:
                return ["quests.boss"];
        }
        return quest.ActionType switch
        {
            QuestAction.AddDweller or QuestAction.GetDwellersCap or QuestAction.CollectDwellers =>
                Town().Select(b => $"building.{b.Type}.dweller"),
            _ => [],
        };
    }
}
