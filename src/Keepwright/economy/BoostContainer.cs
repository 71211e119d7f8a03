using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Economy;

/// <summary>
/// Every active boost, in order of addition, with the stacking rule of each source. Temporary boosts
/// count down here and leave at the end of an update pass, so <see cref="All"/> never changes while
/// it is walked.
/// </summary>
[Serializable]
public class BoostContainer : BaseModel, IModelsContainer, IBoostContainer
{
    private const string ADDED_SITE = "BoostContainer.BoostAdded";
    private const string REMOVED_SITE = "BoostContainer.BoostRemoved";

    /// <summary>Raised once after every <see cref="AddBoost"/>, with its building type (None: every building).</summary>
    public event Action<BuildingTypes>? BoostAdded;

    /// <summary>Raised for each boost that left <see cref="All"/>, after it left.</summary>
    public event Action<BuildingTypes>? BoostRemoved;

    public List<BoostModel> All = new();

    private readonly List<BoostModel> _cutList = new();
    private readonly RowIndex<(BuildingTypes, BoostTypes, BoostSource), BoostModel> _bySlot = new(b => (b.BuildingType, b.Type, b.Source));

    /// <summary>Nothing to start: the boosts were restored or added.</summary>
    public override void Start() { }

    /// <summary>Adds or stacks a boost by the rule of its source; <paramref name="time"/> 0 is permanent.</summary>
    public void AddBoost(BuildingTypes buildingType, BoostTypes type, BoostSource source, float value, float time)
    {
        if (IsUsable(buildingType, type, source, value, time, "AddBoost"))
        {
            var match = GetBoost(buildingType, type, source);
            switch (source)
            {
                case BoostSource.Building:
                case BoostSource.Worker:
                    if (match != null) match.SetValue(value);
                    else Append(new BoostModel(buildingType, type, source, value, time));
                    break;
                // several run side by side and all count
                case BoostSource.AdsBuildingIncomeValue:
                case BoostSource.AdsBuildingDecreaseCd:
                    Append(new BoostModel(buildingType, type, source, value, time));
                    break;
                case BoostSource.AdsIncomeValue:
                case BoostSource.AdsEventIncomeValue:
                    if (match != null) match.IncreaseTime(time);
                    else Append(new BoostModel(buildingType, type, source, value, time));
                    break;
            }
        }
        Raise(BoostAdded, buildingType, ADDED_SITE);
    }

    /// <summary>Queues the boost for removal at the end of the current update pass.</summary>
    public void RemoveBoost(BoostModel boost) => _cutList.Add(boost);

    /// <summary>Removes every matching boost at once, then raises <see cref="BoostRemoved"/> once.</summary>
    public void RemoveBoosts(BuildingTypes buildingType, BoostTypes boostType, BoostSource boostSource)
    {
        All.RemoveAll(b => b.BuildingType == buildingType && b.Type == boostType && b.Source == boostSource);
        Raise(BoostRemoved, buildingType, REMOVED_SITE);
    }

    /// <summary>A new list of the boosts of the building type and boost type, any source, in order.</summary>
    public List<BoostModel> GetBoosts(BuildingTypes buildingType, BoostTypes type)
    {
        var list = new List<BoostModel>();
        foreach (var b in All)
            if (b.BuildingType == buildingType && b.Type == type) list.Add(b);
        return list;
    }

    public BoostModel? GetBoost(BuildingTypes buildingType, BoostTypes type, BoostSource source)
        => _bySlot.Find(All, (buildingType, type, source));

    /// <summary>The sum of the matching values; 1 when that sum is not above 0.</summary>
    public float GetBoostValue(BuildingTypes buildingType, BoostTypes type)
    {
        float sum = 0;
        foreach (var b in All)
            if (b.BuildingType == buildingType && b.Type == type) sum += b.Value;
        return sum > 0 ? sum : 1f;
    }

    public float GetBoostValue(BuildingTypes buildingType, BoostTypes type, BoostSource source)
    {
        float sum = 0;
        foreach (var b in All)
            if (b.BuildingType == buildingType && b.Type == type && b.Source == source) sum += b.Value;
        return sum > 0 ? sum : 1f;
    }

    /// <summary>The seconds left over the matching boosts; 0 without one.</summary>
    public float GetBoostTime(BuildingTypes buildingType, BoostTypes type, BoostSource source)
    {
        float sum = 0;
        foreach (var b in All)
            if (b.BuildingType == buildingType && b.Type == type && b.Source == source) sum += b.Time;
        return sum;
    }

    public float GetBoostTime(BuildingTypes buildingType, BoostTypes type)
    {
        float sum = 0;
        foreach (var b in All)
            if (b.BuildingType == buildingType && b.Type == type) sum += b.Time;
        return sum;
    }

    /// <summary>
    /// Counts every boost down, then removes the queued ones and reports each queue entry after the
    /// removal, so the listeners no longer see the boost. A boost extended after it was queued stays.
    /// </summary>
    public override void Update(float deltaTime)
    {
        for (int i = 0; i < All.Count; i++) All[i].Update(deltaTime);
        if (_cutList.Count == 0) return;

        var cut = _cutList.ToArray();
        _cutList.Clear();
        var removed = new List<BuildingTypes>(cut.Length);
        foreach (var boost in cut)
        {
            // an ad watched between the countdown and this pass must not be lost
            if (boost._expired && boost.IsTemporal && boost.Time > 0) continue;
            // queued twice (offline, then the first frame's countdown): it leaves, and is reported, once
            if (All.Remove(boost)) removed.Add(boost.BuildingType);
        }
        foreach (var boost in cut) boost._expired = false;
        foreach (var buildingType in removed) Raise(BoostRemoved, buildingType, REMOVED_SITE);
    }

    public void Foreach(Action<BoostModel> action)
    {
        foreach (var b in All) action(b);
    }

    /// <summary>Appends a fresh boost for every saved one, with the saved count and kind of time; unusable ones are dropped.</summary>
    public void CopyFrom(BoostContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            if (!IsUsable(saved.BuildingType, saved.Type, saved.Source, saved.Value, saved.Time, "saved boost")) continue;
            var boost = new BoostModel(saved.BuildingType, saved.Type, saved.Source, saved.Value, saved.Time);
            boost.CopyFrom(saved);
            Append(boost);
        }
    }

    /// <summary>Appends a boost unchanged (the earlier binary save).</summary>
    public void AddBoostModel(BoostModel model) => Append(model);

    public void Clear() => All.Clear();

    private void Append(BoostModel boost)
    {
        boost._container = this;
        All.Add(boost);
    }

    // a value that is not a number, or a multiplier of 0 or less, would spoil every income and the save
    private static bool IsUsable(BuildingTypes buildingType, BoostTypes type, BoostSource source, float value, float time, string what)
    {
        bool multiplier = type is BoostTypes.IncreaseIncomeValue or BoostTypes.DecreaseIncomeCD;
        if (float.IsFinite(value) && float.IsFinite(time) && (!multiplier || value > 0)) return true;
        LogOnce.Error($"boost {what} {buildingType} {type} {source}",
            $"Boost {buildingType} {type} {source}: value {value}, time {time} is not usable ({what}); ignored");
        return false;
    }

    private static void Raise(Action<BuildingTypes>? handlers, BuildingTypes buildingType, string site)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(buildingType); }
            catch (Exception e) { ErrorGuard.Report(site, e); }
        }
    }
}
