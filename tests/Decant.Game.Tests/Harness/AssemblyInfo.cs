// Game code still keeps process-wide state (the store, the random source, service instances, the
// ad network), so the game's tests share one collection and run one at a time. Classes that touch
// none of it (the solver, the difficulty measures) name a collection of their own and run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

/// <summary>Names of the collections whose tests share no process-wide state and run in parallel with the rest.</summary>
static class OwnState
{
    public const string Solver = "solver, no shared state";
    public const string SolveFrom = "solving from a position, no shared state";
    public const string Difficulty = "difficulty measures, no shared state";
}

static class PerTestGame
{
    // Each test's flow of work gets a game of its own (store, random source, the game's parts).
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void OnePerTest() => Decant.Engine.GameContext.OnePerFlow();
}
