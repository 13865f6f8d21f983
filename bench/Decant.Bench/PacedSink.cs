using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Decant.Bench;

/// <summary>
/// A sound device that takes samples at a sound card's pace, for programs measured on a machine
/// without one. ALSA's own null device takes every sample at once, so a program's audio thread
/// mixes as fast as the processor lets it for as long as it runs — no card does that, and the
/// longer a program lives, the more of its time that would count. Here ALSA's default device writes
/// 48 kHz 16-bit stereo through its file plugin into a named pipe, and a thread of the bench reads
/// the pipe at that rate, so the device's writes wait as they would on a card.
/// </summary>
sealed class PacedSink : IDisposable
{
    const int BytesPerSecond = 48000 * 2 * 2;
    readonly string _pipe;
    readonly Thread _reader;
    volatile bool _stop;

    /// <summary>The ALSA configuration file that makes the pipe the default device.</summary>
    public readonly string alsaConfig;

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    PacedSink(string folder)
    {
        _pipe = Path.Combine(folder, "sound-pipe");
        alsaConfig = Path.Combine(folder, "asound-paced.conf");
        File.WriteAllText(alsaConfig,
            "pcm.!default { type plug slave { pcm { type file slave.pcm { type null } file \"" + _pipe + "\" format \"raw\" } format S16_LE rate 48000 channels 2 } }\n");
        _reader = new Thread(Drain) { IsBackground = true, Name = "paced-sink" };
        _reader.Start();
    }

    /// <summary>The paced device in <paramref name="folder"/>, or null where a named pipe cannot be made.</summary>
    public static PacedSink Start(string folder)
    {
        if (!OperatingSystem.IsLinux() || mkfifo(Path.Combine(folder, "sound-pipe"), 0x180 /* 0600 */) != 0) return null;
        return new PacedSink(folder);
    }

    // one writer after another (each run opens the device once): each is read from its own start at the card's rate
    void Drain()
    {
        var buffer = new byte[16384];
        while (!_stop)
        {
            try
            {
                using var pipe = new FileStream(_pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
                var clock = Stopwatch.StartNew();
                long read = 0;
                while (true)
                {
                    long due = (long)(clock.Elapsed.TotalSeconds * BytesPerSecond) - read;
                    if (due <= 0) { Thread.Sleep(2); continue; }
                    int n = pipe.Read(buffer, 0, (int)Math.Min(due, buffer.Length));
                    if (n == 0) break; // the writer closed the device
                    read += n;
                }
            }
            catch (IOException) { Thread.Sleep(10); }
        }
    }

    public void Dispose()
    {
        _stop = true;
        // a reader waiting for a writer to open the pipe is let go by one that opens and closes it
        try { using var wake = new FileStream(_pipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1); }
        catch (IOException) { }
        _reader.Join(2000);
    }
}
