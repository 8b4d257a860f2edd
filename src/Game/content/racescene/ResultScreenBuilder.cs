using System.Globalization;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The result screen: finish table columns, the coin count-up and the continue button.</summary>
public sealed record ResultScreen(
    Canvas Canvas,
    SceneObject RaceFinishedOn,
    IReadOnlyList<Text> FinishPositionText,
    IReadOnlyList<Text> FinishPlayerNameText,
    IReadOnlyList<Text> FinishPositionTime,
    SceneObject coinscountingsound,
    Text TotalCoins,
    Button continuegame,
    Button Spectate);

/// <summary>
/// <c>RaceFinishedOn</c>: the finish table (five rows of place, name and time) and
/// <c>continuegame</c>, hidden until the race is over, rows empty; over it the coin count-up
/// <c>coinscountingsound</c> tagged "scorecounting" holding the <c>TotalCoins</c> text that the
/// canvas's <see cref="ScoreCounting"/> counts up.
/// </summary>
public static class ResultScreenBuilder
{
    public const int SortOrder = 5;
    public const int Rows = 5;

    /// <summary>Seconds the coin count-ups take.</summary>
    public const float CountUpSeconds = 1.5f;

    public static ResultScreen Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, "ResultCanvas", SortOrder);
        var screen = UiFactory.CreateImage(canvas.Owner, "RaceFinishedOn", new Platform.Media.Color(0f, 0f, 0f, 0.45f));
        screen.raycastTarget = true;
        var panel = Place(UiFactory.CreatePanel(screen.Owner, "ResultPanel"), Centre, 0, 0, 680, 560);
        Place(UiFactory.CreateText(panel.Owner, "Title", "RACE RESULT", UiStyle.TitleSize, bold: true), TopCentre, 0, 20, 600, 56);

        var places = new List<Text>(Rows);
        var names = new List<Text>(Rows);
        var times = new List<Text>(Rows);
        var marks = new List<SceneObject>(Rows);
        var rows = new Image[Rows];
        for (int i = 0; i < Rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            float y = 96 + (52 * i);
            var row = Place(UiFactory.CreateImage(panel.Owner, "Row" + n, i % 2 == 0 ? UiStyle.PanelLight : UiStyle.Panel), TopCentre, 0, y, 620, 46);
            rows[i] = row;
            places.Add(Place(UiFactory.CreateText(row.Owner, "FinishPositionText" + n, ProgressKeys.PlaceWords[i], UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), TopLeft, 16, 0, 90, 46));
            var mark = Place(UiFactory.CreateImage(row.Owner, "PlayerMark" + n, PlayerRowMark.PlayerColor), TopLeft, 0, 0, 6, 46);
            mark.Owner.SetActive(false);
            marks.Add(mark.Owner);
            names.Add(Place(UiFactory.CreateText(row.Owner, "FinishPlayerNameText" + n, string.Empty, UiStyle.BodySize, TextAnchor.MiddleLeft), TopLeft, 116, 0, 320, 46));
            times.Add(Place(UiFactory.CreateText(row.Owner, "FinishPositionTime" + n, string.Empty, UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim), TopRight, -16, 0, 160, 46));
        }

        var resultMark = panel.Owner.AddBehaviour<PlayerRowMark>();
        resultMark.rows = [.. names];
        resultMark.marks = [.. marks];
        resultMark.filledWhen = [.. times];

        // What the race paid and the balance it left, under the table until the player continues.
        var earnings = panel.Owner.AddBehaviour<ResultCoins>();
        Place(UiFactory.CreateText(panel.Owner, "EarnedCaption", "EARNED", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim), TopLeft, 30, 362, 120, 40);
        earnings.Earned = Place(UiFactory.CreateText(panel.Owner, "Earned", "0", 30f, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), TopLeft, 162, 362, 160, 40);
        Place(UiFactory.CreateText(panel.Owner, "BalanceCaption", "BALANCE", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim), TopLeft, 330, 362, 140, 40);
        earnings.Balance = Place(UiFactory.CreateText(panel.Owner, "Balance", "0", 30f, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true), TopLeft, 482, 362, 170, 40);
        earnings.Rows = rows;
        earnings.Names = [.. names];
        earnings.PlayerRowColor = UiStyle.Secondary;

        var next = Button(panel.Owner, "continuegame", "CONTINUE", BottomCentre, 0, -24, 300, 64);
        next.isDefault = true;

        // Beside it, offered while the player's car stands switched off: watch the rest race.
        var spectate = Button(panel.Owner, "Spectate", "WATCH", BottomLeft, 24, -24, 150, 64, UiStyle.Secondary);
        spectate.Owner.SetActive(false);
        screen.Owner.SetActive(false);

        // Beside the hidden screen, over its coin row: the race finds the count-up by tag when it
        // starts, so it must be shown then; the race hides it and shows it with the result.
        var coins = Group(canvas.Owner, "coinscountingsound", Centre, 0, 152, 600, 56);
        coins.Tag = Tags.ScoreCounting;
        Place(UiFactory.CreateText(coins, "CoinsCaption", "COINS", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim), TopLeft, 0, 0, 290, 56);
        var total = Place(UiFactory.CreateText(coins, "TotalCoins", "0", 36f, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), TopRight, 0, 0, 290, 56);

        // On the canvas, which stays shown, so the total is kept up to date while the count-up is hidden.
        var counting = canvas.Owner.AddBehaviour<ScoreCounting>();
        counting.speed = CountUpSeconds;
        counting.TotalCoins = total;
        return new ResultScreen(canvas, screen.Owner, places, names, times, coins, total, next, spectate);
    }
}
