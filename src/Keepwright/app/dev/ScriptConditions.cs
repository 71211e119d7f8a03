using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.Gui;
using Keepwright.Progress;

namespace Keepwright.App.Dev;

/// <summary>
/// The conditions a play script waits for: "loader STATE", "building TYPE state STATE",
/// "building TYPE dwellers N" (at least N), "building TYPE level N", "worker TYPE level N", "worker TYPE stars N"
/// (exactly N), "store open|closed", "offer ID finished", "window NAME open", "window NAME closed", "window NAME top" (open above every other screen but the HUD),
/// "dialog PANEL open|closed", "chest STATE" (the reward chest open at that step), "boss STATE" (the boss fight open in that state), "ad running", "ad idle",
/// "battle STATE" (the phase of the unit battle), "battle result win|loss" (the result window shows that outcome), "event active" (the event map is shown), "event inactive" (the town is back), "event level N" (the
/// current event's level is at least N), "event walking N" (at least N couriers walk), "quest ID STATE" (the task, else
/// the hidden task, of that ID is in that state), "tutorial step N", "flag NAME" (the meta flag is set), "act N",
/// "adventure unlocked", "energy N" (the wallet holds at least N), "session first|marked" (the first-session marker missing or
/// written), and "crown shown|hidden", "eventcrown shown|hidden",
/// "adchest shown|hidden" (on the screen).
/// </summary>
public static class ScriptConditions
{
    /// <summary>How many words the condition that starts at <paramref name="start"/> takes, or an error.</summary>
    public static int Length(string[] args, int start, out string? error)
    {
        error = null;
        if (args.Length <= start)
        {
            error = "a condition is missing";
            return 0;
        }
        int n = args[start].ToLowerInvariant() switch
        {
            "loader" => 2,
            "store" => 2,
            "offer" => 3,
            "ad" => 2,
            "battle" => start + 1 < args.Length && string.Equals(args[start + 1], "result", StringComparison.OrdinalIgnoreCase) ? 3 : 2,
            "chest" => 2,
            "boss" => 2,
            "window" => 3,
            "dialog" => 3,
            "quest" => 3,
            "building" => 4,
            "worker" => 4,
            "tutorial" => 3,
            "flag" => 2,
            "act" => 2,
            "language" => 2,
            "session" => 2,
            "adventure" => 2,
            "energy" => 2,
            "crown" or "eventcrown" or "adchest" => 2,
            "event" => (start + 1 < args.Length && (string.Equals(args[start + 1], "level", StringComparison.OrdinalIgnoreCase)
                || string.Equals(args[start + 1], "walking", StringComparison.OrdinalIgnoreCase))) ? 3 : 2,
            _ => 0,
        };
        if (n == 0) error = Unknown(args[start]);
        else if (args.Length < start + n) error = "the condition is cut short";
        return n;
    }

    /// <summary>The first word of every condition.</summary>
    public static readonly List<string> KINDS =
    [
        "loader", "store", "offer", "ad", "battle", "chest", "window", "dialog", "quest", "building", "worker",
        "tutorial", "flag", "act", "adventure", "energy", "crown", "eventcrown", "adchest", "event", "language", "boss", "session",
    ];

    private static string Unknown(string kind) => $"unknown condition '{kind}' (one of: {string.Join(", ", KINDS)})";

    // every screen the game has, built yet or not: what a script may wait for
    private static readonly Lazy<HashSet<string>> WindowNames = new(() => typeof(BaseGUI).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(BaseGUI)))
        .Select(t => t.Name).ToHashSet(StringComparer.OrdinalIgnoreCase));

    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    // the view on the screen, not only spawned: a crown of a town in the background is not shown
    private static bool TapBonusShown(string which)
    {
        var ads = ModelManager.Get<Services.AdsModel>();
        return which.ToLowerInvariant() switch
        {
            "crown" => ads?.Crown?.View is { IsShown: true } && ads.Crown.IsShown,
            "eventcrown" => ads?.EventCrown?.View is { IsShown: true },
            _ => ads?.AdChest?.View is AdChest { IsShown: true } chest && ads.AdChest.IsShown && OnScreen(ScriptTargets.ScreenRect(chest.Renderer)),
        };
    }

    // the map scrolls: a chest at a point above or below the view is not on the screen
    private static bool OnScreen(Keepwright.Engine.Rect? rect)
    {
        if (rect is not { } r) return false;
        var c = r.Center;
        return c.X >= 0 && c.Y >= 0 && c.X < Keepwright.Engine.Platform.Screen.Width && c.Y < Keepwright.Engine.Platform.Screen.Height;
    }

    /// <summary>True when the condition holds; an ill-formed one sets <paramref name="error"/>.</summary>
    public static bool Holds(string[] c, out string? error)
    {
        error = null;
        switch (c[0].ToLowerInvariant())
        {
            case "store":
                if (!Is(c[1], "open") && !Is(c[1], "closed"))
                {
                    error = "the store is open or closed";
                    return false;
                }
                return (ScriptTargets.FindGui<Screens.StoreGUI>()?.IsOpened == true) == Is(c[1], "open");
            case "offer":
                if (!int.TryParse(c[1], out int offerId) || !Is(c[2], "finished"))
                {
                    error = "offer ID finished";
                    return false;
                }
                var offer = ModelManager.Get<OfferContainer>()?.GetOfferModel(offerId);
                if (offer == null)
                {
                    error = $"no offer {offerId}";
                    return false;
                }
                return offer.Finished;
            case "loader":
                if (!PlayScript.TryValue<LoaderState>(c[1], "loader state", out var state, out error)) return false;
                return ModelManager.Get<LoaderModel>()?.State == state;
            case "ad":
                var ads = ModelManager.Get<Services.AdsModel>();
                switch (c[1].ToLowerInvariant())
                {
                    case "running": return ads?.IsAdInProgress == true;
                    case "idle": return ads?.IsAdInProgress != true;
                }
                error = "an ad is running or idle";
                return false;
            case "battle" when Is(c[1], "result"):
                if (!Is(c[2], "win") && !Is(c[2], "loss"))
                {
                    error = "a battle result is win or loss";
                    return false;
                }
                var result = ScriptTargets.FindGui<Screens.BattleFinishGUI>();
                return result is { IsOpened: true } && result.IsWin == Is(c[2], "win");
            case "battle":
                var phase = Enum.GetNames<BattleModel.State>().FirstOrDefault(n => string.Equals(n, c[1], StringComparison.OrdinalIgnoreCase));
                if (phase == null)
                {
                    error = $"no battle state '{c[1]}'; one of {string.Join(", ", Enum.GetNames<BattleModel.State>())}";
                    return false;
                }
                return (ModelManager.Get<BattleModel>()?.CurrentState ?? BattleModel.State.None) == Enum.Parse<BattleModel.State>(phase);
            case "adventure":
                if (!Is(c[1], "unlocked"))
                {
                    error = "adventure unlocked";
                    return false;
                }
                return ModelManager.Get<IdleBattleModel>()?.IsUnlock == true;
            case "energy":
                if (!double.TryParse(c[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var energy))
                {
                    error = "energy N";
                    return false;
                }
                return (ModelManager.Get<GameModel>()?.GetCurrency(CurrencyTypes.Energy) ?? 0) >= energy;
            case "window":
                var which = c[2].ToLowerInvariant();
                if (which != "open" && which != "closed" && which != "top")
                {
                    error = "a window is open, closed or top";
                    return false;
                }
                bool open = which == "open";
                if (!WindowNames.Value.Contains(c[1]))
                {
                    error = $"no window '{c[1]}'; one of {string.Join(", ", WindowNames.Value.Order(StringComparer.Ordinal))}";
                    return false;
                }
                var gui = ScriptTargets.FindGui(c[1]);
                // on top: every screen opened over it gone; the HUD, drawn over the town's screens, does not count
                if (which == "top")
                    return gui?.IsOpened == true
                        && ScriptSnapshot.Top(ScreenSpaceGUI.AllOpened.Where(g => g != null && g.IsAlive && (g == gui || g is not Screens.MetaHUD)).ToList()) == gui;
                return open ? gui?.IsOpened == true : gui?.IsOpened != true;
            case "boss":
                if (!Enum.TryParse<Screens.RestartUI.State>(c[1], true, out var bossState) || int.TryParse(c[1], out _))
                {
                    error = $"no boss state '{c[1]}'; one of {string.Join(", ", Enum.GetNames<Screens.RestartUI.State>())}";
                    return false;
                }
                var bossUi = ScriptTargets.FindGui<Screens.RestartUI>();
                return bossUi != null && bossUi.IsOpened && bossUi.CurrentState == bossState;
            case "chest":
                if (!Enum.TryParse<Screens.ReceivingRewardsUI.State>(c[1], true, out var chestState) || int.TryParse(c[1], out _))
                {
                    error = $"no chest state '{c[1]}'; one of {string.Join(", ", Enum.GetNames<Screens.ReceivingRewardsUI.State>())}";
                    return false;
                }
                var chestUi = ScriptTargets.FindGui<Screens.ReceivingRewardsUI>();
                if (chestUi == null || !chestUi.IsOpened) return false;
                // the layout step moves on to the unnamed waiting step at once: ShowRewards covers both
                return chestState == Screens.ReceivingRewardsUI.State.ShowRewards ? chestUi.CurrentState >= chestState : chestUi.CurrentState == chestState;
            case "dialog":
                if (!Is(c[2], "open") && !Is(c[2], "closed"))
                {
                    error = "a dialog panel is open or closed";
                    return false;
                }
                var panel = ScriptDialogs.PanelType(c[1]);
                if (panel == null)
                {
                    error = $"no dialog panel '{c[1]}'; one of {string.Join(", ", ScriptDialogs.PanelNames)}";
                    return false;
                }
                var layer = ScriptTargets.FindGui<Screens.DialogWindowGUI>();
                bool shown = layer != null && layer.IsOpened && layer.Dialogs.Any(d => d.IsOpened && panel.IsInstanceOfType(d));
                return Is(c[2], "open") ? shown : !shown;
            case "quest":
                if (!int.TryParse(c[1], out var id))
                {
                    error = "a quest is named by its whole-number ID";
                    return false;
                }
                if (!Enum.TryParse<QuestState>(c[2], true, out var qs) || char.IsDigit(c[2][0]))
                {
                    error = $"no quest state '{c[2]}'";
                    return false;
                }
                var quests = ModelManager.Get<QuestModel>()?.ActiveQuests;
                var quest = quests?.Find(q => q.ID == id && q.Type == QuestType.Task) ?? quests?.Find(q => q.ID == id);
                return (quest?.State ?? QuestState.None) == qs;
            case "building":
                if (!PlayScript.TryValue<BuildingTypes>(c[1], "building type", out var type, out error)) return false;
                var building = ModelManager.Get<BuildingContainer>()?.GetBuildingModel(type);
                switch (c[2].ToLowerInvariant())
                {
                    case "state":
                        if (!PlayScript.TryValue<BuildingState>(c[3], "building state", out var bs, out error)) return false;
                        return building?.State == bs;
                    case "level":
                        if (!int.TryParse(c[3], out var level))
                        {
                            error = "level needs a whole number";
                            return false;
                        }
                        return building != null && building.Level == level;
                    case "dwellers":
                        if (!int.TryParse(c[3], out var count))
                        {
                            error = "dwellers needs a whole number";
                            return false;
                        }
                        return building != null && building.Dwellers >= count;
                }
                error = $"a building has no '{c[2]}'";
                return false;
            case "worker":
                if (!PlayScript.TryValue<WorkerTypes>(c[1], "worker type", out var workerType, out error)) return false;
                if (!int.TryParse(c[3], out var workerValue) || !(Is(c[2], "level") || Is(c[2], "stars")))
                {
                    error = "the worker condition is 'worker TYPE level N' or 'worker TYPE stars N'";
                    return false;
                }
                var worker = ModelManager.Get<WorkerContainer>()?.GetWorkerModel(workerType);
                return worker != null && (Is(c[2], "level") ? worker.Level : worker.Stars) == workerValue;
            case "tutorial":
                if (!string.Equals(c[1], "step", StringComparison.OrdinalIgnoreCase) || !int.TryParse(c[2], out var stepId))
                {
                    error = "the tutorial condition is 'tutorial step N'";
                    return false;
                }
                return ModelManager.Get<TutorialModel>()?.CurrentStepId == stepId;
            case "flag":
                if (!PlayScript.TryValue<MetaFlag>(c[1], "meta flag", out var flag, out error)) return false;
                return ModelManager.Get<GameData>()?.HasFlag(flag) == true;
            case "act":
                if (!int.TryParse(c[1], out var act))
                {
                    error = "an act is a whole number";
                    return false;
                }
                return ModelManager.Get<GameData>()?.CurrentAct == act;
            case "session":
                // written a few real minutes into the first session; only a later launch welcomes the player back
                if (!Is(c[1], "first") && !Is(c[1], "marked"))
                {
                    error = "a session is first or marked";
                    return false;
                }
                return GameSave.IsFirstSession == Is(c[1], "first");
            case "language":
                if (!PlayScript.TryValue<Language>(c[1], "language", out var language, out error)) return false;
                return Localization.CurrentLanguage == language;
            case "crown" or "eventcrown" or "adchest":
                if (!Is(c[1], "shown") && !Is(c[1], "hidden"))
                {
                    error = $"the {c[0].ToLowerInvariant()} is shown or hidden";
                    return false;
                }
                return TapBonusShown(c[0]) == Is(c[1], "shown");
            case "event":
                var events = ModelManager.Get<Battle.EventContainer>();
                switch (c[1].ToLowerInvariant())
                {
                    case "active":
                        return events?.IsActive == true;
                    case "inactive":
                        return events?.IsActive != true;
                    case "level":
                        if (!int.TryParse(c[2], out var level))
                        {
                            error = "an event level is a whole number";
                            return false;
                        }
                        return events?.GetCurrentEventModel() is { } current && current.CurrentItemId >= level;
                    case "walking":
                        if (!int.TryParse(c[2], out var walking))
                        {
                            error = "a number of couriers is a whole number";
                            return false;
                        }
                        var couriers = ModelManager.Get<WorkerContainer>()?.Couriers;
                        int n = 0;
                        if (couriers != null)
                            foreach (var courier in couriers)
                                if (courier.IsMoving) n++;
                        return n >= walking;
                }
                error = $"an event has no '{c[1]}'";
                return false;
        }
        error = Unknown(c[0]);
        return false;
    }
}
