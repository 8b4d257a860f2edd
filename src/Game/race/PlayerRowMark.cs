using System.Globalization;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;

namespace Gridline.Game.Race;

/// <summary>
/// Marks the player's row in a table of names (the standings, the result): its name in the
/// player's colour and a marker beside it, wherever the row moves to. Rows coloured otherwise
/// (a knocked-out car's red) keep their colour.
/// </summary>
public sealed class PlayerRowMark : Behaviour
{
    /// <summary>The colour the player's row is written in.</summary>
    public static readonly Color PlayerColor = Color.FromHex("#5CD6FFFF");

    /// <summary>The rows' name texts, top first.</summary>
    public Text[] rows = [];

    /// <summary>One marker per row, shown beside the player's.</summary>
    public SceneObject[] marks = [];

    /// <summary>Rows read "place-name" ("3-Ada") rather than the bare name.</summary>
    public bool numbered;

    /// <summary>Where set, a row counts only once this text of it is written (the result's time), so a nameless player's row is told from the empty ones.</summary>
    public Text[] filledWhen = [];

    private string[] expected = [];
    private Color[] normal = [];
    private int markedRow = -2;

    protected override void Start()
    {
        var player = Scene.FindWithTag(Tags.Player);
        string name = player?.GetBehaviour<RacePositionCar>()?.racerName ?? player?.Name ?? Store.GetString(ProgressKeys.Name);
        expected = new string[rows.Length];
        normal = new Color[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            expected[i] = numbered ? (i + 1).ToString(CultureInfo.InvariantCulture) + "-" + name : name;
            normal[i] = rows[i].color;
        }
    }

    protected override void LateUpdate()
    {
        int mine = -1;
        for (int i = 0; i < rows.Length; i++)
        {
            // A nameless player's row is told from the empty ones by its place number or its written time.
            bool filled = i < filledWhen.Length ? filledWhen[i].Chars.Length > 0 : expected[i].Length > 0;
            if (filled && rows[i].Chars.SequenceEqual(expected[i]))
            {
                mine = i;
                break;
            }
        }

        for (int i = 0; i < rows.Length; i++)
        {
            var text = rows[i];
            if (i == mine && text.color == normal[i]) text.color = PlayerColor;
            else if (i != mine && text.color == PlayerColor) text.color = normal[i];
        }

        if (mine == markedRow) return;
        markedRow = mine;
        for (int i = 0; i < marks.Length; i++) marks[i]?.SetActive(i == mine);
    }
}
