/// <summary>
/// Tests of the engine runtime share its process-wide state (scenes, clocks, input, the loop) and
/// run one at a time in this collection; each starts from a fresh <see cref="Engine.HeadlessHost"/>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineState
{
    public const string Name = "Engine runtime";
}
