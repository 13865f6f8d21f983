using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// Keeps one board's state for <see cref="BoardResume"/>. The main thread only copies the board
/// into buffers made once (a pour that settles allocates nothing and never waits on the disk); a
/// writer thread turns the latest copy into the kept board's text (<see cref="BoardText"/>) and writes it to the store the
/// board was played with. Only the newest state of a board is ever written, and in order with
/// its clears: a clear posted after a save always wins.
/// </summary>
public sealed class BoardSaver
{
    internal sealed class Snapshot
    {
        public BoardSaver owner;
        public KeyValueStore store;
        // the flow of work that kept it (its log lines belong there)
        public ExecutionContext context;
        public bool clear;
        public LevelData levelData;
        public int level, rewindRemain, tubeCount, moveCount;
        public bool addedMoreTube;
        public int hintsUsed;
        public int[] slots = new int[(LevelDocument.maxTubes + 2) * 4];
        // slots whose unit is still drawn as unknown
        public bool[] hidden = new bool[(LevelDocument.maxTubes + 2) * 4];
        public int hiddenCount;
        // per pour of the history, oldest first: its colour and where its giver and receiver pairs start in points
        public int[] colour = new int[64], giverCount = new int[64], receiverCount = new int[64];
        public int[] points = new int[64 * 16];
        // the colours rewarded with drops, and the tubes still holding what the level set in them
        public int[] paid = new int[16], held = new int[LevelDocument.maxTubes + 2];
        public int paidCount, heldCount;
    }

    /// <summary>The next board of the player's level is to take up the kept one (main thread only).</summary>
    public bool resumeDue = true;

    readonly object _gate = new();
    Snapshot _pending = new(), _writing = new();
    bool _dirty, _busy, _queued;
    LevelData _hashed;
    string _hash;
    readonly BoardText _text = new();

    public BoardSaver() { _pending.owner = this; _writing.owner = this; }

    /// <summary>Copies the board as it stands; the writer stores it soon after.</summary>
    public void Keep(GamePlay gp)
    {
        lock (_gate)
        {
            var s = _pending;
            s.store = KeyValueStore.Current;
            s.context = ExecutionContext.Capture();
            s.clear = false;
            s.levelData = gp.levelData;
            s.level = gp.level;
            s.rewindRemain = gp.rewindRemain;
            s.addedMoreTube = gp.addedMoreTube;
            s.hintsUsed = gp.hintsUsed;
            var tubes = gp.tubes;
            s.tubeCount = tubes.Count;
            Grow(ref s.slots, tubes.Count * 4);
            Grow(ref s.hidden, tubes.Count * 4);
            s.hiddenCount = 0;
            Grow(ref s.held, tubes.Count);
            s.heldCount = 0;
            for (int t = 0; t < tubes.Count; t++)
            {
                for (int i = 0; i < 4; i++)
                {
                    s.slots[t * 4 + i] = tubes[t].contents[i];
                    s.hidden[t * 4 + i] = tubes[t].contents[i] >= 0 && tubes[t].contents.IsHidden(i);
                    if (s.hidden[t * 4 + i]) s.hiddenCount++;
                }
                if (tubes[t].heldSinceSetUp) s.held[s.heldCount++] = t;
            }
            var paid = WaterDropCollect.instance?.paidColours;
            s.paidCount = paid?.Count ?? 0;
            Grow(ref s.paid, s.paidCount);
            for (int i = 0; i < s.paidCount; i++) s.paid[i] = paid[i];
            int n = gp.moves.Count, k = n, p = 0;
            s.moveCount = n;
            Grow(ref s.colour, n); Grow(ref s.giverCount, n); Grow(ref s.receiverCount, n);
            foreach (var h in gp.moves) // newest first
            {
                k--;
                s.colour[k] = h.colorID;
                s.giverCount[k] = h.giver.Count;
                s.receiverCount[k] = h.receiver.Count;
            }
            int total = 0;
            for (int i = 0; i < n; i++) total += 2 * (s.giverCount[i] + s.receiverCount[i]);
            Grow(ref s.points, total);
            // the points go oldest first as well: walk the history again, filling from the end
            p = total;
            foreach (var h in gp.moves)
            {
                p -= 2 * (h.giver.Count + h.receiver.Count);
                int at = p;
                foreach (var q in h.giver) { s.points[at++] = q.x; s.points[at++] = q.y; }
                foreach (var q in h.receiver) { s.points[at++] = q.x; s.points[at++] = q.y; }
            }
            Post();
        }
    }

    /// <summary>Forgets the kept board (a restart, a new level, a win).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _pending.store = KeyValueStore.Current;
            _pending.context = ExecutionContext.Capture();
            _pending.clear = true;
            _pending.levelData = null;
            Post();
        }
    }

    /// <summary>Waits until everything kept so far is in the store (before reading it back, and at exit).</summary>
    public bool Flush(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_dirty || _busy)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
            return true;
        }
    }

    // under _gate
    void Post()
    {
        _dirty = true;
        if (_queued || _busy) return; // the writer takes the newest copy when it comes to this board
        _queued = true;
        SaveWriter.Enqueue(this);
    }

    /// <summary>On the writer thread: stores the newest copy, and again if a newer one came meanwhile.</summary>
    internal void WriteOnce()
    {
        Snapshot s;
        lock (_gate)
        {
            _queued = false;
            if (!_dirty) return;
            (_pending, _writing) = (_writing, _pending);
            s = _writing;
            _dirty = false;
            _busy = true;
        }
        try
        {
            // in the context of the game that kept it, so a failure is logged as that game's
            if (s.context == null) WriteLogged(s);
            else ExecutionContext.Run(s.context, static o => { var snap = (Snapshot)o; snap.owner.WriteLogged(snap); }, s); // no closure or box to make
        }
        finally
        {
            lock (_gate)
            {
                _busy = false;
                if (_dirty && !_queued) { _queued = true; SaveWriter.Enqueue(this); }
                Monitor.PulseAll(_gate);
            }
        }
    }

    void WriteLogged(Snapshot s)
    {
        try { Write(s); }
        catch (Exception e) { Log.Error($"the board in play could not be kept: {e.Message}"); }
    }

    void Write(Snapshot s)
    {
        if (s.store == null) return;
        if (s.clear || s.levelData == null)
        {
            if (s.store.HasKey(StoredKeys.boardInPlay)) s.store.SetString(StoredKeys.boardInPlay, "");
            return;
        }
        if (!ReferenceEquals(_hashed, s.levelData)) { _hash = SavedBoard.HashOf(s.levelData); _hashed = s.levelData; }
        // the text is made in buffers kept between writes and the store copies it into one of its own
        s.store.SetUtf8(StoredKeys.boardInPlay, _text.Write(s, _hash));
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}

/// <summary>
/// The one thread that writes kept boards, for every board of the process in turn: each board
/// carries its own game's store, so games share only the thread (as they share the thread pool).
/// </summary>
public static class SaveWriter
{
    static readonly object Gate = new();
    static readonly Queue<BoardSaver> Waiting = new(8);
    static Thread _thread;
    static bool _writing;

    public static void Enqueue(BoardSaver saver)
    {
        lock (Gate)
        {
            Waiting.Enqueue(saver);
            if (_thread == null)
            {
                // shared by every board: it carries no one's context
                using (ExecutionContext.SuppressFlow())
                {
                    _thread = new Thread(Run) { IsBackground = true, Name = "board-saver" };
                    _thread.Start();
                }
                // the last resort of an ending the game did not see coming: the writer is waited for
                AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll(TimeSpan.FromSeconds(2));
            }
            Monitor.PulseAll(Gate);
        }
    }

    static void Run()
    {
        while (true)
        {
            BoardSaver next;
            lock (Gate)
            {
                while (Waiting.Count == 0) Monitor.Wait(Gate);
                next = Waiting.Dequeue();
                _writing = true;
            }
            try { next.WriteOnce(); }
            finally
            {
                lock (Gate)
                {
                    _writing = false;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }

    /// <summary>
    /// Waits until every board kept so far is in its store, a write that came in during another
    /// included (the writer queues it again itself). False when <paramref name="timeout"/> ran out first.
    /// </summary>
    public static bool FlushAll(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            while (Waiting.Count > 0 || _writing)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }
}
