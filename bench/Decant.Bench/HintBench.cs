using System.Diagnostics;

namespace Decant.Bench;

/// <summary>
/// Hint latency: how long the hint's search takes from positions met while playing shipped levels.
/// The positions come from simulated play by the game's pour rules, by two players: a careful one
/// who makes the pour a hint would show four times in five, and a careless one who does so every
/// other pour and otherwise makes any legal pour (so lost and tangled positions occur too); up to 40
/// pours a level, on every 20th level of the catalogue. Each position is solved as the hint
/// solves it (same budget and time limit); the frame that hands the result back adds at most 17 ms.
/// </summary>
public static class HintBench
{
    const int MaxPours = 40, LevelStep = 20;

    public static void Run(Report report)
    {
        var levels = CatalogueBench.LoadTexts()
            .Select(t => LevelDocument.TryParse("bench", t, out var d, out _) ? d : null)
            .ToList();
        var rng = new Random(15);
        var times = new List<double>();
        var winnable = new List<double>();
        int lost = 0, unknown = 0;
        var budget = new Hint().maxStates;
        foreach (double careful in new[] { 0.8, 0.5 })
        for (int n = Hint.TutorialLevels; n < levels.Count; n += LevelStep)
        {
            if (levels[n] == null) continue;
            var play = Play.From(levels[n]);
            for (int pour = 0; pour < MaxPours && !play.won; pour++)
            {
                var position = play.ToPosition(out var completed);
                var clock = Stopwatch.StartNew();
                var result = LevelSolver.SolveFrom(position, completed, budget, Hint.TimeLimit);
                times.Add(clock.Elapsed.TotalMilliseconds);
                if (result.status == SolveStatus.Solved) winnable.Add(clock.Elapsed.TotalMilliseconds);
                if (result.status == SolveStatus.Unsolvable) lost++;
                if (result.status == SolveStatus.Unknown) unknown++;

                var moves = play.Pours();
                if (moves.Count == 0) break;
                var next = result.status == SolveStatus.Solved && rng.NextDouble() < careful
                    ? (result.solution[0].x, result.solution[0].y)
                    : moves[rng.Next(moves.Count)];
                play.Pour(next.Item1, next.Item2);
            }
        }
        times.Sort();
        winnable.Sort();
        static double P(List<double> t, double q) => t[Math.Min(t.Count - 1, (int)Math.Ceiling(q * t.Count) - 1)];
        report.Add("hint latency p50", $"{P(times, 0.5):0.0} ms", $"{times.Count} positions from play of {levels.Count / LevelStep} shipped levels by two players");
        report.Add("hint latency p95", $"{P(times, 0.95):0.0} ms", "goal ≤ 100 ms");
        report.Add("hint latency p95, winnable positions", $"{P(winnable, 0.95):0.0} ms", $"{winnable.Count} positions");
        report.Add("hint latency max", $"{times[^1]:0.0} ms", $"{lost} positions proven lost, {unknown} beyond the budget");
    }

    /// <summary>A board under the game's rules: top run, free room, completion only by a pour.</summary>
    sealed class Play
    {
        readonly int[][] _slots; // per tube, slot 0 at the mouth; −1 empty
        readonly bool[] _complete;

        Play(int tubes)
        {
            _slots = Enumerable.Range(0, tubes).Select(_ => new[] { -1, -1, -1, -1 }).ToArray();
            _complete = new bool[tubes];
        }

        public static Play From(LevelData level)
        {
            var p = new Play(level.totalTubes);
            foreach (var b in level.ballDatas) p._slots[b.startPosition.x][b.startPosition.y] = b.colorID;
            return p;
        }

        public bool won => Enumerable.Range(0, _slots.Length).All(t => _complete[t] || _slots[t].All(s => s < 0));

        (int empty, int top, int run) Status(int t)
        {
            var s = _slots[t];
            int empty = 4, top = -1, run = 0;
            for (int i = 0; i < 4; i++)
            {
                if (s[i] < 0) continue;
                if (top < 0) { empty = i; top = s[i]; run = 1; }
                else if (s[i] == top) run++;
                else break;
            }
            return (empty, top, run);
        }

        int Amount(int g, int r)
        {
            var a = Status(g);
            var b = Status(r);
            if (a.run == 0 || b.empty == 0) return 0;
            if (b.empty == 4) return a.run;
            return a.top == b.top ? Math.Min(a.run, b.empty) : 0;
        }

        public List<(int, int)> Pours()
        {
            var list = new List<(int, int)>();
            for (int i = 0; i < _slots.Length; i++)
                for (int j = 0; j < _slots.Length; j++)
                    if (i != j && Amount(i, j) > 0) list.Add((i, j));
            return list;
        }

        public void Pour(int g, int r)
        {
            int n = Amount(g, r);
            var a = Status(g);
            var b = Status(r);
            for (int i = 0; i < n; i++)
            {
                _slots[r][b.empty - 1 - i] = a.top;
                _slots[g][a.empty + i] = -1;
            }
            _complete[g] = false;
            var s = _slots[r];
            _complete[r] = s[0] >= 0 && s[1] == s[0] && s[2] == s[0] && s[3] == s[0];
        }

        public LevelData ToPosition(out bool[] completed)
        {
            completed = (bool[])_complete.Clone();
            var d = new LevelData { tubeCount = _slots.Length };
            for (int t = 0; t < _slots.Length; t++)
                for (int s = 0; s < 4; s++)
                    if (_slots[t][s] >= 0) d.ballDatas.Add(new BallData(_slots[t][s], t, s));
            return d;
        }
    }
}

/// <summary>Making the daily puzzle of each stage, as the game does off the main thread when the player asks for it.</summary>
public static class DailyBench
{
    public static void Run(Report report)
    {
        var levels = CatalogueBench.LoadTexts().Select(t => LevelDocument.TryParse("bench", t, out var d, out _) ? d : null).ToList();
        var date = new DateOnly(2026, 12, 25);
        var parts = new List<string>();
        double worst = 0;
        for (int stage = 0; stage < DailyPuzzle.StageStarts.Length; stage++)
        {
            var clock = Stopwatch.StartNew();
            var level = DailyPuzzle.ForStage(date, stage, levels);
            double ms = clock.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            parts.Add($"{DailyPuzzle.StageStarts[stage]}: {ms:0} ms, par {level.par}");
        }
        report.Add("daily puzzle, slowest stage", $"{worst:0} ms", string.Join("; ", parts));
    }
}
