using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.State;

/// <summary>The battle's developer shortcut, answered by the battle model.</summary>
public interface IBattleCheats
{
    /// <summary>Ends the fight under way: every enemy falls.</summary>
    void KillAllUnits();
}

/// <summary>The currency shortcuts behind the developer buttons, and the battle's.</summary>
public static class Cheats
{
    /// <summary>Read beside the skip switch by the tutorial start.</summary>
    public static bool SkipTutorial => false;

    private static AdsCheat _ads;

    /// <summary>What the simulated rewarded videos do; only a developer build can change it.</summary>
    public static AdsCheat Ads
    {
        get => _ads;
        set => _ads = DevFlags.DEV_BUILD ? value : AdsCheat.Normal;
    }

    public static void AddSoft() => Add(CurrencyTypes.Soft, 100_000_000_000d);
    public static void AddPotion() => Add(CurrencyTypes.Potion, 255);
    public static void AddTalents() => Add(CurrencyTypes.Skull, 100);
    public static void AddHard125() => Add(CurrencyTypes.Hard, 125);

    public static void KillAllUnits() => ModelManager.Find<IBattleCheats>()?.KillAllUnits();

    private static void Add(CurrencyTypes type, double value) => ModelManager.Get<GameModel>()?.AddCurrency(type, value);
}

public enum AdsCheat
{
    /// <summary>Videos are available and play.</summary>
    Normal = 0,
    /// <summary>No video is available.</summary>
    Off = 1,
    /// <summary>Videos are offered but every show fails.</summary>
    Failing = 2,
}
