using System.Text;

/// <summary>Writes a file through a temporary file in the same folder, so a reader never sees half a document.</summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(false);

    public static bool TryWrite(string path, string text, out string reason)
    {
        string temp = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            LevelRun.Forget(folder); // a level folder written to is listed again
            reason = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (temp != null) try { File.Delete(temp); } catch (Exception) { /* nothing more to clean */ }
            reason = e.Message;
            return false;
        }
    }
}
