/*
 * Shows the daily puzzle's date, streak and result and lets the player start it. Showing the panel
 * subscribes to the puzzle, fills the labels, then asks for preparation, which each update
 * reflects on the play button. The panel closes on the started event, not on the press itself.
 */
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>The daily puzzle's card: today's date, the streak, today's result, and the control that plays it.</summary>
public sealed class DailyPanel : Component
{
    public Text dateText, streakText, statusText, playText;
    public Button playBtn;
    public ClosePanel close;
    DailyPuzzle _daily;
    bool _solvedToday;

    protected override void OnShown()
    {
        _daily = DailyPuzzle.instance;
        if (_daily != null) _daily.started += Started;
        Refresh();
        _daily?.Prepare();
    }

    protected override void OnHidden()
    {
        // Uses the instance kept by OnShown, so the handler leaves the object it was added to.
        if (_daily != null) _daily.started -= Started;
    }

    protected override void OnUpdate()
    {
        bool preparing = _daily != null && _daily.preparing;
        // The "or" joins the two patterns, so !preparing guards both; a null DataManager matches
        // neither and disables the button.
        if (playBtn != null) playBtn.interactable = !preparing && DataManager.instance is { loaded: true } or { skipLoading: true };
        if (playText != null) playText.text = preparing ? "MAKING…" : _solvedToday ? "AGAIN" : "PLAY";
    }

    public void Refresh()
    {
        var today = DailyPuzzle.today;
        if (dateText != null) dateText.text = today.ToString("dddd d MMMM", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant();
        int streak = DailyPuzzle.streak;
        if (streakText != null) streakText.text = streak == 1 ? "1 DAY" : streak + " DAYS";
        int best = DailyPuzzle.BestOn(today);
        _solvedToday = best > 0;
        if (statusText != null) statusText.text = best > 0 ? $"SOLVED TODAY IN {best} POURS" : "A NEW PUZZLE EVERY DAY";
    }

    public void _Play() => _daily?.Play();

    void Started() => close?._close();
}
