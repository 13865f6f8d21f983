using System.Diagnostics;
using Decant.Engine.Platform;

namespace Decant.Smoke.Tests;

/// <summary>
/// Kills the game process while it writes progress, many times over, and checks after each kill
/// that every value it reported as stored is still in the save file.
/// </summary>
public class SaveCrashTests
{
    [Fact]
    public void Values_written_before_a_kill_survive_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "decant-crash-" + Guid.NewGuid().ToString("N"));
        var random = new Random(3);
        int lastSeen = 0;
        try
        {
            for (int round = 0; round < 12; round++)
            {
                int printed = RunAndKill(dir, afterLines: random.Next(5, 400));
                Assert.True(printed > lastSeen, $"round {round}: the probe made no progress ({printed} after {lastSeen})");
                using var store = KeyValueStore.Open(Path.Combine(dir, KeyValueStore.DefaultFileName));
                int last = store.GetInt(SaveProbe.LastKey, 0);
                Assert.True(last >= printed, $"round {round}: {printed} was reported stored, the file holds {last}");
                // every slot holds its latest value up to `last`, or the one write the kill interrupted after it
                for (int k = Math.Max(1, last - SaveProbe.Slots + 2); k <= last; k++)
                {
                    int v = store.GetInt(SaveProbe.SlotKey(k), -1);
                    Assert.True(v == k || v == last + 1, $"round {round}: slot of {k} holds {v} (last {last})");
                }
                lastSeen = last;
            }
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>Starts the probe, waits for it to report <paramref name="afterLines"/> more values, kills it; returns the last value reported.</summary>
    static int RunAndKill(string dir, int afterLines)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Decant.dll"));
        psi.ArgumentList.Add("--save-probe");
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        int last = 0, lines = 0;
        var deadline = Stopwatch.StartNew();
        while (lines < afterLines && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = p.StandardOutput.ReadLine();
            if (line == null) break;
            if (int.TryParse(line, out var v)) { last = v; lines++; }
        }
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return last;
    }
}
