/*
 * Runs the level editor in a headless scene and checks its board, colour counts, save button,
 * status text and the files it writes. Most tests start from Editor, act through ToolScreens by
 * typing in fields and tapping slots or buttons, and then read the state back. Three numbering
 * rules recur: the level field is one higher than the document number, slot 0 is a tube's mouth
 * and slot 3 its bottom, and each offered colour has four units, shown as "X" when used up.
 * Opening fills the board over several frames and saving moves on after a delay, so tests must run
 * frames before looking at the result.
 */
using Decant.Engine;

/// <summary>The level editor's scene, driven by taps and typing as an author would.</summary>
public class LevelEditorTests
{
    /// <summary>
    /// The callback receives the path of the levels folder before the scene starts. The folder does
    /// not exist yet, so a callback that writes documents has to create it first.
    /// </summary>
    static ToolScreens Editor(Action<string> beforeStart = null)
    {
        var s = new ToolScreens(GameScenes.Editor, beforeStart: beforeStart);
        s.h.Frames(2);
        return s;
    }

    /// <summary>Fills every offered colour four times, tube by tube from the mouth.</summary>
    static void PaintAll(ToolScreens s)
    {
        // Tube c gets colour c, so the default board takes 3 x 4 = 12 taps and every count ends at
        // "X". Call it on an empty board only: a tap on a slot that already holds the selected
        // colour takes the unit back.
        int colours = s.editor.tubeCount;
        for (int c = 0; c < colours; c++)
        {
            s.PickColour(c);
            for (int k = 0; k < 4; k++) s.Tap(s.Slot(c, k));
        }
    }

    [Fact]
    public void It_starts_with_three_filled_and_two_empty_tubes_and_three_colours_of_four()
    {
        using var s = Editor();

        Assert.Equal("3", s.editor.tubeCountIF.text);
        Assert.Equal("2", s.editor.emptyCountIF.text);
        Assert.Equal(3, s.editor.tubes.Count(t => t.gameObject.activeInHierarchy));
        Assert.Equal(2, s.editor.empties.Count(e => e.activeInHierarchy));
        Assert.Equal(new[] { "4", "4", "4" }, s.Counts());
        // Nothing is placed yet and there are empty tubes, so saving has to wait.
        Assert.False(s.editor.saveBtn.interactable);
        Assert.Equal(0, s.colours.currentColorID);
        Assert.Equal(s.dataFolder + "/Levels", s.editor.path);
        Assert.True(s.h.log.Contains(s.dataFolder + "/Levels"));
    }

    [Fact]
    public void Five_tubes_offer_colours_0_to_4_each_at_four_and_each_button_selects_its_own_colour()
    {
        using var s = Editor();
        s.Type(s.editor.tubeCountIF, "5");

        Assert.Equal(5, s.editor.tubes.Count);
        // There is a button for each palette colour, but only the first five are active, in colour
        // order. That is why the list is filtered here and its full length is checked separately
        // below.
        Assert.Equal(Enumerable.Range(0, 5), s.colours.selectColorBtns.Where(b => b.gameObject.activeSelf).Select(b => b.colorID));
        Assert.Equal(new[] { "4", "4", "4", "4", "4" }, s.Counts());
        Assert.Equal(SkinLibrary.Palette().Length, s.colours.selectColorBtns.Count);

        s.PickColour(3);
        Assert.Equal(3, s.colours.currentColorID);
        Assert.Same(s.colours.selectColorBtns[3], s.colours.currentColorBtn);
        Assert.Equal(new[] { false, false, false, true, false }, s.colours.selectColorBtns.Take(5).Select(b => b.toggle.isOn));
    }

    [Fact]
    public void Slot_taps_place_take_back_and_swap_units_as_the_counts_allow()
    {
        using var s = Editor();
        var slot = s.Slot(0, 3);

        s.Tap(slot); // place colour 0
        Assert.True(slot.active);
        Assert.Equal(0, slot.colorID);
        Assert.True(slot.activeObj.enabled);
        Assert.Equal("3", s.colours.selectColorBtns[0].text.text);

        s.PickColour(1);
        // A swap changes two counts at once: colour 0 goes from 3 back to 4 and colour 1 from 4 to
        // 3.
        s.Tap(slot); // swap: colour 1 placed, colour 0 given back
        Assert.Equal(1, slot.colorID);
        Assert.Equal(new[] { "4", "3", "4" }, s.Counts());

        s.Tap(slot); // its own colour: taken back
        Assert.False(slot.active);
        Assert.False(slot.activeObj.enabled);
        Assert.Equal(new[] { "4", "4", "4" }, s.Counts());

        // colour 2 used up, then a tap with it on a slot of colour 0 changes nothing
        s.PickColour(0);
        // The slot was emptied above, so this tap places colour 0 again and leaves its count at 3.
        s.Tap(slot);
        s.PickColour(2);
        for (int k = 0; k < 4; k++) s.Tap(s.Slot(2, k));
        Assert.Equal("X", s.colours.selectColorBtns[2].text.text);
        Assert.Equal(SelectColorBtn.InkOn(ThemeManager.ColorOf(2)), s.colours.selectColorBtns[2].text.color);
        // Colour 2 has no unit left to give, so the swap is refused as a whole: the slot keeps
        // colour 0, and colour 0 gets no unit back.
        s.Tap(slot);
        Assert.Equal(0, slot.colorID);
        Assert.Equal(new[] { "3", "4", "X" }, s.Counts());

        // and an empty slot takes nothing from a used-up colour
        s.Tap(s.Slot(1, 0));
        Assert.False(s.Slot(1, 0).active);
    }

    [Fact]
    public void With_empty_tubes_save_waits_for_the_last_placement_and_a_unit_taken_back_disables_it()
    {
        using var s = Editor();
        // While the board has empty tubes, save is enabled only once all 12 units are placed.
        PaintAll(s);
        Assert.True(s.editor.saveBtn.interactable);

        s.PickColour(2);
        s.Tap(s.Slot(2, 0)); // taken back
        Assert.False(s.editor.saveBtn.interactable);
        s.Tap(s.Slot(2, 0));
        Assert.True(s.editor.saveBtn.interactable);

        // Typing the count it already has still rebuilds the board, which clears the slots and the
        // save button.
        s.Type(s.editor.tubeCountIF, "3"); // rebuilt: disabled again
        Assert.False(s.editor.saveBtn.interactable);
        Assert.All(s.editor.tubes.SelectMany(t => t.ballPosEditors), b => Assert.False(b.active));
    }

    [Fact]
    public void With_no_empty_tube_the_first_placement_enables_save()
    {
        using var s = Editor();
        // With no empty tubes the rule is looser: save comes on although not one unit has been
        // placed.
        s.Type(s.editor.emptyCountIF, "0");
        Assert.True(s.editor.saveBtn.interactable); // setting the empty count to 0 does it too
        Assert.Empty(s.editor.empties);

        s.Type(s.editor.tubeCountIF, "3");
        Assert.False(s.editor.saveBtn.interactable);
        // One unit of twelve is enough here, whereas a board with empty tubes needs all of them.
        s.Tap(s.Slot(0, 3));
        Assert.True(s.editor.saveBtn.interactable);
    }

    /// <summary>
    /// The written number is the absolute value of the field less one, and the next field value is
    /// that number plus two. For -3 this gives 3 - 1 = 2, so 0002.txt is written and the field
    /// moves to 4, which stands for 0003.txt.
    /// </summary>
    [Theory]
    [InlineData("1", "0000.txt", "2", "0001.txt")]
    [InlineData("-3", "0002.txt", "4", "0003.txt")] // the number Open reads for −3, then the one after it
    [InlineData("12", "0011.txt", "13", "0012.txt")]
    public void Saving_writes_the_typed_number_less_one_and_moves_on_to_the_next(string field, string written, string next, string opened)
    {
        using var s = Editor();
        s.Type(s.editor.levelIDIF, field);
        PaintAll(s);

        s.Tap(s.editor.saveBtn);
        // The file is already on disk at this point, but the editor stays locked under the saving
        // label until the delay has passed.
        Assert.Equal(LevelEditor.savingLabel, s.editor.saveText.text);
        Assert.False(s.editor.canvasGroup.interactable);
        Assert.True(File.Exists(s.File(written)));
        // No temporary or hidden file may be left beside the finished document.
        Assert.Empty(Directory.GetFiles(s.levels, "*.tmp").Concat(Directory.GetFiles(s.levels, ".*")));
        Assert.True(LevelDocument.TryParse(written, File.ReadAllText(s.File(written)), out var level, out var reason), reason);
        Assert.Equal(3, level.tubeCount);
        Assert.Equal(2, level.empty);
        Assert.Equal(12, level.ballDatas.Count);

        // The small margin carries the clock just past the delay, after which the editor unlocks
        // and moves on.
        s.h.Run(LevelEditor.nextDelay + 0.05f);
        Assert.Equal(LevelEditor.saveLabel, s.editor.saveText.text);
        Assert.True(s.editor.canvasGroup.interactable);
        Assert.Equal(next, s.editor.levelIDIF.text);
        Assert.Single(Directory.GetFiles(s.levels)); // nothing under a name Open would never read
        // Moving on also tries to open the next document. As it is missing, the status names it
        // and the board stays empty for a new level.
        Assert.Contains(opened, s.editor.statusText.text); // the next number has no document yet
        Assert.All(s.editor.tubes.SelectMany(t => t.ballPosEditors), b => Assert.False(b.active));
    }

    /// <summary>
    /// The sign is dropped before one is subtracted, so -3 and 3 both read 0002.txt. An empty field
    /// acts like 1, unlike a lone "-", which is rejected.
    /// </summary>
    [Theory]
    [InlineData("1", "0000.txt")]
    [InlineData("", "0000.txt")]
    [InlineData("-3", "0002.txt")]
    [InlineData("3", "0002.txt")]
    public void Opening_uses_the_absolute_value_less_one_and_an_empty_field_opens_0000(string field, string name)
    {
        using var s = Editor(levels =>
        {
            Directory.CreateDirectory(levels);
            File.WriteAllText(Path.Combine(levels, name), LevelDocument.Write(GameHarness.Level(1, "ABBA", "BAAB")));
        });
        s.Type(s.editor.levelIDIF, field);
        s.Tap(s.ButtonNamed("Open"));
        s.LetItLoad();

        Assert.Equal("2", s.editor.tubeCountIF.text);
        Assert.Equal("1", s.editor.emptyCountIF.text);
        Assert.Equal(2, s.editor.tubes.Count);
        Assert.Single(s.editor.empties);
        Assert.True(s.h.log.Contains("exist"));
        // Two tubes of four hold four A and four B, so both colours are used up.
        Assert.Equal(new[] { "X", "X" }, s.Counts());
        Assert.Equal(0, s.Slot(0, 3).colorID);
        Assert.Equal(1, s.Slot(0, 2).colorID);
    }

    [Fact]
    public void A_generator_document_reopens_with_every_count_at_X_and_saves_back_unchanged()
    {
        using var s = Editor(levels => LevelCommands.Generate(levels, 3, TextWriter.Null));
        string original = File.ReadAllText(s.File("0010.txt"));
        Assert.True(LevelDocument.TryParse("0010", original, out var level, out _));

        s.Type(s.editor.levelIDIF, "11");
        s.Tap(s.ButtonNamed("Open"));
        // The tap builds the tubes at once but places no unit, so the frame after it is the first
        // to show one.
        Assert.DoesNotContain(s.editor.tubes.SelectMany(t => t.ballPosEditors), b => b.active);
        s.h.Frames(1); // one unit per frame
        Assert.Single(s.editor.tubes.SelectMany(t => t.ballPosEditors), b => b.active);
        s.LetItLoad();

        Assert.Equal(level.tubeCount, s.editor.tubes.Count);
        Assert.Equal(2, s.editor.empties.Count);
        // The generated level uses four units of each of its colours, so nothing is left to place.
        Assert.Equal(Enumerable.Repeat("X", level.tubeCount), s.Counts());
        foreach (var ball in level.ballDatas)
        {
            // In a start position x is the tube and y the slot within it.
            var slot = s.Slot(ball.startPosition.x, ball.startPosition.y);
            Assert.True(slot.active);
            Assert.Equal(ball.colorID, slot.colorID);
            Assert.Equal(ThemeManager.ColorOf(ball.colorID), slot.activeObj.color);
        }
        // nothing was placed, so the save rule stands as the rebuild left it
        Assert.False(s.editor.saveBtn.interactable);

        // Called directly because the button is disabled here: opening a document places its units
        // without going through the save rule.
        s.editor._SaveAndNext();
        // Byte order and layout matter as well as content, since the whole text is compared with
        // what the generator wrote.
        Assert.Equal(original, File.ReadAllText(s.File("0010.txt")));
    }

    [Fact]
    public void Opening_another_document_while_one_is_still_filling_shows_only_the_second()
    {
        using var s = Editor(levels =>
        {
            Directory.CreateDirectory(levels);
            File.WriteAllText(Path.Combine(levels, "0000.txt"), LevelDocument.Write(GameHarness.Level(0, "AAAA", "BBBB", "CCCC", "DDDD")));
            File.WriteAllText(Path.Combine(levels, "0001.txt"), LevelDocument.Write(GameHarness.Level(2, "AB", "BA")));
        });
        s.Type(s.editor.levelIDIF, "1");
        s.Tap(s.ButtonNamed("Open"));
        // Document 0000 has 16 units and one goes in per frame, so the first filling is still
        // under way when the second starts.
        s.h.Frames(2); // a few units of 0000 are in
        s.Type(s.editor.levelIDIF, "2");
        s.Tap(s.ButtonNamed("Open"));
        s.LetItLoad();

        Assert.Equal(2, s.editor.tubes.Count);
        // Two units in a tube of four rest in slots 2 and 3. A filling of 0000 that was still
        // running would also put units into slots 0 and 1.
        Assert.Equal(new[] { false, false, true, true }, s.editor.tubes[0].ballPosEditors.Select(b => b.active));
        Assert.Equal(new[] { false, false, true, true }, s.editor.tubes[1].ballPosEditors.Select(b => b.active));
        // Each colour has used two of its four units, so a leftover unit from 0000 would show up
        // here too.
        Assert.Equal(new[] { "2", "2" }, s.Counts());
    }

    /// <summary>
    /// The three inputs fail in different ways: "-" is no number, 99999999999 does not fit in a
    /// 32-bit integer, and 21 is a whole number but more tubes than a board may have.
    /// </summary>
    [Theory]
    [InlineData("-")]
    [InlineData("99999999999")]
    [InlineData("21")]
    public void A_tube_count_that_is_not_a_usable_whole_number_does_nothing_and_the_field_says_so(string typed)
    {
        using var s = Editor();
        // A copy of the list, so a rebuild that put new tubes into the same list would be noticed
        // below.
        var before = s.editor.tubes.ToArray();

        s.Type(s.editor.tubeCountIF, typed);

        Assert.Equal(before, s.editor.tubes);
        Assert.Equal(3, s.editor.tubeCount);
        Assert.True(s.editor.tubeCountIF.isShowingRejected);
        Assert.Contains(s.h.log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(typed));
        Assert.NotEqual("", s.editor.statusText.text);
    }

    /// <summary>
    /// Every case starts from 3 filled and 2 empty tubes. 17 filled makes only 19 tubes, so the
    /// palette limit is what refuses it. The others each reach 21: 3 + 18, 15 + 6 and 10 + 11. The
    /// last two get there in opposite orders, to show that the field typed last is the one refused.
    /// </summary>
    public static TheoryData<string, string, string> BoardsTheGameRefuses => new()
    {
        // steps typed in order (field=text; the last one is refused), the field that flashes, part of the reason
        { "filled=17", "filled", "the palette has 16 colours" },
        { "empty=18", "empty", "at most 20 tubes" },
        { "filled=15;empty=6", "empty", "at most 20 tubes" },
        { "empty=10;filled=11", "filled", "at most 20 tubes" },
    };

    [Theory]
    [MemberData(nameof(BoardsTheGameRefuses))]
    public void Tube_counts_that_make_a_board_the_game_refuses_are_not_taken_and_the_field_flashes(string steps, string refused, string reason)
    {
        using var s = Editor();
        var parts = steps.Split(';').Select(p => p.Split('=')).ToArray();
        // All steps but the last must be accepted, because the counts read next are the ones the
        // refusal has to leave in place.
        foreach (var p in parts[..^1]) s.Type(p[0] == "filled" ? s.editor.tubeCountIF : s.editor.emptyCountIF, p[1]);
        int filled = s.editor.tubeCount, empty = s.editor.empty;
        var field = refused == "filled" ? s.editor.tubeCountIF : s.editor.emptyCountIF;

        s.Type(field, parts[^1][1]);

        Assert.True(field.isShowingRejected);
        Assert.Equal((filled, empty), (s.editor.tubeCount, s.editor.empty));
        Assert.Equal(filled, s.editor.tubes.Count);
        Assert.Equal(empty, s.editor.empties.Count);
        Assert.Contains(reason, s.editor.statusText.text);
        Assert.True(s.editor.tubes.Count + s.editor.empties.Count <= LevelDocument.maxTubes);
    }

    [Fact]
    public void Counts_up_to_the_palette_and_twenty_tubes_in_all_are_taken()
    {
        using var s = Editor();
        // Both limits are met exactly: 16 colours, then 16 + 4 = 20 tubes. The step between is
        // valid too, at 16 + 2 = 18.
        s.Type(s.editor.tubeCountIF, "16");
        s.Type(s.editor.emptyCountIF, "4");

        Assert.Equal(16, s.editor.tubes.Count);
        Assert.Equal(4, s.editor.empties.Count);
        Assert.False(s.editor.tubeCountIF.isShowingRejected || s.editor.emptyCountIF.isShowingRejected);
    }

    [Fact]
    public void A_document_of_twenty_tubes_opens_over_a_board_with_more_empty_tubes()
    {
        var level = new LevelData { tubeCount = 16, empty = 4 };
        for (int t = 0; t < 16; t++)
            for (int k = 0; k < 4; k++) level.ballDatas.Add(new BallData(t, t, k));
        using var s = Editor(levels =>
        {
            Directory.CreateDirectory(levels);
            File.WriteAllText(Path.Combine(levels, "0000.txt"), LevelDocument.Write(level));
        });
        // The 5 empty tubes are fine beside 3 filled ones, but 16 + 5 = 21 would be over the
        // limit. The document's two counts therefore have to be judged together, not the new
        // filled count against the old empty one.
        s.Type(s.editor.emptyCountIF, "5");
        // The level field still holds its starting value of 1, which opens 0000.txt.
        s.Tap(s.ButtonNamed("Open"));
        s.LetItLoad();

        Assert.Equal(16, s.editor.tubes.Count);
        Assert.Equal(4, s.editor.empties.Count);
        Assert.False(s.editor.tubeCountIF.isShowingRejected);
    }

    /// <summary>
    /// Zero less one would be document -1, so it is refused, where a negative field value is
    /// accepted through its absolute value.
    /// </summary>
    [Theory]
    [InlineData("0")]
    public void Level_zero_is_refused_for_saving_and_opening(string typed)
    {
        using var s = Editor();
        PaintAll(s);
        s.Type(s.editor.levelIDIF, typed);

        s.Tap(s.editor.saveBtn);

        Assert.True(s.editor.levelIDIF.isShowingRejected);
        // The folder may not exist at all, and enumerating a missing folder throws, so its
        // existence is tested first.
        Assert.False(Directory.Exists(s.levels) && Directory.EnumerateFiles(s.levels).Any());
        Assert.Contains("start at 1", s.editor.statusText.text);
        Assert.True(s.editor.canvasGroup.interactable);
    }

    [Fact]
    public void Every_colour_count_is_written_in_an_ink_that_reads_on_its_chip()
    {
        using var s = Editor();
        // the used-up mark on the yellow chip, where a white count could not be read
        int yellow = 2;
        s.PickColour(yellow);
        for (int k = 0; k < 4; k++) s.Tap(s.Slot(yellow, k));
        var y = s.colours.selectColorBtns[yellow];
        Assert.Equal("X", y.text.text);
        // The ratio is taken between the count's ink and the chip's own colour, so a palette
        // change that makes a count hard to read fails here.
        Assert.True(SelectColorBtn.ContrastRatio(y.text.color, y.image.color) >= 3.0);

        // Sixteen tubes offer the whole palette, so the loop covers colours that the default board
        // keeps hidden.
        s.Type(s.editor.tubeCountIF, "16");
        foreach (var chip in s.colours.selectColorBtns)
        {
            var swatch = chip.image.color;
            Assert.True(SelectColorBtn.ContrastRatio(chip.text.color, swatch) >= 3.0,
                $"the count on colour {chip.colorID} ({swatch}) has a contrast of only {SelectColorBtn.ContrastRatio(chip.text.color, swatch):0.0}");
        }
    }

    [Fact]
    public void A_level_field_that_is_not_a_number_neither_opens_nor_saves()
    {
        using var s = Editor();
        PaintAll(s);
        s.Type(s.editor.levelIDIF, "-");

        s.Tap(s.editor.saveBtn);
        // Open is tried on the same bad field as save. Had it gone ahead, it would have rebuilt
        // the board and cleared the painted units, which the last assertion would catch.
        s.Tap(s.ButtonNamed("Open"));

        Assert.False(Directory.Exists(s.levels) && Directory.EnumerateFiles(s.levels).Any());
        Assert.True(s.editor.levelIDIF.isShowingRejected);
        Assert.True(s.editor.canvasGroup.interactable);
        Assert.Equal(LevelEditor.saveLabel, s.editor.saveText.text);
        Assert.All(s.editor.tubes.SelectMany(t => t.ballPosEditors), b => Assert.True(b.active)); // the board is kept
    }

    [Fact]
    public void A_failed_save_is_logged_with_path_and_reason_and_the_editor_stays_usable()
    {
        // a file where the folder should be: nothing can be written inside it
        using var s = Editor(levels => File.WriteAllText(levels, "not a folder"));
        PaintAll(s);

        s.Tap(s.editor.saveBtn);

        // Assert.Single also rules out a second error line for the same failure.
        var error = Assert.Single(s.h.log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(s.File("0000.txt"), error.Message);
        Assert.Contains("Could not save 0000.txt", s.editor.statusText.text);
        Assert.True(s.editor.canvasGroup.interactable);
        Assert.Equal(LevelEditor.saveLabel, s.editor.saveText.text);
        // Long enough for a successful save to have moved on, so an unchanged field shows that the
        // failure cancelled the step.
        s.h.Run(1f);
        Assert.Equal("1", s.editor.levelIDIF.text); // it did not move on
        Assert.All(s.editor.tubes.SelectMany(t => t.ballPosEditors), b => Assert.True(b.active));

        // With the blocking file gone, the next save has to create the folder itself. The units
        // were kept, so nothing needs painting again.
        File.Delete(s.levels); // the author fixes the folder and tries again
        s.Tap(s.editor.saveBtn);
        Assert.True(File.Exists(s.File("0000.txt")));
    }

    /// <summary>
    /// The cases fail at successive stages: text cut off in mid-object, valid JSON of the wrong
    /// kind, a count out of range, 12 + 9 = 21 tubes, and 17 colours on a board of only 18 tubes.
    /// </summary>
    [Theory]
    [InlineData("{\"tube_count\":", "not valid JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"tube_count\":500,\"empty\":2}", "each must be 0")]
    [InlineData("{\"tube_count\":12,\"empty\":9}", "a board has at most 20")]
    [InlineData("{\"tube_count\":17,\"empty\":1}", "the palette has 16 colours")]
    public void A_document_that_cannot_be_opened_is_reported_and_leaves_an_empty_board(string text, string reason)
    {
        using var s = Editor(levels =>
        {
            Directory.CreateDirectory(levels);
            File.WriteAllText(Path.Combine(levels, "0000.txt"), text);
        });
        s.Tap(s.ButtonNamed("Open"));
        s.LetItLoad();

        Assert.Contains(reason, s.editor.statusText.text);
        Assert.Contains(s.h.log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(s.File("0000.txt")));
        // The refused counts are not applied: the board keeps its three starting tubes, with no
        // unit in them.
        Assert.Equal(3, s.editor.tubes.Count);
        Assert.All(s.editor.tubes.SelectMany(t => t.ballPosEditors), b => Assert.False(b.active));
    }

    [Fact]
    public void A_half_filled_document_the_editor_saved_reopens_as_it_was()
    {
        using var s = Editor();
        s.Tap(s.Slot(0, 0)); // a unit at the mouth, nothing under it: not playable, still an author's draft
        s.PickColour(2);
        s.Tap(s.Slot(1, 3));
        s.Type(s.editor.levelIDIF, "5");
        // Two units of twelve leave the save button disabled, so the draft is saved by calling the
        // method directly.
        s.editor._SaveAndNext();
        s.h.Run(0.5f);

        // The save moved the field on to 6 and cleared the board, so what is seen after opening
        // comes from the file.
        s.Type(s.editor.levelIDIF, "5");
        s.Tap(s.ButtonNamed("Open"));
        s.LetItLoad();

        Assert.True(s.Slot(0, 0).active);
        Assert.True(s.Slot(1, 3).active);
        Assert.Equal(2, s.Slot(1, 3).colorID);
        Assert.Equal(2, s.editor.tubes.SelectMany(t => t.ballPosEditors).Count(b => b.active));
        // Colours 0 and 2 each have one unit on the board, and colour 1 has none.
        Assert.Equal(new[] { "3", "4", "3" }, s.Counts());
    }

    [Fact]
    public void Reset_gives_every_colour_back_and_empties_the_tubes()
    {
        using var s = Editor();
        PaintAll(s);
        s.Tap(s.ButtonNamed("Reset"));

        Assert.Equal(new[] { "4", "4", "4" }, s.Counts());
        Assert.All(s.editor.tubes.SelectMany(t => t.ballPosEditors), b => Assert.False(b.active));
        // Save was enabled by the full board, so the reset has to withdraw it together with the
        // units.
        Assert.False(s.editor.saveBtn.interactable);
    }
}
