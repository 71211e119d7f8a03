using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Economy;

/// <summary>One worker: the fields that the save document keeps.</summary>
[Serializable]
public partial class WorkerModel : BaseModel
{
    public WorkerTypes Type;
    public int Level = 1;
    public int LevelCap = 20;
    public int Stars = 1;
    public int NeedCardCount = 25;
    public int CurrentCardCount;
    public int PriceUpgrade;
    public bool IsNew = true;

    /// <summary>For the reader of saved data.</summary>
    public WorkerModel() { }

    public WorkerModel(WorkerTypes type) => Type = type;

    /// <summary>Reads the record of the earlier binary save; a record cut short throws.</summary>
    public WorkerModel(byte[] bytes, ref int pointer)
    {
        if (pointer >= bytes.Length) return;
        Type = (WorkerTypes)GameSerializer.ToByte(bytes, ref pointer);
        Level = GameSerializer.ToInt(bytes, ref pointer);
        LevelCap = GameSerializer.ToInt(bytes, ref pointer);
        Stars = GameSerializer.ToInt(bytes, ref pointer);
        GameSerializer.ToInt(bytes, ref pointer);
        CurrentCardCount = GameSerializer.ToInt(bytes, ref pointer);
        PriceUpgrade = GameSerializer.ToInt(bytes, ref pointer);
        IsNew = GameSerializer.ToInt(bytes, ref pointer) == 1;
    }

    public void CopyFrom(WorkerModel source)
    {
        Type = source.Type;
        Level = source.Level;
        LevelCap = source.LevelCap;
        Stars = source.Stars;
        NeedCardCount = source.NeedCardCount;
        CurrentCardCount = source.CurrentCardCount;
        PriceUpgrade = source.PriceUpgrade;
        IsNew = source.IsNew;
    }
}
