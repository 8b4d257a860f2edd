using System.Runtime.InteropServices;

namespace Gridline.Desktop.Audio;

/// <summary>
/// The sound library's own error printing, turned off. Without a sound card it writes dozens of
/// lines about its configuration to stderr before the game can say, once, that it runs silently.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Library = "libasound.so.2";

    /// <summary>Installs a handler that drops every message; a machine without the library has nothing to silence.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // The C handler is variadic; its extra arguments are never read, which the platform's
    // calling convention allows.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);
}
