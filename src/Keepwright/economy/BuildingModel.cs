using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State;

namespace Keepwright.Economy;

/// <summary>
/// One town building: the fields that the save document keeps. Production, dwellers, levels and the view
/// grow on this class; every field they add that is not saved must be left out of the JSON.
/// </summary>
[Serializable]
public class BuildingModel : BaseModel
{
    public BuildingTypes Type;
    public BuildingState State;
    public bool IsUnlock;
    public bool CollectorIsAssigned;
    public bool AdBuildingActivated;
    public int Dwellers;
    public int Level = 1;
    public int CurrentCardCount;
    /// <summary>Uncollected income in the bag bubble.</summary>
    public double IncomeTotalValue;
    public bool IsNew = true;
    [SerializeField] internal int _dwellersProgress;
    [SerializeField] internal float _productionTimer;
    [SerializeField] internal float _currentFloatPrice;

    /// <summary>For the reader of saved data.</summary>
    public BuildingModel() { }

    public BuildingModel(BuildingTypes type) => Type = type;

    /// <summary>Reads the record of the earlier binary save at <paramref name="pointer"/>.</summary>
    public BuildingModel(byte[] bytes, ref int pointer) => Deserialize(bytes, ref pointer);

    /// <summary>Restores every saved field but the state, which the offline step gives the building anew.</summary>
    public void CopyFrom(BuildingModel source)
    {
        Type = source.Type;
        Dwellers = source.Dwellers;
        IsUnlock = source.IsUnlock;
        IncomeTotalValue = source.IncomeTotalValue;
        CollectorIsAssigned = source.CollectorIsAssigned;
        AdBuildingActivated = source.AdBuildingActivated;
        Level = source.Level;
        CurrentCardCount = source.CurrentCardCount;
        _dwellersProgress = source._dwellersProgress;
        _productionTimer = source._productionTimer;
        _currentFloatPrice = source._currentFloatPrice;
        IsNew = source.IsNew;
    }

    /// <summary>Re-evaluates the income of one cycle from the design data, boosts and talents.</summary>
    public void SetIncomeValue() { }

    /// <summary>Re-evaluates the cycle length from the design data, boosts and talents.</summary>
    public void SetIncomeCD() { }

    /// <summary>
    /// Reads the earlier binary record; false, reading nothing, when the position lies beyond the data.
    /// A record cut short throws, so that a broken save is never half applied.
    /// </summary>
    public bool Deserialize(byte[] bytes, ref int pointer)
    {
        if (pointer >= bytes.Length) return false;
        Type = (BuildingTypes)GameSerializer.ToByte(bytes, ref pointer);
        Dwellers = GameSerializer.ToInt(bytes, ref pointer);
        _dwellersProgress = GameSerializer.ToInt(bytes, ref pointer);
        _productionTimer = GameSerializer.ToFloat(bytes, ref pointer);
        IsUnlock = GameSerializer.ToInt(bytes, ref pointer) == 1;
        _currentFloatPrice = GameSerializer.ToFloat(bytes, ref pointer);
        IncomeTotalValue = GameSerializer.ToFloat(bytes, ref pointer);
        CollectorIsAssigned = GameSerializer.ToInt(bytes, ref pointer) == 1;
        Level = GameSerializer.ToInt(bytes, ref pointer);
        CurrentCardCount = GameSerializer.ToInt(bytes, ref pointer);
        IsNew = GameSerializer.ToInt(bytes, ref pointer) == 1;
        GameSerializer.ToFloat(bytes, ref pointer);
        return true;
    }
}
