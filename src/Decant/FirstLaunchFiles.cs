using System.Diagnostics;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Raylib;

namespace Decant;

/// <summary>
/// --prepare-first-launch DIR: makes what a first launch would otherwise paint and synthesise
/// before its board (the first screen's pictures of the default skin and background, the effects'
/// and the interface's pictures, the sound effects, the font's atlas) into DIR, in the cache's own
/// files and in this build's folder there. The publish step runs it into the folder beside the
/// executable (<see cref="CacheFolder.Shipped"/>), so a player's first launch reads instead.
/// </summary>
static class FirstLaunchFiles
{
    public const string Command = "prepare-first-launch";
    public const int Ok = 0, Failed = 1, Usage = 2;

    public static void Register() => CommandRegistry.Register(Command, Prepare);

    static int Prepare(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine($"usage: --{Command} DIR"); return Usage; }
        var clock = Stopwatch.StartNew();
        CacheStore cache;
        try { cache = CacheStore.ForShipping(Path.GetFullPath(args[0]), GameArt.CacheVersion); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"Decant: --{Command} {args[0]}: {e.Message}");
            return Usage;
        }
        CacheStore.Current = cache;
        // the same work a first launch starts, with nothing stored yet: the default skin and background
        RaylibWindow.RouteRaylibLog();
        var font = Task.Run(() => RaylibRenderer.RasteriseFont());
        GameArt.PrepareFor(new GameOptions()).Wait();
        bool fontMade = font.Result != null;
        cache.Flush();
        var files = Directory.Exists(cache.folder) ? Directory.GetFiles(cache.folder, "*.bin") : Array.Empty<string>();
        long bytes = files.Sum(f => new FileInfo(f).Length);
        if (cache.writeFaults > 0 || files.Length == 0)
        {
            // as the other tools do with a folder they cannot write into
            Console.Error.WriteLine($"Decant: --{Command}: {cache.writeFaults} files could not be written into {cache.folder} (see above)");
            return Usage;
        }
        if (!fontMade)
        {
            Console.Error.WriteLine($"Decant: --{Command}: the font could not be rasterised (see above)");
            return Failed;
        }
        Console.Out.WriteLine($"{files.Length} files ({bytes / (1024.0 * 1024):0.0} MiB) in {cache.folder}, made in {clock.ElapsedMilliseconds} ms");
        return Ok;
    }
}
