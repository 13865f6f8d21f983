using Decant.Engine.Ui;

/// <summary>
/// A small prompt over the board when play cannot go on as it stands: no pour is left, or the hint
/// found the position lost (or gave up on it). It offers a rewind or a restart. It also watches the
/// board itself: when a pour ends and no legal pour remains on a board that is not won, it opens.
/// </summary>
public sealed class MovesPrompt : Singleton<MovesPrompt>
{
    public enum Reason { NoMoves, Lost, NoHint }

    public Text title, line1, line2;
    public ClosePanel close;
    GamePlay _board;

    public Reason? showing { get; private set; }

    public static (string title, string line1, string line2) Words(Reason reason) => reason switch
    {
        Reason.NoMoves => ("NO MOVES LEFT", "No pour is possible.", "Take a pour back, or start again."),
        Reason.Lost => ("NO WAY TO WIN", "This board can no longer be won.", "Rewind a few pours, or restart."),
        _ => ("NO HINT", "No hint was found in time.", "Rewind a pour or two, then ask again."),
    };

    /// <summary>Hooks the board once: the prompt's own object starts hidden, so the game object carries this watch.</summary>
    public void Watch(GamePlay board)
    {
        _board = board;
        if (board != null) board.boardChanged += CheckStuck;
    }

    public void Show(Reason reason)
    {
        var (t, a, b) = Words(reason);
        if (title != null) title.text = t;
        if (line1 != null) line1.text = a;
        if (line2 != null) line2.text = b;
        showing = reason;
        gameObject.SetActive(true);
    }

    public void _Rewind()
    {
        Hide();
        _board?._Rewind();
    }

    public void _Restart()
    {
        Hide();
        _board?._ReplayOrNext();
    }

    public void Hide()
    {
        showing = null;
        close?._close();
    }

    void CheckStuck()
    {
        if (_board == null) return;
        if (showing == Reason.NoMoves) Hide(); // a rewind or a new board: moves again
        if (_board.won || _board.levelData == null || _board.pours == 0 || HasMove(_board.tubes)) return;
        Show(Reason.NoMoves);
    }

    /// <summary>Whether any legal pour remains; a busy tube counts as a move still under way.</summary>
    public static bool HasMove(List<Tube> tubes)
    {
        foreach (var a in tubes)
        {
            if (a.busy) return true;
            if (a.empty == 4) continue;
            foreach (var b in tubes)
                if (a != b && a.PourableAmount(b) > 0) return true;
        }
        return false;
    }
}
