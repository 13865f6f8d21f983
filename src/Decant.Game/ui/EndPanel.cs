using System.Globalization;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The end of the catalogue: every level is solved. The player picks a level to play again
/// (the first one to begin with; the arrows step through the catalogue and wrap around) and plays on.
/// </summary>
public class EndPanel : Component
{
    public Text levelText;
    public Text summaryText;
    public ClosePanel closePanel;
    int _count;
    int _choice;

    /// <summary>The level the play button starts, 0-based.</summary>
    public int choice => _choice;

    public void Show(int levelCount)
    {
        _count = Math.Max(1, levelCount);
        _choice = 0;
        if (summaryText != null)
            summaryText.text = $"All {_count.ToString("N0", CultureInfo.InvariantCulture)} levels poured and sorted.";
        ShowChoice();
        gameObject.SetActive(true);
    }

    /// <summary>Steps the chosen level by <paramref name="delta"/>, wrapping from the last level to the first and back.</summary>
    public void _Step(int delta)
    {
        _choice = ((_choice + delta) % _count + _count) % _count;
        ShowChoice();
    }

    /// <summary>
    /// Plays the chosen level again, as the level select replays a level: the stored progress stays
    /// at the end of the catalogue, so every level stays open and a won replay comes back here.
    /// </summary>
    public void _Play()
    {
        var dm = DataManager.instance;
        if (dm == null || _choice >= dm.levelDatas.Count) return;
        GamePlay.instance?.LoadLevel(dm.levelDatas[_choice], _choice, PlayKind.Replay, creditDrops: false);
        closePanel?._close();
    }

    void ShowChoice()
    {
        if (levelText != null) levelText.text = "LEVEL " + (_choice + 1).ToString(CultureInfo.InvariantCulture);
    }
}
