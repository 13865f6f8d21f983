using Decant.Engine.Input;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// A small line under the tutorial's caption, while the keys or the pad are in use, saying which key
/// or button does what the caption (or the pointing hand) asks; the caption's own words stay as they
/// are. The line is rewritten only when the step of the tutorial or the device changes.
/// </summary>
public sealed class TutorialKeys : Component
{
    public Text line;
    public BoardKeys keys;

    public enum Step { None, Lift, Pour, Pick }

    Step _step = Step.None;
    InputDevice _device = InputDevice.Pointer;

    protected override void OnLateUpdate()
    {
        var step = Current();
        var device = host.actions.lastDevice;
        if (step == _step && device == _device) return;
        _step = step;
        _device = device;
        if (line == null) return;
        string text = device == InputDevice.Pointer ? null : Words(step, device == InputDevice.Pad, KeyOf(0), KeyOf(1), KeyOf(2));
        line.gameObject.SetActive(text != null);
        if (text != null) line.text = text;
    }

    /// <summary>Where the tutorial stands: the first level's lift and pour (while its hand shows), the second level's caption.</summary>
    public Step Current()
    {
        var gp = keys?.gamePlay;
        if (gp == null || gp.levelData == null || gp.won) return Step.None;
        if (gp.level == 0) return gp.hand != null && gp.hand.activeSelf ? (gp.giver == null ? Step.Lift : Step.Pour) : Step.None;
        if (gp.level == 1) return gp.tutorialText != null && gp.tutorialText.gameObject.activeSelf ? Step.Pick : Step.None;
        return Step.None;
    }

    /// <summary>The key of the board's tube at this list index, by its place on screen.</summary>
    string KeyOf(int index)
    {
        var gp = keys.gamePlay;
        if (index >= gp.tubes.Count) return "";
        int place = keys.ReadingOrder().IndexOf(gp.tubes[index]);
        return place >= 0 && place < TubeKeys.count ? TubeKeys.labels[place] : "";
    }

    /// <summary>The line for a step, on the keyboard or on the pad; null where there is nothing to say.</summary>
    public static string Words(Step step, bool pad, string first, string second, string third) => step switch
    {
        Step.Lift => pad ? "D-pad to the first tube, A to lift it" : "Press " + first + " to lift the first tube",
        Step.Pour => pad ? "D-pad to the second tube, A to pour" : "Press " + second + " to pour into the second tube",
        Step.Pick => pad ? "D-pad to a tube, A to pick it" : "Keys " + first + ", " + second + " and " + third + " pick the tubes",
        _ => null,
    };
}
