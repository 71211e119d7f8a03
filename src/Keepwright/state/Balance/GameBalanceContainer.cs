using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.State.Balance;

/// <summary>The packaged design data asset "GameBalanceContainer".</summary>
public sealed class GameBalanceContainer
{
    public const string ASSET_NAME = "GameBalanceContainer";

    [SerializeField] private GameBalance _balance;

    private static GameBalanceContainer? _instance;

    public GameBalanceContainer() : this(new GameBalance()) { }

    public GameBalanceContainer(GameBalance balance) => _balance = balance;

    public GameBalance Balance => _balance;

    /// <summary>The loaded asset; null until <see cref="Init"/> has succeeded.</summary>
    public static GameBalanceContainer? Instance => _instance;

    /// <summary>
    /// Loads the packaged tree and makes it current. A missing or unreadable asset is logged as one error
    /// and makes nothing current: start-up must stop there, before it could touch the save.
    /// </summary>
    public static bool Init()
    {
        GameBalanceContainer? asset;
        try
        {
            asset = Assets.Load<GameBalanceContainer>(ASSET_NAME);
        }
        catch (Exception e)
        {
            return Fail($"it could not be read ({e.Message})");
        }
        if (asset == null) return Fail("it is missing or could not be read");
        if (asset._balance == null) return Fail("it holds no balance");
        _instance = asset;
        asset._balance.SetAsCurrent();
        return true;
    }

    /// <summary>Forgets the loaded asset and the current balance (test fixtures).</summary>
    public static void Reset()
    {
        _instance = null;
        GameBalance.ResetCurrent();
    }

    private static bool Fail(string reason)
    {
        Log.Error($"Design data \"{ASSET_NAME}\" not loaded: {reason}");
        return false;
    }
}
