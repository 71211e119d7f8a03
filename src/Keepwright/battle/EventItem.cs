using Keepwright.State;

namespace Keepwright.Battle;

/// <summary>One step of an event's reward track.</summary>
[Serializable]
public class EventItem
{
    /// <summary>The level that unlocks the step.</summary>
    public int Id;
    public Reward Reward = new();
    public Reward ExtraReward = new();
    public bool RewardReceived;
    public bool ExtraRewardReceived;

    public void SetRewardReceived() => RewardReceived = true;

    public void SetExtraRewardReceived() => ExtraRewardReceived = true;
}
