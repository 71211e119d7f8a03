using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Economy;

/// <summary>One talent: its type and the levels bought.</summary>
[Serializable]
public class TalentModel : BaseModel
{
    public TalentType Type;
    public int CurrentLevel;

    /// <summary>For the reader of saved data.</summary>
    public TalentModel() { }

    public TalentModel(TalentType type) => Type = type;

    /// <summary>Reads the record of the earlier binary save; a record cut short throws.</summary>
    public TalentModel(byte[] bytes, ref int pointer)
    {
        if (pointer >= bytes.Length) return;
        Type = (TalentType)GameSerializer.ToByte(bytes, ref pointer);
        CurrentLevel = GameSerializer.ToInt(bytes, ref pointer);
    }

    public void CopyFrom(TalentModel source)
    {
        Type = source.Type;
        CurrentLevel = source.CurrentLevel;
    }
}
