using System.Text;

namespace Gridline.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old contents or the new:
/// the new bytes go to a temporary file beside it, are flushed to the disk, and the temporary
/// file is renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents) => Write(path, contents, null);

    public static void WriteAllText(string path, string contents) => Write(path, Utf8.GetBytes(contents), null);

    /// <summary>Reads a file written by <see cref="WriteAllBytes"/>; null when it does not exist.</summary>
    public static byte[]? TryReadAllBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>As <see cref="WriteAllBytes"/>; <paramref name="beforeReplace"/> runs between the flush and the rename (tests stop the writer there).</summary>
    internal static void Write(string path, ReadOnlySpan<byte> contents, Action<string>? beforeReplace)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(contents);
            fs.Flush(flushToDisk: true);
        }

        beforeReplace?.Invoke(temp);
        File.Move(temp, full, overwrite: true);
    }
}
