using System.Globalization;
using System.Numerics;
using Gridline.Game.Garage;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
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
    public static readonly Vector2 ScreenSize = new(1180f, 640f);

    public static CareerScreen BuildCareer(SceneObject parent, VehicleSelection garage, Economy economy, SceneObject loadingScreen)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(garage);
        ArgumentNullException.ThrowIfNull(economy);
        var modal = UiFactory.CreateModal(parent, "CareerScreen", ScreenSize);
        var panel = modal.panel!.Owner;
        Place(UiFactory.CreateText(panel, "Title", "CAREER", UiStyle.TitleSize, TextAnchor.MiddleLeft, bold: true), TopLeft, 40, 24, 400, 56).wrap = false;
        Place(UiFactory.CreateText(panel, "Hint", "Pick a track, choose the laps, then race", UiStyle.MinTextSize, TextAnchor.MiddleRight, UiStyle.TextDim), TopRight, -40, 24, 600, 56).wrap = false;

        var names = Economy.NamesOf(economy.Career);
        var cards = new List<CareerCard>(names.Length);
        var chosen = new List<SceneObject>(names.Length);
        Button? start = null;
        for (int t = 1; t <= names.Length; t++)
        {
            int col = (t - 1) % 3;
            int row = (t - 1) / 3;
            var card = TrackCard(panel, t, names[t - 1], 40 + (col * 372), 96 + (row * 196));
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
        Place(UiFactory.CreateText(panel, "LapsCaption", "LAPS", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim, bold: true), BottomLeft, 40, -32, 90, 68).wrap = false;
        var minus = Button(panel, "minuslap", "-", BottomLeft, 146, -32, 68, 68, UiStyle.Secondary);
        minus.onClick.AddListener(garage.minuslap);
        var laps = Place(UiFactory.CreateText(panel, "lapfield", "1", UiStyle.TitleSize, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true), BottomLeft, 222, -32, 80, 68);
        laps.wrap = false;
        var plus = Button(panel, "pluslap", "+", BottomLeft, 310, -32, 68, 68, UiStyle.Secondary);
        plus.onClick.AddListener(garage.pluslap);

        var close = Button(panel, "CloseCareer", "BACK", BottomRight, -328, -32, 200, 68, UiStyle.Secondary);
        close.onClick.AddListener(modal.Close);
        start = Button(panel, "LoadFromRace", "RACE", BottomRight, -40, -32, 260, 68);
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

    private static CareerCard TrackCard(SceneObject panel, int t, string name, float x, float y)
    {
        string n = t.ToString(CultureInfo.InvariantCulture);

        // Track 1 is always open; the buttons of tracks 2 to 6 are the garage's lock buttons.
        string buttonName = t == 1 ? "Loadcareer1" : "LevelLockbtns" + (t - 2).ToString(CultureInfo.InvariantCulture);
        var button = Button(panel, buttonName, name.ToUpperInvariant(), TopLeft, x, y, 356, 180, UiStyle.Secondary);
        var label = button.Owner.Find("Label")!.GetBehaviour<Text>()!;
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.SetAnchor(TopLeft, new Vector2(20, 14), new Vector2(316, 44));
        label.fontSize = 28f;

        var number = Place(UiFactory.CreateText(button.Owner, "TrackNumber", "TRACK " + n, UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim, bold: true), TopLeft, 20, 58, 316, 26);
        number.wrap = false;

        var details = Group(button.Owner, "Details", TopLeft, 0, 92, 356, 80);
        Place(UiFactory.CreateText(details, "PlayedCaption", "PLAYED", UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim), TopLeft, 20, 0, 150, 28).wrap = false;
        Place(UiFactory.CreateText(details, "BestCaption", "BEST", UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim), TopLeft, 190, 0, 150, 28).wrap = false;
        string playedName = t == 1 ? "Espaintimeplayed" : "TimeplayedLevel" + (t - 2).ToString(CultureInfo.InvariantCulture);
        string bestName = t == 1 ? "Espainbestposition" : "BestPosition" + (t - 2).ToString(CultureInfo.InvariantCulture);
        var played = Place(UiFactory.CreateText(details, playedName, "0", 30f, TextAnchor.MiddleLeft, bold: true), TopLeft, 20, 28, 150, 40);
        played.wrap = false;
        var best = Place(UiFactory.CreateText(details, bestName, ProgressKeys.NoPlace, 30f, TextAnchor.MiddleLeft, bold: true), TopLeft, 190, 28, 150, 40);
        best.wrap = false;

        var chosen = Place(UiFactory.CreateImage(button.Owner, "Chosen", UiStyle.Accent, ImageShape.RoundedRectangle), BottomLeft, 0, 0, 356, 8);
        chosen.cornerRadius = 4f;
        chosen.Owner.SetActive(false);

        if (t > 1)
        {
            var badge = Place(UiFactory.CreatePanel(button.Owner, "Locked", new Color(0.05f, 0.06f, 0.08f, 0.8f), 10f), TopLeft, 20, 100, 316, 56);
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
        Place(UiFactory.CreateText(panel, "Title", "CHAMPIONSHIP", UiStyle.TitleSize, TextAnchor.MiddleLeft, bold: true), TopLeft, 40, 20, 500, 56).wrap = false;
        Place(UiFactory.CreateText(panel, "Hint", "Four laps with eliminations", UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim), TopLeft, 40, 70, 600, 28).wrap = false;
        var purse = Place(UiFactory.CreatePanel(panel, "CoinBox", UiStyle.Panel, 28f), TopRight, -40, 28, 220, 56);
        Place(UiFactory.CreateImage(purse.Owner, "CoinIcon", UiStyle.AccentBright, ImageShape.Circle), BottomLeft, 12, -12, 32, 32);
        var coins = Place(UiFactory.CreateText(purse.Owner, "CashAmountotal1", "0", 30f, TextAnchor.MiddleRight, UiStyle.AccentBright, bold: true), TopLeft, 52, 0, 152, 56);
        coins.wrap = false;
        coins.bestFit = true;

        // Column captions over the rows.
        float[] columns = [40, 400, 580, 720, 840];
        string[] captions = ["RACE", "ENTRY", "CLEARED", "WINS", "BEST"];
        for (int c = 0; c < captions.Length; c++)
            Place(UiFactory.CreateText(panel, captions[c] + "Caption", captions[c], UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim, bold: true), TopLeft, columns[c] + 16, 104, 170, 28).wrap = false;

        var names = Economy.NamesOf(economy.Championships);
        var rows = new List<ChampionshipRow>(names.Length);
        Action<int>[] launches = [garage.Loadknockoutlevel1, garage.Loadknockoutlevel2, garage.Loadknockoutlevel3, garage.Loadknockoutlevel4, garage.Loadknockoutlevel5, garage.Loadknockoutlevel6];
        for (int k = 1; k <= names.Length; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            float y = 136 + ((k - 1) * 66);
            var row = Place(UiFactory.CreatePanel(panel, "Race" + n, UiStyle.Panel, 10f), TopLeft, 40, y, 1100, 58).Owner;
            Cell(row, "RaceName", n + ". " + names[k - 1].ToUpperInvariant(), 16, 340, UiStyle.TextColor);
            int fee = economy.Championships[k - 1].Fee;
            Cell(row, "Fee", GarageCarScreenBuilder.Coins(fee), 376, 160, UiStyle.AccentBright);
            var cleared = Cell(row, "timeplayedT" + n, "0", 556, 120, UiStyle.TextColor);
            var wins = Cell(row, "Wintour" + n, "0", 696, 100, UiStyle.TextColor);
            var best = Cell(row, "BestRaceTour" + n, ProgressKeys.NoPlace, 816, 110, UiStyle.TextColor);
            var enter = Button(row, "Loadknockoutlevel" + n, "ENTER", TopRight, -8, 5, 150, 48);
            enter.onClick.AddListener(launches[k - 1], fee);
            rows.Add(new ChampionshipRow(enter, cleared, wins, best));
        }

        var close = Button(panel, "CloseChampionship", "BACK", BottomRight, -40, -24, 200, 60, UiStyle.Secondary);
        close.onClick.AddListener(modal.Close);
        return new ChampionshipScreen(modal, rows, coins, close);
    }

    private static Text Cell(SceneObject row, string name, string text, float x, float width, Color color)
    {
        var t = Place(UiFactory.CreateText(row, name, text, UiStyle.BodySize, TextAnchor.MiddleLeft, color, bold: true), TopLeft, x, 0, width, 58);
        t.wrap = false;
        return t;
    }
}
