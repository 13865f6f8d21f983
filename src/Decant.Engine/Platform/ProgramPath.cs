namespace Decant.Engine.Platform;

/// <summary>Finds a program the way a shell would: the first folder of PATH that holds it.</summary>
public static class ProgramPath
{
    /// <summary>The program's full path, or null when no folder of PATH has it.</summary>
    public static string Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
