/// <summary>
/// The one line on the board of the catalogue level that brings hidden layers in, shown while one
/// of them is still hidden there.
/// </summary>
public static class HiddenLayerIntro
{
    public const string text = "A ? layer hides its colour until it comes to the top";

    public static bool Due(int level, PlayKind kind, IReadOnlyList<Tube> tubes)
    {
        if (level != CatalogueCurve.hiddenFrom || kind == PlayKind.Daily) return false;
        foreach (var t in tubes)
            for (int i = 0; i < 4; i++) if (t.waterLayers[i].hidden) return true;
        return false;
    }
}
