using System.Numerics;
using Decant.Engine.Ui;

/// <summary>
/// A small prompt above the board when play cannot go on as it stands: no pour is left, or the hint
/// found the position lost (or gave up on it). It offers a rewind, a restart and, where the level
/// still has it (not on the first level, not once added), the extra tube for a rewarded ad; the
/// board stays in sight and in play. It also watches the board itself: when a pour ends and no legal
/// pour remains on a board that is not won, it opens; any change of the board closes it.
/// </summary>
public sealed class MovesPrompt : Singleton<MovesPrompt>
{
    public enum Reason { NoMoves, Lost, NoHint }

    public Text title, line1;
    public ClosePanel close;
    public Button rewind, restart, moreTube;
    /// <summary>The pill the card lies over.</summary>
    public PlayStatus status;
    /// <summary>Canvas units between the centres of two choices.</summary>
    public float choiceStep = 324f;
    GamePlay _board;

    public Reason? showing { get; private set; }

    /// <summary>The card's title and line; its buttons say what can be done.</summary>
    public static (string title, string line1) Words(Reason reason) => reason switch
    {
        Reason.NoMoves => ("NO MOVES LEFT", "No pour is possible."),
        Reason.Lost => ("NO WAY TO WIN", "This board can no longer be won."),
        _ => ("NO HINT", "No hint was found in time."),
    };

    /// <summary>Hooks the board once: the prompt's own object starts hidden, so the game object carries this watch.</summary>
    public void Watch(GamePlay board)
    {
        _board = board;
        if (board != null) board.boardChanged += CheckStuck;
    }

    public void Show(Reason reason)
    {
        var (t, a) = Words(reason);
        if (title != null) title.text = t;
        if (line1 != null) line1.text = a;
        showing = reason;
        PlaceChoices();
        if (status != null) status.covered = true;
        gameObject.SetActive(true);
    }

    /// <summary>Whether the board on screen may still take the extra tube (as its control allows).</summary>
    public bool extraTubeOffered => _board != null && _board.level != 0 && !_board.addedMoreTube && !_board.won;

    /// <summary>Rewind and restart, and the extra tube where it is offered, centred along the card's foot.</summary>
    void PlaceChoices()
    {
        moreTube?.gameObject.SetActive(extraTubeOffered);
        int n = moreTube != null && moreTube.gameObject.activeSelf ? 3 : 2;
        Place(rewind, 0, n);
        Place(restart, 1, n);
        if (n == 3) Place(moreTube, 2, n);
    }

    void Place(Button b, int i, int n)
    {
        if (b?.transform is not RectTransform rt) return;
        rt.anchoredPosition = new Vector2(choiceStep * (i - (n - 1) / 2f), rt.anchoredPosition.Y);
    }

    /// <summary>The extra tube, for a rewarded ad; the prompt closes when it comes (the board changes), and stays if the ad is given up.</summary>
    public void _MoreTube() => _board?._MoreTube();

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

    // the card has faded out: the pill under it shows again
    protected override void OnHidden()
    {
        if (status != null) status.covered = false;
    }

    void CheckStuck()
    {
        if (_board == null) return;
        if (showing != null) Hide(); // a pour, a rewind, the extra tube or a new board: the board is another one now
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
