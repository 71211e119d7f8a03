namespace Keepwright.State;

public partial class Currency
{
    /// <summary>The record of the earlier binary save: the type (1 byte) and the amount (float32).</summary>
    public byte[] Serialize() => [(byte)Type, .. GameSerializer.GetBytes((float)CurrentValue)];

    /// <summary>Reads the record written by <see cref="Serialize"/>; a record cut short throws.</summary>
    public static Currency Deserialize(byte[] bytes, ref int pointer)
    {
        var type = (CurrencyTypes)GameSerializer.ToByte(bytes, ref pointer);
        return new Currency(type, GameSerializer.ToFloat(bytes, ref pointer));
    }
}
