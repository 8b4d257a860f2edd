using System.Globalization;
using System.Runtime.InteropServices;

namespace Gridline.Desktop.Host;

/// <summary>
/// Pages of mapped files the game no longer needs, given back to the system. The software GL
/// driver links a whole compiler (LLVM) that it needs only while it turns a shader into machine
/// code. Loading it runs the compiler's start-up code, which is spread over its whole image, so
/// about 45 MiB of its pages are counted in the game's resident memory before a single shader is
/// built, and stay there; the runtime's and the libraries' start-up code likewise. Those pages are
/// the files' own (the system keeps them in its file cache, shared with every process that maps
/// the files); telling the system the game does not need them now takes them out of the game's
/// memory, and the few that run again come back on their own as they run. Only pages of
/// mappings never written are given back. Linux only; elsewhere this does nothing.
/// </summary>
internal static unsafe class DriverCode
{
    /// <summary>Libraries whose code pages are given back: the driver's shader compiler.</summary>
    private static readonly string[] Compilers = ["libLLVM"];

    private const int MadvDontNeed = 4;

    private static readonly delegate* unmanaged<void*, nuint, int, int> Madvise = (delegate* unmanaged<void*, nuint, int, int>)Export("madvise");

    private static readonly Lock Finding = new();
    private static List<(ulong Start, ulong End)>? found;

    /// <summary>
    /// Gives back the compiler's code pages; the bytes of the mappings it asked about, 0 where
    /// there are none or the system has no such call. The mappings are looked up once (reading
    /// the process's map takes a few milliseconds) and the same ranges given back on later
    /// calls: a loaded library stays where it was mapped. Safe from any thread.
    /// </summary>
    public static long Release()
    {
        if (Madvise == null) return 0;
        List<(ulong Start, ulong End)> code;
        lock (Finding) code = found ??= Find();

        long released = 0;
        foreach (var (start, end) in code)
        {
            if (Madvise((void*)start, (nuint)(end - start), MadvDontNeed) == 0) released += (long)(end - start);
        }

        return released;
    }

    /// <summary>
    /// Gives back every page the process holds of a file it maps without write access and has
    /// never written to (the runtime's, the host's, the libraries' and the game's code and
    /// read-only data), as the system itself may at any time when memory runs short: the pages
    /// stay in its file cache, and whatever runs again faults back in from there. Start-up
    /// touches a good deal of code a race never runs again. The map is read afresh and each
    /// mapping given back as soon as it is read, so no range is acted on after it could have
    /// changed hands. Call it on the thread that draws, with no scene being built beside it.
    /// Returns the bytes of the mappings it asked about.
    /// </summary>
    public static long ReleaseReadOnlyFiles()
    {
        if (Madvise == null) return 0;
        long released = 0;
        var finder = new CompilerCodeFinder(anyReadOnlyFile: true, (start, end) =>
        {
            if (Madvise((void*)start, (nuint)(end - start), MadvDontNeed) == 0) released += (long)(end - start);
        });
        try
        {
            ReadLines("/proc/self/smaps", finder.Line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return released;
        }

        return released;
    }

    /// <summary>The mappings in <paramref name="smaps"/> that <see cref="ReleaseReadOnlyFiles"/> gives back.</summary>
    internal static List<(ulong Start, ulong End)> ReadOnlyFiles(IEnumerable<string> smaps)
    {
        var finder = new CompilerCodeFinder(anyReadOnlyFile: true);
        foreach (var line in smaps) finder.Line(line);
        return finder.Found;
    }

    private static List<(ulong Start, ulong End)> Find()
    {
        var finder = new CompilerCodeFinder();
        try
        {
            ReadLines("/proc/self/smaps", finder.Line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        return finder.Found;
    }

    /// <summary>
    /// The mappings in <paramref name="smaps"/> (the lines of /proc/self/smaps) of a compiler's
    /// code that no page of was ever written: readable, executable and private, with no page of
    /// its own (a written page would be the process's copy, which giving back would lose).
    /// </summary>
    internal static List<(ulong Start, ulong End)> CompilerCode(IEnumerable<string> smaps)
    {
        var finder = new CompilerCodeFinder();
        foreach (var line in smaps) finder.Line(line);
        return finder.Found;
    }

    private delegate void LineHandler(ReadOnlySpan<char> line);

    // The file is read in small pieces and no line is kept: it has some twenty lines for every
    // mapping of the process, and a race that allocates nothing would keep them all as garbage.
    private static void ReadLines(string path, LineHandler handle)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        Span<byte> chunk = stackalloc byte[8192];
        Span<char> line = stackalloc char[4352];
        int length = 0;
        int read;
        while ((read = file.Read(chunk)) > 0)
        {
            foreach (byte b in chunk[..read])
            {
                if (b == (byte)'\n')
                {
                    handle(line[..length]);
                    length = 0;
                }
                else if (length < line.Length)
                {
                    line[length++] = (char)b;
                }
            }
        }

        if (length > 0) handle(line[..length]);
    }

    /// <summary>
    /// Follows the lines of smaps, keeping the mappings with no page written: the compiler's code,
    /// or with <paramref name="anyReadOnlyFile"/> any file's mapping without write access. Each is
    /// handed to <paramref name="found"/> as soon as it is known, else listed.
    /// </summary>
    private sealed class CompilerCodeFinder(bool anyReadOnlyFile = false, Action<ulong, ulong>? found = null)
    {
        private (ulong Start, ulong End)? candidate;

        public List<(ulong Start, ulong End)> Found { get; } = new();

        public void Line(ReadOnlySpan<char> line)
        {
            if (IsMappingLine(line))
            {
                bool wanted = anyReadOnlyFile ? IsReadOnlyFile(line, out ulong start, out ulong end) : IsCompilerCode(line, out start, out end);
                candidate = wanted ? (start, end) : null;
                return;
            }

            if (candidate is not { } code || !line.StartsWith("Anonymous:", StringComparison.Ordinal)) return;
            candidate = null;
            if (line["Anonymous:".Length..].Trim() is not "0 kB") return;
            if (found is null) Found.Add(code);
            else found(code.Start, code.End);
        }
    }

    /// <summary>A mapping's own line: an address range first (the lines after it are its figures).</summary>
    private static bool IsMappingLine(ReadOnlySpan<char> line)
    {
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        return dash > 0 && space > dash && ulong.TryParse(line[..dash], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>A mapping line of a compiler's code (readable, executable, private): "start-end perms offset dev inode path".</summary>
    private static bool IsCompilerCode(ReadOnlySpan<char> line, out ulong start, out ulong end)
    {
        start = end = 0;
        Span<Range> fields = stackalloc Range[7];
        int n = line.SplitAny(fields, " ", StringSplitOptions.RemoveEmptyEntries);
        if (n < 6 || line[fields[1]] is not "r-xp") return false;
        var path = line[fields[5].Start..].Trim();
        var file = path[(path.LastIndexOf('/') + 1)..];
        bool compiler = false;
        foreach (var name in Compilers) compiler |= file.StartsWith(name, StringComparison.Ordinal);
        return compiler && Range(line[fields[0]], out start, out end);
    }

    /// <summary>A mapping line of a file (a path, not a memory file or the kernel's pages) mapped without write access.</summary>
    private static bool IsReadOnlyFile(ReadOnlySpan<char> line, out ulong start, out ulong end)
    {
        start = end = 0;
        Span<Range> fields = stackalloc Range[7];
        int n = line.SplitAny(fields, " ", StringSplitOptions.RemoveEmptyEntries);
        if (n < 6 || line[fields[1]].Contains('w') || !line[fields[1]].StartsWith('r')) return false;
        var path = line[fields[5].Start..].Trim();
        if (path.IsEmpty || path[0] != '/' || path.EndsWith("(deleted)", StringComparison.Ordinal)) return false;
        // A device's or the kernel's pages are not a file's: left alone.
        if (path.StartsWith("/dev/", StringComparison.Ordinal) || path.StartsWith("/proc/", StringComparison.Ordinal) || path.StartsWith("/sys/", StringComparison.Ordinal)) return false;
        return Range(line[fields[0]], out start, out end);
    }

    private static bool Range(ReadOnlySpan<char> range, out ulong start, out ulong end)
    {
        end = 0;
        int dash = range.IndexOf('-');
        start = 0;
        return dash > 0
            && ulong.TryParse(range[..dash], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out start)
            && ulong.TryParse(range[(dash + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out end)
            && end > start;
    }

    private static IntPtr Export(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        return NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, name, out var fn) ? fn : IntPtr.Zero;
    }
}
