using Decant.Engine.Scenes;

/// <summary>The copies of one tube skin's template; tubes are reused, never destroyed.</summary>
public class TubePool : Component
{
    public Tube origin;
    public readonly List<Tube> tubes = new();
    /// <summary>Makes a fresh copy of the template under its parent (set by the scene).</summary>
    public Func<Tube> factory;

    /// <summary>Makes copies (inactive, as ever) until the pool holds at least <paramref name="count"/>.</summary>
    public void Prewarm(int count)
    {
        while (tubes.Count < count) tubes.Add(factory != null ? factory() : Templates.Instantiate(origin, origin.transform.parent));
    }

    public Tube GetTube()
    {
        foreach (var t in tubes) if (!t.gameObject.activeSelf) return t;
        var copy = factory != null ? factory() : Templates.Instantiate(origin, origin.transform.parent);
        tubes.Add(copy);
        return copy;
    }
}
