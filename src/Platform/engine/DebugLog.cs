namespace Gridline.Platform.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's debug log: lines kept in memory (the most recent ones), and passed to any sinks
/// the host attaches (a log file, standard error).
/// </summary>
public sealed class DebugLog
{
    private readonly List<LogLine> lines = new();
    private readonly List<Action<LogLine>> sinks = new();

    /// <summary>Lines kept in memory; older ones are dropped so hours of play stay bounded.</summary>
    public int Capacity { get; set; } = 20_000;

    public IReadOnlyList<LogLine> Lines => lines;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text ?? string.Empty);
        if (lines.Count >= Capacity) lines.RemoveRange(0, Math.Max(1, Capacity / 10));
        lines.Add(line);
        for (int i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i](line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game.
            }
        }
    }

    public void AddSink(Action<LogLine> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogLine> sink) => sinks.Remove(sink);

    public bool Contains(string text, LogLevel? level = null)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            if ((level is null || lines[i].Level == level) && lines[i].Text.Contains(text, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    public int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            if ((level is null || lines[i].Level == level) && lines[i].Text.Contains(text, StringComparison.Ordinal)) n++;
        }

        return n;
    }

    public void Clear() => lines.Clear();

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
