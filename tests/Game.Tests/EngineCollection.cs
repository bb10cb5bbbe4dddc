namespace Tumblo.Game.Tests;

/// <summary>Tests that build scenes share the engine's current-instance pointer, so they run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
