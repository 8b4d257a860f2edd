/*
 * Feeds made-up text in the format of Linux's /proc smaps to the two selectors of DriverCode and
 * compares the address ranges they return. Mapping writes one entry; each test lists entries that
 * differ from an accepted one in permissions, path or anonymous memory.
 */
using Gridline.Desktop.Host;

namespace Gridline.Desktop.Tests;

public class DriverCodeTests
{
    /// <summary>
    /// Size and Rss are the same in every entry, so only the header and the Anonymous figure tell
    /// entries apart. The Size given, 57344 kB, fits just the ranges 0x3800000 bytes long.
    /// </summary>
    private static string[] Mapping(string range, string perms, string file, int anonymousKb) =>
    [
        $"{range} {perms} 00000000 08:01 1234    {file}",
        "Size:              57344 kB",
        "Rss:               45000 kB",
        $"Anonymous:         {anonymousKb} kB",
        "VmFlags: rd ex mr mw me",
    ];

    [Fact]
    public void Only_the_compilers_code_that_was_never_written_is_given_back()
    {
        // Only the first entry qualifies. The others are not executable, have 4 kB of anonymous
        // (written) pages, belong to another library, or have no file.
        string[] smaps =
        [
            .. Mapping("7f0000000000-7f0003800000", "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0),
            .. Mapping("7f0003800000-7f0004000000", "r--p", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0),
            .. Mapping("7f0005000000-7f0005100000", "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-16.so.1", 4),
            .. Mapping("7f0006000000-7f0006500000", "r-xp", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", 0),
            .. Mapping("7f0007000000-7f0007100000", "rw-p", "", 0),
        ];

        var found = DriverCode.CompilerCode(smaps);

        Assert.Equal([(0x7f0000000000UL, 0x7f0003800000UL)], found);
    }

    [Fact]
    public void At_start_every_file_mapped_read_only_and_never_written_is_given_back_and_nothing_else()
    {
        // The first and fourth entries qualify, one private and one shared. The rest have
        // anonymous pages, are writable, are a memfd or a device, have no path, or cannot be read.
        string[] smaps =
        [
            .. Mapping("7f0000000000-7f0003800000", "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0),
            .. Mapping("7f0003800000-7f0004000000", "r--p", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 8),
            .. Mapping("7f0004000000-7f0004100000", "rw-p", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 64),
            .. Mapping("7f0005000000-7f0005800000", "r--s", "/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.0/System.Private.CoreLib.dll", 0),
            .. Mapping("7f0006000000-7f0006100000", "r-xs", "/memfd:doublemapper (deleted)", 0),
            .. Mapping("7f0007000000-7f0007010000", "r--s", "/dev/snd/pcmC0D0p", 0),
            .. Mapping("7f0008000000-7f0008100000", "r--p", "", 0),
            .. Mapping("7f0009000000-7f0009010000", "---p", "/usr/lib/x86_64-linux-gnu/libc.so.6", 0),
        ];

        var found = DriverCode.ReadOnlyFiles(smaps);

        Assert.Equal([(0x7f0000000000UL, 0x7f0003800000UL), (0x7f0005000000UL, 0x7f0005800000UL)], found);
    }
}
