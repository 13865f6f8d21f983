/*
 * Tests the rules that generate a run of levels numbered 2 to 50 by shuffling finished tubes. Some
 * tests drive whole runs through GenerateLevel over many seeds and check counts, positions,
 * colours and the schedule. Others set tubes by hand, through SetTubes or Separate, to watch the
 * separation steps and the rolls that decide them. Tubes are written as letters from slot 0 to
 * slot 3, A being colour 0, and CountingRandom shows how many rolls a pass makes.
 */
using Decant.Engine;

namespace Decant.Game.Tests.Levels;

public class GeneratorRulesTests
{
    [Fact]
    public void Every_level_of_a_run_starts_from_four_of_each_colour_in_its_own_tubes()
    {
        for (int seed = 0; seed < 100; seed++)
        {
            var rules = new GeneratorRules(new Random(seed));
            var numbers = new List<int>();
            while (!rules.finished)
            {
                var level = rules.GenerateLevel();
                // Read after generating, since lastLevel then holds the number of the level just
                // returned.
                numbers.Add(rules.lastLevel);

                Assert.Equal(2, level.empty);
                Assert.InRange(level.tubeCount, 3, 11);
                Assert.Equal(4 * level.tubeCount, level.ballDatas.Count);
                // Slots 0 … 3 of tubes 0 … tube_count − 1, each exactly once, tube by tube.
                Assert.Equal(
                    Enumerable.Range(0, 4 * level.tubeCount).Select(i => new IntPoint(i / 4, i % 4)),
                    level.ballDatas.Select(b => b.startPosition));
                Assert.All(level.ballDatas.GroupBy(b => b.colorID), g => Assert.Equal(4, g.Count()));
                // The colour ids must be exactly 0 to tubeCount − 1: four of each colour alone
                // would also allow gaps in the numbering.
                Assert.Equal(Enumerable.Range(0, level.tubeCount), level.ballDatas.Select(b => b.colorID).Distinct().Order());
                Assert.True(rules.checkColorCount());
                // The base stays within 3 to 9 although a level may have up to 11 tubes, so the
                // two ranges are checked apart.
                Assert.InRange(rules.baseColours, 3, 9);
            }
            // Range takes a start and a count, so this is 2 to 50, in order and without repeats.
            Assert.Equal(Enumerable.Range(2, 49), numbers);
        }
    }

    [Fact]
    public void The_first_two_files_have_three_colours_while_the_base_rises_to_four()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            var rules = new GeneratorRules(new Random(seed));

            Assert.Equal(3, rules.GenerateLevel().tubeCount);
            // The ratio after the first level is 27 − 27 / 7, about 23.1429, compared to four
            // decimals.
            Assert.Equal(27f - 27f / 7f, rules.ratio, 4);
            Assert.Equal(3, rules.GenerateLevel().tubeCount);
            // The second level still has three colours, yet the base already reads 4 once it is
            // generated: the rise shows only in later levels.
            Assert.Equal(4, rules.baseColours);
            Assert.Equal("0003", GeneratorRules.FileName(rules.lastLevel));
        }
    }

    [Fact]
    public void A_run_ends_after_file_0050_and_refuses_to_go_on()
    {
        var rules = new GeneratorRules(new Random(1));
        while (!rules.finished) rules.GenerateLevel();

        Assert.Equal(50, rules.lastLevel);
        // Callers have to test finished before each call, as the loop above does.
        Assert.Throws<InvalidOperationException>(() => rules.GenerateLevel());
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        var a = new GeneratorRules(new Random(42));
        var b = new GeneratorRules(new Random(42));
        // Both runs advance in step and only a is asked whether it has finished; if b ended
        // sooner, its next call would throw and fail the test.
        while (!a.finished)
            Assert.Equal(LevelDocument.Write(a.GenerateLevel()), LevelDocument.Write(b.GenerateLevel()));
    }

    [Theory]
    // Colours from slot 0 to slot 3.
    [InlineData(true, "AAAB", "AABA")]
    [InlineData(true, "AABB", "ABBA")]
    [InlineData(true, "AABC", "ABCA")]
    [InlineData(true, "ABCD", "ABCD")]
    [InlineData(true, "AAAA", "AAAA")]
    [InlineData(false, "AABB", "ABAB")]
    [InlineData(false, "ABCC", "ACBC")]
    [InlineData(false, "ABBC", "BABC")]
    [InlineData(false, "ABCD", "ABCD")]
    [InlineData(false, "AAAA", "AAAA")]
    public void The_separation_steps_break_up_runs_of_one_colour(bool first, string before, string after)
    {
        Assert.Equal(after, Separate(before, first));
    }

    [Theory]
    [InlineData(-3f, "AABB ABBC AABC ABCD", "ABAB BABC ABCA ABCD")]
    [InlineData(101f, "AABB ABBC AABC ABCD", "AABB ABBC AABC ABCD")]
    public void A_negative_ratio_runs_both_separation_steps_on_every_tube_and_one_above_every_roll_none(
        float ratio, string before, string after)
    {
        var random = new CountingRandom(9);
        var rules = new GeneratorRules(random) { sameColorRatio = ratio };
        SetTubes(rules, before);
        // Taken after the set-up so that only the rolls made by the pass itself are counted.
        int rollsBefore = random.rolls;

        // A roll lies between 0 and 100, so a ratio of −3 is below all of them and 101 above. Four
        // tubes with two rolls each make eight, even when no step is applied.
        rules.SeparationPass();

        // Two rolls per tube whatever the ratio; each tube is the second step applied after the first.
        Assert.Equal(2 * 4, random.rolls - rollsBefore);
        Assert.Equal(after, string.Join(" ", rules.tubes.Select(Colours)));
        // Rebuilds the expected tubes from the single steps, second before first: AABC ends as
        // ABCA, the result the first step gives in its own cases.
        if (ratio < 0)
            Assert.Equal(before.Split(' ').Select(t => Separate(Separate(t, first: false), first: true)), rules.tubes.Select(Colours));
    }

    [Fact]
    public void With_a_negative_ratio_no_roll_lets_a_colour_follow_itself_in_the_shuffle()
    {
        // The last tube shuffled is never drawn from again, so it shows the colours as placed.
        bool LastTubeHasNeighbours(int seed, float ratio)
        {
            // Four tubes are set before createFinishedData, which builds the finished tubes that
            // Shuffle then mixes; the order of the calls matters.
            var rules = new GeneratorRules(new Random(seed)) { instantiateTube = 4, sameColorRatio = ratio };
            rules.createFinishedData();
            rules.Shuffle();
            var last = Colours(rules.tubes[^1]);
            return last[0] == last[1] || last[1] == last[2] || last[2] == last[3];
        }

        Assert.DoesNotContain(Enumerable.Range(0, 300), seed => LastTubeHasNeighbours(seed, -1));
        // Shows that the check above is not empty: with a ratio above all rolls, at least one of
        // the same seeds does leave equal neighbours.
        Assert.Contains(Enumerable.Range(0, 300), seed => LastTubeHasNeighbours(seed, 101));
    }

    [Fact]
    public void A_colour_counted_more_than_four_times_writes_loi_level_and_stops_the_run()
    {
        using var log = new LogCapture();
        var rules = new GeneratorRules(new Random(2));
        rules.GenerateLevel();
        // Eight units of colour 0: a fault the exchanges of the shuffle cannot make.
        foreach (var ball in rules.tubes[0].balls.Concat(rules.tubes[1].balls)) ball.colorID = 0;

        // The check does more than answer: on a surplus it also ends the run and logs the message,
        // both verified below.
        Assert.False(rules.checkColorCount());

        Assert.True(rules.finished);
        Assert.Contains("loi level", log.Messages);
    }

    [Fact]
    public void Shuffles_outside_the_schedule_keep_the_schedule_and_need_three_colours()
    {
        var rules = new GeneratorRules(new Random(6));
        rules.GenerateLevel();
        // Copied before the extra shuffle, to be compared with the same two values after it.
        var (colours, ratio) = (rules.colours, rules.ratio);

        var level = rules.Shuffled(11, -4);

        Assert.Equal(11, level.tubeCount);
        Assert.Equal((colours, ratio), (rules.colours, rules.ratio));
        // Two is just under the minimum of three colours and must be refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => rules.Shuffled(2, 10));
    }

    /// <summary>
    /// Replaces the tubes with handwritten ones, each word being a tube of four letters, so 'C' −
    /// 'A' gives colour 2. instantiateTube is set to the same count, keeping it in step with the
    /// list.
    /// </summary>
    static void SetTubes(GeneratorRules rules, string tubes)
    {
        var colours = tubes.Split(' ');
        rules.instantiateTube = colours.Length;
        rules.tubes.Clear();
        for (int t = 0; t < colours.Length; t++)
        {
            var tube = new TubeEditorData(t, 0);
            for (int s = 0; s < 4; s++) tube.balls[s].colorID = colours[t][s] - 'A';
            rules.tubes.Add(tube);
        }
    }

    static string Colours(TubeEditorData tube) => new(tube.balls.Select(b => (char)('A' + b.colorID)).ToArray());

    /// <summary>
    /// Applies one separation step to a lone tube. The steps work on the tubeA field rather than on
    /// an argument, so it is set first and read back afterwards.
    /// </summary>
    static string Separate(string colours, bool first)
    {
        var rules = new GeneratorRules(new Random(0)) { tubeA = new TubeEditorData(0, 0) };
        for (int s = 0; s < 4; s++) rules.tubeA.balls[s].colorID = colours[s] - 'A';
        if (first) rules.checkSameColor1(); else rules.checkSameColor2();
        return Colours(rules.tubeA);
    }

    /// <summary>Counts the rolls (draws of a float from 0 to 100) among the random draws.</summary>
    sealed class CountingRandom(int seed) : Random(seed)
    {
        public int rolls;

        public override int Next(int minValue, int maxValue)
        {
            // Rolls are recognised by their bounds alone: 0 to 16777216, the upper bound being
            // exclusive. If the rules drew their floats with other bounds, the count would stay at
            // 0 and the test on rolls would fail.
            if (minValue == 0 && maxValue == (1 << 24) + 1) rolls++;
            return base.Next(minValue, maxValue);
        }
    }
}
