namespace Decant.Bench;

/// <summary>Building the first levels of the catalogue as --build-catalogue does, on eight threads.</summary>
public static class CatalogueBuildBench
{
    const int Levels = 400;

    public static void Run(Report report)
    {
        CatalogueLevel[] built = null;
        double ms = Report.BestMs(1, () => built = CatalogueBuilder.Build(CatalogueBuilder.defaultSeed, Levels, threads: 8));
        report.Add($"build first {Levels} levels (8 threads)", $"{ms:0} ms", $"{ms / (Levels - 2):0.0} ms per level, par {built.Skip(2).Average(l => l.data.par):0.0} on average");
    }
}
