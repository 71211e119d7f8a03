namespace Keepwright.Tests;

/// <summary>Tests that touch the engine's or the game's static state run one at a time in this collection.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class EngineStatics
{
    public const string NAME = "Static state";
}
