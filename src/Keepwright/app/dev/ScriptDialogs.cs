using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.App.Dev;

/// <summary>
/// The script step "dialog-open PANEL [ARG]": opens a dialog panel through its opener, for the panels nothing
/// in the town opens yet. StartBossFightDialogWindow (the act's boss quest, else the first running quest),
/// EndGameDialogWindow, QuestDetailsDialogWindow [quest ID], ConfirmPurchaseDialogWindow OFFER-TYPE (Soft,
/// Potion or Building1001_5, with the amount the store would offer), DoubleSpeedDialogWindow [event],
/// ReturnToGameDialogWindow, the gold received window GoldReceivedWindow, the talents window TalentsUI and the act
/// map GlobalMapUI (without a quest, as the main menu opens it).
/// </summary>
public static class ScriptDialogs
{
    private static readonly Type[] PANELS = typeof(DialogWindowGUI).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(BaseDialog))).OrderBy(t => t.Name, StringComparer.Ordinal).ToArray();

    public static IEnumerable<string> PanelNames => PANELS.Select(t => t.Name);

    public static Type? PanelType(string name) => Array.Find(PANELS, t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>True once the panel is open; false with the reason otherwise.</summary>
    public static bool Open(string[] args, out string? why)
    {
        why = null;
        // the gold window is the double-income ad's: its button shows only after ten minutes of town time
        if (string.Equals(args[0], nameof(GoldReceivedWindow), StringComparison.OrdinalIgnoreCase))
        {
            var gold = ScriptTargets.FindGui<GoldReceivedWindow>();
            gold?.Open();
            why = gold == null ? "there is no gold received window" : null;
            return gold != null;
        }
        // the talents are a window of their own; the main menu that opens them is not built yet
        if (string.Equals(args[0], nameof(TalentsUI), StringComparison.OrdinalIgnoreCase))
        {
            var talents = ScriptTargets.FindGui<TalentsUI>();
            talents?.Open();
            why = talents == null ? "there is no talents window" : null;
            return talents != null;
        }
        // the act map as the main menu opens it: without a quest, only a view
        if (string.Equals(args[0], nameof(GlobalMapUI), StringComparison.OrdinalIgnoreCase))
        {
            var map = ScriptTargets.FindGui<GlobalMapUI>();
            map?.Open(null);
            why = map == null ? "there is no act map" : null;
            return map != null;
        }
        var layer = ScriptTargets.FindGui<DialogWindowGUI>();
        if (layer == null)
        {
            why = "there is no dialog layer";
            return false;
        }
        var arg = args.Length > 1 ? args[1] : null;
        BaseDialog? opened;
        switch (PanelType(args[0])?.Name)
        {
            case nameof(StartBossFightDialogWindow):
                var boss = Quests().FirstOrDefault(q => q.ActionType == QuestAction.DefeatBoss) ?? Quests().FirstOrDefault();
                if (boss == null)
                {
                    why = "no quest is running";
                    return false;
                }
                opened = layer.OpenStartBossDialogWindow(boss);
                break;
            case nameof(EndGameDialogWindow):
                opened = layer.OpenEndGameDialogWindow();
                break;
            case nameof(QuestDetailsDialogWindow):
                var quest = arg != null && int.TryParse(arg, out var id) ? Quests().FirstOrDefault(q => q.ID == id) : Quests().FirstOrDefault();
                if (quest == null)
                {
                    why = arg != null ? $"quest {arg} is not running" : "no quest is running";
                    return false;
                }
                opened = layer.OpenQuestDetailsDialogWindow(quest, GameResourcesTools.GetIconSprite(NotificationsNewQuest.HOUSE_ICON));
                break;
            case nameof(ConfirmPurchaseDialogWindow):
                if (arg == null || !PlayScript.TryValue<OfferTypes>(arg, "offer type", out var type, out why)) 
                {
                    why ??= "name the offer type";
                    return false;
                }
                var offer = GameBalance.Current != null ? GameBalance.Global.GetOfferDataByType(type) : null;
                if (offer == null || !ConfirmPurchaseDialogWindow.Pays(type))
                {
                    why = $"no {type} pack is confirmed in this dialog";
                    return false;
                }
                opened = layer.OpenConfirmPurchaseDialogWindow(offer, Amount(offer));
                break;
            case nameof(DoubleSpeedDialogWindow):
                opened = layer.OpenDoubleSpeedDialogWindow(string.Equals(arg, "event", StringComparison.OrdinalIgnoreCase));
                break;
            case nameof(ReturnToGameDialogWindow):
                opened = layer.OpenReturnToGameDialogWindow();
                break;
            default:
                why = $"no dialog panel '{args[0]}' opened by a script; one of {nameof(StartBossFightDialogWindow)}, {nameof(EndGameDialogWindow)}, "
                    + $"{nameof(QuestDetailsDialogWindow)}, {nameof(ConfirmPurchaseDialogWindow)}, {nameof(DoubleSpeedDialogWindow)}, {nameof(ReturnToGameDialogWindow)}";
                return false;
        }
        if (opened == null) why = $"{args[0]} did not open (see the log)";
        return opened != null;
    }

    private static IEnumerable<BaseQuestHandler> Quests() =>
        ModelManager.Get<QuestModel>()?.ActiveQuests.Where(q => q.Type == QuestType.Task) ?? [];

    // the amount the store's offer would pass
    private static float Amount(OfferData offer) => offer.Type switch
    {
        OfferTypes.Soft => ModelManager.Get<BuildingContainer>()?.GetIncomeQuantity(offer.Value) ?? 0f,
        OfferTypes.Building1001_5 => ModelManager.Get<EventContainer>()?.GetEventCurrency(offer.Value) ?? 0f,
        _ => offer.Value,
    };

    /// <summary>
    /// "chest-open OFFER": draws a shipped chest offer (its ID or type name) and shows the draw in the reward
    /// chest, as the store does once the offer is paid for; nothing is paid for it.
    /// </summary>
    public static bool OpenChest(string offer, out string? why)
    {
        why = null;
        var global = GameBalance.Global;
        var data = int.TryParse(offer, out int id) ? global?.GetOfferDataById(id)
            : Enum.TryParse<OfferTypes>(offer, true, out var type) ? global?.GetOfferDataByType(type) : null;
        var game = ModelManager.Get<GameModel>();
        if (data == null || data.ItemGroupTypes.Count == 0) why = $"no chest offer '{offer}'";
        else if (game == null) why = "the game is not loaded";
        else if (ScriptTargets.FindGui<ReceivingRewardsUI>() == null) why = "there is no reward chest screen";
        else game.ReceiveOffer(data);
        return why == null;
    }
}
