using System.Globalization;
using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Minimap;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The race-position tracker with the game's rules on top of the package's ordering: after each
/// frame's sort it writes the standings rows and the player's "n/5", settles the highlight of the
/// player's final row, and in an elimination race (a championship or a knockout level) knocks out the last car at each of the leaders' laps.
/// </summary>
public sealed class StandingsTracker : RacePositionTracker
{
    public const string TooFewLabelsError = "Road Position System: please attach more position lables";
    public const string KnockOutText = "KnockOut";
    public const string WinText = "Win";
    public const float HighlightSettleSeconds = 2f;

    /// <summary>The game assumes a field of five: the "n/5" texts and rows 0 to 4.</summary>
    public const int Places = 5;

    public Text[] PositionName = [];
    public Text[] Knockoutname = [];
    public int flag1;
    public int flag2;
    public int flag3;
    public int flag4;
    public int flag5;
    public SceneObject[] hightlightposition = [];
    public Text? PlayerCarPositionOnScreen;
    public int checkbar;

    private static readonly string[] OutOfFive = ["1/5", "2/5", "3/5", "4/5", "5/5"];

    private readonly Action checkoffCall;

    // Rows are rebuilt only when another racer (or a renamed one) takes them.
    private readonly List<string?> rowNames = new();
    private readonly string[] playerRows = new string[Places];
    private LapCounter? lapCounter;

    public StandingsTracker() => checkoffCall = checkoff;

    protected override void Start()
    {
        base.Start();
        lapCounter = FindObjectOfType<LapCounter>();
        string name = ShownName.Of(PlayerNameRule.Read(Store, Log));
        for (int p = 1; p <= Places; p++) playerRows[p - 1] = p.ToString(CultureInfo.InvariantCulture) + "-" + name;

        // Any racer's name can come to any row at an overtake; room for the longest one now, so
        // that a row first taken by a longer name mid-race does not grow its characters then.
        int longest = Math.Max(EnterUserName.MaxNameLength, name.Length);
        for (int i = 0; i < cars.Count; i++) longest = Math.Max(longest, cars[i].racerName.Length);
        for (int i = 0; i < PositionName.Length; i++)
            PositionName[i].Reserve((i + 1).ToString(CultureInfo.InvariantCulture).Length + 1 + longest);
    }

    protected override void Update()
    {
        base.Update();
        if (positionLabels.Length < cars.Count)
        {
            Log.Error(TooFewLabelsError);
            return;
        }

        for (int i = 0; i < cars.Count; i++)
        {
            var racer = cars[i];
            if (racer.placeLabel is not { } label) continue;
            label.image = positionLabels[i];
            label.text = i < positionLabelTexts.Length ? positionLabelTexts[i] : string.Empty;
            WriteRow(i, racer.racerName);
            if (racer.Owner.CompareTag(Tags.Player)) ShowPlayerPlace(i);
            if (LapCounter.Eliminates(lapCounter)) Eliminate();
        }
    }

    // The game writes labels itself, after its label-count check.
    protected override void WritePlaceLabel(RacePositionCar car, int place)
    {
    }

    /// <summary>The player's final-row highlight stops following the place.</summary>
    public void checkoff() => checkbar = 1;

    private void WriteRow(int i, string name)
    {
        while (rowNames.Count <= i) rowNames.Add(null);
        if (i >= PositionName.Length || ReferenceEquals(rowNames[i], name)) return;
        rowNames[i] = name;
        // Rows change at every overtake mid-race: written into the text's own characters.
        Span<char> buffer = stackalloc char[TextFormat.MaxLength + name.Length + 1];
        int n = TextFormat.Integer(i + 1, buffer);
        buffer[n++] = '-';
        name.AsSpan().CopyTo(buffer[n..]);
        PositionName[i].SetText(buffer[..(n + name.Length)]);
    }

    private void ShowPlayerPlace(int i)
    {
        if (i >= PositionName.Length) return;
        var row = PositionName[i].Chars;
        for (int p = 1; p <= Places; p++)
        {
            if (!row.SequenceEqual(playerRows[p - 1])) continue;
            if (PlayerCarPositionOnScreen is not null) PlayerCarPositionOnScreen.text = OutOfFive[p - 1];
            if (GamePlay.RaceFinished && checkbar == 0)
            {
                for (int h = 0; h < hightlightposition.Length; h++) hightlightposition[h]?.SetActive(h == p - 1);

                // One pending settle is enough: the first one due sets the flag.
                if (!IsInvoking(checkoffCall)) Invoke(checkoffCall, HighlightSettleSeconds);
            }
        }
    }

    // Steps 1 to 3 drop the last car as the car ahead of it reaches laps 1, 2 and 3; step 4 ends
    // the race when the leader completes lap 4, and step 5 enters the runner-up behind the winner.
    private void Eliminate()
    {
        if (flag1 == 0 && LapsInRow(3) == 1)
        {
            flag1 = 1;
            LapCounter.finishcounter = 4;
            KnockOutRow(4, enter: true);
        }

        if (flag2 == 0 && LapsInRow(2) == 2)
        {
            flag2 = 1;
            LapCounter.finishcounter = 3;
            KnockOutRow(3, enter: true);
        }

        if (flag3 == 0 && LapsInRow(1) == 3)
        {
            flag3 = 1;
            LapCounter.finishcounter = 2;
            KnockOutRow(2, enter: true);
        }

        if (flag4 == 0 && LapsInRow(0) == 4)
        {
            flag4 = 1;
            KnockOutRow(1, enter: false);
            LapCounter.finishcounter = 0;
            lapCounter?.FinishedRace(cars[0].racerName);
            if (Knockoutname.Length > 0) Knockoutname[0].text = WinText;
        }

        if (flag5 == 0 && LapsInRow(0) == 4)
        {
            flag5 = 1;
            LapCounter.finishcounter = 1;
            if (cars.Count > 1)
            {
                lapCounter?.FinishedRace(cars[1].racerName);
                Announce(cars[1].racerName);
            }
        }
    }

    private int LapsInRow(int row) => row < cars.Count ? cars[row].lapCount : int.MinValue;

    private void KnockOutRow(int row, bool enter)
    {
        if (row >= cars.Count) return;
        var racer = cars[row];
        var controller = racer.GetBehaviour<VehicleController>();
        if (controller is not null) controller.enabled = false;
        racer.GetBehaviour<MinimapMarker>()?.remove();
        if (row < Knockoutname.Length) Knockoutname[row].text = KnockOutText;
        if (row < PositionName.Length) PositionName[row].color = Color.Red;
        if (enter) lapCounter?.FinishedRace(racer.racerName);
        Announce(racer.racerName);
    }

    private void Announce(string name)
    {
        if (lapCounter is null) return;
        if (string.Equals(name, ShownName.Of(PlayerNameRule.Read(Store, Log)), StringComparison.Ordinal)) lapCounter.KnockoutPlayer();
        else lapCounter.KnockOut(name);
    }
}
