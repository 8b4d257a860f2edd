using System.Text;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Tests.Storage;

/// <summary>
/// A data directory with one damaged file in it, a log, and the checks every reader of a bad
/// file must pass: the file is moved aside whole under its dated name, one error line says so.
/// </summary>
public sealed class BadFileBench : IDisposable
{
    /// <summary>The moment the file is found bad, and how it shows in the name it is moved to.</summary>
    public static readonly DateTime FoundAt = new(2026, 12, 23, 10, 30, 5, DateTimeKind.Utc);

    public const string FoundAtStamp = "20261223T103005Z";

    public BadFileBench(string fileName, byte[] contents)
    {
        Path = Dir.File(fileName);
        Contents = contents;
        File.WriteAllBytes(Path, contents);
    }

    public TempDir Dir { get; } = new();

    public DebugLog Log { get; } = new();

    public string Path { get; }

    public byte[] Contents { get; }

    public string Aside => Path + ".bad-" + FoundAtStamp;

    /// <summary>Bytes from pieces: strings as UTF-8, byte arrays as they are, integers as single raw bytes.</summary>
    public static byte[] Bytes(params object[] pieces)
    {
        var list = new List<byte>();
        foreach (var piece in pieces)
        {
            if (piece is string s) list.AddRange(Encoding.UTF8.GetBytes(s));
            else if (piece is byte[] raw) list.AddRange(raw);
            else list.Add(Convert.ToByte(piece, System.Globalization.CultureInfo.InvariantCulture));
        }

        return list.ToArray();
    }

    /// <summary>The bad file is gone from its place, kept whole beside it, and one error line names both.</summary>
    public void AssertMovedAside(DebugLog? log = null)
    {
        log ??= Log;
        Assert.False(File.Exists(Path), "the bad file is still in place");
        Assert.Equal(Contents, File.ReadAllBytes(Aside));
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(Path, line.Text, StringComparison.Ordinal);
        Assert.Contains(Aside, line.Text, StringComparison.Ordinal);
    }

    public void Dispose() => Dir.Dispose();
}
