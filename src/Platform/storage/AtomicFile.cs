using System.Text;

namespace Gridline.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old contents or the new:
/// the new bytes go to a temporary file beside it, are flushed to the disk, and the temporary
/// file is renamed over the old one. A write or rename that fails removes the temporary file.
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

    /// <summary>
    /// As <see cref="WriteAllBytes"/>. The seams are for tests: <paramref name="tempStream"/> wraps
    /// the stream onto the temporary file (to make the disk fill up), <paramref name="beforeReplace"/>
    /// runs between the flush and the rename (to stop the writer there as a crash would).
    /// </summary>
    internal static void Write(string path, ReadOnlySpan<byte> contents, Action<string>? beforeReplace, Func<Stream, Stream>? tempStream = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + TempSuffix;
        try
        {
            using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            using var stream = tempStream?.Invoke(fs) ?? fs;
            stream.Write(contents);
            stream.Flush();
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            // A full disk stops the write part-way; the partial copy would go on holding the space.
            DeleteTemp(temp);
            throw;
        }

        beforeReplace?.Invoke(temp);
        try
        {
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            DeleteTemp(temp);
            throw;
        }
    }

    // The write's own failure is the one worth reporting; a temporary file that will not go
    // either is replaced by the next save.
    private static void DeleteTemp(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
