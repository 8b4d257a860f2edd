using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Race;

/// <summary>
/// The result screen's own line of what the race earned and the balance it left, shown with the
/// result until the player continues (the coin count-up beside it comes and goes with its sound),
/// and the player's row of the finish table marked.
/// </summary>
public sealed class ResultCoins : Behaviour
{
    /// <summary>Coins the race paid.</summary>
    public Text? Earned;

    /// <summary>The coin balance: counting up with the total count-up while it runs, then the stored one.</summary>
    public Text? Balance;

    /// <summary>The finish table's rows, first place first, and their name texts.</summary>
    public Image[] Rows = [];
    public Text[] Names = [];

    public Color PlayerRowColor = Color.White;

    private GamePlay? race;
    private ScoreCounting? counting;
    private long shownEarned = -1;
    private long shownBalance = -1;
    private int markedRow = -1;

    protected override void Start()
    {
        race = Scene.FindObjectOfType<GamePlay>(includeHidden: true);
        counting = Scene.FindObjectOfType<ScoreCounting>(includeHidden: true);
    }

    // After the count-up's steps, so the frame drawn shows the value they reached.
    protected override void LateUpdate()
    {
        if (race is null || !GamePlay.RaceFinished) return;
        Show(Earned, race.CoinsPaid, ref shownEarned);
        bool countingUp = race.coinscountingsound is { ActiveSelf: true } && counting is not null;
        Show(Balance, countingUp ? counting!.coinstotal : Store.GetCount(ProgressKeys.Coins), ref shownBalance);
        if (markedRow < 0) MarkPlayer();
    }

    private static void Show(Text? text, long value, ref long shown)
    {
        if (text is null || value == shown) return;
        shown = value;
        text.SetNumber(value);
    }

    // The player's row is found once: it is written when the player finishes or is knocked out, and stays.
    private void MarkPlayer()
    {
        string name = ShownName.Of(PlayerNameRule.Read(Store, Log));
        for (int i = 0; i < Names.Length && i < Rows.Length; i++)
        {
            if (!Names[i].Chars.SequenceEqual(name)) continue;
            Rows[i].color = PlayerRowColor;
            markedRow = i;
            return;
        }
    }
}
