using System.Globalization;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;

namespace Gridline.Game.Replay;

/// <summary>One file of the replays folder: its summary, or why it cannot be played.</summary>
public sealed record ReplayEntry(string Path, ReplaySummary? Summary, string? Problem)
{
    public string FileName => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// The replays folder beside the progress store. Each ended race is written there the way the
/// store writes its file (a temporary file, flushed, renamed over), so a crash never leaves half
/// a replay and never touches the progress. The folder keeps the last <see cref="KeepLast"/>
/// races, plus each track's best race and best lap, and stays under <see cref="MaxFolderBytes"/>.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int KeepLast = 20;
    public const long MaxFolderBytes = 64L * 1024 * 1024;

    private readonly DebugLog log;
    private int sequence;

    public ReplayLibrary(string folder, DebugLog log)
    {
        Folder = folder;
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>The file of the last race saved, if one was.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>The library under <paramref name="dataDir"/>.</summary>
    public static ReplayLibrary In(string dataDir, DebugLog log) => new(Path.Combine(dataDir, FolderName), log);

    public static ReplayLibrary? Of(GameEngine engine) => engine.Services.Find<ReplayLibrary>();

    /// <summary>Writes every race <paramref name="recorder"/> records into this library.</summary>
    public void Attach(RaceRecorder recorder)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        recorder.Recorded += file => Save(file);
    }

    /// <summary>Writes <paramref name="file"/>, then trims the folder; the path written, or null when it could not be (the log says why).</summary>
    public string? Save(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            var bytes = file.ToBytes();
            if (bytes.Length > ReplayFile.MaxBytes)
            {
                log.Warning($"The replay of {file.Summary.Track} is {bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes, over the limit; it is not kept");
                return null;
            }

            Directory.CreateDirectory(Folder);
            string path;
            do
            {
                path = Path.Combine(Folder, ReplayFile.FileNameFor(file.Summary.RecordedAt, file.Summary.Track, sequence++ % 1000));
            }
            while (File.Exists(path));

            AtomicFile.WriteAllBytes(path, bytes, log.Warning);
            LastSaved = path;
            log.Info($"Replay saved: {path}");
            Trim();
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay could not be saved in {Folder}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Every replay in the folder, newest first; a file that cannot be read is listed with its problem.</summary>
    public List<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        if (!Directory.Exists(Folder)) return entries;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension))
        {
            try
            {
                entries.Add(new ReplayEntry(path, ReplayFile.Load(path).Summary, null));
            }
            catch (ReplayFileException ex)
            {
                entries.Add(new ReplayEntry(path, null, ex.Message));
            }
        }

        // File names start with the time recorded, so newest first is by name.
        entries.Sort(static (a, b) => string.CompareOrdinal(b.FileName, a.FileName));
        return entries;
    }

    /// <summary>The replay of <paramref name="track"/>'s best lap, if the folder holds one.</summary>
    public ReplayEntry? BestLap(string track) =>
        List().Where(e => e.Summary is { BestLap: > 0 } s && s.Track == track).MinBy(e => e.Summary!.BestLap);

    public bool Delete(string path)
    {
        try
        {
            if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(Folder), StringComparison.Ordinal)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay {path} could not be deleted: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Keeps the newest <see cref="KeepLast"/>, each track's best race and best lap; removes the
    /// rest, then the oldest of what is left while the folder is over <see cref="MaxFolderBytes"/>.
    /// Files that cannot be read are not counted among the races (they may be a bug report's, to
    /// keep until the player deletes them), but they count towards the size, oldest name first.
    /// </summary>
    public void Trim()
    {
        var entries = List();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        var best = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries.Where(e => e.Summary is not null).Take(KeepLast)) keep.Add(e.Path);
        foreach (var group in entries.Where(e => e.Summary is not null).GroupBy(e => e.Summary!.Track, StringComparer.Ordinal))
        {
            if (group.Where(e => e.Summary!.Placed).MinBy(e => (e.Summary!.RaceSeconds, e.Summary.Place)) is { } race) best.Add(race.Path);
            if (group.Where(e => e.Summary!.BestLap > 0).MinBy(e => e.Summary!.BestLap) is { } lap) best.Add(lap.Path);
        }

        keep.UnionWith(best);
        foreach (var e in entries)
        {
            if (e.Summary is not null && !keep.Contains(e.Path)) Delete(e.Path);
        }

        long total = 0;
        var left = new List<(string Path, long Bytes)>();
        foreach (var e in entries)
        {
            if (!File.Exists(e.Path)) continue;
            long bytes = new FileInfo(e.Path).Length;
            total += bytes;
            left.Add((e.Path, bytes));
        }

        // Oldest first; the bests go last of all.
        left.Reverse();
        foreach (var pass in new[] { false, true })
        {
            foreach (var (path, bytes) in left)
            {
                if (total <= MaxFolderBytes) return;
                if (best.Contains(path) != pass) continue;
                if (Delete(path)) total -= bytes;
            }
        }
    }
}
