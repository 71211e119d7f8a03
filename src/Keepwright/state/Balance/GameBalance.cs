using Keepwright.Engine.Storage;

namespace Keepwright.State.Balance;

/// <summary>
/// The root of the read-only design data. The static accessors read the current balance and are null
/// until one is made current (at start-up, by <see cref="GameBalanceContainer.Init"/>).
/// </summary>
public sealed class GameBalance
{
    [SerializeField] private GlobalBalance _global;
    [SerializeField] private BuildingBalance _buildings;
    [SerializeField] private QuestBalance _quests;
    [SerializeField] private WorkerBalance _workers;
    [SerializeField] private TutorialBalance _tutorial;
    [SerializeField] private ItemBalance _items;
    [SerializeField] private BattleBalance _battle;

    private static GameBalance? _current;

    public GameBalance() : this(new(), new(), new(), new(), new(), new(), new()) { }

    public GameBalance(GlobalBalance global, BuildingBalance buildings, QuestBalance quests, WorkerBalance workers,
        TutorialBalance tutorial, ItemBalance items, BattleBalance battle)
    {
        _global = global;
        _buildings = buildings;
        _quests = quests;
        _workers = workers;
        _tutorial = tutorial;
        _items = items;
        _battle = battle;
    }

    /// <summary>The balance every accessor reads, or null before one is loaded.</summary>
    public static GameBalance? Current => _current;

    // Callers use these without a null test once the balance is loaded; before that they are null.
    public static GlobalBalance Global => _current?._global!;
    public static BuildingBalance Buildings => _current?._buildings!;
    public static QuestBalance Quests => _current?._quests!;
    public static WorkerBalance Workers => _current?._workers!;
    public static TutorialBalance Tutorial => _current?._tutorial!;
    public static ItemBalance Items => _current?._items!;
    public static BattleBalance Battle => _current?._battle!;

    /// <summary>Makes this balance the one every accessor and forwarder reads.</summary>
    public void SetAsCurrent()
    {
        _current = this;
        GameBalanceExtensions.CacheBalances();
    }

    /// <summary>No balance is current any more (test fixtures).</summary>
    public static void ResetCurrent()
    {
        _current = null;
        GameBalanceExtensions.CacheBalances();
    }
}
