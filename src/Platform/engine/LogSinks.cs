using System.Globalization;
using System.Text;
using Gridline.Platform.Storage;

namespace Gridline.Platform.Engine;

/// <summary>
/// Appends log lines to a file, one per line with the time and level. When the file passes
/// <see cref="MaxBytes"/> it is renamed to "NAME.1" (replacing the previous one) and a new file
/// is started, so the log never holds more than about twice that.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private readonly ITimeSource clock;
    private StreamWriter? writer;
    private long length;

    public FileLogSink(string path, long maxBytes = 1 << 20, ITimeSource? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        this.clock = clock ?? new SystemTimeSource();
        Open();
    }

    public string Path { get; }

    public long MaxBytes { get; }

    public string RotatedPath => Path + ".1";

    public void Write(LogLine line)
    {
        if (writer is null) return;
        var text = string.Create(CultureInfo.InvariantCulture, $"{clock.Now:yyyy-MM-dd HH:mm:ss.fff} {DebugLog.Prefix(line.Level)}: {line.Text}");
        var bytes = Encoding.UTF8.GetByteCount(text) + 1;
        try
        {
            if (length > 0 && length + bytes > MaxBytes) Rotate();
            writer?.WriteLine(text);
            length += bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not stop the game; the lines stay in memory.
            writer?.Dispose();
            writer = null;
        }
    }

    /// <summary>Attaches this sink to <paramref name="log"/>.</summary>
    public void AttachTo(DebugLog log) => log.AddSink(Write);

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }

    private void Open()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // A link under the log's name would have the game append to whatever it points at.
        bool wasLink = NoFollowFile.RemoveLink(Path);
        var info = new FileInfo(Path);
        if (info.Exists && info.Length >= MaxBytes) File.Move(Path, RotatedPath, overwrite: true);
        var fs = NoFollowFile.Open(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        length = fs.Length;
        writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        if (wasLink) Write(new LogLine(LogLevel.Warning, $"{Path} was a symbolic link; removed the link and started a new log file"));
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        File.Move(Path, RotatedPath, overwrite: true);
        Open();
    }
}

/// <summary>Writes log lines to a text writer (standard error in headless runs) with a level prefix.</summary>
public sealed class TextLogSink
{
    private readonly TextWriter writer;
    private readonly LogLevel minimum;

    public TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info)
    {
        this.writer = writer;
        this.minimum = minimum;
    }

    public void Write(LogLine line)
    {
        if (line.Level < minimum) return;
        writer.Write(DebugLog.Prefix(line.Level));
        writer.Write(": ");
        writer.WriteLine(line.Text);
    }

    public void AttachTo(DebugLog log) => log.AddSink(Write);
}
