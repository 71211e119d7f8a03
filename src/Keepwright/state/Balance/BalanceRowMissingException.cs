namespace Keepwright.State.Balance;

/// <summary>A lookup that has no neutral result found no row for its key.</summary>
public sealed class BalanceRowMissingException(string lookup, string key)
    : Exception($"{lookup}: no design-data row for {key}")
{
    public string Lookup { get; } = lookup;
    public string Key { get; } = key;
}
