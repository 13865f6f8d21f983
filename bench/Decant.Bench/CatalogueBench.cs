using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Decant.Bench;

/// <summary>
/// Parsing the whole packaged catalogue: the game's reader (every rule checked) beside plain
/// JsonDocument over the same UTF-8 bytes, warm, best of ten; and once in a fresh process of its own
/// (cold JIT), from reading the 2020 files to the last record, as a launch would pay it.
/// </summary>
public static class CatalogueBench
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    public static List<string> LoadTexts() => LoadBytes().Select(b => System.Text.Encoding.UTF8.GetString(b)).ToList();

    public static List<byte[]> LoadBytes()
    {
        var docs = new List<byte[]>();
        for (int i = 0; ; i++)
        {
            var p = Path.Combine(Folder, LevelNames.Name(i) + ".json");
            if (!File.Exists(p)) break;
            docs.Add(File.ReadAllBytes(p));
        }
        return docs;
    }

    public static void Run(Report report)
    {
        var docs = LoadBytes();
        int ok = 0;
        double ours = Report.BestMs(10, () =>
        {
            ok = 0;
            foreach (var d in docs) if (LevelDocument.TryParse("bench", d, out _, out _, quiet: true)) ok++;
        });
        double plain = Report.BestMs(10, () =>
        {
            foreach (var d in docs) { using var j = JsonDocument.Parse(d); _ = j.RootElement.GetProperty("balls").GetArrayLength(); }
        });
        report.Add("catalogue parse, warm (game reader, checked)", $"{ours:0.0} ms", $"{docs.Count} documents, {ok} accepted, {docs.Sum(d => d.Length) / 1024} KiB");
        report.Add("catalogue parse, warm (JsonDocument, unchecked)", $"{plain:0.0} ms", $"ratio game/JsonDocument = {ours / plain:0.00} (goal ≤ 0.5)");

        var cold = ColdInFreshProcess();
        report.Add("catalogue read + parse, cold process", cold < 0 ? "not measured" : $"{cold:0.0} ms", "a fresh process: the 2020 file reads and the game's reader, JIT included (goal ≤ 100 ms)");
    }

    /// <summary>Runs this bench again as "parse-cold" and reads the figure it prints.</summary>
    static double ColdInFreshProcess()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(CatalogueBench).Assembly.Location);
        psi.ArgumentList.Add("parse-cold");
        using var p = Process.Start(psi)!;
        string line = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : -1;
    }

    /// <summary>The cold figure itself: called first thing in a fresh process, prints milliseconds.</summary>
    public static void Cold()
    {
        var clock = Stopwatch.StartNew();
        int ok = 0;
        foreach (var d in LoadBytes()) if (LevelDocument.TryParse("bench", d, out _, out _, quiet: true)) ok++;
        double ms = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(ms.ToString("0.0", CultureInfo.InvariantCulture));
        if (ok < 2000) Console.Error.WriteLine($"only {ok} documents accepted");
    }
}
