namespace Kavro.Game.Tests;

/// <summary>Tests that touch the game's process-wide records run one at a time.</summary>
[CollectionDefinition("process state", DisableParallelization = true)]
public sealed class ProcessStateCollection;
