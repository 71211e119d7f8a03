using Keepwright.Core;
using Keepwright.State.Balance;

namespace Keepwright.State;

public partial class GameModel
{
    /// <summary>The stored count of a badge; 0 before the badges have started.</summary>
    public int GetBadgeCount(BadgeNotificationType type) => Badges?.GetCount(type) ?? 0;

    /// <summary>1 when the daily reward can be claimed now.</summary>
    public int GetPossibleDailyReward()
        => HasFlag(MetaFlag.TutorialFinished | MetaFlag.DailyRewardIsOpened)
           && SaveDates.HasCome(Data.NextDailyRewardDate) ? 1 : 0;

    /// <summary>Mail whose rewards were not received yet.</summary>
    public int GetPossibleMailBoxMessages()
    {
        var mail = ModelManager.Get<MailboxContainer>();
        if (mail == null) return 0;
        int count = 0;
        foreach (var entry in mail.All)
            if (entry.Received == 0) count++;
        return count;
    }

    /// <summary>Talents that can be upgraded now, the battle and adventure talents left out.</summary>
    public int GetPossibleTalents()
    {
        var talents = _talentContainer ??= FindModel<ITalentContainer>();
        if (talents == null) return 0;
        int count = 0;
        foreach (var t in talents.Talents)
            if (!IsBattleTalent(t.Type) && t.CanUpgrade()) count++;
        return count;
    }

    /// <summary>0 before act 3; then 1 for enough energy for a battle plus the running event's count.</summary>
    public int GetPossibleEventsCount()
    {
        if (Data.CurrentAct < 3) return 0;
        var global = GameBalance.Global;
        int count = global != null && EnoughCurrency(CurrencyTypes.Energy, global.EnergyPrice) ? 1 : 0;
        return count + (Events?.GetPossibleEvents() ?? 0);
    }

    public int GetPossibleScoreCount() => _scoreChanged ? 1 : 0;

    private static bool IsBattleTalent(TalentType type) => type is TalentType.Attack or TalentType.Health
        or TalentType.BattleSlot or TalentType.DamageReduction or TalentType.CriticalAttackChance
        or TalentType.IdlePotionsChance or TalentType.IdlePotions;
}
