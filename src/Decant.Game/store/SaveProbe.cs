using Decant.Engine.Platform;

/// <summary>
/// A reliability tool: writes progress values to a save file in a folder as fast as it can,
/// printing each value once it is stored, until the process is killed. A test kills it at random
/// moments and checks that everything printed before the kill is still there.
/// </summary>
public static class SaveProbe
{
    public const string LastKey = "probe_last";
    public const int Slots = 16;

    public static string SlotKey(int i) => "probe_" + (i % Slots);

    [GameCommand("save-probe")]
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: --save-probe DIR"); return 2; }
        try { Directory.CreateDirectory(args[0]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"--save-probe: the folder {args[0]} cannot be made: {e.Message}");
            return 2;
        }
        using var store = KeyValueStore.Open(Path.Combine(args[0], KeyValueStore.DefaultFileName));
        int i = store.GetInt(LastKey, 0);
        var output = Console.Out;
        while (true)
        {
            i++;
            store.SetInt(SlotKey(i), i);
            store.SetString("probe_text", "value " + i);
            store.SetInt(LastKey, i);
            output.WriteLine(i);
            output.Flush();
        }
    }
}
