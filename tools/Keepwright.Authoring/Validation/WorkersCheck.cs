using Keepwright.Core;
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>
/// The workers: one row each, the ones the game needs, a row for every worker another table names, a worker
/// of its own for every town building, and the milestones.
/// </summary>
internal static class WorkersCheck
{
    public static void Run(ValidationContext ctx)
    {
        var w = ctx.Parts.Workers;
        var sheet = Sheet(typeof(WorkerBalance), nameof(w.AllWorkers));
        ctx.Duplicates(w.AllWorkers, r => r.Type, nameof(WorkerBalanceAllWorkers.Type), sheet, "worker");
        foreach (var r in w.AllWorkers)
            if (r.Type is WorkerTypes.None or WorkerTypes.Courier) ctx.Fail(r, nameof(r.Type), sheet, $"{r.Type} takes no row");
        foreach (var type in new[] { WorkerTypes.Collector, WorkerTypes.Dragon })
            if (!w.HasWorker(type)) ctx.FailSheet(sheet, $"no row for {type}");
        if (!w.AllWorkers.Any(r => r.BoostType == BoostTypes.BossFightPower)) ctx.FailSheet(sheet, "no worker gives the BossFightPower boost");
        var reported = new HashSet<WorkerTypes>();
        foreach (var (row, field, type) in ctx.NamedWorkers)
            if (!w.HasWorker(type) && reported.Add(type))
                ctx.Fail(row, field, ctx.SheetOf(row), $"the worker {type} has no row in {sheet}");
        // a town building's card and figure show its own worker
        var values = Sheet(typeof(BuildingBalance), nameof(BuildingBalance.Values));
        foreach (var b in ctx.Parts.Buildings.Values)
            if (b.Type != BuildingTypes.None && w.GetBuildingWorker(b.Type) == WorkerTypes.None)
                ctx.Fail(b, nameof(b.Type), values, $"the building {b.Type} has no worker of its own in {sheet}");
        var milestones = Sheet(typeof(WorkerBalance), nameof(w.WorkersMilestonesValues));
        int? previous = null;
        foreach (var m in w.WorkersMilestonesValues)
        {
            if (previous is int last && m.Milestone >= last) ctx.Fail(m, nameof(m.Milestone), milestones, $"worker milestones must descend; {m.Milestone} follows {last}");
            previous = m.Milestone;
        }
    }
}
