[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
