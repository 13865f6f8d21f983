/*
 * Fills the labels each time the panel is shown; figures that change while it stays open appear
 * only after another Refresh. Labels left null are skipped.
 */
using System.Globalization;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>The statistics panel: levels solved, levels at par, pours, rewinds, hints, time played and the daily streak.</summary>
public sealed class StatsPanel : Component
{
    public Text solved, atPar, pours, rewinds, hints, timePlayed, streak;

    protected override void OnShown() => Refresh();

    public void Refresh()
    {
        Set(solved, PlayRecords.levelsSolved);
        Set(atPar, PlayRecords.levelsAtPar);
        var records = PlayRecords.instance;
        // Takes the running count from the live PlayRecords if there is one, otherwise the stored
        // count; rewinds and time played do the same.
        Set(pours, records?.poursMade ?? Prefs.GetCount(StoredKeys.poursMade));
        Set(rewinds, records?.rewindsUsed ?? Prefs.GetCount(StoredKeys.rewindsUsed));
        Set(hints, PlayRecords.hintsUsed);
        Set(streak, DailyPuzzle.streak);
        if (timePlayed != null) timePlayed.text = Duration(records?.secondsPlayed ?? Prefs.GetCount(StoredKeys.secondsPlayed));
    }

    static void Set(Text t, int value)
    {
        if (t != null) t.text = value.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>"45 s", "12 min", "3 h 05 min".</summary>
    public static string Duration(int seconds)
    {
        // Whole units are cut, not rounded: 59 gives "59 s", 119 gives "1 min", and 3905 is 65
        // minutes, so "1 h 05 min".
        if (seconds < 60) return seconds + " s";
        int minutes = seconds / 60;
        if (minutes < 60) return minutes + " min";
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60:00} min");
    }
}
