using System.Text.Json;

namespace Decant.Bench;

/// <summary>Parsing the whole packaged catalogue with the game's reader, beside plain JsonDocument on the same texts.</summary>
public static class CatalogueBench
{
    public static List<string> LoadTexts()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");
        var texts = new List<string>();
        for (int i = 0; ; i++)
        {
            var p = Path.Combine(folder, LevelNames.Name(i) + ".json");
            if (!File.Exists(p)) break;
            texts.Add(File.ReadAllText(p));
        }
        return texts;
    }

    public static void Run(Report report)
    {
        var texts = LoadTexts();
        int ok = 0;
        double ours = Report.BestMs(10, () =>
        {
            ok = 0;
            foreach (var t in texts) if (LevelDocument.TryParse("bench", t, out _, out _)) ok++;
        });
        double plain = Report.BestMs(10, () =>
        {
            foreach (var t in texts) { using var d = JsonDocument.Parse(t); _ = d.RootElement.GetProperty("balls").GetArrayLength(); }
        });
        report.Add("catalogue parse (game reader, checked)", $"{ours:0.0} ms", $"{texts.Count} documents, {ok} accepted");
        report.Add("catalogue parse (JsonDocument, unchecked)", $"{plain:0.0} ms", $"ratio game/JsonDocument = {ours / plain:0.00}");
    }
}
