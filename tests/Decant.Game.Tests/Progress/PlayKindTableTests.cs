using Decant.Engine.Platform;

/// <summary>
/// The table of what each kind of play may touch, entry by entry: the player's level 6 is left with
/// a pour on it, a board of each kind is played with a pour, a rewind and the win, the panel's Next
/// is pressed, and each part of the player's state either moved or stood still as the table says.
/// </summary>
public class PlayKindTableTests
{
    const int PlayersLevel = 5;
    static readonly LevelData Quick = RewardsGame.TwoColours;

    /// <summary>What each column of the table reads in the store (and, for the ad thresholds, in the bridge's record).</summary>
    static readonly (PlayTouches what, Func<RewardsGame, string> read)[] Probes =
    {
        (PlayTouches.storedLevel, _ => Ints(StoredKeys.currentLevel)),
        (PlayTouches.drops, _ => Ints(StoredKeys.waterDrop, StoredKeys.pendingDrops)),
        (PlayTouches.statistics, _ => Ints(StoredKeys.levelsSolved, StoredKeys.poursMade, StoredKeys.rewindsUsed, StoredKeys.hintsUsed, StoredKeys.secondsPlayed)),
        (PlayTouches.bests, _ => Ints(StoredKeys.bestPours + PlayersLevel, StoredKeys.bestPours + 2, StoredKeys.levelsAtPar)),
        (PlayTouches.keptBoard, _ => Prefs.GetString(StoredKeys.boardInPlay, "<none>")),
        (PlayTouches.dailyStreak, _ => Ints(StoredKeys.dailyStreak, StoredKeys.dailyLastWon, DailyPuzzle.KeyOf(default))),
        (PlayTouches.adThresholds, g => string.Join(",", g.bridge.tracked.Where(t => t == "Intersitial_total")) + "|" + g.h.log.Messages.Count(m => m.Contains("Intersitial"))),
    };

    static string Ints(params string[] keys) => string.Join(",", keys.Select(k => Prefs.HasKey(k) ? Prefs.GetInt(k).ToString() : "-"));

    public static TheoryData<PlayKind> Kinds() => new() { PlayKind.Progress, PlayKind.Replay, PlayKind.Daily, PlayKind.Trial };

    /// <summary>The kinds that leave the player's kept board alone.</summary>
    public static TheoryData<PlayKind> OtherKinds() => new(Enum.GetValues<PlayKind>().Where(k => !k.May(PlayTouches.keptBoard)));

    static void PutOnTheBoard(RewardsGame g, PlayKind kind)
    {
        switch (kind)
        {
            case PlayKind.Progress: g.data.LoadCurrentLevel(); break; // the player's level, from its start
            case PlayKind.Replay: g.gamePlay.LoadLevel(Quick, 2, PlayKind.Replay, creditDrops: false); break;
            case PlayKind.Daily: g.gamePlay.LoadLevel(Quick, -1, PlayKind.Daily, creditDrops: true); break; // its first win of the date
            case PlayKind.Trial:
                g.data.trialLevel = PlayersLevel; // as the editor's Play sets it
                g.data.LoadCurrentLevel();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_won_board_changes_exactly_what_its_kind_may_touch(PlayKind kind)
    {
        using var g = new RewardsGame(startLevel: PlayersLevel);
        Assert.Equal(PlayersLevel, g.gamePlay.level);
        g.Pour(0, 1); // the player's level left with its first colour finished: kept
        BoardResume.Flush(g.gamePlay);
        PlayRecords.instance.Flush(); // that pour and its time belong to the player's level
        Assert.NotEqual("", Prefs.GetString(StoredKeys.boardInPlay, ""));
        var before = Probes.Select(p => p.read(g)).ToArray();

        PutOnTheBoard(g, kind);
        Assert.Equal(kind, g.gamePlay.playKind);
        g.Pour(0, 1);
        g.gamePlay._Rewind();
        g.Pour(0, 1);
        g.Run(1.5f); // the drops of the finished colour reach the counter
        g.Pour(2, 0);
        Assert.True(g.gamePlay.won);
        g.UntilFinishPanel();
        g.Run(3.5f); // the multiplier offer first, then the button that moves on
        g.Tap(g.finish.nextBtn);
        g.Run(0.5f);
        BoardResume.Flush(g.gamePlay);

        var allowed = PlayRules.Touches(kind);
        for (int i = 0; i < Probes.Length; i++)
        {
            var (what, read) = Probes[i];
            bool changed = read(g) != before[i];
            Assert.True(changed == allowed.HasFlag(what), $"{kind} {(changed ? "changed" : "left")} {what}: {before[i]} → {read(g)}");
        }
    }

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void After_a_board_that_leaves_the_kept_board_alone_the_players_level_comes_back_as_it_was_left(PlayKind kind)
    {
        using var g = new RewardsGame(startLevel: PlayersLevel);
        g.Pour(0, 1);
        var left = Enumerable.Range(0, g.gamePlay.tubes.Count).Select(t => g.h.Contents(t)).ToArray();
        PutOnTheBoard(g, kind);
        g.Pour(0, 1);
        g.data.trialLevel = null;
        g.data.LoadCurrentLevel();
        Assert.Equal(PlayKind.Progress, g.gamePlay.playKind);
        Assert.Equal(left, Enumerable.Range(0, g.gamePlay.tubes.Count).Select(t => g.h.Contents(t)).ToArray());
        Assert.Single(g.gamePlay.moves);
        Assert.Equal(WaterDropCollect.DropsPerColour, g.drops.collectAmount); // the finished colour's drops came back with it
    }
}
