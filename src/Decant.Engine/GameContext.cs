using System.Collections.Concurrent;
using Decant.Engine.Platform;

namespace Decant.Engine;

/// <summary>
/// What one game owns besides its host: the store, the random source, the data folder, the web,
/// the links, the reachability probe, the packaged documents, the cache, and the game's own parts
/// (one of each kind, <see cref="Get{T}"/>). The platform's <c>Current</c>s read through
/// <see cref="Current"/>. The executable runs one game, the process's; a test process that calls
/// <see cref="OnePerFlow"/> gives each flow of work its own (the code a test runs and the tasks and
/// threads started from there), so tests running side by side share none of it.
/// </summary>
public sealed class GameContext
{
    static readonly GameContext Process = new();
    static readonly AsyncLocal<GameContext> Flow = new();
    static volatile bool _perFlow;

    /// <summary>The game of the calling flow of work.</summary>
    public static GameContext Current
    {
        get
        {
            var c = Flow.Value;
            if (c != null) return c;
            if (!_perFlow) return Process;
            // the first use in a flow (a test) makes its game; what the flow starts from here shares it
            c = new GameContext();
            Flow.Value = c;
            return c;
        }
    }

    /// <summary>Whether each flow of work has a game of its own (<see cref="OnePerFlow"/>).</summary>
    public static bool onePerFlow => _perFlow;

    /// <summary>From now on each flow of work that has none gets a game of its own on first use (test processes).</summary>
    public static void OnePerFlow() => _perFlow = true;

    // the platform's parts; each made on first use with its default
    internal KeyValueStore store;
    internal RandomSource random;
    internal LinkOpener links;
    internal IReachability reachability;
    internal WebRequests web;
    internal PackagedDocuments documents;
    internal CacheStore cache;
    internal string dataFolder;
    internal string dataFolderCreated;
    internal readonly object gate = new();

    readonly ConcurrentDictionary<Type, object> _parts = new();

    /// <summary>This game's part of kind <typeparamref name="T"/>, made on first use. Safe from any thread.</summary>
    public T Get<T>() where T : class, new()
    {
        if (_parts.TryGetValue(typeof(T), out var part)) return (T)part;
        lock (gate)
        {
            // made once under the lock: a part may start a thread of its own
            if (!_parts.TryGetValue(typeof(T), out part)) _parts[typeof(T)] = part = new T();
            return (T)part;
        }
    }
}
