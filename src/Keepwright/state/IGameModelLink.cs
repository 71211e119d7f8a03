using System.Numerics;
using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>What the economy needs of the game model.</summary>
public interface IGameModelLink
{
    /// <summary>The dweller buying mode.</summary>
    IncreaseTypes IncreaseType { get; }

    /// <summary>The game runs in the foreground and is not paused.</summary>
    bool IsActive { get; }

    /// <summary>The wallet amount; a missing entry is created with 0.</summary>
    double GetCurrency(CurrencyTypes type);

    void AddCurrency(CurrencyTypes type, double value);

    void SendMetaScores(ScoreType type);

    /// <summary>Grants a random draw of the item group; with <paramref name="animated"/> it flies from the screen point.</summary>
    void ReceiveItem(ItemGroupType group, bool animated, Vector2 screenStart);

    /// <summary>
    /// Checks and spends in one step, before a purchase changes anything: false and the wallet unchanged when
    /// the amount is not finite, negative or not held. A missing entry holds nothing and is not created.
    /// </summary>
    bool TryPay(CurrencyTypes type, double value);

    /// <summary>One random draw of every group; with <paramref name="animated"/> they fly from the screen point.</summary>
    void ReceiveItems(List<ItemGroupType> groups, bool animated, Vector2 screenStart);

    /// <summary>A chest: one random item per item group of the row, shown by the chest reward window.</summary>
    void ReceiveOffer(OfferData offer);
}
