using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Decant.Game.Tests.Audio;

/// <summary>
/// The game run as its own process in a window under Xvfb, with ALSA configured (through
/// ALSA_CONFIG_PATH) so that the default device writes into a pipe this test reads: real samples
/// leave the desktop backend, and without a device the game says so once and runs on silently.
/// </summary>
[Collection(ProcessResource.Name)] // the game's own process renders its music in the time it runs: not beside a machine full of other tests
public class DesktopSoundTests
{
    const int MusicFrames = 300; // five seconds: music is rendered within the first two
    static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(90);

    [DesktopSoundFact]
    public void Music_reaches_the_default_alsa_device_as_sound()
    {
        using var dir = new TempDir();
        string pipe = Path.Combine(dir.path, "device.pipe");
        if (Native.mkfifo(pipe, 0b110_000_000) != 0) throw new IOException($"mkfifo failed ({Marshal.GetLastPInvokeError()})");
        string config = dir.Write("asound.conf", $$"""
            pcm.!default {
              type file
              slave.pcm { type null }
              file "{{pipe}}"
              format "raw"
            }
            """);

        Run run = null;
        PacedReader reader = null;
        bool opened = false;
        for (int attempt = 0; attempt < 3 && (run == null || LostDisplay(run)); attempt++)
        {
            reader = new PacedReader(pipe);
            run = RunGame(config, dir.path, MusicFrames);
            opened = reader.Finish();
        }

        Assert.True(run.exitCode == 0, run.ToString());
        Assert.DoesNotContain("no audio device", run.output);
        Assert.True(opened, $"the game never opened ALSA's default device\n{run}");
        Assert.True(reader.bytes > 100_000, $"only {reader.bytes} bytes reached the device\n{run}");
        // At least half a second of stereo float samples that are not zero.
        Assert.True(reader.nonZeroWords > 44_100, $"{reader.nonZeroWords} non-zero samples in {reader.bytes} bytes\n{run}");
    }

    [DesktopSoundFact]
    public void Without_a_device_the_game_says_so_once_and_runs_silently()
    {
        using var dir = new TempDir();
        string config = dir.Write("asound.conf", "# no devices at all\n");
        Run run = null;
        for (int attempt = 0; attempt < 3 && (run == null || LostDisplay(run)); attempt++) run = RunGame(config, dir.path, 60);
        Assert.True(run.exitCode == 0, run.ToString());
        int said = run.output.Split('\n').Count(l => l.Contains("no audio device"));
        Assert.True(said == 1, run.ToString());
    }

    /// <summary>The X server of xvfb-run was not there for the window (it happens now and then): worth another try.</summary>
    static bool LostDisplay(Run run) =>
        run.output.Contains("Failed to open display", StringComparison.Ordinal) || run.output.Contains("already active", StringComparison.Ordinal) ||
        run.output.Contains("Xvfb failed to start", StringComparison.Ordinal) ||
        run.exitCode is 134 or 139;

    record Run(int exitCode, string output)
    {
        public override string ToString() => $"exit {exitCode}\n{output}";
    }

    static Run RunGame(string alsaConfig, string dataDir, int frames)
    {
        var psi = new ProcessStartInfo(DesktopSoundFactAttribute.XvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Other test projects start Xvfb at the same time from display 99 up: look for a free one elsewhere.
        string display = Random.Shared.Next(300, 900).ToString();
        foreach (var a in new[] { "-a", "-n", display, "-s", "-screen 0 1280x1024x24", "dotnet", DesktopSoundFactAttribute.GameDll,
                     "--frames", frames.ToString(), "--data-dir", Path.Combine(dataDir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        psi.Environment["DECANT_CACHE_DIR"] = Path.Combine(dataDir, "cache"); // never the user's cache
        // Where a sound server runs, the device layer would take it first: point it nowhere, so ALSA it is.
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(dataDir, "no-sound-server");

        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeOut))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not finish within {TimeOut.TotalSeconds} s\n{output}");
        }
        p.WaitForExit();
        lock (output) return new Run(p.ExitCode, output.ToString());
    }

    /// <summary>
    /// Reads the device's pipe at about the pace a sound card would (so the device thread is held to
    /// real time, as with real hardware) and counts the 32-bit words that are not zero.
    /// </summary>
    sealed class PacedReader
    {
        const double BytesPerSecond = 48_000 * 2 * 4;
        readonly string _path;
        readonly Thread _thread;
        volatile bool _opened;
        public long bytes, nonZeroWords;

        public PacedReader(string path)
        {
            _path = path;
            _thread = new Thread(Read) { IsBackground = true, Name = "device pipe" };
            _thread.Start();
        }

        void Read()
        {
            using var pipe = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            _opened = true;
            var clock = Stopwatch.StartNew();
            var buffer = new byte[16384];
            int n, carry = 0;
            while ((n = pipe.Read(buffer, carry, buffer.Length - carry)) > 0)
            {
                int total = carry + n, whole = total & ~3;
                for (int i = 0; i < whole; i += 4)
                    if (BitConverter.ToInt32(buffer, i) != 0) nonZeroWords++;
                carry = total - whole;
                Array.Copy(buffer, whole, buffer, 0, carry);
                bytes += n;
                double ahead = bytes / BytesPerSecond - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        /// <summary>Waits for the end of the data; false when the game never opened the device.</summary>
        public bool Finish()
        {
            if (!_thread.Join(TimeSpan.FromSeconds(1)) && !_opened)
            {
                // Nobody ever wrote: open the other end once so the reader sees the end of the data.
                using (new FileStream(_path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1)) { }
            }
            _thread.Join(TimeOut);
            return _opened && bytes > 0;
        }
    }

    sealed class TempDir : IDisposable
    {
        public readonly string path = Directory.CreateTempSubdirectory("decant-sound-").FullName;

        public string Write(string name, string text)
        {
            string file = Path.Combine(path, name);
            File.WriteAllText(file, text);
            return file;
        }

        public void Dispose()
        {
            try { Directory.Delete(path, recursive: true); } catch (IOException) { }
        }
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int mkfifo(string path, uint mode);
    }
}

/// <summary>A desktop sound test: skipped, with the reason, where Xvfb, ALSA or the built game is missing.</summary>
public sealed class DesktopSoundFactAttribute : FactAttribute
{
    public static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "Decant.dll");
    public static readonly string XvfbRun = Decant.Engine.Platform.ProgramPath.Find("xvfb-run");

    public DesktopSoundFactAttribute() { Skip = SkipReason(); }

    static string SkipReason()
    {
        if (!OperatingSystem.IsLinux()) return "the sound check uses ALSA and a named pipe: Linux only";
        if (XvfbRun == null) return "xvfb-run is not installed (.ci/run installs xvfb)";
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return "libasound.so.2 (ALSA) is not installed";
        NativeLibrary.Free(lib);
        if (!File.Exists(GameDll)) return $"the game is not built beside the tests ({GameDll})";
        return null;
    }
}
