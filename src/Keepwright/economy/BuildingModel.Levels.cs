using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

// Levels bought with cards and potions, and the building cards that lead to them.
public partial class BuildingModel
{
    /// <summary>
    /// The wallet has a Potion entry holding the level price and enough cards are collected. False at the
    /// last level of the level table: without its row the next level would cost nothing.
    /// </summary>
    public bool CanUpgrade()
    {
        if (!_initialised) return false;
        if (GameBalance.Buildings!.IsMaxBuildingLevel(Level)) return false;
        var potions = FindWalletEntry(CurrencyTypes.Potion);
        return potions != null && CurrentCardCount >= NeedCardCount && potions.CurrentValue >= PriceUpgrade;
    }

    /// <summary>
    /// Raises the level, paying its potions first and then its cards, and re-evaluates the income at once.
    /// Refused (false, nothing changed) unless <see cref="CanUpgrade"/> holds.
    /// </summary>
    public bool Upgrade()
    {
        if (!CanUpgrade()) return false;
        if (!Links.GameModel.TryPay(CurrencyTypes.Potion, PriceUpgrade)) return false;
        RaiseLevel();
        return true;
    }

    /// <summary>
    /// The next level with what is short settled in hard currency: <paramref name="hardPrice"/> is paid first
    /// (0 needs no Hard entry), then the potions, at most what is held. Refused (false, nothing paid) at the
    /// last level or when the hard currency is short.
    /// </summary>
    public bool UpgradeForHard(int hardPrice)
    {
        if (!_initialised || GameBalance.Buildings!.IsMaxBuildingLevel(Level)) return false;
        if (hardPrice < 0) hardPrice = 0;
        if (!Links.GameModel.TryPay(CurrencyTypes.Hard, hardPrice)) return false;
        double held = FindWalletEntry(CurrencyTypes.Potion)?.CurrentValue ?? 0;
        double potions = Math.Min(PriceUpgrade, Math.Max(0, held));
        if (potions > 0) Links.GameModel.TryPay(CurrencyTypes.Potion, potions);
        RaiseLevel();
        return true;
    }

    private void RaiseLevel()
    {
        int cards = NeedCardCount;
        Level++;
        CurrentCardCount = Math.Max(0, CurrentCardCount - cards);
        NeedCardCount = GameBalance.Buildings!.GetBuildingCardsUpgrade(Level);
        SetPriceUpgrade();
        SetIncomeValue();
        // the wallet's listeners counted the badges while the old level stood
        ModelManager.Get<BadgesModel>()?.Update(BadgeNotificationType.Buildings);
        Links.GameModel.SendMetaScores(ScoreType.BuildingUpgraded);
        AppEventsProvider.TriggerEvent(MetaEvents.BuildingUpgrade, Type, Level);
    }

    /// <summary>The level row's potion price, less the first DiscountPrice talent's percent in whole numbers.</summary>
    public void SetPriceUpgrade()
    {
        if (!_initialised) return;
        int price = GameBalance.Buildings!.GetBuildingPriceUpgrade(Level);
        if (Links.Talents.GetTalentValue(TalentType.DiscountPrice) is int discount)
            price -= (int)Math.Clamp((long)discount * price / 100, int.MinValue, int.MaxValue);
        PriceUpgrade = price;
    }

    /// <summary>Adds building cards toward the next level and refreshes the Buildings badge.</summary>
    public void AddCard(int value)
    {
        CurrentCardCount = (int)Math.Clamp((long)CurrentCardCount + value, 0, int.MaxValue);
        AppEventsProvider.TriggerEvent(MetaEvents.BuildingCardCollected, value);
        ModelManager.Get<BadgesModel>()?.Update(BadgeNotificationType.Buildings);
    }

    private Currency? FindWalletEntry(CurrencyTypes type)
    {
        var list = _gameData?.Currencies;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Type == type) return list[i];
        return null;
    }
}
