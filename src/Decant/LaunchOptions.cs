namespace Decant;

/// <summary>What the command line asked for: how to run, and the options handed to the game.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public bool help;
    public bool version;
    /// <summary>Frames to run before exiting, or null to run until the window closes (or the game quits).</summary>
    public int? frames;
    public InputScript script = InputScript.Empty;
    /// <summary>Image written after the last frame, or the pattern for numbered shots.</summary>
    public string screenshot;
    /// <summary>Frames after which a numbered screenshot is written.</summary>
    public int[] screenshotAt = Array.Empty<int>();
    public int width = DefaultWidth, height = DefaultHeight;
    /// <summary>The size came from the command line: it wins over the one kept from the last run.</summary>
    public bool sizeGiven;
    public bool fullscreen;
    public bool headless;
    public bool fixedStep;
    /// <summary>Exit on the first interactive frame, printing how long the process took to get there.</summary>
    public bool quitWhenReady;
    public bool testPattern;
    /// <summary>Developer aids of the game screen: a panel to open and a drop balance to set, or null.</summary>
    public string open;
    public int? drops;
    /// <summary>Scene to start in, as given: a number or a name.</summary>
    public string scene;
    /// <summary>A tool to run instead of the game ("validate", "generate", "export-sounds"), or null.</summary>
    public string command;
    /// <summary>The values given to the tool.</summary>
    public readonly List<string> commandArgs = new();
    public readonly GameOptions game = new();

    /// <summary>Path of the numbered screenshot taken after <paramref name="frame"/>: out.png → out-0030.png.</summary>
    public string NumberedScreenshot(int frame)
    {
        var dir = Path.GetDirectoryName(screenshot) ?? "";
        var ext = Path.GetExtension(screenshot);
        if (ext.Length == 0) ext = ".png";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(screenshot)}-{frame:D4}{ext}");
    }
}
