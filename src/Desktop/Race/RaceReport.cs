using System.Text.Encodings.Web;
using System.Text.Json;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;

namespace Gridline.Desktop.Race;

/// <summary>The words of a race report's <c>outcome</c>: how the player's race ended.</summary>
public static class Outcomes
{
    public const string Finished = "finished";
    public const string KnockedOut = "knockedOut";
    public const string Busted = "busted";
    public const string TimeUp = "timeUp";

    /// <summary>The player left the race (pause, menu) before it ended.</summary>
    public const string Left = "left";
}

/// <summary>One row of the finish table as its texts read; null where the scene has no such text.</summary>
public sealed record FinishRow(string? Name, string? Time, string? Place);

/// <summary>
/// The end of a headless race in a track scene, read from the game's own objects and store only,
/// so it shows what the player would see and what the game kept, not a tally of the host's own.
/// </summary>
public sealed record RaceReport(
    string Scene,
    int BuildIndex,
    int Countermode,
    int Laps,
    bool Finished,
    double? RaceSeconds,
    IReadOnlyList<FinishRow> Table,
    string PlayerName,
    int PlayerPlace,
    int CoinsBefore,
    int CoinsAfter)
{
    /// <summary>How the player's race ended: the words of <see cref="Outcomes"/>, or null while it runs.</summary>
    public string? Outcome { get; init; }

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Reads the report of <paramref name="scene"/>: <paramref name="raceEnded"/> says whether the
    /// player's race ended, <paramref name="raceSeconds"/> is the race clock then (null without a
    /// race controller) and <paramref name="coinsBefore"/> the coins the store held before the race.
    /// </summary>
    public static RaceReport Read(Scene scene, FinishTable table, bool raceEnded, double? raceSeconds, int coinsBefore, string? outcome = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(table);
        var store = scene.Engine.Store;
        string player = ShownName.Of(PlayerNameRule.Read(store, scene.Engine.Log));
        var rows = new FinishRow[FinishTable.Rows];
        for (int i = 0; i < rows.Length; i++) rows[i] = new FinishRow(table.Name(i), table.Time(i), table.Place(i));

        return new RaceReport(
            scene.Name,
            scene.BuildIndex,
            RaceSelection.countermode,
            LapsOf(scene),
            raceEnded && table.IsFilled,
            raceSeconds,
            rows,
            player,
            table.RowOf(player),
            coinsBefore,
            store.GetInt(ProgressKeys.Coins))
        {
            Outcome = outcome,
        };
    }

    /// <summary>The laps the scene races: its finish line's total, else the garage's choice.</summary>
    public static int LapsOf(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var line = scene.FindObjectOfType<RaceFinishLine>(includeHidden: true);
        return line?.lapTotal ?? RaceSelection.lapscheck + 1;
    }

    /// <summary>The report as one line of JSON.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) Write(w);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Write(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteString("scene", Scene);
        w.WriteNumber("buildIndex", BuildIndex);
        w.WriteNumber("countermode", Countermode);
        w.WriteNumber("laps", Laps);
        w.WriteBoolean("finished", Finished);
        if (Outcome is null) w.WriteNull("outcome");
        else w.WriteString("outcome", Outcome);
        if (RaceSeconds is double s) w.WriteNumber("raceSeconds", Math.Round(s, 3));
        else w.WriteNull("raceSeconds");

        w.WriteStartArray("finishTable");
        foreach (var row in Table)
        {
            w.WriteStartObject();
            w.WriteString("name", row.Name);
            w.WriteString("time", row.Time);
            w.WriteString("place", row.Place);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartObject("player");
        w.WriteString("name", PlayerName);
        w.WriteNumber("place", PlayerPlace);
        w.WriteEndObject();
        w.WriteNumber("coinsBefore", CoinsBefore);
        w.WriteNumber("coinsAfter", CoinsAfter);
        w.WriteEndObject();
    }
}
