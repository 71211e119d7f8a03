using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>Adding dwellers to the buildings of its need table.</summary>
public class AddDwellerQuestHandler : BaseQuestHandler
{
    public AddDwellerQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }

    public virtual int BuildingCount => 0;

    /// <summary>The first building of the quest, or none.</summary>
    public virtual IBuildingInfo? GetBuildingModel() => null;

    public BuildingTypes GetBuildingType() => GetBuildingModel()?.Type ?? BuildingTypes.None;
}

public class ProductionCompletedQuestHandler : BaseQuestHandler
{
    public BuildingTypes BuildingType;
    public ProductionCompletedQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }
}

public class BuildBuildingQuestHandler : BaseQuestHandler
{
    public BuildingTypes BuildingType;
    public BuildBuildingQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }
}

public class BuildingUpgradeQuestHandler : BaseQuestHandler
{
    public BuildingTypes BuildingType;
    public BuildingUpgradeQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }
}

public class SetCollectorQuestHandler : BaseQuestHandler
{
    public BuildingTypes BuildingType;
    public SetCollectorQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }
}

public class CollectCurrencyQuestHandler : BaseQuestHandler
{
    public CurrencyTypes CurrencyType;
    public CollectCurrencyQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }
}

public class WorkerUpgradeQuestHandler : BaseQuestHandler
{
    public WorkerTypes WorkerType;
    public WorkerUpgradeQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }
}

public class CollectDwellersQuestHandler : BaseQuestHandler
{
    public CollectDwellersQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }
}

public class CollectWorkerCardQuestHandler : BaseQuestHandler
{
    public CollectWorkerCardQuestHandler(QuestData data, QuestStatus? status = null) : base(data, status) { }
}
