namespace Keepwright.Core;

/// <summary>A balance object with a post-import step, run by the importer once its fields are filled.</summary>
public interface IBalanceBase
{
    void OnParsed();
}

/// <summary>A balance without a post-import step of its own.</summary>
public abstract class BaseBalance : IBalanceBase
{
    public virtual void OnParsed() { }
}
