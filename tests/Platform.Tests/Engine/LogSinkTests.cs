/*
 * Checks the two log sinks by attaching each to a DebugLog and comparing what it wrote, on disk
 * with rotation or as plain text.
 */
using Gridline.Platform.Engine;
using Gridline.Platform.Tests.Storage;

namespace Gridline.Platform.Tests.EngineTests;

public class LogSinkTests
{
    [Fact]
    public void The_log_file_rotates_once_it_passes_its_size_cap()
    {
        using var dir = new TempDir();
        var path = dir.File("gridline.log");
        var log = new DebugLog();
        // The clock stands still, which makes the timestamp predictable, and the inner using
        // closes the sink before the file is read.
        using (var sink = new FileLogSink(path, maxBytes: 4096, new ManualTimeSource(new DateTime(2026, 12, 23, 10, 0, 0))))
        {
            sink.AttachTo(log);
            // About 200 lines of some 82 characters make over 16,000 bytes, several times the cap.
            for (int i = 0; i < 200; i++) log.Warning($"line {i} " + new string('x', 40));
        }

        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 4096);
        var last = File.ReadAllLines(path)[^1];
        Assert.Equal("2026-12-23 10:00:00.000 warning: line 199 " + new string('x', 40), last);
    }

    [Fact]
    public void The_text_sink_prefixes_each_line_with_its_level()
    {
        var log = new DebugLog();
        // A fixed newline keeps the expected text the same on all platforms.
        var text = new StringWriter { NewLine = "\n" };
        new TextLogSink(text).AttachTo(log);
        log.Info("a");
        log.Warning("b");
        log.Error("c");
        Assert.Equal("info: a\nwarning: b\nerror: c\n", text.ToString());
    }
}
