using System.Runtime.InteropServices;

namespace Gridline.Desktop.Host;

/// <summary>
/// The C library's heap under the GL driver. A software driver allocates and frees large
/// buffers inside every draw; glibc's allocator by default hands the freed top of its heap back
/// to the system at once (and serves big blocks with fresh mappings), so the next draw takes
/// the same pages again as page faults, hundreds a frame. Keeping freed memory for reuse stops
/// that churn; the resident size stays where the busiest frame took it. Only glibc on Linux
/// has the knob; elsewhere this does nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Freed memory below this stays in the heap for the next allocation.</summary>
    public const int KeepBytes = 256 << 20;

    /// <summary>Blocks up to this size come from the heap (and its kept memory) rather than a mapping of their own.</summary>
    public const int MapAbove = 32 << 20;

    private static readonly delegate* unmanaged<int, int, int> Mallopt = (delegate* unmanaged<int, int, int>)Export("mallopt");
    private static readonly delegate* unmanaged<int, long*, int> Getrusage = (delegate* unmanaged<int, long*, int>)Export("getrusage");

    /// <summary>Sets the allocator to keep freed memory; true where it took the settings.</summary>
    public static bool KeepFreedMemory()
    {
        if (Mallopt == null) return false;
        return Mallopt(TrimThreshold, KeepBytes) == 1 & Mallopt(MmapThreshold, MapAbove) == 1;
    }

    /// <summary>Page faults the process has taken that needed no disk (fresh or reclaimed pages), or -1 where the system does not say.</summary>
    public static long MinorFaults() => Faults(ProcessUsage);

    /// <summary>The same count for the calling thread alone, so other threads' work does not show in it.</summary>
    public static long ThreadMinorFaults() => Faults(ThreadUsage);

    // getrusage's "who": the whole process, or the calling thread (Linux).
    private const int ProcessUsage = 0;
    private const int ThreadUsage = 1;

    private static long Faults(int who)
    {
        if (Getrusage == null) return -1;
        // struct rusage: two timevals, then maxrss, ixrss, idrss, isrss, minflt, ...
        long* usage = stackalloc long[18];
        return Getrusage(who, usage) == 0 ? usage[8] : -1;
    }

    private static IntPtr Export(string name)
    {
        // glibc's soname; musl and the other systems keep no such library (or no such knob). The
        // usage record is read with 64-bit fields.
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return IntPtr.Zero;
        return NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, name, out var fn) ? fn : IntPtr.Zero;
    }
}
