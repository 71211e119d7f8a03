using System.Numerics;
using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The reward chest: shows the rewards and grants them when the player continues.</summary>
public class ReceivingRewardsUI : ScreenSpaceGUI, IReceivingRewardsUI
{
    public List<Reward> Rewards { get; protected set; } = new();
    public ChestType ChestType { get; protected set; }
    public BaseQuestHandler? Quest { get; protected set; }

    public virtual void Open(List<Reward> rewards, ChestType chestType, BaseQuestHandler? quest)
    {
        Rewards = rewards ?? new();
        ChestType = chestType;
        Quest = quest;
        Open();
    }

    void IReceivingRewardsUI.Open(List<Reward> rewards, ChestType chestType, object? quest) =>
        Open(rewards, chestType, quest as BaseQuestHandler);

    /// <summary>Grants the shown rewards once, then closes.</summary>
    public virtual void OnPressedContinue()
    {
        var rewards = Rewards;
        Rewards = new();
        if (rewards.Count > 0) ModelManager.Get<GameModel>()?.ReceiveRewards(rewards, true, Vector2.Zero);
        Close();
    }
}
