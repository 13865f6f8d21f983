using System.Runtime;
using Decant.Engine;
using Decant.Engine.Platform;

namespace Decant;

/// <summary>
/// A JIT-compiled build (the developer's) spends much of its start-up compiling the game's code on
/// the main thread. The runtime's multicore JIT records which methods a launch compiled, in a
/// profile beside the art cache, and on the next launch compiles them ahead on a worker. The
/// published build is compiled ahead of time, and there this does nothing.
/// </summary>
static class JitWarmUp
{
    const string ProfileName = "startup.jitprofile";

    public static void Start(string cacheDirOption)
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            string folder = CacheFolder.Resolve(cacheDirOption);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Info($"no start-up compilation profile this run: {e.Message}");
        }
    }
}
