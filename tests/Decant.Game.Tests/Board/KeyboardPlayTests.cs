/*
 * Each test builds its own RewardsGame, sends input through Key and Pad, and reads the outcome
 * from the game's state: the lifted tube (giver), the tube focus in BoardKeys, the selection in
 * the UI navigator, and the panels. Both helpers run two frames after the press, so most checks
 * can follow at once; what takes longer, such as a closing panel or an ad's close button, gets an
 * extra Run. The tube focus and the navigator's selection are separate, and several tests check
 * that one gives way to the other. Tests start at level 3, except the tutorial one, because level
 * 1 restricts which tube may be lifted.
 */
using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Input;
using Decant.Engine.Ui;
using Quorbit.Ads;

/// <summary>
/// The game played from the keys and the pad, in the real game scene: the digits and the focus on
/// the board, the shortcuts to the controls, Esc and the panels, the pointer's hover, and the pause
/// while the window is away. Every key goes through the engine's input backend (a scripted one).
/// </summary>
public class KeyboardPlayTests
{
    /// <summary>Ten tubes, two rows of five, each holding a different single layer.</summary>
    static readonly LevelData TenTubes = GameHarness.Level(0, "A", "B", "C", "D", "E", "F", "G", "H", "I", "J");

    /// <summary>
    /// Held keys go down before the main one, so Key(g, Z, LeftControl) reaches the game as Ctrl+Z
    /// within the same frames. This method shares its name with the engine's Key type, so inside
    /// this class Key.D1 would bind to the method; that is why the tests spell out
    /// Decant.Engine.Input.Key.
    /// </summary>
    static void Key(RewardsGame g, Key k, params Key[] held)
    {
        foreach (var m in held) g.h.input.PressKey(m);
        g.h.input.PressKey(k);
        g.Frames(2);
    }

    /// <summary>
    /// Runs the same two frames as Key, so a test can swap a pad button for a key and keep its
    /// checks unchanged.
    /// </summary>
    static void Pad(RewardsGame g, PadButton b)
    {
        g.h.input.PressPad(b);
        g.Frames(2);
    }

    static BoardKeys Keys(RewardsGame g) => g.h.host.FindFirst<BoardKeys>();

    /// <summary>
    /// Places count from 0 in reading order. The rows cover both ends of each row of five: 1 and 5
    /// are places 0 and 4 on top, 6 and 0 are places 5 and 9 below. The 0 key stands for the tenth
    /// tube, not for one before the first.
    /// </summary>
    public static TheoryData<Key, int> Digits => new()
    {
        { Decant.Engine.Input.Key.D1, 0 }, { Decant.Engine.Input.Key.D5, 4 }, { Decant.Engine.Input.Key.D6, 5 },
        { Decant.Engine.Input.Key.D9, 8 }, { Decant.Engine.Input.Key.D0, 9 },
    };

    [Theory]
    [MemberData(nameof(Digits))]
    public void Digits_tap_the_tubes_in_reading_order(Key digit, int place)
    {
        using var g = new RewardsGame(startLevel: 3);
        g.h.Load(TenTubes, 3);
        g.gamePlay.tubes.Reverse(); // the list's order is not the order on screen
        g.h.Frames(1);
        // reading order from the tubes' places: the top row left to right, then the bottom row
        var reading = g.gamePlay.tubes.OrderByDescending(t => MathF.Round(t.idlePos.Y, 1)).ThenBy(t => t.idlePos.X).ToList();
        // The first press lifts the tube and moves the focus to it; the same digit again puts it
        // down, which leaves giver null.
        Key(g, digit);
        Assert.Same(reading[place], g.gamePlay.giver);
        Assert.Same(reading[place], Keys(g).focused);
        Key(g, digit);
        Assert.Null(g.gamePlay.giver);
    }

    [Fact]
    public void A_key_tap_takes_the_pointer_s_path_through_the_tutorial_and_the_speed_up()
    {
        using var g = new RewardsGame(); // level 1, the tutorial: only the first tube may be lifted
        // Tube 1 is refused as a first lift, so giver stays null; the same key is accepted further
        // down, once tube 0 is lifted.
        Key(g, Decant.Engine.Input.Key.D2);
        Assert.Null(g.gamePlay.giver);
        Key(g, Decant.Engine.Input.Key.D1);
        Assert.Same(g.gamePlay.tubes[0], g.gamePlay.giver);
        Key(g, Decant.Engine.Input.Key.D2);
        // The contents already read BBBB while the receiver is still busy: the move is booked when
        // the pour starts, not when the animation ends. The next press depends on that busy state.
        Assert.Equal("BBBB", g.h.Contents(1));
        Assert.True(g.gamePlay.tubes[1].busy);
        Key(g, Decant.Engine.Input.Key.D2); // the receiver is busy: everything speeds up
        Assert.Equal(2.5f, g.h.host.time.timeScale);
    }

    [Fact]
    public void Arrows_move_the_focus_over_the_tubes_and_enter_space_and_pad_a_tap_it()
    {
        using var g = new RewardsGame(startLevel: 3);
        g.h.Load(TenTubes, 3);
        var t = g.gamePlay.tubes;
        Assert.Null(Keys(g).focused);
        Key(g, Decant.Engine.Input.Key.Right); // shows the focus on the first tube
        Assert.Same(t[0], Keys(g).focused);
        Key(g, Decant.Engine.Input.Key.Right);
        // From the second tube, Down must land more than one unit lower, and Up must return to
        // that same tube rather than to the start of the row.
        Key(g, Decant.Engine.Input.Key.Down);
        Assert.True(Keys(g).focused.idlePos.Y < t[1].idlePos.Y - 1, "down goes to the bottom row");
        Key(g, Decant.Engine.Input.Key.Up);
        Assert.Same(t[1], Keys(g).focused);
        // Three of the six presses go from t[1] to t[4]; the other three must neither wrap round
        // nor drop to the bottom row. Three Lefts then lead back to t[1].
        for (int i = 0; i < 6; i++) Key(g, Decant.Engine.Input.Key.Right);
        Assert.Same(t[4], Keys(g).focused); // the end of the top row: it stays there
        for (int i = 0; i < 3; i++) Key(g, Decant.Engine.Input.Key.Left);
        Key(g, Decant.Engine.Input.Key.Enter);
        Assert.Same(t[1], g.gamePlay.giver);
        // Space acts on the tube that Enter has just lifted, so a tap from either key toggles the
        // same state.
        Key(g, Decant.Engine.Input.Key.Space);
        Assert.Null(g.gamePlay.giver);
        Pad(g, PadButton.DPadLeft);
        Pad(g, PadButton.A);
        Assert.Same(t[0], g.gamePlay.giver);
        Key(g, Decant.Engine.Input.Key.Tab); // to the top bar's first control: the tube's ring gives way
        Assert.Null(Keys(g).focused);
        Assert.NotNull(g.h.host.ui.navigator.selected);
        // With the selection in the top bar, the arrow returns to the remembered tube t[0] and
        // does not step on to t[1].
        Key(g, Decant.Engine.Input.Key.Right); // back to the tubes, where the focus was
        Assert.Same(t[0], Keys(g).focused);
        g.h.TapScreen(new Vector2(5, 480)); // a pointer press hides the focus
        Assert.Null(Keys(g).focused);
    }

    /// <summary>
    /// Names whole gestures rather than keys, because Ctrl+Z takes two keys and PadX is not a key
    /// at all, and attribute arguments must be constants.
    /// </summary>
    public enum Input { Z, CtrlZ, Backspace, PadX }

    [Theory]
    [InlineData(Input.Z)]
    [InlineData(Input.CtrlZ)]
    [InlineData(Input.Backspace)]
    [InlineData(Input.PadX)]
    public void Rewind_keys_rewind_as_the_control_does(Input how)
    {
        using var g = new RewardsGame(startLevel: 3);
        // Contents read from the bottom up, so the B on top of AAAB goes onto BBB. That leaves AAA
        // and BBBB, which the rewind has to undo.
        g.Pour(0, 1);
        Assert.Equal("BBBB", g.h.Contents(1));
        switch (how)
        {
            case Input.Z: Key(g, Decant.Engine.Input.Key.Z); break;
            case Input.CtrlZ: Key(g, Decant.Engine.Input.Key.Z, Decant.Engine.Input.Key.LeftControl); break;
            case Input.Backspace: Key(g, Decant.Engine.Input.Key.Backspace); break;
            case Input.PadX: Pad(g, PadButton.X); break;
        }
        Assert.Equal("AAAB", g.h.Contents(0));
        Assert.Equal("BBB", g.h.Contents(1));
        // The count must be the same for each gesture, so a press that was handled twice, for
        // instance as both Z and Ctrl+Z, would show up here.
        Assert.Equal(4, g.gamePlay.rewindRemain);
    }

    [Fact]
    public void R_restarts_the_level()
    {
        using var g = new RewardsGame(startLevel: 3);
        g.Pour(0, 1);
        Key(g, Decant.Engine.Input.Key.R);
        // Gives the restart half a second before the contents are compared with those the level
        // began with.
        g.Run(0.5f);
        Assert.Equal(new[] { "AAAB", "BBB", "A" }, Enumerable.Range(0, 3).Select(g.h.Contents));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void T_and_pad_y_ask_for_the_extra_tube_and_esc_closes_the_ad_once_it_may_be_closed(bool pad)
    {
        using var g = new RewardsGame(startLevel: 3);
        if (pad) Pad(g, PadButton.Y); else Key(g, Decant.Engine.Input.Key.T);
        g.Frames(2);
        // The ad screen is static, not owned by this game, so it is read after the press that
        // brings it up.
        var screen = AdNetwork.screen;
        Assert.True(screen.Visible && screen.rewarded, "the rewarded ad for the extra tube is up");
        Key(g, Decant.Engine.Input.Key.D1); // the board takes no keys under the ad
        Assert.Null(g.gamePlay.giver);
        // The early attempt uses Esc in both cases; only the later, successful close alternates
        // between Esc and pad B.
        Key(g, Decant.Engine.Input.Key.Escape); // too early: the close button has not appeared
        Assert.True(screen.Visible);
        // The wait of just over five seconds is what makes the difference: the same Esc that was
        // ignored before it closes the ad after it.
        g.Run(5.1f);
        if (pad) Pad(g, PadButton.B); else Key(g, Decant.Engine.Input.Key.Escape);
        g.Frames(3);
        Assert.False(screen.Visible);
        // The level's three tubes plus the one earned by watching; closing the ad must still grant
        // the reward.
        Assert.Equal(4, g.gamePlay.tubes.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_opens_the_settings_on_the_bare_board_and_closes_them_again(bool pad)
    {
        using var g = new RewardsGame(startLevel: 3);
        var settings = g.screens.settings;
        // One gesture both opens and closes the panel, depending on whether the board is bare, so
        // the test calls it twice.
        void Back() { if (pad) Pad(g, PadButton.B); else Key(g, Decant.Engine.Input.Key.Escape); }
        Back();
        Assert.True(settings.activeSelf);
        Key(g, Decant.Engine.Input.Key.D1); // the board under the panel takes no keys
        Assert.Null(g.gamePlay.giver);
        Back();
        // The panel stays active for a moment while it closes, so its state is read only after 0.4
        // s. Board keys work again from then on.
        g.Run(0.4f);
        Assert.False(settings.activeSelf);
        Key(g, Decant.Engine.Input.Key.D1);
        Assert.Same(g.gamePlay.tubes[0], g.gamePlay.giver);
    }

    [Fact]
    public void Tab_steps_through_the_top_bar_and_the_controls_and_enter_presses_the_one_chosen()
    {
        using var g = new RewardsGame(startLevel: 3);
        var nav = g.h.host.ui.navigator;
        var shop = g.Control("Shop").gameObject.GetComponent<Button>();
        // The limit of 12 presses keeps the test from looping forever if Tab never reaches the
        // shop; the assert after the loop then reports it.
        for (int i = 0; i < 12 && nav.selected != shop; i++) Key(g, Decant.Engine.Input.Key.Tab);
        Assert.Same(shop, nav.selected);
        Key(g, Decant.Engine.Input.Key.D1); // a digit still plays the board (and takes the focus back to the tubes)
        Assert.Same(g.gamePlay.tubes[0], g.gamePlay.giver);
        Assert.Null(nav.selected);
        for (int i = 0; i < 12 && nav.selected != shop; i++) Key(g, Decant.Engine.Input.Key.Tab);
        Key(g, Decant.Engine.Input.Key.Enter);
        g.Run(0.4f);
        Assert.True(g.screens.shop.activeSelf, "Enter on the shop control opens the shop");
        // The focus was last on the lifted tube 0. Had Enter also reached the board, it would have
        // put that tube down and giver would be null.
        Assert.Same(g.gamePlay.tubes[0], g.gamePlay.giver); // and taps no tube
    }

    [Fact]
    public void In_the_settings_the_keys_reach_a_switch_and_flip_it()
    {
        using var g = new RewardsGame(startLevel: 3);
        Key(g, Decant.Engine.Input.Key.Escape);
        var music = g.screens.settings.Find("Card/MUSIC/Switch").GetComponent<Toggle>();
        var nav = g.h.host.ui.navigator;
        for (int i = 0; i < 8 && nav.selected != music; i++) Key(g, Decant.Engine.Input.Key.Tab);
        Assert.Same(music, nav.selected);
        Assert.True(music.isSelected);
        Key(g, Decant.Engine.Input.Key.Enter);
        // One press turns the switch off, so the test relies on music being on at the start. The
        // stored value is checked too, because the choice has to reach the preferences and not
        // just the toggle.
        Assert.False(music.isOn);
        Assert.Equal(StoredKeys.SwitchedOff, Prefs.GetInt(StoredKeys.music));
        Key(g, Decant.Engine.Input.Key.Down); // to the next switch down
        Assert.Same(g.screens.settings.Find("Card/SOUND/Switch").GetComponent<Toggle>(), nav.selected);
    }

    [Fact]
    public void The_key_help_opens_from_the_settings_and_keeps_the_sound_in_background_switch()
    {
        using var g = new RewardsGame(startLevel: 3);
        Key(g, Decant.Engine.Input.Key.Escape);
        g.Tap((RectTransform)g.screens.settings.Find("Card/Keys").transform);
        g.Run(0.4f);
        Assert.True(g.Drawn("Z, Ctrl+Z, Backspace"));
        Assert.True(g.Drawn("Sound in background"));
        // The top scope is whichever panel takes the keys now. It is kept in a variable because,
        // after Esc, the same panel must be found inactive.
        var keysPanel = g.h.host.ui.navigator.topScope;
        Assert.Equal(KeysPanelBuilder.PanelName, keysPanel.name);
        Assert.False(g.h.host.soundInBackground);
        g.Tap((RectTransform)keysPanel.gameObject.Find("Card/Sound in background/Switch").transform);
        Assert.True(g.h.host.soundInBackground);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.soundInBackground));
        Key(g, Decant.Engine.Input.Key.Escape); // closes the key help, the settings stay
        g.Run(0.4f);
        Assert.False(keysPanel.gameObject.activeSelf);
        Assert.True(g.screens.settings.activeSelf);
    }

    [Fact]
    public void The_pointer_over_a_tube_or_a_control_shows_a_hand_and_the_control_lights_up()
    {
        using var g = new RewardsGame(startLevel: 3);
        var input = g.h.input;
        var tube = g.gamePlay.tubes[0];
        // Full layers reach from 4 units below the tube's origin up to the origin, so a point 2
        // units below it lies well inside the tube.
        input.MoveTo(g.h.host.WorldToScreen(tube.transform.TransformPoint(new Vector2(0, -2f))));
        g.Frames(1);
        Assert.Same(tube.coll, g.h.host.hoveredTapArea);
        Assert.Equal(CursorShape.Hand, input.cursor);

        var rewind = g.Control("Rewind");
        var look = rewind.gameObject.GetComponent<GlossyButton>();
        // The resting colour is taken before the pointer arrives; the lighter, darker and restored
        // checks are all measured against it.
        var rest = look.face.color;
        var corners = new Vector2[4];
        rewind.GetCanvasCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the centre of the control.
        var centre = g.h.host.CanvasToScreen((corners[0] + corners[2]) / 2);
        input.MoveTo(centre);
        g.Frames(1);
        Assert.Equal(CursorShape.Hand, input.cursor);
        Assert.Null(g.h.host.hoveredTapArea);
        Assert.True(look.face.color.R + look.face.color.G + look.face.color.B > rest.R + rest.G + rest.B, "lighter under the pointer");
        input.Press(centre);
        g.Frames(1);
        Assert.True(look.face.color.R + look.face.color.G + look.face.color.B < rest.R + rest.G + rest.B, "darker while held");
        input.Release();
        input.MoveTo(new Vector2(3, 3));
        g.Frames(2);
        Assert.Equal(rest, look.face.color);
        Assert.Equal(CursorShape.Arrow, input.cursor);
    }

    [Fact]
    public void A_pour_stands_still_while_the_window_is_away_and_ends_after_it_comes_back()
    {
        using var g = new RewardsGame(startLevel: 3);
        g.h.TapTube(0);
        g.h.TapTube(1);
        g.Frames(10);
        var giver = g.gamePlay.tubes[0];
        g.h.input.WindowFocused = false;
        // This frame lets the game notice the lost focus before the pose is recorded; the three
        // seconds after it must not move the tube at all.
        g.Frames(1);
        var at = giver.transform.position;
        float turn = giver.transform.rotation;
        g.Run(3f);
        Assert.Equal(at, giver.transform.position);
        Assert.Equal(turn, giver.transform.rotation);
        Assert.True(((SilentAudioBackend)g.h.host.audio).paused, "music and effects are held");
        Assert.True(giver.busy);
        g.h.input.WindowFocused = true;
        g.h.Settle();
        // Contents change as soon as a pour starts, so BBBB alone would not prove that it
        // finished; the cleared busy flag does.
        Assert.False(giver.busy);
        Assert.Equal("BBBB", g.h.Contents(1));
    }
}
