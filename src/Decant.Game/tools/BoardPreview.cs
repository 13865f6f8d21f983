using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// A still picture of a level's board: its filled and empty tubes side by side with the units in
/// their slots. The tubes are built once, up to the largest board, and reused for every level shown.
/// </summary>
public sealed class BoardPreview : Component
{
    readonly List<ToolUi.TubeParts> _tubes = new();
    TubeRack _rack;

    public int shownTubes { get; private set; }

    protected override void OnCreated() => EnsureBuilt();

    void EnsureBuilt()
    {
        if (_rack != null) return;
        _rack = GetComponent<TubeRack>() ?? gameObject.AddComponent<TubeRack>();
        for (int i = 0; i < LevelDocument.maxTubes; i++)
        {
            var tube = ToolUi.Tube(transform, "Tube " + i);
            tube.root.gameObject.SetActive(false);
            _tubes.Add(tube);
        }
    }

    public void Show(LevelData level)
    {
        EnsureBuilt();
        int count = level == null ? 0 : Math.Clamp(level.tubeCount + level.empty, 0, _tubes.Count);
        for (int i = 0; i < _tubes.Count; i++)
        {
            var tube = _tubes[i];
            tube.root.gameObject.SetActive(i < count);
            foreach (var fill in tube.fills) fill.enabled = false;
        }
        if (level != null)
            foreach (var ball in level.ballDatas)
            {
                int x = ball.startPosition.x, y = ball.startPosition.y;
                if (x < 0 || x >= count || y < 0 || y > 3) continue;
                var fill = _tubes[x].fills[y];
                fill.color = ThemeManager.ColorOf(ball.colorID);
                fill.enabled = true;
            }
        shownTubes = count;
        _rack.Arrange();
    }
}
