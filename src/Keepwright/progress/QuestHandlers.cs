/*
 * Counts quest progress from events and from the town's present state. QuestModel builds each
 * handler through ActionToHandler; the constructor reads Var1 and Var2 of the quest's row and may
 * call Increment or OnCompleted before any status is attached. Later, OnAction passes the
 * arguments of a matching event to Process. These arguments are positional, so whoever raises an
 * event and the handler that reads it must agree on index and type. Town gives the constructors
 * the building and worker containers, and either may be absent.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

// One handler per goal. Each decides which arguments of its routed event count and by how much, and
// what the town already has when the quest starts (the pre-count); the base does the rest.

internal static class Town
{
    /// <summary>
    /// Looked up at every call and not kept here, so a caller sees the container registered at that
    /// moment, or null.
    /// </summary>
    public static IBuildingContainer? Buildings => ModelManager.Find<IBuildingContainer>();
    public static IWorkerContainer? Workers => ModelManager.Find<IWorkerContainer>();

    /// <summary>That building among the current act's bought ones.</summary>
    public static IBuildingInfo? Building(BuildingTypes type) =>
        type == BuildingTypes.None ? null : Buildings?.FindBuilding(type);

    /// <summary>
    /// The member's name is itself the localization key. Lower-casing is invariant, so the device's
    /// culture does not change the result.
    /// </summary>
    public static string LowerName<T>(T member) where T : struct, Enum =>
        Localization.Localized(member.ToString()).ToLowerInvariant();
}

public class ProductionCompletedQuestHandler : BaseQuestHandler
{
    private readonly BuildingTypes _buildingType;

    public ProductionCompletedQuestHandler(QuestData data) : base(data) =>
        _buildingType = QuestArgs.ReadName<BuildingTypes>(data.Var1, data.ID);

    public BuildingTypes BuildingType => _buildingType;

    /// <summary>
    /// Adds one per event, whatever else the event carries, and only when argument 0 is a building
    /// type equal to the quest's.
    /// </summary>
    public override void Process(object[] parameters)
    {
        if (QuestArgs.TryGet<BuildingTypes>(parameters, 0, this, out var type) && type == _buildingType) Increment();
    }
}

/// <summary>Counts the amounts of one currency that its event reports (collected or spent).</summary>
public abstract class CurrencyQuestHandler : BaseQuestHandler
{
    private readonly CurrencyTypes _currencyType;

    protected CurrencyQuestHandler(QuestData data) : base(data) =>
        _currencyType = QuestArgs.ReadName<CurrencyTypes>(data.Var1, data.ID);

    public CurrencyTypes CurrencyType => _currencyType;

    /// <summary>
    /// Expects the currency at index 0 and a float amount at index 1, as QuestModel's wallet
    /// listeners send them: 25f adds 25. A NaN or infinite amount is dropped, since adding it would
    /// spoil the running count.
    /// </summary>
    public override void Process(object[] parameters)
    {
        if (QuestArgs.Differs(parameters, _currencyType)) return;
        if (QuestArgs.TryGet<float>(parameters, 1, this, out var amount) && float.IsFinite(amount)) Increment(amount);
    }

    public override string GetLocalizedDescription() =>
        Localization.Localized(DescriptionToken, Town.LowerName(_currencyType));
}

/// <summary>
/// Counts exactly as its sibling below does; the two differ in the action they are registered for
/// in ActionToHandler, and so in the event that reaches them.
/// </summary>
public class CollectCurrencyQuestHandler(QuestData data) : CurrencyQuestHandler(data);

public class SpentCurrencyQuestHandler(QuestData data) : CurrencyQuestHandler(data);

public class FinishQuestQuestHandler : BaseQuestHandler
{
    /// <summary>
    /// No argument filter and no pre-count: what an event adds is left to the inherited Process.
    /// </summary>
    public FinishQuestQuestHandler(QuestData data) : base(data) { }
}

public class BuildBuildingQuestHandler : BaseQuestHandler
{
    private readonly BuildingTypes _buildingType;

    public BuildBuildingQuestHandler(QuestData data) : base(data)
    {
        _buildingType = QuestArgs.ReadName<BuildingTypes>(data.Var1, data.ID);
        // A building that is already unlocked counts at once, because its build event is past and
        // this handler did not see it. The pattern also fails on null, so a missing building adds
        // nothing.
        if (Town.Building(_buildingType) is { IsUnlock: true }) Increment();
    }

    public BuildingTypes BuildingType => _buildingType;

    public override void Process(object[] parameters)
    {
        if (QuestArgs.Differs(parameters, _buildingType)) return;
        Increment();
    }

    public override string GetLocalizedDescription() =>
        Localization.Localized(DescriptionToken, Town.LowerName(_buildingType));
}

/// <summary>Dwellers in one building (its total) or in several (how many reached their need).</summary>
public class AddDwellerQuestHandler : BaseQuestHandler
{
    /// <summary>
    /// Holds just the listed buildings that the town could find, in step with _buildingModels; they
    /// share the one need read from Var2.
    /// </summary>
    private readonly Dictionary<BuildingTypes, int> _needValues = new();
    private readonly List<IBuildingInfo> _buildingModels = new();
    /// <summary>
    /// How many buildings have been counted when several are listed; the single-building mode
    /// leaves it at zero.
    /// </summary>
    private int _currentCount;

    /// <summary>
    /// Var1 is a comma-separated list and Var2 the need shared by its buildings, 0 when blank.
    /// Empty entries and buildings the town lacks are skipped, so the mode follows the buildings
    /// found, not the names written: two names with one found count that building's dwellers.
    /// </summary>
    public AddDwellerQuestHandler(QuestData data) : base(data)
    {
        int need = 0;
        if (!string.IsNullOrWhiteSpace(data.Var2)) ProgressText.TryReadInt(data.Var2, $"Quest {data.ID} dwellers", out need);
        foreach (var part in (data.Var1 ?? string.Empty).Split(','))
        {
            if (part.Trim().Length == 0) continue;
            var type = QuestArgs.ReadName<BuildingTypes>(part, data.ID);
            var building = Town.Building(type);
            if (building == null) continue;
            if (_needValues.ContainsKey(type))
            {
                Log.Warning($"Quest {data.ID}: {type} is listed twice; the first counts");
                continue;
            }
            _needValues.Add(type, need);
            _buildingModels.Add(building);
        }

        if (_needValues.Count == 1)
        {
            // With one building the progress is its number of dwellers and the need is not
            // consulted: 4 inside means a start at 4.
            int dwellers = _buildingModels[0].Dwellers;
            if (dwellers >= 1) Increment(dwellers);
            return;
        }
        int reached = Reached();
        if (reached >= 1)
        {
            // Remembers what the pre-count already gave, so that Process adds only buildings
            // beyond it.
            _currentCount = reached;
            Increment(reached);
        }
    }

    public virtual int BuildingCount => _needValues.Count;

    /// <summary>The first listed building, or none.</summary>
    public virtual IBuildingInfo? GetBuildingModel() => _buildingModels.Count > 0 ? _buildingModels[0] : null;

    public BuildingTypes GetBuildingType() => GetBuildingModel()?.Type ?? BuildingTypes.None;

    public override void Process(object[] parameters)
    {
        // An event about an unlisted building is ignored; one whose first argument is no building
        // type goes on.
        if (parameters is { Length: > 0 } && parameters[0] is BuildingTypes type && !_needValues.ContainsKey(type)) return;
        if (_needValues.Count == 1)
        {
            if (QuestArgs.TryGet<int>(parameters!, 1, this, out var added)) Increment(added);
            return;
        }
        // The event is only a prompt here, as the number comes from the buildings. Each event adds
        // at most one: with 1 counted and 3 reached, this event makes it 2 and the next one 3. If
        // dwellers leave, the count stays.
        int reached = Reached();
        if (_currentCount < reached)
        {
            _currentCount++;
            Increment();
        }
    }

    private int Reached()
    {
        int reached = 0;
        foreach (var (type, need) in _needValues)
        {
            var building = _buildingModels.Find(b => b.Type == type);
            if (building != null && building.Dwellers >= need) reached++;
        }
        return reached;
    }
}

/// <summary>Completed from its start; its reward ends the act.</summary>
public class DefeatBossQuestHandler : BaseQuestHandler
{
    public DefeatBossQuestHandler(QuestData data) : base(data)
    {
        // Runs during construction, before CreateQuestHandler attaches a status, so this is the
        // state the handler is born with.
        if (State == QuestState.InProgress) OnCompleted();
    }
}

public class SetCollectorQuestHandler : BaseQuestHandler
{
    private readonly BuildingTypes _buildingType;

    public SetCollectorQuestHandler(QuestData data) : base(data)
    {
        _buildingType = QuestArgs.ReadName<BuildingTypes>(data.Var1, data.ID);
        // A collector assigned before the quest began counts at once, as the event for it is
        // already past.
        if (Town.Building(_buildingType) is { CollectorIsAssigned: true }) Increment();
    }

    public BuildingTypes BuildingType => _buildingType;

    public override void Process(object[] parameters)
    {
        if (QuestArgs.Differs(parameters, _buildingType)) return;
        Increment();
    }

    public override string GetLocalizedDescription() =>
        Localization.Localized(DescriptionToken, Town.LowerName(_buildingType));
}

public class WorkerUpgradeQuestHandler : BaseQuestHandler
{
    private readonly WorkerTypes _workerType;

    public WorkerUpgradeQuestHandler(QuestData data) : base(data)
    {
        _workerType = QuestArgs.ReadName<WorkerTypes>(data.Var1, data.ID);
        // Without a named worker there is no level to compare, so the quest gets no pre-count.
        if (_workerType == WorkerTypes.None) return;
        var worker = Town.Workers?.FindWorker(_workerType);
        // With Var2 at 3, a worker of level 3 or more counts one at once, and a worker of level 2
        // counts nothing.
        if (worker != null && ReadLevel(data) is int level && worker.Level >= level) Increment();
    }

    public WorkerTypes WorkerType => _workerType;

    public override void Process(object[] parameters)
    {
        // None accepts an upgrade of any worker. The level in Var2 is not compared here: each
        // accepted event adds one.
        if (_workerType != WorkerTypes.None && QuestArgs.Differs(parameters, _workerType)) return;
        Increment();
    }

    /// <summary>
    /// Null for an unreadable level makes the callers' "is int" test fail, which skips the
    /// pre-count instead of comparing with a made-up level. BuildingUpgradeQuestHandler relies on
    /// it too.
    /// </summary>
    internal static int? ReadLevel(QuestData data) =>
        ProgressText.TryReadInt(data.Var2, $"Quest {data.ID} level", out var level) ? level : null;
}

public class BuildingUpgradeQuestHandler : BaseQuestHandler
{
    private readonly BuildingTypes _buildingType;

    public BuildingUpgradeQuestHandler(QuestData data) : base(data)
    {
        _buildingType = QuestArgs.ReadName<BuildingTypes>(data.Var1, data.ID);
        if (_buildingType == BuildingTypes.None) return;
        var building = Town.Building(_buildingType);
        if (building != null && WorkerUpgradeQuestHandler.ReadLevel(data) is int level && building.Level >= level) Increment();
    }

    public BuildingTypes BuildingType => _buildingType;

    public override void Process(object[] parameters)
    {
        // As with workers, None lets an upgrade of any building through.
        if (_buildingType != BuildingTypes.None && QuestArgs.Differs(parameters, _buildingType)) return;
        Increment();
    }
}

public class CollectBuildingCardQuestHandler : BaseQuestHandler
{
    public CollectBuildingCardQuestHandler(QuestData data) : base(data) { }

    public override void Process(object[] parameters)
    {
        // Adds the number of cards the event reports, not one per event: 5 cards at once add 5.
        if (QuestArgs.TryGet<int>(parameters, 0, this, out var cards)) Increment(cards);
    }
}

public class CollectWorkerCardQuestHandler : BaseQuestHandler
{
    public CollectWorkerCardQuestHandler(QuestData data) : base(data) { }

    public override void Process(object[] parameters)
    {
        if (QuestArgs.TryGet<int>(parameters, 0, this, out var cards)) Increment(cards);
    }
}

public class GetDwellersCapQuestHandler : BaseQuestHandler
{
    public GetDwellersCapQuestHandler(QuestData data) : base(data) { }
}

/// <summary>The container's total at each event becomes the count, so it never falls and never adds up twice.</summary>
public class CollectDwellersQuestHandler : BaseQuestHandler
{
    /// <summary>
    /// Taken once at construction; if there was no container then, this handler's events count
    /// nothing.
    /// </summary>
    private readonly IBuildingContainer? _container;

    public CollectDwellersQuestHandler(QuestData data) : base(data) => _container = Town.Buildings;

    public override void Process(object[] parameters)
    {
        if (_container == null) return;
        // Reads the total afresh and ignores the event's arguments. With 9 counted, a total of 12
        // adds 3 and a total of 7 adds nothing.
        int total = _container.GetAllDwellers();
        if (total > CurrentCount) Increment((int)(total - CurrentCount));
    }
}

public class WinBattleQuestHandler : BaseQuestHandler
{
    public WinBattleQuestHandler(QuestData data) : base(data) { }

    public override void Process(object[] parameters)
    {
        if (parameters == null || parameters.Length < 2 || parameters[1] == null)
        {
            // Called only for how it treats a missing argument; the result is discarded and the
            // event counts nothing.
            QuestArgs.TryGet<object>(parameters!, 1, this, out _);
            return;
        }
        // Goes through invariant text so that integers of any width and numeric strings read
        // alike: 1 and "1" count one win, while 0 or text that is no whole number counts none.
        var text = Convert.ToString(parameters[1], System.Globalization.CultureInfo.InvariantCulture);
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var won) && won != 0)
            Increment();
    }
}
