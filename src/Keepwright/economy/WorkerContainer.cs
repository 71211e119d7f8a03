using Keepwright.Core;

namespace Keepwright.Economy;

/// <summary>Every worker of the game, in order of creation.</summary>
[Serializable]
public class WorkerContainer : BaseModel
{
    public List<WorkerModel> All = new();

    public void Clear() => All.Clear();

    /// <summary>Appends a fresh worker for every saved one, in order.</summary>
    public void CopyFrom(WorkerContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var worker = new WorkerModel(saved.Type);
            worker.CopyFrom(saved);
            All.Add(worker);
        }
    }
}
