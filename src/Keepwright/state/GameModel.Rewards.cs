using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>Rewards and drawn items turned into possessions, with the bubbles that fly to their counters.</summary>
public partial class GameModel
{
    private IResourceBubblesContainer? Bubbles => Gui.Find<IResourceBubblesContainer>();

    /// <summary>
    /// Grants one reward: cards (the value truncated) or a currency amount. With <paramref name="playAnim"/>
    /// a non-zero Soft, Potion or Hard amount flies bubbles from <paramref name="rect"/>.
    /// </summary>
    public void ReceiveReward(Reward reward, bool playAnim, Vector2 rect)
    {
        switch (reward.Type)
        {
            case RewardTypes.Building:
                if (reward.BuildingType != BuildingTypes.None) Buildings?.AddBuildingCard(reward.BuildingType, (int)reward.Value);
                break;
            case RewardTypes.Worker:
                if (reward.WorkerType != WorkerTypes.None) Workers?.AddWorkerCard(reward.WorkerType, (int)reward.Value);
                break;
            case RewardTypes.Currency:
                if (reward.CurrencyType == CurrencyTypes.None) break;
                AddCurrency(reward.CurrencyType, reward.Value);
                if (playAnim && reward.Value != 0 && BubbleOf(reward.CurrencyType) is { } kind)
                    Bubbles?.Show(kind, reward.Value, rect);
                break;
        }
    }

    public void ReceiveRewards(IEnumerable<Reward> rewards, bool playAnim, Vector2 rect)
    {
        foreach (var reward in rewards) ReceiveReward(reward, playAnim, rect);
    }

    /// <summary>Draws the group and grants what it yields, if anything.</summary>
    public void ReceiveItem(ItemGroupType groupType, bool playAnim, Vector2 rect)
    {
        if (Draw(groupType) is var (item, value)) ReceiveItem(item, value, playAnim, rect);
    }

    /// <summary>Draws the groups in order and grants each draw; an empty draw ends the list.</summary>
    public void ReceiveItems(List<ItemGroupType> groupTypes, bool playAnim, Vector2 rect)
    {
        foreach (var group in groupTypes)
        {
            if (Draw(group) is not var (item, value)) return;
            ReceiveItem(item, value, playAnim, rect);
        }
    }

    /// <summary>
    /// Draws the offer's groups and shows what they yield in the reward chest, which grants it when the
    /// player continues. Empty draws and zero amounts are left out.
    /// </summary>
    public void ReceiveOffer(OfferData data)
    {
        var rewards = new List<Reward>();
        foreach (var group in data.ItemGroupTypes)
        {
            if (Draw(group) is not var (item, value) || value == 0) continue;
            rewards.Add(new Reward(item.Type, value, item.ItemName));
        }
        var window = Gui.Find<IReceivingRewardsUI>();
        if (window != null)
        {
            window.Open(rewards, ChestType.QuestChest, null);
            return;
        }
        // the offer is paid for already: without the chest the player still gets it
        Log.Warning("GameModel.ReceiveOffer: there is no reward chest screen; the rewards are granted at once");
        ReceiveRewards(rewards, false, Vector2.Zero);
    }

    /// <summary>Draws the group and appends the worker cards it yields to the list.</summary>
    public void AddWorkerItemToList(ItemGroupType groupType, List<Reward> rewards)
    {
        if (Draw(groupType) is not var (item, value)) return;
        if (BalanceText.TryParseName<WorkerTypes>(item.ItemName, out var worker) && worker != WorkerTypes.None)
            rewards.Add(new Reward(worker, value));
    }

    // the first entry of a draw is the one granted
    private static (ItemSetupValues Item, int Value)? Draw(ItemGroupType group)
    {
        var draw = GameBalance.Items?.GetRandomItems(group);
        if (draw == null) return null;
        foreach (var (item, value) in draw) return (item, value);
        return null;
    }

    private void ReceiveItem(ItemSetupValues item, int value, bool playAnim, Vector2 rect)
    {
        bool fly = playAnim && value != 0;
        switch (item.Type)
        {
            case ItemType.Soft:
            case ItemType.Potion:
            case ItemType.Hard:
                var currency = item.Type switch
                {
                    ItemType.Soft => CurrencyTypes.Soft,
                    ItemType.Potion => CurrencyTypes.Potion,
                    _ => CurrencyTypes.Hard,
                };
                AddCurrency(currency, value);
                if (fly) Bubbles?.Show(BubbleOf(currency)!.Value, value, rect);
                break;
            case ItemType.WorkerCard:
                if (!BalanceText.TryParseName<WorkerTypes>(item.ItemName, out var worker) || worker == WorkerTypes.None) break;
                Workers?.AddWorkerCard(worker, value);
                if (fly) Bubbles?.Show(BubbleTypes.WorkerCard, value, rect, worker);
                break;
            case ItemType.BuildingCard:
                if (!BalanceText.TryParseName<BuildingTypes>(item.ItemName, out var building) || building == BuildingTypes.None) break;
                Buildings?.AddBuildingCard(building, value);
                if (fly) Bubbles?.Show(BubbleTypes.BuildingCard, value, rect, building);
                break;
        }
    }

    private static BubbleTypes? BubbleOf(CurrencyTypes type) => type switch
    {
        CurrencyTypes.Soft => BubbleTypes.Soft,
        CurrencyTypes.Potion => BubbleTypes.Potion,
        CurrencyTypes.Hard => BubbleTypes.Hard,
        _ => null,
    };
}
