namespace LevelTable.Tests;

/// <summary>Tests that make a runtime share the static facades, so they never run side by side.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
