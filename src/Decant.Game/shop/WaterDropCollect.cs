using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The level's tally of water drops and the pool of drops that fly to the counter. The board's
/// tubes launch drops from world points; the drops fly over the interface, so every point is
/// turned into canvas units of the layer the drops are drawn in.
/// </summary>
public class WaterDropCollect : Singleton<WaterDropCollect>
{
    public AudioClip collectClip;
    /// <summary>The level's tally, "+" and the number; empty at level start.</summary>
    public Text text;
    /// <summary>The drop icon of the top bar: drops end their flight on it.</summary>
    public Image icon;
    /// <summary>The drop copied to make new flying drops (an interface object, kept hidden).</summary>
    public FlyingWaterDrop templateDrop;
    readonly List<int> collectColorIDs = new();
    int _collectAmount;
    readonly List<FlyingWaterDrop> flyingWaterDropPool = new();
    MFunc _collect;

    /// <summary>How high a drop rises before it flies, world units.</summary>
    public const float RiseHeight = 0.5f;

    public int collectAmount
    {
        get => _collectAmount;
        private set => _collectAmount = value;
    }

    /// <summary>Every drop made so far, flying or resting.</summary>
    public IReadOnlyList<FlyingWaterDrop> pool => flyingWaterDropPool;

    protected override void OnCreated() => _collect = collect;

    public bool CollectColor(int colorID)
    {
        if (GamePlay.instance is { creditDrops: false }) return false; // a replay earns nothing
        if (collectColorIDs.Contains(colorID)) return false;
        collectColorIDs.Add(colorID);
        return true;
    }

    public void Generate(Vector2 from)
    {
        _collect ??= collect;
        var drop = templateDrop != null && icon != null ? GetFlyingWaterDrop() : null;
        if (drop == null)
        {
            // a scene without the drop art still counts the drop
            collect();
            return;
        }
        var rnd = RandomSource.Current;
        var start = from + new Vector2(rnd.Range(-0.25f, 0.25f), rnd.Range(-0.2f, 0.2f));
        var layer = drop.transform.parent as RectTransform;
        var startLocal = WorldToLayer(start, layer);
        drop.rise = WorldToLayer(start + new Vector2(0, RiseHeight), layer).Y - startLocal.Y;
        var end = CanvasToLayer(icon.rectTransform.canvasPosition, layer);
        drop.SetJourney(startLocal, end, _collect);
    }

    static readonly string[] PlusTexts = new string[64];

    /// <summary>"+n", made once per number: a drop arriving allocates nothing.</summary>
    static string PlusText(int n) => (uint)n < (uint)PlusTexts.Length ? PlusTexts[n] ??= "+" + n : "+" + n;

    public void collect()
    {
        collectAmount++;
        if (text != null) text.text = PlusText(collectAmount);
        SoundManager.instance?.PlaySfx(collectClip, 0);
    }

    /// <summary>Drops a completed colour earns.</summary>
    public const int DropsPerColour = 4;

    /// <summary>The colours rewarded on this board so far, in the order they were.</summary>
    public IReadOnlyList<int> paidColours => collectColorIDs;

    /// <summary>
    /// The level's tally once every drop due has arrived: four for each colour rewarded. Drops are
    /// only ever lost with their board, so this is what the board has earned.
    /// </summary>
    public int earnedAmount => collectColorIDs.Count * DropsPerColour;

    /// <summary>A kept board put back: its rewarded colours, and the tally they earned.</summary>
    public void Restore(IEnumerable<int> paid)
    {
        Reset();
        foreach (int c in paid) if (!collectColorIDs.Contains(c)) collectColorIDs.Add(c);
        collectAmount = earnedAmount;
        if (text != null && collectAmount > 0) text.text = PlusText(collectAmount);
    }

    public void Reset()
    {
        collectColorIDs.Clear();
        collectAmount = 0;
        if (text != null) text.text = "";
        foreach (var d in flyingWaterDropPool) d.gameObject.SetActive(false);
    }

    public FlyingWaterDrop GetFlyingWaterDrop()
    {
        foreach (var d in flyingWaterDropPool) if (!d.gameObject.activeInHierarchy) return d;
        var copy = Templates.Instantiate(templateDrop, templateDrop.transform.parent);
        copy.gameObject.SetActive(false);
        flyingWaterDropPool.Add(copy);
        return copy;
    }

    Vector2 WorldToLayer(Vector2 world, RectTransform layer) => CanvasToLayer(host.ScreenToCanvas(host.WorldToScreen(world)), layer);

    /// <summary>A canvas point as the local position of a drop anchored at the layer's pivot.</summary>
    static Vector2 CanvasToLayer(Vector2 canvas, RectTransform layer) => layer != null ? layer.CanvasToLocal(canvas) : canvas;
}
