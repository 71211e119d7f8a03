using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State;

namespace Keepwright.Economy;

/// <summary>One active boost; every field is saved.</summary>
[Serializable]
public class BoostModel : BaseModel
{
    public BuildingTypes BuildingType;
    public BoostTypes Type;
    public BoostSource Source;
    /// <summary>Seconds left of a temporary boost; 0 for a permanent one.</summary>
    public float Time;
    public float Value;
    public int Count;
    [SerializeField] internal int _isTemporal;

    /// <summary>For the reader of saved data.</summary>
    public BoostModel() { }

    public BoostModel(BuildingTypes buildingType, BoostTypes type, BoostSource source, float value, float time)
    {
        BuildingType = buildingType;
        Type = type;
        Source = source;
        Value = value;
        Time = time;
        Count = 1;
        _isTemporal = time > 0 ? 1 : 0;
    }

    /// <summary>Reads the record of the earlier binary save; <see cref="Count"/> stays 0. A record cut short throws.</summary>
    public BoostModel(byte[] bytes, ref int pointer)
    {
        if (pointer >= bytes.Length) return;
        Type = (BoostTypes)GameSerializer.ToByte(bytes, ref pointer);
        BuildingType = (BuildingTypes)GameSerializer.ToByte(bytes, ref pointer);
        Source = (BoostSource)GameSerializer.ToByte(bytes, ref pointer);
        Time = GameSerializer.ToFloat(bytes, ref pointer);
        Value = GameSerializer.ToFloat(bytes, ref pointer);
        _isTemporal = GameSerializer.ToInt(bytes, ref pointer);
    }

    public void CopyFrom(BoostModel source)
    {
        BuildingType = source.BuildingType;
        Type = source.Type;
        Source = source.Source;
        Time = source.Time;
        Value = source.Value;
        Count = source.Count;
        _isTemporal = source._isTemporal;
    }
}
