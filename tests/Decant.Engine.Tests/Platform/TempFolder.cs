namespace Decant.Engine.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, removed when the test ends.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "decant-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>A named pipe at <paramref name="path"/> (opening it to read waits for a writer); elsewhere than Linux a short file.</summary>
    public static void MakePipe(string path)
    {
        if (!OperatingSystem.IsLinux() || mkfifo(path, 0x180) != 0) System.IO.File.WriteAllBytes(path, new byte[3]);
    }
}

/// <summary>Tests that set process-wide state (the data folder, the current services) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "process-wide platform state";
}
