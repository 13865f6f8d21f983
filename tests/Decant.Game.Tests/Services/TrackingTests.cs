/*
 * Checks where EventLog puts what Analytics and AdEventKit report: in a file beside the current
 * key-value store, or in memory alone when the store has no file. The log finds its place through
 * the static KeyValueStore.Current, so a test swaps in its own store, and its finally puts the
 * previous one back and clears the recent events for the tests that follow.
 */
using Decant.Engine;
using System.Text.Json;
using Decant.Engine.Platform;
using Quorbit.Tracking;

/// <summary>The event log: JSON lines beside the save file, memory only for a game without one.</summary>
public class TrackingTests
{
    [Fact]
    public void Events_properties_and_milestones_are_appended_as_json_lines_beside_the_save_file()
    {
        var folder = Directory.CreateTempSubdirectory("decant-events-").FullName;
        var previous = KeyValueStore.Current;
        using var store = KeyValueStore.Open(Path.Combine(folder, KeyValueStore.DefaultFileName));
        KeyValueStore.Current = store;
        try
        {
            Analytics.LogEvent("level_finish_3");
            // The quotes and the newline must be escaped, or this event would spread over two
            // lines and break the count below. NaN has no JSON number form, yet the line must
            // still parse.
            Analytics.LogEvent("weird \"name\"\n", new AnalyticsParameter("n", 3L), new AnalyticsParameter("x", double.NaN));
            Analytics.SetUserProperty("theme", "night");
            AdEventKit.Initialize("client");
            AdEventKit.TrackEvent(AdKitEvent.LEVEL_COMPLETE);

            Assert.Equal(Path.Combine(folder, EventLog.FileName), EventLog.path);
            var lines = File.ReadAllLines(EventLog.path);
            // Five calls give four lines: Initialize writes none of its own.
            Assert.Equal(4, lines.Length);
            var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(new[] { "event", "event", "user_property", "milestone" }, parsed.Select(p => p.GetProperty("kind").GetString()));
            Assert.Equal("weird \"name\"\n", parsed[1].GetProperty("name").GetString());
            Assert.Equal(3, parsed[1].GetProperty("parameters").GetProperty("n").GetInt64());
            Assert.True(DateTime.TryParse(parsed[0].GetProperty("time").GetString(), out _));
        }
        finally
        {
            KeyValueStore.Current = previous;
            AdEventKit.Reset();
            EventLog.ClearRecent();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns 0 on success. The mode passed below, 0x180, is octal 0600: read and write for the
    /// owner only.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_pipe_in_the_logs_place_is_said_once_and_never_waited_on()
    {
        if (!OperatingSystem.IsLinux()) return; // named pipes as Linux makes them
        var folder = Directory.CreateTempSubdirectory("decant-events-").FullName;
        var previous = KeyValueStore.Current;
        using var store = KeyValueStore.Open(Path.Combine(folder, KeyValueStore.DefaultFileName));
        KeyValueStore.Current = store;
        try
        {
            Assert.Equal(0, mkfifo(Path.Combine(folder, EventLog.FileName), 0x180));
            using var log = new LogCapture();
            // Opening a pipe for writing normally blocks until someone reads from it. Logging on a
            // task with a time limit turns such a hang into a failed test.
            var logging = Task.Run(() => { Analytics.LogEvent("level_finish_3"); Analytics.LogEvent("more_rewind"); });
            Assert.True(logging.Wait(TimeSpan.FromSeconds(10)), "writing events into a pipe never returned");
            // Two events were logged but only one complaint is allowed.
            Assert.Single(log.Messages, m => m.Contains("cannot be written") && m.Contains("not a plain file"));
            Assert.EndsWith("\"name\":\"more_rewind\"}", EventLog.recent.Last()); // still kept in memory
        }
        finally
        {
            KeyValueStore.Current = previous;
            EventLog.ClearRecent();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_game_on_an_in_memory_store_keeps_its_events_in_memory_only()
    {
        var previous = KeyValueStore.Current;
        KeyValueStore.Current = KeyValueStore.InMemory();
        try
        {
            // A null path is how the log says that it has no file.
            Assert.Null(EventLog.path);
            Analytics.LogEvent("more_rewind");
            Assert.EndsWith("\"name\":\"more_rewind\"}", EventLog.recent.Last());
        }
        finally
        {
            KeyValueStore.Current = previous;
            EventLog.ClearRecent();
        }
    }
}
