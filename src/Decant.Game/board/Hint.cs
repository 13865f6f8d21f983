using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>
/// The hint: asked for by its control or the H key (read with the board's keys), it solves the
/// board as it stands off the main thread and shows the first pour of the shortest solution found
/// (of a longer one when the exact search runs out of budget), the giver glowing and pulsing,
/// an arrow bobbing over the target. When the position can no longer be won (or the search gives up)
/// it opens the prompt that offers rewind and restart. Not offered on the two tutorial levels.
/// </summary>
public sealed class Hint : Singleton<Hint>
{
    public const Key HintKey = Key.H;
    /// <summary>Bounds of one hint search; the greedier second search takes over when the exact one runs out.</summary>
    public int maxStates = LevelSolver.defaultMaxStates;
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(3);
    public const int TutorialLevels = 2;

    public SpriteRenderer glow, arrow;
    public Decant.Engine.Ui.Button button;
    public MovesPrompt prompt;
    /// <summary>The tubes' key caps: while they show, the arrow stands over them.</summary>
    public TubeKeyCaps caps;

    readonly BackgroundWork<SolveResult> _work = new();
    GamePlay _board;
    bool _wanted;
    Tube _giver, _target;

    public Task pending => _work.pending;
    /// <summary>The pour shown, or null.</summary>
    public (Tube giver, Tube target)? shown => _giver != null ? (_giver, _target) : null;
    public bool waiting => _wanted || _work.running;
    /// <summary>Hints given on the board since its level came (a pour shown or a dead end found).</summary>
    public int usedOnBoard => _board?.hintsUsed ?? 0;
    /// <summary>Raised when <see cref="usedOnBoard"/> changed.</summary>
    public event Action usedChanged;

    /// <summary>Whether the board on screen offers hints.</summary>
    public bool offered => _board != null && _board.levelData != null && !_board.won
        && (_board.playKind == PlayKind.Daily || _board.level >= TutorialLevels);

    protected override void OnFirstFrame()
    {
        _board = GamePlay.instance;
        Subscribe(true);
        if (_board != null) BoardChanged();
    }

    // shown again after a hide: listen again (the first showing is handled on the first frame)
    protected override void OnShown() { if (_board != null) Subscribe(true); }

    protected override void OnHidden() => Subscribe(false);

    void Subscribe(bool on)
    {
        if (_board == null) return;
        _board.boardChanged -= BoardChanged;
        _board.poured -= Forget;
        _board.rewound -= Forget;
        if (!on) return;
        _board.boardChanged += BoardChanged;
        _board.poured += Forget;
        _board.rewound += Forget;
    }

    public void _Hint()
    {
        if (!offered || _work.running) return;
        _wanted = true;
    }

    /// <summary>The player moved on: the request and the hint on show are dropped.</summary>
    void Forget()
    {
        _wanted = false;
        _work.Drop();
        Hide();
    }

    void BoardChanged()
    {
        Hide();
        // the board changed under a running search: ask again once it rests
        if (_work.running) { _work.Drop(); _wanted = true; }
        // a board just loaded (no pour stands on it), or won: nothing to ask for
        if (_board.won || _board.pours == 0) { _wanted = false; _work.Drop(); }
        if (button != null) button.interactable = offered;
    }

    protected override void OnUpdate()
    {
        if (_board == null) return;
        if (_wanted && !_work.running && !Busy()) Start();
        if (_giver != null) Animate();
    }

    // leaving the board stops its search
    protected override void OnDestroyed() => _work.Drop();

    bool Busy()
    {
        foreach (var t in _board.tubes) if (t.busy) return true;
        return false;
    }

    void Start()
    {
        _wanted = false;
        if (!offered) return;
        var position = _board.board.Snapshot(out var completed);
        int budget = maxStates;
        _work.Start(cancel => LevelSolver.SolveFrom(position, completed, budget, TimeLimit, cancel), Show);
    }

    void Show(SolveResult result)
    {
        if (result == null) return;
        PlayRecords.instance?.CountHint();
        _board.hintsUsed++;
        usedChanged?.Invoke();
        _board.KeepBoard(); // the count comes back with the board
        if (result.status == SolveStatus.Solved && result.solution.Length > 0)
        {
            var pour = result.solution[0];
            _giver = _board.tubes[pour.x];
            _target = _board.tubes[pour.y];
            glow?.gameObject.SetActive(true);
            arrow?.gameObject.SetActive(true);
            Animate();
            return;
        }
        if (result.status == SolveStatus.Unsolvable) prompt?.Show(MovesPrompt.Reason.Lost);
        else prompt?.Show(MovesPrompt.Reason.NoHint);
    }

    void Hide()
    {
        _giver = _target = null;
        glow?.gameObject.SetActive(false);
        arrow?.gameObject.SetActive(false);
    }

    /// <summary>The glow breathes behind the giver; the arrow bobs over the target's mouth.</summary>
    void Animate()
    {
        float t = (float)time.unscaledTime;
        if (glow != null)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(t * 6f);
            glow.transform.position = _giver.idlePos + new Vector2(0, -1.9f);
            glow.color = new Color(255, 220, 110, (byte)(150 + 105 * pulse));
            glow.size = new Vector2(3.2f, 6.8f) * (0.94f + 0.08f * pulse);
        }
        float lift = caps != null && caps.shown ? caps.reach : 0f;
        if (arrow != null) arrow.transform.position = _target.idlePos + new Vector2(0, 0.95f + lift + 0.18f * MathF.Sin(t * 5f));
    }
}
