using Decant.Engine;

/// <summary>
/// The level generator's rules without the scene: a run of 49 levels numbered 2 … 50. A schedule
/// raises the number of colours (one filled tube each) in small steps with short bursts of extra
/// tubes, and a shrinking same-colour ratio decides how often units of one colour may stay next
/// to each other. Each level starts solved and has colours exchanged between tubes, so every
/// colour still occurs exactly four times.
/// <para>
/// The scene component drives it one level per frame:
/// <c>GenerateLevel</c>, write the document under <c>lastLevel</c>, then <c>checkColorCount</c>.
/// </para>
/// </summary>
public sealed class GeneratorRules
{
    public const int firstLevel = 2;
    public const int runLength = 49;
    /// <summary>Bursts never take a level past this many colours.</summary>
    public const int maxColours = 12;

    readonly float maxSameColorRatio = 30;
    int tubeCount = 3;
    readonly int empty = 2;
    internal readonly List<TubeEditorData> tubes = new();
    int changeTube;
    int increase;
    int increaseAmount;
    internal int instantiateTube;
    internal float sameColorRatio;
    float sameColorRatioReduce;
    int lastColor;
    int[] colorsCheck;
    readonly List<int> colorInTube = new();
    internal TubeEditorData tubeA;
    TubeEditorData tubeB;
    BallEditorData ballA;
    BallEditorData ballB;
    int colorA;
    int colorB;

    readonly Random _random;
    int _i;
    bool _stopped;

    public GeneratorRules(Random random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
        changeTube = tubeCount;
        sameColorRatio = maxSameColorRatio - tubeCount;
        sameColorRatioReduce = (maxSameColorRatio - tubeCount) / (2 * tubeCount + 1);
        increase = Math.Clamp(tubeCount * tubeCount / 7, 1, 5);
    }

    /// <summary>Index in the run of the next level to build (0 … 48).</summary>
    public int index => _i;
    /// <summary>Number of the level built last (2 … 50), or −1 before the first.</summary>
    public int lastLevel { get; private set; } = -1;
    /// <summary>All 49 levels are built, or the colour check stopped the run.</summary>
    public bool finished => _stopped || _i >= runLength;
    /// <summary>Colours (filled tubes) of the level the schedule is at.</summary>
    public int colours => instantiateTube;
    /// <summary>The schedule's base number of colours.</summary>
    public int baseColours => tubeCount;
    public int emptyTubes => empty;
    /// <summary>Same-colour ratio in percent of the level the schedule is at; may be negative.</summary>
    public float ratio => sameColorRatio;

    /// <summary>"0002": the document name of a level number.</summary>
    public static string FileName(int level) => LevelNames.Name(level);

    /// <summary>One level of the run: schedule step, solved start, shuffle, separation pass.</summary>
    public LevelData GenerateLevel()
    {
        if (finished) throw new InvalidOperationException("the run is over");
        ScheduleStep();
        createFinishedData();
        Shuffle();
        SeparationPass();
        lastLevel = firstLevel + _i;
        _i++;
        return ToLevelData();
    }

    /// <summary>
    /// Advances the schedule by one level; past the run of 49 it carries on the same way.
    /// </summary>
    public void ScheduleStep()
    {
        int t = tubeCount;
        if (increase != 0)
        {
            if (increaseAmount >= 1)
            {
                int b = IntBetween(1, increaseAmount);
                instantiateTube = Math.Min(instantiateTube + b, maxColours);
                increaseAmount -= b;
            }
            else if (changeTube != 0)
            {
                increase -= 1;
                changeTube -= 1;
                instantiateTube = t;
            }
            else
            {
                tubeCount = t + 1;
                changeTube = t + 1;
                sameColorRatio = maxSameColorRatio - (t + 1);
                sameColorRatioReduce = (maxSameColorRatio - (t + 1)) / (t + 2);
            }
        }
        else if (t < 4)
        {
            tubeCount = t + 1;
        }
        else
        {
            increase = Math.Clamp(t * t / 7, 1, 5);
            increaseAmount = 2;
            int b = IntBetween(1, 2);
            instantiateTube += b;
            increaseAmount = 2 - b;
        }
        sameColorRatio -= sameColorRatioReduce;
    }

    /// <summary>
    /// A level of <paramref name="colourCount"/> colours (up to the whole palette) shuffled at the
    /// given ratio, outside the schedule (the catalogue deals its levels this way). Leaves the
    /// schedule as it is.
    /// </summary>
    public LevelData Shuffled(int colourCount, float sameColourRatio)
    {
        if (colourCount < 3 || colourCount > Palette.Colors.Length)
            throw new ArgumentOutOfRangeException(nameof(colourCount), $"the shuffle needs 3 … {Palette.Colors.Length} colours, one per colour of the palette");
        int keepTubes = instantiateTube;
        float keepRatio = sameColorRatio;
        instantiateTube = colourCount;
        sameColorRatio = sameColourRatio;
        createFinishedData();
        Shuffle();
        SeparationPass();
        var data = ToLevelData();
        instantiateTube = keepTubes;
        sameColorRatio = keepRatio;
        return data;
    }

    internal void createFinishedData()
    {
        if (instantiateTube < 3)
            throw new InvalidOperationException($"the shuffle needs at least 3 colours, not {instantiateTube}");
        tubes.Clear();
        for (int c = 0; c < instantiateTube; c++) tubes.Add(new TubeEditorData(c, c));
    }

    internal void Shuffle()
    {
        for (int a = 0; a < instantiateTube; a++)
        {
            colorInTube.Clear();
            tubeA = tubes[a];
            lastColor = -1;
            for (int j = 0; j < 4; j++)
            {
                ballA = tubeA.balls[j];
                getBallB();
                if (colorInTube.Count > 0 && (colorInTube.Contains(ballB.colorID) || ballB.colorID == lastColor))
                {
                    while (true)
                    {
                        getBallB();
                        float roll = Roll();
                        if (roll <= sameColorRatio) break;
                        if (!colorInTube.Contains(ballB.colorID)) break;
                        if (ballB.colorID != lastColor) break;
                    }
                }
                lastColor = ballB.colorID;
                if (!colorInTube.Contains(lastColor)) colorInTube.Add(lastColor);
                colorA = ballA.colorID;
                colorB = ballB.colorID;
                ballA.colorID = colorB;
                ballB.colorID = colorA;
            }
        }
    }

    /// <summary>A unit of another tube with another colour than <c>ballA</c>.</summary>
    void getBallB()
    {
        do
        {
            do tubeB = tubes[IntBetween(0, instantiateTube - 1)];
            while (tubeB.x == tubeA.x);
            ballB = tubeB.balls[IntBetween(0, 3)];
        }
        while (ballB.colorID == ballA.colorID);
    }

    internal void SeparationPass()
    {
        for (int a = 0; a < instantiateTube; a++)
        {
            tubeA = tubes[a];
            if (Roll() > sameColorRatio) checkSameColor2();
            if (Roll() > sameColorRatio) checkSameColor1();
        }
    }

    /// <summary>Moves the rest of a run of one colour away from the top run: A, A, B, C → A, B, C, A.</summary>
    internal void checkSameColor1()
    {
        var balls = tubeA.balls;
        lastColor = balls[0].colorID;
        bool flag = false;
        for (int n = 1; n < 4; n++)
        {
            int c = balls[n].colorID;
            if (c == lastColor) flag = true;
            else if (flag) ExchangeColours(balls[n - 1], balls[n]);
            else lastColor = c;
        }
    }

    /// <summary>Breaks up a pair after a change of colour: A, B, B, C → B, A, B, C.</summary>
    internal void checkSameColor2()
    {
        var balls = tubeA.balls;
        lastColor = balls[0].colorID;
        bool flag = false;
        for (int n = 1; n < 4; n++)
        {
            int c = balls[n].colorID;
            if (c != lastColor)
            {
                flag = true;
                lastColor = c;
            }
            else
            {
                if (flag) ExchangeColours(balls[n - 2], balls[n - 1]);
                flag = false;
            }
        }
    }

    /// <summary>
    /// Each colour at most four times; otherwise writes "loi level" and stops the run. Returns
    /// false when the run was stopped.
    /// </summary>
    public bool checkColorCount()
    {
        colorsCheck = new int[instantiateTube];
        for (int t = 0; t < instantiateTube; t++)
            for (int slot = 0; slot < 4; slot++)
            {
                int c = tubes[t].balls[slot].colorID;
                if (c < 0 || c >= colorsCheck.Length || ++colorsCheck[c] > 4)
                {
                    Log.Error("loi level");
                    _stopped = true;
                    return false;
                }
            }
        return true;
    }

    /// <summary>The level being built as a document in the compact format.</summary>
    public string getLevelJData() => LevelDocument.Write(ToLevelData());

    LevelData ToLevelData()
    {
        var data = new LevelData { tubeCount = instantiateTube, empty = empty };
        for (int t = 0; t < instantiateTube; t++)
            for (int slot = 0; slot < 4; slot++)
            {
                var ball = tubes[t].balls[slot];
                ball.pos = new IntPoint(t, slot);
                data.ballDatas.Add(ball.ToBallData());
            }
        return data;
    }

    static void ExchangeColours(BallEditorData a, BallEditorData b) => (a.colorID, b.colorID) = (b.colorID, a.colorID);

    int IntBetween(int from, int to) => _random.Next(from, to + 1);

    /// <summary>A float from 0 to 100, both ends included.</summary>
    float Roll() => (float)(_random.Next(0, (1 << 24) + 1) * (100.0 / (1 << 24)));
}
