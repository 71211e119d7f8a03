using Keepwright.State;
using System.Buffers.Binary;
using Keepwright.Core;
using Keepwright.Engine.Storage;

namespace Keepwright.Economy;

/// <summary>One active boost: a multiplier of a building's income or cycle. Every field is saved.</summary>
[Serializable]
public class BoostModel : BaseModel
{
    /// <summary>Bytes of one record of the earlier binary save.</summary>
    internal const int LEGACY_RECORD_SIZE = 3 + 3 * 4;

    /// <summary>The building it applies to; None is every building.</summary>
    public BuildingTypes BuildingType;
    public BoostTypes Type;
    public BoostSource Source;
    /// <summary>Seconds left of a temporary boost; 0 for a permanent one.</summary>
    public float Time;
    /// <summary>The multiplier: 2 doubles.</summary>
    public float Value;
    /// <summary>1 at creation, plus one per extension of a temporary ad boost.</summary>
    public int Count;
    /// <summary>1 when created with a time above 0; only temporary boosts count down.</summary>
    [SerializeField] internal int _isTemporal;

    // the container that holds it; a boost read from the save has none until it is added
    internal BoostContainer? _container;
    // set when the countdown queued it, so an extension before the pass can keep it
    internal bool _expired;

    /// <summary>For the reader of saved data.</summary>
    public BoostModel() { }

    public BoostModel(BuildingTypes buildingType, BoostTypes type, BoostSource source, float value, float time)
    {
        Type = type;
        BuildingType = buildingType;
        Source = source;
        Time = time;
        Value = value;
        Count = 1;
        _isTemporal = time > 0 ? 1 : 0;
        AddBoostEffect();
    }

    /// <summary>
    /// Reads the record of the earlier binary save (<see cref="Count"/> stays 0). A record that does not
    /// lie whole within the data is not read, and the position stays.
    /// </summary>
    public BoostModel(byte[] bytes, ref int pointer)
    {
        // the reader of the earlier save sees the unmoved position and rejects the save
        if (pointer < 0 || bytes.Length - pointer < LEGACY_RECORD_SIZE) return;
        var span = bytes.AsSpan(pointer, LEGACY_RECORD_SIZE);
        Type = (BoostTypes)span[0];
        BuildingType = (BuildingTypes)span[1];
        Source = (BoostSource)span[2];
        Time = BinaryPrimitives.ReadSingleLittleEndian(span[3..]);
        Value = BinaryPrimitives.ReadSingleLittleEndian(span[7..]);
        _isTemporal = BinaryPrimitives.ReadInt32LittleEndian(span[11..]);
        pointer += LEGACY_RECORD_SIZE;
        AddBoostEffect();
    }

    public bool IsTemporal => _isTemporal != 0;

    /// <summary>A temporary boost with no time left no longer counts, though it leaves only at the container's pass.</summary>
    public bool Counts => _isTemporal == 0 || Time > 0;

    public void SetValue(float newValue)
    {
        Value = newValue;
        Count = 1;
    }

    public void IncreaseTime(float newValue)
    {
        Count++;
        Time += newValue;
    }

    /// <summary>The countdown of a temporary boost; at 0 or below it leaves at the end of the container's pass.</summary>
    public override void Update(float deltaTime)
    {
        if (_isTemporal == 0) return;
        Time -= deltaTime;
        if (Time <= 0)
        {
            RemoveBoostEffect();
            _expired = true;
            (_container ?? ModelManager.Get<BoostContainer>())?.RemoveBoost(this);
        }
        base.Update(deltaTime);
    }

    /// <summary>A building's own ad boost colours that building's production bar, when it has a live view.</summary>
    public void AddBoostEffect()
    {
        if (!IsBuildingAd) return;
        var building = ModelManager.Get<BuildingContainer>()?.GetBuildingModel(BuildingType);
        if (building?.LiveView is { } view) view.ActiveBoostView();
    }

    public void RemoveBoostEffect()
    {
        if (!IsBuildingAd) return;
        var building = ModelManager.Get<BuildingContainer>()?.GetBuildingModel(BuildingType);
        if (building?.LiveView is { } view) view.DeactivateBoostView();
    }

    /// <summary>Copies the seven saved fields, then colours the building again.</summary>
    public void CopyFrom(BoostModel source)
    {
        BuildingType = source.BuildingType;
        Type = source.Type;
        Source = source.Source;
        Time = source.Time;
        Value = source.Value;
        Count = source.Count;
        _isTemporal = source._isTemporal;
        AddBoostEffect();
    }

    private bool IsBuildingAd => Source is BoostSource.AdsBuildingIncomeValue or BoostSource.AdsBuildingDecreaseCd;
}
