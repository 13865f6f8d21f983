// Each test runs its own game (a GameContext of its own flow of work: store, random source, the
// services' instances, the ad network), so the test classes run side by side. Classes that share a
// resource of the whole process name the ProcessResource collection and run alone, after the rest.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

/// <summary>Names of the collections whose tests share no process-wide state and run in parallel with the rest.</summary>
static class OwnState
{
    public const string Solver = "solver, no shared state";
    public const string SolveFrom = "solving from a position, no shared state";
    public const string Difficulty = "difficulty measures, no shared state";
}

/// <summary>Tests that share something of the whole process: they run one at a time, with nothing beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessResource
{
    public const string Name = "a resource of the whole process";
}

static class PerTestGame
{
    // Each test's flow of work gets a game of its own (store, random source, the game's parts).
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void OnePerTest()
    {
        Decant.Engine.GameContext.OnePerFlow();
        // Every class running side by side holds a pool thread while it steps its game, and the
        // work those games hand to the pool (fetches, cache writes, effects) would otherwise queue
        // behind them until the pool grew, a thread or two a second: tests then timed out waiting.
        System.Threading.ThreadPool.GetMinThreads(out int workers, out int io);
        System.Threading.ThreadPool.SetMinThreads(Math.Max(workers, 8 * Environment.ProcessorCount), io);
    }
}
