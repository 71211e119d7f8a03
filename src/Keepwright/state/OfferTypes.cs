namespace Keepwright.State;

/// <summary>The kinds of store and HUD offers.</summary>
public enum OfferTypes
{
    Soft = 0,
    Hard = 1,
    Potion = 2,
    CommonChest = 3,
    RareChest = 4,
    EpicChest = 5,
    BestDeal = 6,
    Dragon = 7,
    RoyalPass = 8,
    Building1001_5 = 9,
    Energy = 10,
    ExtendIdle = 11,
}
