/*
 * Checks how DataManager counts and reads a folder of numbered level documents. Each test writes
 * its documents first and then calls Start, which builds the scene and already loads the first
 * batch; later frames load the rest and finally open the stored level. Counting and parsing are
 * separate: a document is parsed when its entry in levelDatas is first read, and a broken one is
 * replaced by another board and logged. Results are read from levelDatas, the slider, the current
 * level and the log.
 */
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>Loading the catalogue in batches: the unbroken run of numbers, the slider, and broken documents.</summary>
public class CatalogueLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and never sees another's documents.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "decant-cat-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One tube filled with four layers of colour 0, plus one empty tube. The tests rely on it
    /// passing LevelDocument.Check.
    /// </summary>
    const string Good = "{\"tube_count\":1,\"empty\":1,\"balls\":[{\"color_id\":0,\"pos_x\":0,\"pos_y\":0},{\"color_id\":0,\"pos_x\":0,\"pos_y\":1},{\"color_id\":0,\"pos_x\":0,\"pos_y\":2},{\"color_id\":0,\"pos_x\":0,\"pos_y\":3}]}";

    public CatalogueLoadingTests() => Directory.CreateDirectory(Path.Combine(_folder, "Levels"));
    /// <summary>
    /// A failed delete is swallowed, so it cannot fail a test whose checks have passed; the folder
    /// then stays in the temp directory.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_folder, true); } catch { } }

    void Write(int n, string text) => File.WriteAllText(Path.Combine(_folder, "Levels", LevelNames.Name(n) + ".json"), text);

    GameHarness Start(out Slider slider)
    {
        // A lambda cannot capture an out parameter, so the slider goes through this local and is
        // copied once the harness has run the builder.
        Slider s = null;
        var h = new GameHarness((scene, hh) =>
        {
            new GameObject("Bridge").AddComponent<BridgeController>();
            GameHarness.BuildBoard(scene, hh);
            var go = new GameObject("Data");
            // Loading begins when the object becomes active, so documents and loadingSlider have
            // to be set before that.
            go.SetActive(false);
            var dm = go.AddComponent<DataManager>();
            dm.documents = new PackagedDocuments(_folder);
            var sliderGo = new GameObject("slider", ui: true);
            s = sliderGo.AddComponent<Slider>();
            dm.loadingSlider = s;
            go.SetActive(true);
        });
        slider = s;
        return h;
    }

    [Fact]
    public void A_gap_ends_the_catalogue()
    {
        // Numbers 0, 1, 2 and 4 exist. Counting stops at the missing 3, so document 4 is left out
        // although it is good.
        for (int i = 0; i <= 2; i++) Write(i, Good);
        Write(4, Good);
        using var h = Start(out _);
        h.Run(1f);
        Assert.Equal(3, DataManager.instance.levelDatas.Count);
    }

    [Fact]
    public void A_broken_document_keeps_its_number_logs_once_and_plays_a_good_board()
    {
        Write(0, Good);
        Write(1, "{\"tube_count\":1,\"empty\":0,\"balls\":[{\"color_id\":0,\"pos_x\":0,\"pos_y\":0}]}"); // water over empty slots
        Write(2, "not json at all");
        // Still valid JSON, but with text where a number is expected, so it fails in a different
        // way from document 2.
        Write(3, Good.Replace("\"tube_count\":1", "\"tube_count\":\"one\""));
        Write(4, Good);
        using var h = Start(out _);
        h.Run(1f);
        var levels = DataManager.instance.levelDatas;
        Assert.Equal(5, levels.Count);
        // Going through the list reads each entry and so parses each document. The log checks
        // below depend on this and must stay after it.
        Assert.All(levels, l => Assert.Null(LevelDocument.Check(l)));
        foreach (var n in new[] { "0001", "0002", "0003" })
            Assert.Single(h.log.Messages, m => m.Contains("Levels/" + n));
    }

    [Fact]
    public void Documents_are_parsed_when_first_played_and_a_broken_one_stands_in_with_the_good_level_before()
    {
        Write(0, "[]");
        Write(1, Good);
        Write(2, Good);
        Write(3, "not json");
        Write(4, "{\"tube_count\":1}{}");
        using var h = Start(out _);
        // Set after Start but before the run that finishes loading, which is when the stored level
        // is read.
        Prefs.SetInt(StoredKeys.currentLevel, 1);
        h.Run(1f);
        Assert.Equal(1, h.gamePlay.level);
        Assert.DoesNotContain(h.log.Messages, m => m.Contains("Levels/000")); // nothing broken was read at start

        var levels = DataManager.instance.levelDatas;
        // Entry 4 is read first on purpose: it falls back to 3, which is broken too and falls back
        // to 2. This single read therefore logs both documents.
        Assert.Same(levels[2], levels[4]); // 4 stands in with 3's stand-in, level 2
        Assert.Same(levels[2], levels[3]);
        Assert.Single(h.log.Messages, m => m.Contains("Levels/0003") && m.Contains("the previous level"));
        Assert.Single(h.log.Messages, m => m.Contains("Levels/0004") && m.Contains("the previous level"));
        // Document 0 has no level before it, so it gets a starter board, which must itself pass
        // the check.
        Assert.Null(LevelDocument.Check(levels[0]));
        Assert.Single(h.log.Messages, m => m.Contains("Levels/0000") && m.Contains("a starter board"));
    }

    [Fact]
    public void The_slider_counts_documents_plus_one_after_each_batch()
    {
        for (int i = 0; i < 250; i++) Write(i, Good);
        // The first batch is 100, 400 or 900 documents.
        using var h = Start(out var slider);
        Assert.Equal(DataManager.SliderMaximum, slider.maxValue);
        float afterFirst = slider.value;
        // The slider shows the documents counted so far plus one: a batch of 100 gives 101, while
        // 400 or 900 already covers all 250 and gives 251.
        Assert.True(afterFirst is 101 or 251, $"slider read {afterFirst}");
        h.Run(1f);
        Assert.Equal(251, slider.value);
    }

    [Theory]
    [InlineData(2021, 1)]
    [InlineData(10_000, 5)] // ten times the slider's scale: each batch ten times larger, so the frames stay as few
    public void A_catalogue_past_the_sliders_scale_is_counted_in_as_few_frames_as_one_of_its_size(int documents, int scale)
    {
        for (int i = 0; i < documents; i++) Write(i, Good);
        using var h = Start(out var slider);
        // Counting starts at 1 because Start has already loaded a batch. The limit of 100 ends the
        // loop if loading stalls.
        int frames = 1;
        for (; frames < 100 && DataManager.instance.levelDatas.Count < documents; frames++) h.Frames(1);
        Assert.Equal(documents, DataManager.instance.levelDatas.Count);
        // batches of 100, 400 or 900 times the scale: at most ceil(2021 / 100) of them
        Assert.InRange(frames, 1, (DataManager.SliderMaximum + 99) / 100);
        // The lower bound: no frame may load more than 900 times the scale. For 10,000 documents
        // at scale 5 that is 4,500 a frame, so at least 3 frames; batches of 500 would take 20,
        // within the upper bound of 21.
        Assert.True(frames * 900 * scale >= documents);
        Assert.Equal(DataManager.SliderMaximum, slider.maxValue);
    }

    /// <summary>
    /// Three documents make 0 to 2 valid, so 2020 is clamped to 2 and -4 to 0. The clamped number
    /// is also written back to the store.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2020, 2)]
    [InlineData(-4, 0)]
    public void The_stored_level_picks_what_is_loaded_and_one_outside_the_catalogue_is_clamped_with_a_log_line(int? stored, int expectedLevel)
    {
        for (int i = 0; i < 3; i++) Write(i, Good);
        using var h = Start(out _); // the harness starts with a fresh store
        if (stored is int s) Prefs.SetInt(StoredKeys.currentLevel, s);
        h.Run(1f);
        Assert.NotNull(h.gamePlay.levelData);
        Assert.Equal(expectedLevel, h.gamePlay.level);
        Assert.Equal(expectedLevel, Prefs.GetInt(StoredKeys.currentLevel));
        // With nothing stored the pattern does not match, so outside is false and no log line may
        // appear.
        bool outside = stored is int v && (v < 0 || v >= 3);
        Assert.Equal(outside, h.log.Messages.Any(m => m.Contains($"the stored level {stored} is outside the catalogue of 3 levels")));
    }

    /// <summary>
    /// Both rows are well-formed JSON and fail only on their content: the first has no tubes or
    /// balls, the second uses colour 500.
    /// </summary>
    [Theory]
    [InlineData("{\"tube_count\":0,\"empty\":1,\"balls\":[]}")]
    [InlineData("{\"tube_count\":1,\"empty\":1,\"balls\":[{\"color_id\":500,\"pos_x\":0,\"pos_y\":0},{\"color_id\":500,\"pos_x\":0,\"pos_y\":1},{\"color_id\":500,\"pos_x\":0,\"pos_y\":2},{\"color_id\":500,\"pos_x\":0,\"pos_y\":3}]}")]
    public void A_board_without_water_or_with_colours_past_the_palette_is_not_played(string document)
    {
        Write(0, Good);
        Write(1, document);
        using var h = Start(out _);
        Prefs.SetInt(StoredKeys.currentLevel, 1);
        h.Run(1f);

        Assert.Equal(1, h.gamePlay.level);
        Assert.Null(LevelDocument.Check(h.gamePlay.levelData));
        // Neither rejected document contains colour 0, so four balls of it can only come from the
        // good board. The level number stays 1 all the same.
        Assert.Equal(4, h.gamePlay.levelData.ballDatas.Count(b => b.colorID == 0)); // the previous level in its place
        Assert.Single(h.log.Messages, m => m.Contains("Levels/0001"));
    }
}
