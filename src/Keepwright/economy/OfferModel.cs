using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>One store or HUD offer, with its own copy of the design-data row.</summary>
[Serializable]
public class OfferModel : BaseModel
{
    public bool IsOpened;
    public OfferTypes Type;
    public OfferData OfferData;
    public int Id;
    /// <summary>Cooldown left, seconds.</summary>
    public float Time;
    /// <summary>HUD time left, seconds; 0 when not on the HUD.</summary>
    public float Duration;
    public byte AdsCount;
    public bool Finished;

    /// <summary>For the reader of saved data.</summary>
    public OfferModel() => OfferData = new OfferData();

    public OfferModel(OfferData offerData)
    {
        OfferData = offerData;
        Type = offerData.Type;
        Id = offerData.OfferId;
    }

    /// <summary>
    /// Reads the record of the earlier binary save; the type byte exists from data version 3 on. The row
    /// is the design data's of the same id (a bare row of that id and type when there is none). A record
    /// cut short throws.
    /// </summary>
    public OfferModel(byte[] bytes, ref int pointer, int serializedDataVersion)
    {
        OfferData = new OfferData();
        if (pointer >= bytes.Length) return;
        Id = GameSerializer.ToInt(bytes, ref pointer);
        Time = GameSerializer.ToFloat(bytes, ref pointer);
        Duration = GameSerializer.ToFloat(bytes, ref pointer);
        AdsCount = GameSerializer.ToByte(bytes, ref pointer);
        Finished = GameSerializer.ToByte(bytes, ref pointer) == 1;
        if (serializedDataVersion > 2) Type = (OfferTypes)GameSerializer.ToByte(bytes, ref pointer);
        OfferData = GameBalance.Global?.GetOfferDataById(Id) ?? new OfferData(Type, Id);
        IsOpened = true;
    }

    public void CopyFrom(OfferModel source)
    {
        Type = source.Type;
        Id = source.Id;
        Time = source.Time;
        Duration = source.Duration;
        AdsCount = source.AdsCount;
        Finished = source.Finished;
        IsOpened = source.IsOpened;
    }
}
