using Decant.Engine;

/// <summary>
/// Keeps the board in play in the store after every settled pour, rewind and extra tube, and puts
/// it back when the game starts again. A kept board that is damaged or belongs to another level
/// (a new catalogue, a changed level document) is dropped with a log line: the level starts afresh.
/// </summary>
public static class BoardResume
{
    /// <summary>Keeps the board as it stands; written to the store off the main thread.</summary>
    public static void Save(GamePlay gp) => gp.saver.Keep(gp);

    /// <summary>Forgets the board's kept state.</summary>
    public static void Clear(GamePlay gp) => gp.saver.Clear();

    /// <summary>Waits until the board's kept state is in the store.</summary>
    public static void Flush(GamePlay gp) => gp.saver.Flush(TimeSpan.FromSeconds(5));

    /// <summary>
    /// At every load: the player's level takes up where it was left when it comes back, at the first
    /// board of a run and after a board that left it alone (a replay, the daily, a trial); a restart
    /// or a new level starts afresh. A board of another kind touches nothing kept.
    /// </summary>
    public static void AtLoad(GamePlay gp, LevelData data, int level)
    {
        var saver = gp.saver;
        if (!gp.playKind.May(PlayTouches.keptBoard)) saver.resumeDue = true;
        else if (saver.resumeDue) { saver.resumeDue = false; TryRestore(gp, data, level); }
        else Clear(gp);
    }

    /// <summary>Puts the kept board of <paramref name="level"/> on the freshly loaded board; false when there is none to use.</summary>
    public static bool TryRestore(GamePlay gp, LevelData data, int level)
    {
        Flush(gp);
        string text = Prefs.GetString(StoredKeys.boardInPlay, "");
        if (string.IsNullOrEmpty(text)) return false;
        var saved = SavedBoard.Parse(text, out var fault);
        int colours = (ThemeManager.instance?.colors ?? ThemeManager.DefaultColors).Length;
        fault ??= saved.Check(data, level, colours);
        if (fault != null)
        {
            Log.Warn($"the kept board is not used, level {level + 1} starts afresh: {fault}");
            Clear(gp);
            return false;
        }

        if (saved.addedMoreTube) gp.AddExtraTube();
        var held = saved.heldSinceSetUp ?? HeldByHistory(saved);
        var paid = saved.paidColours != null ? new List<int>(saved.paidColours) : new List<int>();
        for (int t = 0; t < saved.tubes.Length; t++)
        {
            var tube = gp.tubes[t];
            for (int s = 0; s < 4; s++)
            {
                int c = saved.tubes[t][s];
                if (c >= 0) tube.contents.Put(s, c, IsHidden(saved, t, s));
                else tube.contents.Clear(s);
                tube.waterLayers[s].Show();
            }
            // completion follows the contents, as it did when the board was left
            tube.SetUp(Array.IndexOf(held, t) >= 0);
            // a board kept before the paid colours were: a completed colour has paid its drops
            if (saved.paidColours == null && tube.complete && !paid.Contains(tube.topColor)) paid.Add(tube.topColor);
        }
        if (gp.creditDrops) WaterDropCollect.instance?.Restore(paid);
        gp.board.ForgetMoves();
        foreach (var m in saved.moves)
        {
            var h = gp.board.NewHistory();
            h.colorID = m.colorID;
            foreach (var p in m.giver) h.giver.Add(new IntPoint(p[0], p[1]));
            foreach (var p in m.receiver) h.receiver.Add(new IntPoint(p[0], p[1]));
            gp.moves.Push(h);
        }
        gp.rewindRemain = saved.rewindRemain;
        gp.hintsUsed = Math.Max(0, saved.hintsUsed);
        gp.calculateSpace();
        int drops = WaterDropCollect.instance?.collectAmount ?? 0;
        Log.Info($"level {level + 1} resumed where it was left: {saved.moves.Length} pour{(saved.moves.Length == 1 ? "" : "s")}, {saved.rewindRemain} rewinds left{(saved.addedMoreTube ? ", with the extra tube" : "")}, {drops} drops so far");
        return true;
    }

    static bool IsHidden(SavedBoard saved, int tube, int slot)
    {
        if (saved.hidden == null) return false;
        foreach (var pair in saved.hidden) if (pair[0] == tube && pair[1] == slot) return true;
        return false;
    }

    /// <summary>A board kept before the held tubes were: a tube held since the set-up is one no pour of the history went into.</summary>
    static int[] HeldByHistory(SavedBoard saved)
    {
        var held = new List<int>();
        for (int t = 0; t < saved.tubes.Length; t++)
        {
            bool received = false;
            foreach (var m in saved.moves)
                foreach (var r in m.receiver) received |= r[0] == t;
            if (!received) held.Add(t);
        }
        return held.ToArray();
    }
}
