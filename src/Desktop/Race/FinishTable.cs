using System.Globalization;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Race;

/// <summary>
/// The result screen's finish table as the race writes it: per row, from first place down, the
/// texts <c>FinishPlayerNameText</c>, <c>FinishPositionTime</c> and <c>FinishPositionText</c>
/// followed by the row number. Only read here; the race is the one that fills it.
/// </summary>
public sealed class FinishTable
{
    public const int Rows = 5;
    public const string NameStem = "FinishPlayerNameText";
    public const string TimeStem = "FinishPositionTime";
    public const string PlaceStem = "FinishPositionText";

    private readonly Text?[] names = new Text?[Rows];
    private readonly Text?[] times = new Text?[Rows];
    private readonly Text?[] places = new Text?[Rows];

    private FinishTable()
    {
    }

    /// <summary>Finds the table's texts in <paramref name="scene"/>, shown or hidden; a missing one reads as null.</summary>
    public static FinishTable Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var table = new FinishTable();
        for (int i = 0; i < Rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            table.names[i] = scene.FindByName(NameStem + n)?.GetBehaviour<Text>();
            table.times[i] = scene.FindByName(TimeStem + n)?.GetBehaviour<Text>();
            table.places[i] = scene.FindByName(PlaceStem + n)?.GetBehaviour<Text>();
        }

        return table;
    }

    public string? Name(int row) => names[row]?.text;

    public string? Time(int row) => times[row]?.text;

    public string? Place(int row) => places[row]?.text;

    /// <summary>
    /// A row holds a racer once the race wrote its name; a career race also writes the time, which
    /// tells the row of a player with no name from an empty one (a championship writes names only).
    /// The place column is no sign: the screen is built with its place words already in it.
    /// </summary>
    public bool IsRowFilled(int row) => !string.IsNullOrEmpty(Name(row)) || !string.IsNullOrEmpty(Time(row));

    /// <summary>Every row holds a racer. Called every frame of the run, so it allocates nothing.</summary>
    public bool IsFilled => FilledRows == Rows;

    public int FilledRows
    {
        get
        {
            int filled = 0;
            for (int i = 0; i < Rows; i++)
            {
                if (IsRowFilled(i)) filled++;
            }

            return filled;
        }
    }

    /// <summary>The first filled row that holds <paramref name="playerName"/>, or -1; the race finds the player the same way.</summary>
    public int RowOf(string playerName)
    {
        for (int i = 0; i < Rows; i++)
        {
            if (IsRowFilled(i) && string.Equals(Name(i), playerName, StringComparison.Ordinal)) return i;
        }

        return -1;
    }
}
