namespace Keepwright.Core;

/// <summary>
/// A serializable key and value, the base of the catalogue's entries. Where it meets the .NET pair,
/// alias that one (<c>using NetPair = System.Collections.Generic.KeyValuePair&lt;,&gt;</c> does not work; alias the closed type).
/// </summary>
[Serializable]
public class KeyValuePair<TKey, TValue>
{
    public TKey Key = default!;
    public TValue Value = default!;

    public KeyValuePair() { }

    public KeyValuePair(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }
}
