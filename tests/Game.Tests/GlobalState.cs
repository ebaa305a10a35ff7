/// <summary>
/// Tests that touch process-wide state (the settings store, singletons, the game clock,
/// the resource root) run one at a time in this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalState
{
    public const string Name = "Global state";
}
