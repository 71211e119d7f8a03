/*
 * Queues new quests and shows each on a card with its goal, progress and picture. InitParams adds
 * a quest, Open hands the one at the current index to Fill, and Close moves the index on. Fill
 * picks a row by the quest's action type and passes the result through Show to the setters of the
 * base class. Execute runs once per closed card and finds the quest to announce from the number of
 * closed cards, so the whole queue has to be closed before the first call.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Gui;

/// <summary>The card of a new quest; the quest is announced to the event hub only after the cards are dismissed.</summary>
public class NotificationsNewQuest : NotificationsWidget
{
    public const string _colorActiveTag = "<color=#E02D2D>";
    public const string _colorFinishTag = "<color=#30AB54>";
    public const string _colorCloseTag = "</color>";
    public const string HOUSE_ICON = "IconHouse";
    public const string CARDS_ICON = "IconCards";

    public BaseQuestHandler? _quest;
    public readonly List<BaseQuestHandler> _quests = new();
    /// <summary>
    /// Counts up in Close and down in Execute. With two quests closed it is 2: the first Execute
    /// announces index 2 - 2 = 0 and leaves 1, the second announces index 2 - 1 = 1, leaves 0 and
    /// clears the list.
    /// </summary>
    public int _currentQuest;

    public NotificationsNewQuest InitParams(BaseButton? btnContinue, BaseQuestHandler quest)
    {
        SetButton(btnContinue);
        _quests.Add(quest);
        return this;
    }

    public override void Open()
    {
        SetContinueText();
        if (_currentQuest >= 0 && _currentQuest < _quests.Count)
        {
            _quest = _quests[_currentQuest];
            Fill(_quest);
        }
        base.Open();
    }

    public override void Close()
    {
        _currentQuest++;
        base.Close();
    }

    /// <summary>Announces the next quest of the queue, in queue order; after the last one the queue is emptied.</summary>
    public override void Execute()
        => AnnounceDismissed(_quests, ref _currentQuest, q => AppEventsProvider.TriggerEvent(MetaEvents.QuestReceived, q.ID));

    /// <summary>Label, description and picture by the quest's goal; a goal without a row leaves the card's previous ones.</summary>
    public void Fill(BaseQuestHandler quest)
    {
        // Only the current count takes this colour: Counts closes the tag before the slash, so in
        // 3 / 5 the 3 is coloured and the rest keeps the label's own colour.
        string c = quest.IsCompleted ? _colorFinishTag : _colorActiveTag;
        string Counts(string current, string need) => c + current + _colorCloseTag + " / " + need;
        string PlainCounts() => Counts(Plain(quest.CurrentCount), Plain(quest.NeedCount));
        // Differs from PlainCounts by one space between the opening tag and the count.
        string CollectorForm() => string.Format(CultureInfo.InvariantCulture, "{0} {1}", c, Plain(quest.CurrentCount))
            + string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _colorCloseTag, Plain(quest.NeedCount));

        switch (quest.ActionType)
        {
            // The type test gives access to the handler's building type; a quest whose handler
            // does not match its action type falls out of the switch and changes nothing on the
            // card.
            case QuestAction.ProductionCompleted when quest is ProductionCompletedQuestHandler p:
                Show(Key(Tokens.production_complete_, p.BuildingType), PlainCounts(), GameResourcesTools.GetSprite(Tokens.Soft.ToString()));
                break;
            case QuestAction.CollectCurrency when quest is CollectCurrencyQuestHandler cc:
                // The goal comes from Var2 of the quest data, not from NeedCount, and gets the
                // same rounding as the current count so that the two read alike.
                float goal = ProgressText.ReadFloatOrZero(quest.Data.Var2, $"Quest {quest.ID}");
                Show(Key(Tokens.collect_currency_, cc.CurrencyType),
                    Counts(TimeAndValuesDrawer.GetRoundedValueStr(quest.CurrentCount), TimeAndValuesDrawer.GetRoundedValueStr(goal)),
                    GameResourcesTools.GetSprite(cc.CurrencyType));
                break;
            case QuestAction.BuildBuilding when quest is BuildBuildingQuestHandler b:
                Show(Key(Tokens.build_, b.BuildingType), PlainCounts(), GameResourcesTools.GetBuildingSprite(b.BuildingType));
                break;
            case QuestAction.AddDweller when quest is AddDwellerQuestHandler a:
                // With a single target building the count shown is that building's dwellers,
                // otherwise the quest's own count.
                var building = a.BuildingCount == 1 ? a.GetBuildingModel() : null;
                // one building that is not found shows as the several-buildings row
                if (building != null)
                    Show(quest.GetLocalizedDescription(), Counts(Plain(building.Dwellers), Plain(quest.NeedCount)),
                        GameResourcesTools.GetBuildingSprite(building.Type));
                else
                    Show(quest.GetLocalizedDescription(), PlainCounts(), GameResourcesTools.GetSprite(Tokens.Add_dwellers_image.ToString()));
                break;
            case QuestAction.DefeatBoss:
                // Without game data the act falls back to 1, which makes the picture key Boss_1.
                int act = ModelManager.Get<GameData>()?.CurrentAct ?? 1;
                // The counts are fixed at 0 / 1; only the colour follows completion.
                Show(Localization.Localized(Tokens.defeat_boss_quest), Counts("0", "1"), GameResourcesTools.GetSprite("Boss_" + act));
                break;
            case QuestAction.SetCollector:
                Show(quest.GetLocalizedDescription(), CollectorForm(), GameResourcesTools.GetCharacterSprite(Tokens.Collector.ToString()));
                break;
            case QuestAction.UpgradeWorker when quest is WorkerUpgradeQuestHandler w:
                Show(quest.GetLocalizedDescription(), PlainCounts(), GameResourcesTools.GetCharacterSprite(w.WorkerType));
                break;
            case QuestAction.UpgradeBuilding when quest is BuildingUpgradeQuestHandler u:
                Show(quest.GetLocalizedDescription(), PlainCounts(), GameResourcesTools.GetBuildingSprite(u.BuildingType));
                break;
            case QuestAction.CollectBuildingCard:
                Show(quest.GetLocalizedDescription(), CollectorForm(), GameResourcesTools.GetIconSprite(HOUSE_ICON));
                break;
            case QuestAction.CollectWorkerCard:
                Show(quest.GetLocalizedDescription(), CollectorForm(), GameResourcesTools.GetIconSprite(CARDS_ICON));
                break;
        }
    }

    private void Show(string label, string description, Sprite picture)
    {
        SetTexts(label, description);
        SetPicture(picture);
    }

    /// <summary>
    /// An enum formats as its member name, so the key is the token's name followed directly by the
    /// type's name; renaming either one changes the key that is looked up.
    /// </summary>
    private static string Key<T>(Tokens token, T member) where T : struct, Enum =>
        Localization.Localized(string.Format(CultureInfo.InvariantCulture, "{0}{1}", token, member));

    /// <summary>
    /// The invariant culture keeps the decimal point: 2.5 stays 2.5 where the player's culture
    /// might write 2,5.
    /// </summary>
    private static string Plain(float value) => string.Format(CultureInfo.InvariantCulture, "{0}", value);

    public static NotificationsNewQuest Build(UiNode parent) => BuildCard<NotificationsNewQuest>(parent, "NewQuest");
}
