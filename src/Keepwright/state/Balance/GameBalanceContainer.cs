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

    /// <summary>Why the last <see cref="Init"/> failed, for the message that stops start-up; null after a success.</summary>
    public static string? LoadError { get; private set; }

    /// <summary>
    /// Loads the packaged tree and makes it current. A missing or unreadable asset is logged as one error
    /// naming it and the reason, and makes nothing current: start-up must stop there, before it could
    /// touch the save.
    /// </summary>
    public static bool Init()
    {
        var path = Path.Combine(Assets.Root, ASSET_NAME + Assets.EXTENSION);
        if (!File.Exists(path))
            return Fail($"Design data \"{ASSET_NAME}\" is missing ({path})", log: true);
        // an unreadable file is logged by the asset loader, with the field at fault
        var asset = Assets.Load<GameBalanceContainer>(ASSET_NAME);
        if (asset == null)
            return Fail($"Design data \"{ASSET_NAME}\" could not be read ({path})", log: false);
        if (asset._balance == null)
            return Fail($"Design data \"{ASSET_NAME}\" holds no balance ({path})", log: true);
        _instance = asset;
        LoadError = null;
        asset._balance.SetAsCurrent();
        return true;
    }

    /// <summary>Forgets the loaded asset and the current balance (test fixtures).</summary>
    public static void Reset()
    {
        _instance = null;
        LoadError = null;
        GameBalance.ResetCurrent();
    }

    private static bool Fail(string message, bool log)
    {
        LoadError = message;
        if (log) Log.Error(message);
        return false;
    }
}
