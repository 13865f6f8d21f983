using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Decant.Engine.Platform;

/// <summary>
/// Whether a network interface other than loopback is up and running. On Linux and macOS it walks
/// the C library's interface list directly: the runtime's own answer builds an object for every
/// interface and address (tens of kilobytes a probe, every few seconds, for as long as the game
/// runs), this allocates nothing. Elsewhere, or where the list cannot be read, the runtime answers.
/// </summary>
public static unsafe class InterfaceProbe
{
    const uint IffUp = 0x1, IffLoopback = 0x8, IffRunning = 0x40;

    /// <summary>The head of struct ifaddrs, laid out alike on Linux and macOS: next, name, flags.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct IfAddrs
    {
        public IfAddrs* next;
        public byte* name;
        public uint flags;
    }

    [DllImport("libc", EntryPoint = "getifaddrs")]
    static extern int GetIfAddrs(IfAddrs** list);

    [DllImport("libc", EntryPoint = "freeifaddrs")]
    static extern void FreeIfAddrs(IfAddrs* list);

    static readonly bool Native = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
    // whether the process's libc has getifaddrs: found out once
    static bool _nativeFailed;

    public static bool AnyInterfaceUp()
    {
        if (Native && !_nativeFailed)
        {
            try
            {
                IfAddrs* list;
                if (GetIfAddrs(&list) == 0)
                {
                    try { return AnyUp(list); }
                    finally { FreeIfAddrs(list); }
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeFailed = true;
            }
        }
        return NetworkInterface.GetIsNetworkAvailable();
    }

    static bool AnyUp(IfAddrs* list)
    {
        for (var a = list; a != null; a = a->next)
            if ((a->flags & (IffUp | IffRunning)) == (IffUp | IffRunning) && (a->flags & IffLoopback) == 0) return true;
        return false;
    }
}
