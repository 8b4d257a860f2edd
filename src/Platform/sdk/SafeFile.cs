using System.Globalization;

namespace Gridline.Platform.Sdk;

/// <summary>
/// Whole-file writes that a crash cannot tear: the new content goes to a temporary file that is
/// flushed to disk and then renamed over the old one, so a reader sees the old file or the new.
/// </summary>
internal static class SafeFile
{
    public static void WriteAtomically(string path, byte[] content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }

        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside under a dated name; nothing is deleted.</summary>
    public static string MoveAside(string path, DateTime when)
    {
        var aside = path + ".bad-" + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int i = 1; File.Exists(aside); i++) aside = path + ".bad-" + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
        }
        catch (IOException)
        {
            // Left where it is; the next save replaces it.
        }

        return aside;
    }
}
