namespace Tests.Shared;

/// <summary>Tests that make a runtime share the static facades and the game's class-wide fields, so they never run
/// side by side. Linked into each test assembly that makes one.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
