using Decant.Engine.Platform;

namespace Decant.Smoke.Tests;

/// <summary>Whether a window can be had here: through xvfb-run, or the desktop's own display.</summary>
public static class Display
{
    /// <summary>Full path of xvfb-run, or null when it is not installed.</summary>
    public static readonly string XvfbRun = ProgramPath.Find("xvfb-run");
    /// <summary>Full path of the Xvfb server itself, or null (for displays with unusual extensions).</summary>
    public static readonly string Xvfb = ProgramPath.Find("Xvfb");
    /// <summary>Tools for real X events and a window manager, or null where they are not installed.</summary>
    public static readonly string Xdotool = ProgramPath.Find("xdotool"), Openbox = ProgramPath.Find("openbox");

    public static bool HasDesktop =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux();

    /// <summary>Why window tests cannot run, or null when they can.</summary>
    public static string SkipReason =>
        XvfbRun != null || HasDesktop ? null : "no display: xvfb-run is not installed and DISPLAY is not set (.ci/run installs xvfb)";

}

/// <summary>A test that opens the game's window; skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { Skip = Display.SkipReason; }
}

/// <summary>A table of window tests; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { Skip = Display.SkipReason; }
}

/// <summary>Window tests run one at a time: parallel xvfb-run -a calls can race for a display number.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection { }
