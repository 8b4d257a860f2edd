using System.Text;

namespace Gridline.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old contents or the new:
/// the new bytes go to a temporary file beside it, are flushed to the disk, and the temporary
/// file is renamed over the old one. A write or rename that fails removes the temporary file.
/// Neither file is written through a symbolic link: the temporary file is created anew (a link
/// left under its name is removed first), and the rename puts a file in place of a link at the
/// target rather than writing where it points; <c>note</c> hears of each link so replaced.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents, Action<string>? note = null) => Write(path, contents, null, note: note);

    public static void WriteAllText(string path, string contents, Action<string>? note = null) => Write(path, Utf8.GetBytes(contents), null, note: note);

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
    internal static void Write(string path, ReadOnlySpan<byte> contents, Action<string>? beforeReplace, Func<Stream, Stream>? tempStream = null, Action<string>? note = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + TempSuffix;

        // A temporary file left by a crash is ours to replace; one that is a link is removed (the
        // link, not its target) and said, and a link put back in between fails the exclusive create.
        if (NoFollowFile.RemoveLink(temp)) note?.Invoke($"{temp} was a symbolic link; removed the link and wrote a new file");
        else File.Delete(temp);
        if (NoFollowFile.IsLink(full)) note?.Invoke($"{full} was a symbolic link; it is replaced by a file, and what it pointed at is left alone");
        try
        {
            using var fs = NoFollowFile.Open(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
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
