using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Decant.Engine.Platform;

/// <summary>
/// One copy of the game owns a data folder: it holds a lock on a file there for as long as it runs
/// (the system lets go of it when the process ends, however it ends, so a crashed owner leaves
/// nothing in the way). A second copy finds the lock held and can ask the owner, through a small
/// local socket the owner listens on, to bring its window forward.
/// </summary>
public sealed class DataFolderOwner
{
    public const string LockFileName = "decant.lock", SocketFileName = "decant.sock";
    const string ShowRequest = "show";

    // held for the life of the process: closing it would let a second copy in
    readonly FileStream _lock;
    readonly Socket _listener;
    readonly string _socketFile;
    volatile bool _showRequested;

    /// <summary>
    /// Called on the listening thread when another launch asks for the window: it hands the request to
    /// the main thread (the host's scheduler). Until one is set, a request waits for <see cref="TakeShowRequest"/>.
    /// </summary>
    public Action showRequested;

    DataFolderOwner(FileStream held, Socket listener, string socketFile)
    {
        _lock = held;
        _listener = listener;
        _socketFile = socketFile;
    }

    /// <summary>Whether another launch asked for the window before <see cref="showRequested"/> was set (once, as the frames start).</summary>
    public bool TakeShowRequest()
    {
        if (!_showRequested) return false;
        _showRequested = false;
        return true;
    }

    /// <summary>
    /// Takes the folder, or returns null when another running copy holds it. A folder that cannot
    /// hold the lock file (read-only, say) is used unguarded, with a log line: nothing can be saved
    /// in it, so two copies cannot overwrite each other there.
    /// </summary>
    public static DataFolderOwner TryTake(string folder)
    {
        FileStream held;
        var path = Path.Combine(folder, LockFileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is a lock the system holds for this process: another open of it fails
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeld(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"the data folder {folder} cannot hold its lock file ({e.Message}): another copy of the game on it would go unnoticed");
            return new DataFolderOwner(null, null, null);
        }
        try
        {
            held.SetLength(0);
            held.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            held.Flush();
        }
        catch (IOException) { } // the number is for people; the lock is what counts
        var owner = Listen(folder, out var socketFile);
        var taken = new DataFolderOwner(held, owner, socketFile);
        if (owner != null) new Thread(taken.Serve) { IsBackground = true, Name = "data-folder-owner" }.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => taken.StopListening();
        return taken;
    }

    /// <summary>
    /// Asks the copy that owns the folder to bring its window forward; its process number when it
    /// answered, or null (it is not listening, or did not answer within a second or two).
    /// </summary>
    public static int? AskOwnerToShow(string folder)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = 2000;
            var connect = socket.ConnectAsync(EndPointOf(folder, out _));
            if (!connect.Wait(2000)) return null;
            socket.Send(Encoding.ASCII.GetBytes(ShowRequest + "\n"));
            var buffer = new byte[32];
            int n = socket.Receive(buffer);
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), out int pid) ? pid : null;
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or ObjectDisposedException or NotSupportedException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    static bool IsHeld(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        // EWOULDBLOCK from the lock on Linux; a sharing or lock violation on Windows
        && (e.HResult == 11 || (e.HResult & 0xFFFF) is 32 or 33);

    /// <summary>
    /// The socket file in the data folder; where its path is too long for a socket address, on
    /// Linux an abstract address named after the folder (no file).
    /// </summary>
    static UnixDomainSocketEndPoint EndPointOf(string folder, out string file)
    {
        file = Path.Combine(Path.GetFullPath(folder), SocketFileName);
        if (Encoding.UTF8.GetByteCount(file) < 100 || !OperatingSystem.IsLinux()) return new UnixDomainSocketEndPoint(file);
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(folder))))[..24];
        file = null;
        return new UnixDomainSocketEndPoint("\0decant-" + hash);
    }

    static Socket Listen(string folder, out string socketFile)
    {
        Socket socket = null;
        try
        {
            var endPoint = EndPointOf(folder, out socketFile);
            // a socket file left by an owner that crashed: the lock is ours, so is the name
            if (socketFile != null) File.Delete(socketFile);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(endPoint);
            socket.Listen(4);
            return socket;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or NotSupportedException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            socketFile = null;
            Log.Info($"another launch cannot ask this copy for its window ({e.Message}); it is still told the folder is in use");
            return null;
        }
    }

    void Serve()
    {
        var buffer = new byte[16];
        while (true)
        {
            Socket client;
            try { client = _listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = client.SendTimeout = 2000;
                    int n = client.Receive(buffer);
                    if (Encoding.ASCII.GetString(buffer, 0, n).Trim() != ShowRequest) continue;
                    var hand = showRequested;
                    if (hand != null) hand();
                    else _showRequested = true;
                    client.Send(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
                }
                catch (SocketException) { }
            }
        }
    }

    void StopListening()
    {
        try
        {
            _listener?.Dispose();
            if (_socketFile != null) File.Delete(_socketFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        GC.KeepAlive(_lock);
    }
}
