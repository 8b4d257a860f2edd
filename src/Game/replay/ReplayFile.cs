using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;

namespace Gridline.Game.Replay;

/// <summary>What a replay list shows of a race, written when the race ended.</summary>
public sealed record ReplaySummary
{
    /// <summary>How the player's race ended: "finished", "knockedOut", "busted", "timeUp" or "left".</summary>
    public string Outcome { get; init; } = "left";

    /// <summary>The player's place, 0 for first; -1 when the race did not place them.</summary>
    public int Place { get; init; } = -1;

    /// <summary>The race clock when the player's race ended, seconds.</summary>
    public double RaceSeconds { get; init; }

    /// <summary>The player's best completed lap, seconds; 0 for none.</summary>
    public double BestLap { get; init; }

    public int Laps { get; init; }

    /// <summary>The race kind ("Career", "Championship", …) or "" for a scene the table does not list.</summary>
    public string Mode { get; init; } = "";

    public string Track { get; init; } = "";

    public string Player { get; init; } = "";

    public DateTimeOffset RecordedAt { get; init; }

    public string Version { get; init; } = "";

    /// <summary>A finished race with a place and a time: one that can be the best of its track.</summary>
    public bool Placed => Outcome == "finished" && Place >= 0 && RaceSeconds > 0;
}

/// <summary>A refused replay file; the message is one line that says why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// A recorded race: how it started (<see cref="RaceStart"/>), every frame's input, fingerprints
/// of the cars' states at frames along the way and at the end, and the summary the lists show.
/// The file is a magic word, a format number, a JSON header, the input tape, the fingerprints and
/// a checksum of all that, so a truncated or damaged file is refused before anything plays.
/// </summary>
public sealed class ReplayFile
{
    public const int Format = 1;

    /// <summary>The largest replay file read or written.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    public const string Extension = ".replay";

    private const long MaxRandomDraws = 50_000_000;

    private static readonly byte[] Magic = "GRIDRPLY"u8.ToArray();

    public required RaceStart Start { get; init; }

    public required ReplaySummary Summary { get; init; }

    public required byte[] Tape { get; init; }

    /// <summary>Frames on the tape; the race's end is the state after the last.</summary>
    public required int Frames { get; init; }

    /// <summary>Fingerprints of the cars' states: the state after frame <c>Frame</c> of the tape (0: before the first).</summary>
    public required IReadOnlyList<(int Frame, ulong Hash)> Hashes { get; init; }

    /// <summary>The player's best lap of the race, for a ghost; null when no lap was completed.</summary>
    public GhostLap? Ghost { get; init; }

    /// <summary>Real seconds the tape's frames took.</summary>
    public double Seconds { get; init; }

    /// <summary>The tape frames after which the player had completed one more lap: the seek bar's marks.</summary>
    public IReadOnlyList<int> LapFrames { get; init; } = [];

    /// <summary>The version of the game the running code is.</summary>
    public static string GameVersion =>
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayFile).Assembly.GetName().Version?.ToString(3)
        ?? "0";

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        buffer.Write(Magic);
        Span<byte> word = stackalloc byte[8];
        BinaryPrimitives.WriteUInt16LittleEndian(word, Format);
        buffer.Write(word[..2]);
        var header = Header();
        BinaryPrimitives.WriteInt32LittleEndian(word, header.Length);
        buffer.Write(word[..4]);
        buffer.Write(header);
        BinaryPrimitives.WriteInt32LittleEndian(word, Tape.Length);
        buffer.Write(word[..4]);
        buffer.Write(Tape);
        BinaryPrimitives.WriteInt32LittleEndian(word, Hashes.Count);
        buffer.Write(word[..4]);
        foreach (var (frame, hash) in Hashes)
        {
            BinaryPrimitives.WriteInt32LittleEndian(word, frame);
            buffer.Write(word[..4]);
            BinaryPrimitives.WriteUInt64LittleEndian(word, hash);
            buffer.Write(word);
        }

        WriteGhost(buffer, Ghost);
        BinaryPrimitives.WriteUInt64LittleEndian(word, Checksum(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
        buffer.Write(word);
        return buffer.ToArray();
    }

    /// <summary>Reads <paramref name="path"/>; anything wrong with it throws a <see cref="ReplayFileException"/> saying what.</summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException("no such file");
            if (info.Length > MaxBytes) throw new ReplayFileException(string.Create(CultureInfo.InvariantCulture, $"it is {info.Length} bytes, over the {MaxBytes} a replay may be"));
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"it cannot be read: {ex.Message}");
        }

        return Parse(bytes);
    }

    public static ReplayFile Parse(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxBytes) throw new ReplayFileException("it is over the size a replay may be");
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new ReplayFileException("it is not a Gridline replay");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Magic.Length));
        if (format != Format) throw new ReplayFileException($"it is in replay format {format.ToString(CultureInfo.InvariantCulture)}; this version reads format {Format.ToString(CultureInfo.InvariantCulture)}");
        if (bytes.Length < Magic.Length + 2 + 8) throw new ReplayFileException("it is cut short");
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8)) != Checksum(body)) throw new ReplayFileException("it is cut short or damaged (its checksum does not match)");

        try
        {
            int at = Magic.Length + 2;
            var header = Block(bytes, ref at, body.Length);
            var tape = Block(bytes, ref at, body.Length).ToArray();
            int count = Int(bytes, ref at, body.Length);
            if (count < 0 || count > (body.Length - at) / 12) throw new ReplayFileException("its fingerprint list is damaged");
            var hashes = new (int, ulong)[count];
            for (int i = 0; i < count; i++)
            {
                int frame = Int(bytes, ref at, body.Length);
                ulong hash = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(at));
                at += 8;
                hashes[i] = (frame, hash);
            }

            var ghost = ReadGhost(bytes, ref at, body.Length);
            if (at != body.Length) throw new InvalidDataException("it has bytes past its end");
            var file = FromHeader(header, tape, hashes, ghost);
            // The tape is walked whole here, so a bad one is refused now rather than part-way through watching.
            _ = new InputTapePlayer(file.Tape, file.Frames);
            return file;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new ReplayFileException($"it is damaged: {OneLine(ex.Message)}");
        }
    }

    private static string OneLine(string s)
    {
        int nl = s.AsSpan().IndexOfAny('\r', '\n');
        return nl < 0 ? s : s[..nl];
    }

    private static int Int(byte[] bytes, ref int at, int end)
    {
        if (end - at < 4) throw new InvalidDataException("it ends early");
        int v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        at += 4;
        return v;
    }

    private static ReadOnlySpan<byte> Block(byte[] bytes, ref int at, int end)
    {
        int length = Int(bytes, ref at, end);
        if (length < 0 || length > end - at) throw new InvalidDataException("a part of it runs past its end");
        var span = bytes.AsSpan(at, length);
        at += length;
        return span;
    }

    /// <summary>FNV-1a, 64 bits: enough to tell a damaged file, and the same on every machine.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }

        return h;
    }

    private byte[] Header()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seconds", Seconds);
            w.WriteStartArray("lapFrames");
            foreach (int f in LapFrames) w.WriteNumberValue(f);
            w.WriteEndArray();
            w.WriteStartObject("summary");
            var s = Summary;
            w.WriteString("outcome", s.Outcome);
            w.WriteNumber("place", s.Place);
            w.WriteNumber("raceSeconds", s.RaceSeconds);
            w.WriteNumber("bestLap", s.BestLap);
            w.WriteNumber("laps", s.Laps);
            w.WriteString("mode", s.Mode);
            w.WriteString("track", s.Track);
            w.WriteString("player", s.Player);
            w.WriteString("recordedAt", s.RecordedAt.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("version", s.Version);
            w.WriteEndObject();

            var start = Start;
            w.WriteStartObject("start");
            w.WriteNumber("buildIndex", start.BuildIndex);
            w.WriteString("scene", start.SceneName);
            w.WriteNumber("seed", start.Seed);
            w.WriteNumber("randomDraws", start.RandomDraws);
            w.WriteBoolean("autopilot", start.Autopilot);
            var c = start.Clock;
            w.WriteStartObject("clock");
            w.WriteNumber("time", c.Time);
            w.WriteNumber("unscaledTime", c.UnscaledTime);
            w.WriteNumber("fixedTime", c.FixedTime);
            w.WriteNumber("fixedAccumulator", c.FixedAccumulator);
            w.WriteNumber("frame", c.Frame);
            w.WriteNumber("timeScale", c.TimeScale);
            w.WriteNumber("fixedDeltaTime", c.FixedDeltaTime);
            w.WriteNumber("deltaTime", c.DeltaTime);
            w.WriteNumber("unscaledDeltaTime", c.UnscaledDeltaTime);
            w.WriteEndObject();
            w.WriteStartObject("values");
            foreach (var (k, v) in start.Values) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in start.Store.Ints.OrderBy(e => e.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in start.Store.Strings.OrderBy(e => e.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WriteGhost(MemoryStream buffer, GhostLap? ghost)
    {
        var word = new byte[4];
        void Float(float f)
        {
            BinaryPrimitives.WriteSingleLittleEndian(word, f);
            buffer.Write(word);
        }

        void Int32(int i)
        {
            BinaryPrimitives.WriteInt32LittleEndian(word, i);
            buffer.Write(word);
        }

        Int32(ghost?.Count ?? 0);
        if (ghost is null)
        {
            Int32(0);
            Float(0);
            return;
        }

        for (int i = 0; i < ghost.Count; i++)
        {
            Float(ghost.Times[i]);
            Float(ghost.Positions[i].X);
            Float(ghost.Positions[i].Y);
            Float(ghost.Positions[i].Z);
            Float(ghost.Yaws[i]);
        }

        Int32(ghost.CheckpointTimes.Length);
        foreach (float t in ghost.CheckpointTimes) Float(t);
        Float(ghost.LapSeconds);
    }

    private static GhostLap? ReadGhost(byte[] bytes, ref int at, int end)
    {
        int count = Int(bytes, ref at, end);
        if (count < 0 || count > (end - at) / 20) throw new InvalidDataException("its ghost lap is damaged");
        var times = new float[count];
        var positions = new System.Numerics.Vector3[count];
        var yaws = new float[count];
        for (int i = 0; i < count; i++)
        {
            times[i] = Float(bytes, ref at, end);
            positions[i] = new System.Numerics.Vector3(Float(bytes, ref at, end), Float(bytes, ref at, end), Float(bytes, ref at, end));
            yaws[i] = Float(bytes, ref at, end);
        }

        int checkpoints = Int(bytes, ref at, end);
        if (checkpoints < 0 || checkpoints > (end - at) / 4) throw new InvalidDataException("its ghost lap is damaged");
        var cps = new float[checkpoints];
        for (int i = 0; i < checkpoints; i++) cps[i] = Float(bytes, ref at, end);
        float seconds = Float(bytes, ref at, end);
        return count == 0 ? null : new GhostLap(times, positions, yaws, cps, seconds);
    }

    private static float Float(byte[] bytes, ref int at, int end) => BitConverter.Int32BitsToSingle(Int(bytes, ref at, end));

    private static ReplayFile FromHeader(ReadOnlySpan<byte> header, byte[] tape, (int, ulong)[] hashes, GhostLap? ghost)
    {
        var reader = new Utf8JsonReader(header);
        using var doc = JsonDocument.ParseValue(ref reader);
        var root = doc.RootElement;
        var s = root.GetProperty("summary");
        var summary = new ReplaySummary
        {
            Outcome = s.GetProperty("outcome").GetString() ?? "",
            Place = s.GetProperty("place").GetInt32(),
            RaceSeconds = s.GetProperty("raceSeconds").GetDouble(),
            BestLap = s.GetProperty("bestLap").GetDouble(),
            Laps = s.GetProperty("laps").GetInt32(),
            Mode = s.GetProperty("mode").GetString() ?? "",
            Track = s.GetProperty("track").GetString() ?? "",
            Player = s.GetProperty("player").GetString() ?? "",
            RecordedAt = DateTimeOffset.Parse(s.GetProperty("recordedAt").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
            Version = s.GetProperty("version").GetString() ?? "",
        };

        var st = root.GetProperty("start");
        var c = st.GetProperty("clock");
        var clock = new ClockState(
            c.GetProperty("time").GetDouble(),
            c.GetProperty("unscaledTime").GetDouble(),
            c.GetProperty("fixedTime").GetDouble(),
            c.GetProperty("fixedAccumulator").GetDouble(),
            c.GetProperty("frame").GetInt64(),
            c.GetProperty("timeScale").GetSingle(),
            c.GetProperty("fixedDeltaTime").GetSingle(),
            c.GetProperty("deltaTime").GetSingle(),
            c.GetProperty("unscaledDeltaTime").GetSingle());
        if (!(clock.TimeScale >= 0) || !(clock.FixedDeltaTime > 0)) throw new InvalidDataException("its clock is out of range");

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in st.GetProperty("values").EnumerateObject()) values[p.Name] = p.Value.GetInt32();
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in st.GetProperty("ints").EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in st.GetProperty("strings").EnumerateObject()) strings[p.Name] = p.Value.GetString() ?? "";

        var start = new RaceStart
        {
            BuildIndex = st.GetProperty("buildIndex").GetInt32(),
            SceneName = st.GetProperty("scene").GetString() ?? "",
            Seed = st.GetProperty("seed").GetInt32(),
            RandomDraws = st.GetProperty("randomDraws").GetInt64(),
            Autopilot = st.GetProperty("autopilot").GetBoolean(),
            Clock = clock,
            Values = values,
            Store = new StoreSnapshot(ints, strings),
        };
        // A restore takes each draw again, so a number past any real session's is refused rather than spun through.
        if (start.RandomDraws < 0 || start.RandomDraws > MaxRandomDraws) throw new InvalidDataException("its random source is out of range");

        int frames = root.GetProperty("frames").GetInt32();
        if (frames < 0) throw new InvalidDataException("its frame count is out of range");
        var laps = new List<int>();
        foreach (var f in root.GetProperty("lapFrames").EnumerateArray()) laps.Add(f.GetInt32());
        return new ReplayFile { Start = start, Summary = summary, Tape = tape, Frames = frames, Hashes = hashes, LapFrames = laps, Seconds = root.GetProperty("seconds").GetDouble(), Ghost = ghost };
    }

    /// <summary>A file name for a race recorded at <paramref name="at"/>: sortable by time, and readable.</summary>
    public static string FileNameFor(DateTimeOffset at, string track, int sequence)
    {
        var safe = new StringBuilder();
        foreach (char ch in track) safe.Append(char.IsAsciiLetterOrDigit(ch) ? ch : '-');
        return string.Create(CultureInfo.InvariantCulture, $"{at.UtcDateTime:yyyyMMdd-HHmmss}-{sequence:000}-{safe}{Extension}");
    }
}
