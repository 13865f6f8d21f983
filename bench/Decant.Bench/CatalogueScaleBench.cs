using System.Diagnostics;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Headless;
using Decant.Engine.Platform;
using Decant.Engine.Timing;

namespace Decant.Bench;

/// <summary>
/// Start-up with a catalogue ten times the packaged one: the game over a folder of 20,200 level
/// documents (the packaged 2020, over and over) beside the packaged catalogue alone, headless in
/// this warm process, frames on a scripted clock, wall time of the main thread. Two figures each:
/// from the game scene's start to the catalogue counted (the batches), and to the first
/// interactive frame (the 0.2–0.5 s wait of game time in between is frames, drawn at random like
/// the batch sizes). Runs alternate, eleven of each, median and spread.
/// </summary>
public static class CatalogueScaleBench
{
    const int Levels = 20_200, Runs = 11;

    public static void Run(Report report)
    {
        var folder = Directory.CreateTempSubdirectory("decant-20200-").FullName;
        try
        {
            var packaged = CatalogueBench.LoadBytes();
            for (int i = 0; i < Levels; i++) File.WriteAllBytes(Path.Combine(folder, LevelNames.Name(i) + ".json"), packaged[i % packaged.Count]);
            var small = (counted: new List<double>(), ready: new List<double>());
            var large = (counted: new List<double>(), ready: new List<double>());
            Start(null); Start(folder); // warm-up
            for (int r = 0; r < Runs; r++)
            {
                var (c, s) = Start(null);
                small.counted.Add(c); small.ready.Add(s);
                (c, s) = Start(folder);
                large.counted.Add(c); large.ready.Add(s);
            }
            double listing = Report.BestMs(10, () => LevelRun.Numbers(folder));
            report.Add($"listing a folder of {Levels} level documents", $"{listing:0.0} ms", "one read of the folder for the numbers it holds, best of 10, warm");
            const string how = "headless, scripted clock, this warm process's main thread, wall time";
            report.Add($"start with {packaged.Count} levels: catalogue counted", $"{Median(small.counted):0.0} ms", $"{how}; median of {Runs}, spread {Spread(small.counted)} ms");
            report.Add($"start with {Levels} levels: catalogue counted", $"{Median(large.counted):0.0} ms", $"the same over a folder of {Levels} documents; {Median(large.counted) - Median(small.counted):+0.0;-0.0} ms (goal within 10 ms); spread {Spread(large.counted)} ms");
            report.Add($"start with {packaged.Count} levels: first interactive frame", $"{Median(small.ready):0.0} ms", $"{how}, the 0.2–0.5 s wait's frames included; spread {Spread(small.ready)} ms");
            report.Add($"start with {Levels} levels: first interactive frame", $"{Median(large.ready):0.0} ms", $"{Median(large.ready) - Median(small.ready):+0.0;-0.0} ms against {packaged.Count} (goal within 10 ms); spread {Spread(large.ready)} ms");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Milliseconds from the start to the catalogue counted, and to the first interactive frame.</summary>
    static (double counted, double ready) Start(string levelsFolder)
    {
        int size = DataManager.CatalogueSize(AuthoredLevelDocuments.For(levelsFolder, quiet: true));
        var clock = new ManualClock();
        KeyValueStore.Current = KeyValueStore.InMemory();
        var host = new Host(GameScenes.Build(new GameOptions { levelsFolder = levelsFolder, level = 5, seed = 1 }), new HeadlessRenderer(540, 960), new ScriptedInput(), new SilentAudioBackend(), clock);
        var sw = Stopwatch.StartNew();
        host.Start(GameScenes.Start);
        double counted = -1;
        for (int frames = 0; !BoardReadiness.IsInteractive(host) && frames < 3000; frames++)
        {
            clock.Advance(1 / 60f);
            host.Step(1 / 60f);
            if (counted < 0 && DataManager.instance is { } dm && dm.levelDatas.Count == size) counted = sw.Elapsed.TotalMilliseconds;
        }
        double ready = sw.Elapsed.TotalMilliseconds;
        return (counted, ready);
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToArray(); return s[s.Length / 2]; }
    static string Spread(List<double> v) => $"{v.Min():0.0}–{v.Max():0.0}";
}
