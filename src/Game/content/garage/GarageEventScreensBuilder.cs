using System.Globalization;
using System.Numerics;
using Gridline.Game.Garage;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.GarageLayout;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>One career track's card: its button (the card itself), its played count and best place.</summary>
public sealed record CareerCard(Button Button, Text TimesPlayed, Text BestPlace, SceneObject Chosen);

/// <summary>The career screen: six track cards, the lap choice and the start button.</summary>
public sealed record CareerScreen(
    ModalPanel Panel,
    IReadOnlyList<CareerCard> Tracks,
    Button minuslap,
    Text lapfield,
    Button pluslap,
    Button LoadFromRace,
    Button Close);

/// <summary>One championship race's row: entry button, clear and win counters and best place.</summary>
public sealed record ChampionshipRow(Button Enter, Text Cleared, Text Wins, Text BestPlace);

/// <summary>The championship screen (<c>tournamentSelection</c>): six races with their entry fees.</summary>
public sealed record ChampionshipScreen(ModalPanel tournamentSelection, IReadOnlyList<ChampionshipRow> Races, Text CoinLabel, Button Close);

/// <summary>
/// The two event screens, as dialogs over the garage. The career shows the six tracks in two rows
/// of three (tracks 2 to 6 locked until the track before is cleared), the lap count between
/// <c>minuslap</c> and <c>pluslap</c>, and <c>LoadFromRace</c>, usable once a track is picked. The
/// championship lists the six races, each entered with <c>Loadknockoutlevel1</c> to
/// <c>Loadknockoutlevel6</c> for its fee.
/// </summary>
public static class GarageEventScreensBuilder
{
    /// <summary>
    /// Both layouts are worked out by hand for this size: card columns and race rows end at 1140,
    /// which leaves a margin of 40 on the right. A smaller screen needs the fixed positions below
    /// changed as well.
    /// </summary>
    public static readonly Vector2 ScreenSize = new(1180f, 640f);

    // The blocks of the career panel besides its cards, and of a championship row besides its cells.
    private const string LapsBand = "laps";
    private const string ActionsBand = "actions";
    private const string CaptionsBand = "captions";
    private const string ValuesBand = "values";
    private const string EnterBand = "enter";

    // The championship's columns, left to right: the captions and every row's cells share them.
    private static readonly float[] ColumnWidths = [340, 160, 120, 100, 110];

    public static CareerScreen BuildCareer(SceneObject parent, VehicleSelection garage, Economy economy, SceneObject loadingScreen)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(garage);
        ArgumentNullException.ThrowIfNull(economy);
        var modal = UiFactory.CreateModal(parent, "CareerScreen", ScreenSize);
        var panel = modal.panel!.Owner;
        Title(panel, "CAREER", 400);
        Pinned(Place(UiFactory.CreateText(panel, "Hint", "Pick a track, choose the laps, then race", UiStyle.MinTextSize, TextAnchor.MiddleRight, UiStyle.TextDim),
            TopRight, -UiSizes.GarageDialogPad, UiSizes.GarageDialogTitleTop, 600, UiSizes.GarageDialogTitleHeight)).wrap = false;

        // The cards, three to a row, across the panel's width.
        var grid = Block<GridLayout>(panel, Pad(UiSizes.GarageDialogPad, UiSizes.GarageDialogBodyTop), UiSizes.Gap);
        grid.columns = 3;
        grid.cellSize = new Vector2((ScreenSize.X - (2 * UiSizes.GarageDialogPad) - (2 * UiSizes.Gap)) / 3, UiSizes.CareerCardHeight);

        // The bottom line: the laps on the left, the way back and the start on the right.
        var bottom = Pad(UiSizes.GarageDialogPad, 0, UiSizes.GarageDialogPad, UiSizes.GarageDialogBottom);
        Block<RowLayout>(panel, bottom, UiSizes.GarageTightGap, TextAnchor.LowerLeft, LapsBand);
        Block<RowLayout>(panel, bottom, UiSizes.Gap, TextAnchor.LowerRight, ActionsBand);

        var names = Economy.NamesOf(economy.Career);
        var cards = new List<CareerCard>(names.Length);
        var chosen = new List<SceneObject>(names.Length);
        Button? start = null;
        for (int t = 1; t <= names.Length; t++)
        {
            var card = TrackCard(panel, t, names[t - 1], grid.cellSize);
            int level = t;
            card.Button.onClick.AddListener(garage.Loadcareer, level);
            card.Button.onClick.AddListener(() =>
            {
                foreach (var c in chosen) c.SetActive(false);
                card.Chosen.SetActive(true);
                if (start is null) return;
                start.interactable = true;

                // The pick made, RACE is the next step: Enter again starts it.
                if (panel.Scene is { } scene) UiSystem.Of(scene).SetFocus(start);
            });
            chosen.Add(card.Chosen);
            cards.Add(card);
        }

        // Laps, then the start; the start waits for a track to be picked.
        const float H = UiSizes.GarageEventHeight;
        Sized(UiFactory.CreateText(panel, "LapsCaption", "LAPS", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim, bold: true), 90, H, LapsBand).wrap = false;
        var minus = Join(Button(panel, "minuslap", "-", H, H, UiStyle.Secondary), LapsBand, UiSizes.Gap - UiSizes.GarageTightGap);
        minus.onClick.AddListener(garage.minuslap);
        var laps = Sized(UiFactory.CreateText(panel, "lapfield", "1", UiStyle.TitleSize, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true), 80, H, LapsBand);
        laps.wrap = false;
        var plus = Join(Button(panel, "pluslap", "+", H, H, UiStyle.Secondary), LapsBand);
        plus.onClick.AddListener(garage.pluslap);

        var close = Join(Button(panel, "CloseCareer", "BACK", UiSizes.GarageDialogButtonWidth, H, UiStyle.Secondary), ActionsBand);
        close.onClick.AddListener(modal.Close);
        start = Join(Button(panel, "LoadFromRace", "RACE", 260, H), ActionsBand);
        start.interactable = false;
        start.onClick.AddListener(garage.LoadFromRace);

        // The launch itself shows nothing until the advert notice; the loading screen says it is on its way.
        start.onClick.AddListener(() => loadingScreen.SetActive(true));

        // A fresh visit starts with no track picked.
        modal.onClosed.AddListener(() =>
        {
            foreach (var c in chosen) c.SetActive(false);
            start.interactable = false;
        });
        return new CareerScreen(modal, cards, minus, laps, plus, start, close);
    }

    private static CareerCard TrackCard(SceneObject panel, int t, string name, Vector2 size)
    {
        string n = t.ToString(CultureInfo.InvariantCulture);
        const float Inset = UiSizes.CareerCardInset;
        float lineWidth = size.X - (2 * Inset);

        // Track 1 is always open; the buttons of tracks 2 to 6 are the garage's lock buttons.
        // The card is a column: its name, its number, then the played and best lines.
        string buttonName = t == 1 ? "Loadcareer1" : "LevelLockbtns" + (t - 2).ToString(CultureInfo.InvariantCulture);
        var button = Button(panel, buttonName, name.ToUpperInvariant(), size.X, size.Y, UiStyle.Secondary);

        // Closer to the top than the sides, so the three lines and the lock badge fit the card's height.
        const float Top = 14f;
        const float NameHeight = 44f;
        const float NumberHeight = 26f;
        const float DetailsTop = Top + NameHeight + NumberHeight + UiSizes.GarageTightGap;
        Block<ColumnLayout>(button.Owner, Pad(0, Top), 0f, TextAnchor.UpperCenter);
        var label = Sized(button.Owner.Find("Label")!.GetBehaviour<Text>()!, lineWidth, NameHeight);
        label.alignment = TextAnchor.MiddleLeft;
        label.fontSize = 28f;

        var number = Sized(UiFactory.CreateText(button.Owner, "TrackNumber", "TRACK " + n, UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim, bold: true), lineWidth, NumberHeight);
        number.wrap = false;

        // Two columns, a caption line over a value line.
        var details = Sized(UiFactory.CreateRect(button.Owner, "Details"), size.X, 80, spaceBefore: UiSizes.GarageTightGap).Owner;
        const float ColumnWidth = 150f;
        const float CaptionHeight = 28f;
        Block<RowLayout>(details, Pad(Inset, 0), UiSizes.GarageColumnGap, band: CaptionsBand);
        Block<RowLayout>(details, Pad(Inset, CaptionHeight), UiSizes.GarageColumnGap, band: ValuesBand);
        Sized(UiFactory.CreateText(details, "PlayedCaption", "PLAYED", UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim), ColumnWidth, CaptionHeight, CaptionsBand).wrap = false;
        Sized(UiFactory.CreateText(details, "BestCaption", "BEST", UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim), ColumnWidth, CaptionHeight, CaptionsBand).wrap = false;
        string playedName = t == 1 ? "Espaintimeplayed" : "TimeplayedLevel" + (t - 2).ToString(CultureInfo.InvariantCulture);
        string bestName = t == 1 ? "Espainbestposition" : "BestPosition" + (t - 2).ToString(CultureInfo.InvariantCulture);
        var played = Sized(UiFactory.CreateText(details, playedName, "0", 30f, TextAnchor.MiddleLeft, bold: true), ColumnWidth, 40, ValuesBand);
        played.wrap = false;
        var best = Sized(UiFactory.CreateText(details, bestName, ProgressKeys.NoPlace, 30f, TextAnchor.MiddleLeft, bold: true), ColumnWidth, 40, ValuesBand);
        best.wrap = false;

        // The mark along the bottom edge of the picked card.
        var chosen = Pinned(Place(UiFactory.CreateImage(button.Owner, "Chosen", UiStyle.Accent, ImageShape.RoundedRectangle), BottomLeft, 0, 0, size.X, UiSizes.GarageTightGap));
        chosen.cornerRadius = 4f;
        chosen.Owner.SetActive(false);

        if (t > 1)
        {
            // The lock badge stands where the played and best lines it hides would be.
            var badge = Pinned(Place(UiFactory.CreatePanel(button.Owner, "Locked", new Color(0.05f, 0.06f, 0.08f, 0.8f), 10f), TopLeft, Inset, DetailsTop + UiSizes.GarageTightGap, lineWidth, 56));
            UiFactory.CreateText(badge.Owner, "Label", "LOCKED: CLEAR TRACK " + (t - 1).ToString(CultureInfo.InvariantCulture), UiStyle.MinTextSize, bold: true, color: UiStyle.AccentBright).wrap = false;
            var lockView = button.Owner.AddBehaviour<CareerCardLock>();
            lockView.button = button;
            lockView.lockedBadge = badge.Owner;
            lockView.details = [details];
        }

        return new CareerCard(button, played, best, chosen.Owner);
    }

    public static ChampionshipScreen BuildChampionship(SceneObject parent, VehicleSelection garage, Economy economy)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(garage);
        ArgumentNullException.ThrowIfNull(economy);
        var modal = UiFactory.CreateModal(parent, "tournamentSelection", ScreenSize);
        var panel = modal.panel!.Owner;
        Title(panel, "CHAMPIONSHIP", 500);

        // Tucked under the title's line, whose text leaves the bottom of its box empty.
        Pinned(Place(UiFactory.CreateText(panel, "Hint", "Four laps with eliminations", UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim), TopLeft, UiSizes.GarageDialogPad, 70, 600, 28)).wrap = false;
        var coins = CoinBox(panel, "CashAmountotal1", 152, UiSizes.GarageBarButtonHeight, UiStyle.Panel, out var purse);
        Pinned(Place(purse, TopRight, -UiSizes.GarageDialogPad, UiSizes.GarageDialogTitleTop, 220, UiSizes.GarageBarButtonHeight));

        // Column captions over the rows, then the rows, one under the other across the panel.
        const float CaptionHeight = 28f;
        const float CaptionsTop = UiSizes.GarageDialogBodyTop + UiSizes.GarageTightGap;
        Block<RowLayout>(panel, Pad(UiSizes.GarageDialogPad + UiSizes.Gap, CaptionsTop), UiSizes.GarageColumnGap, band: CaptionsBand);
        string[] captions = ["RACE", "ENTRY", "CLEARED", "WINS", "BEST"];
        for (int c = 0; c < captions.Length; c++)
            Sized(UiFactory.CreateText(panel, captions[c] + "Caption", captions[c], UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim, bold: true), ColumnWidths[c], CaptionHeight, CaptionsBand).wrap = false;
        var list = Block<ColumnLayout>(panel, Pad(UiSizes.GarageDialogPad, CaptionsTop + CaptionHeight + UiSizes.GarageTightGap, UiSizes.GarageDialogPad), UiSizes.GarageTightGap);
        list.stretchAcross = true;

        var names = Economy.NamesOf(economy.Championships);
        var rows = new List<ChampionshipRow>(names.Length);
        Action<int>[] launches = [garage.Loadknockoutlevel1, garage.Loadknockoutlevel2, garage.Loadknockoutlevel3, garage.Loadknockoutlevel4, garage.Loadknockoutlevel5, garage.Loadknockoutlevel6];
        for (int k = 1; k <= names.Length; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);

            // The cells from the left, the entry button at the right end.
            var row = Sized(UiFactory.CreatePanel(panel, "Race" + n, UiStyle.Panel, 10f), 0, UiSizes.ChampionshipRowHeight).Owner;
            Block<RowLayout>(row, Pad(UiSizes.Gap, 0), UiSizes.GarageColumnGap, TextAnchor.MiddleLeft);
            Block<RowLayout>(row, Pad(0, 0, UiSizes.GarageTightGap), 0f, TextAnchor.MiddleRight, EnterBand);
            Cell(row, "RaceName", n + ". " + names[k - 1].ToUpperInvariant(), 0, UiStyle.TextColor);
            int fee = economy.Championships[k - 1].Fee;
            Cell(row, "Fee", GarageCarScreenBuilder.Coins(fee), 1, UiStyle.AccentBright);
            var cleared = Cell(row, "timeplayedT" + n, "0", 2, UiStyle.TextColor);
            var wins = Cell(row, "Wintour" + n, "0", 3, UiStyle.TextColor);
            var best = Cell(row, "BestRaceTour" + n, ProgressKeys.NoPlace, 4, UiStyle.TextColor);
            var enter = Join(Button(row, "Loadknockoutlevel" + n, "ENTER", 150, 48), EnterBand);
            enter.onClick.AddListener(launches[k - 1], fee);
            rows.Add(new ChampionshipRow(enter, cleared, wins, best));
        }

        var close = BackButton(panel, "CloseChampionship");
        close.onClick.AddListener(modal.Close);
        return new ChampionshipScreen(modal, rows, coins, close);
    }

    private static Text Cell(SceneObject row, string name, string text, int column, Color color)
    {
        var t = Sized(UiFactory.CreateText(row, name, text, UiStyle.BodySize, TextAnchor.MiddleLeft, color, bold: true), ColumnWidths[column], UiSizes.ChampionshipRowHeight);
        t.wrap = false;
        return t;
    }
}
