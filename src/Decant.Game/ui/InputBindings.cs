using Decant.Engine.Input;

/// <summary>What a key or pad button does; each has one row in <see cref="InputBindings"/>.</summary>
public enum InputAction { TapTube, MoveFocus, Press, Rewind, Restart, ExtraTube, Hint, Step, Back, Settings, Fullscreen }

/// <summary>
/// One action's keys and pad buttons (those read), how the README and the help write them
/// (<paramref name="keysText"/>, <paramref name="padText"/>, backticks around names), what it does on
/// the board and in a panel, and the KEYS panel's short lines for the keyboard and the pad (null: no row).
/// </summary>
public sealed record InputBinding(InputAction action, Key[] keys, PadButton[] buttons, string keysText, string padText,
    string onBoard, string inPanel, string keyHelp, string padHelp)
{
    public bool Pressed(InputActions a)
    {
        foreach (var k in keys) if (a.Pressed(k)) return true;
        foreach (var b in buttons) if (a.PadPressed(b)) return true;
        return false;
    }

    /// <summary>A cell's text without the backticks, as the KEYS panel shows it.</summary>
    public static string Plain(string cell) => cell.Replace("`", "", StringComparison.Ordinal);
}

/// <summary>
/// Every key and pad button the game reads, one row per action. The board's keys read their rows; the
/// interface's (focus, press, back, step, full screen) list the engine's own arrays. The KEYS panel,
/// --help and the README's table are made from, or checked against, these rows. To add keys, add them
/// to a row (or a row) here.
/// </summary>
public static class InputBindings
{
    static readonly Key[] None = Array.Empty<Key>();
    static readonly PadButton[] NoButtons = Array.Empty<PadButton>();

    /// <summary>
    /// The tubes in reading order, in this order: the digits for the first ten, then the home row and
    /// X C V (a level holds at most twenty tubes and the extra one). H, Z, R and T are the board's
    /// controls, and E, Q and B the capture scene's (which holds the board): none of them is here.
    /// </summary>
    public static readonly Key[] TubeKeys =
    {
        Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0,
        Key.A, Key.S, Key.D, Key.F, Key.G, Key.J, Key.K, Key.L, Key.X, Key.C, Key.V,
    };

    public static readonly InputBinding TapTube = new(InputAction.TapTube, TubeKeys[..10], NoButtons, "`1` … `9`, `0`", "",
        "tap tube 1 … 10 (top row left to right, then the bottom row)", "", "Tap tube 1 … 10", null);
    public static readonly InputBinding TapTubePastTen = new(InputAction.TapTube, TubeKeys[10..], NoButtons, "`A` `S` `D` `F` `G` `J` `K` `L` `X` `C` `V`", "",
        "tap tube 11 … 21, in the same order; while the keyboard is in use each tube shows its key", "", "Tap tube 11 … 21", null);
    public static readonly InputBinding MoveFocus = new(InputAction.MoveFocus, InputActions.MoveKeys, InputActions.MoveButtons, "arrows", "D-pad, left stick",
        "move the focus ring over the tubes", "move the focus to the nearest control that way; left and right move a slider",
        "Move the focus or a slider", "Move the focus or a slider");
    public static readonly InputBinding Press = new(InputAction.Press, InputActions.PressKeys, InputActions.PressButtons, "`Space`, `Enter`", "`A`",
        "tap the focused tube (or the top-bar control chosen with Tab)", "press the focused control (held down while the key is)",
        "Tap or press the focused one", "Tap or press");
    public static readonly InputBinding Rewind = new(InputAction.Rewind, new[] { Key.Z, Key.Backspace }, new[] { PadButton.X }, "`Z`, `Ctrl+Z`, `Backspace`", "`X`",
        "rewind", "", "Rewind", "Rewind");
    public static readonly InputBinding Restart = new(InputAction.Restart, new[] { Key.R }, NoButtons, "`R`", "",
        "restart the level", "", "Restart the level", null);
    public static readonly InputBinding ExtraTube = new(InputAction.ExtraTube, new[] { Key.T }, new[] { PadButton.Y }, "`T`", "`Y`",
        "the extra tube", "", "Extra tube", "Extra tube");
    public static readonly InputBinding Hint = new(InputAction.Hint, new[] { global::Hint.HintKey }, NoButtons, "`H`", "",
        "a hint", "", "Hint", null);
    public static readonly InputBinding Step = new(InputAction.Step, InputActions.StepKeys, InputActions.StepButtons, "`Tab`, `Shift+Tab`", "shoulder buttons",
        "step through the top bar's and the controls' buttons", "step through the panel's controls",
        "Next or previous control", "Next or previous control");
    public static readonly InputBinding Back = new(InputAction.Back, InputActions.BackKeys, InputActions.BackButtons, "`Esc`", "`B`",
        "open the settings", "close the panel on top (and a full-window ad once it may be closed; `Tab` then `Enter` close it too)",
        "Close a panel, or open settings", "Back");
    public static readonly InputBinding Settings = new(InputAction.Settings, None, new[] { PadButton.Start }, "", "`Start`",
        "open the settings", "", null, "Settings");
    public static readonly InputBinding Fullscreen = new(InputAction.Fullscreen, InputActions.FullscreenKeys, NoButtons, "`F11`, `Alt+Enter`", "",
        "full screen on and off", "full screen on and off", "Full screen", null);

    /// <summary>The rows in the order the help and the README list them.</summary>
    public static readonly InputBinding[] All = { TapTube, TapTubePastTen, MoveFocus, Press, Rewind, Restart, ExtraTube, Hint, Step, Back, Settings, Fullscreen };

    /// <summary>The rows the board's own keys read (a panel's keys are the interface's).</summary>
    public static readonly InputBinding[] BoardButtons = { Rewind, Restart, ExtraTube, Settings, Hint };
}
