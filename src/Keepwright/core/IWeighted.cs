namespace Keepwright.Core;

/// <summary>A row that takes part in a weighted pick (<see cref="Random.GetRandomItem{T}"/>).</summary>
public interface IWeighted
{
    /// <summary>The row's share of the pick; zero or less is never picked while any row has weight.</summary>
    int Weight { get; }
}
