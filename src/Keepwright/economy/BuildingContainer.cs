using Keepwright.Core;

namespace Keepwright.Economy;

/// <summary>Every building of the game (<see cref="All"/>) and the current act's (<see cref="Unlocked"/>).</summary>
[Serializable]
public class BuildingContainer : BaseModel
{
    public List<BuildingModel> All = new();
    /// <summary>Repeats the current act's buildings in the save; loading reads only <see cref="All"/>.</summary>
    public List<BuildingModel> Unlocked = new();

    public void Clear()
    {
        All.Clear();
        Unlocked.Clear();
    }

    /// <summary>Appends a fresh building for every saved one, in order.</summary>
    public virtual void CopyFrom(BuildingContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var building = new BuildingModel(saved.Type);
            building.CopyFrom(saved);
            All.Add(building);
        }
    }
}
