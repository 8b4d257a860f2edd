using System.Globalization;
using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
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
        var panel = Place(UiFactory.CreatePanel(screen.Owner, "ResultPanel"), Centre, 0, 0, PanelWidth, PanelHeight);
        // The title, the five rows and the earnings line, one under another.
        Blocks<ColumnLayout>(panel, new Vector4(0, UiSizes.RacePanelInset, 0, UiSizes.RacePanelInset), new Vector2(UiSizes.ResultColumnGap, UiSizes.ResultRowGap), TextAnchor.UpperCenter);
        Sized(UiFactory.CreateText(panel.Owner, "Title", "RACE RESULT", UiStyle.TitleSize, bold: true), 600, UiSizes.RacePanelTitleHeight);

        var places = new List<Text>(Rows);
        var names = new List<Text>(Rows);
        var times = new List<Text>(Rows);
        var marks = new List<SceneObject>(Rows);
        var rows = new Image[Rows];
        for (int i = 0; i < Rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var row = Sized(UiFactory.CreateImage(panel.Owner, "Row" + n, i % 2 == 0 ? UiStyle.PanelLight : UiStyle.Panel), 620, RowHeight);
            if (i == 0) Element(row).spaceBefore = UiSizes.Gap - UiSizes.ResultRowGap;
            rows[i] = row;
            // Place, name and time left to right; the name takes what the other two leave.
            Blocks<RowLayout>(row, new Vector4(RowInset, 0, RowInset, 0), new Vector2(UiSizes.ResultColumnGap, 0), TextAnchor.MiddleLeft);
            places.Add(Sized(UiFactory.CreateText(row.Owner, "FinishPositionText" + n, ProgressKeys.PlaceWords[i], UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), 90, RowHeight));
            // A stripe along the row's left edge, under the place.
            var mark = Pinned(UiFactory.CreateImage(row.Owner, "PlayerMark" + n, PlayerRowMark.PlayerColor), TopLeft, 0, 0, 6, RowHeight);
            mark.Owner.SetActive(false);
            marks.Add(mark.Owner);
            var name = Sized(UiFactory.CreateText(row.Owner, "FinishPlayerNameText" + n, string.Empty, UiStyle.BodySize, TextAnchor.MiddleLeft), 0, RowHeight);
            Element(name).flexible = true;
            names.Add(name);
            times.Add(Sized(UiFactory.CreateText(row.Owner, "FinishPositionTime" + n, string.Empty, UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim), 160, RowHeight));
        }

        var resultMark = panel.Owner.AddBehaviour<PlayerRowMark>();
        resultMark.rows = [.. names];
        resultMark.marks = [.. marks];
        resultMark.filledWhen = [.. times];

        // What the race paid and the balance it left, one line under the table until the player continues.
        var earnings = panel.Owner.AddBehaviour<ResultCoins>();
        var earnedCaption = Sized(UiFactory.CreateText(panel.Owner, "EarnedCaption", "EARNED", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim), 120, EarningsHeight);
        Element(earnedCaption).spaceBefore = UiSizes.ResultColumnGap - UiSizes.ResultRowGap;
        earnings.Earned = Beside(Sized(UiFactory.CreateText(panel.Owner, "Earned", "0", 30f, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), 160, EarningsHeight));
        Beside(Sized(UiFactory.CreateText(panel.Owner, "BalanceCaption", "BALANCE", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim), 140, EarningsHeight));
        earnings.Balance = Beside(Sized(UiFactory.CreateText(panel.Owner, "Balance", "0", 30f, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true), 170, EarningsHeight));
        earnings.Rows = rows;
        earnings.Names = [.. names];
        earnings.PlayerRowColor = UiStyle.Secondary;

        // At the panel's foot, under the coin count-up that the canvas draws into the gap above.
        var next = Pinned(UiFactory.CreateButton(panel.Owner, "continuegame", "CONTINUE"), BottomCentre, 0, -UiSizes.RacePanelInset, UiSizes.RacePanelButtonWidth, UiSizes.ButtonHeight);
        next.isDefault = true;

        // In the foot's corner, offered while the player's car stands switched off: watch the rest
        // race. Pinned, so CONTINUE stays where it is when it shows.
        var spectate = Pinned(UiFactory.CreateButton(panel.Owner, "Spectate", "WATCH", color: UiStyle.Secondary), BottomLeft, UiSizes.RacePanelInset, -UiSizes.RacePanelInset, 150, UiSizes.ButtonHeight);
        spectate.Owner.SetActive(false);
        screen.Owner.SetActive(false);

        // Beside the hidden screen, over the gap between the earnings line and CONTINUE: the race
        // finds the count-up by tag when it starts, so it must be shown then; the race hides it
        // and shows it with the result. On another parent than the panel, so placed by offset.
        var coins = Group(canvas.Owner, "coinscountingsound", Centre, 0, CoinsBelowCentre, 600, 56);
        coins.Tag = Tags.ScoreCounting;
        // The caption and the count share the line, either side of its middle.
        Blocks<RowLayout>(coins.GetBehaviour<RectTransform>()!, Vector4.Zero, new Vector2(UiSizes.Gap, 0));
        var caption = Sized(UiFactory.CreateText(coins, "CoinsCaption", "COINS", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextDim), 0, 56);
        Element(caption).flexible = true;
        var total = Sized(UiFactory.CreateText(coins, "TotalCoins", "0", 36f, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), 0, 56);
        Element(total).flexible = true;

        // On the canvas, which stays shown, so the total is kept up to date while the count-up is hidden.
        var counting = canvas.Owner.AddBehaviour<ScoreCounting>();
        counting.speed = CountUpSeconds;
        counting.TotalCoins = total;
        return new ResultScreen(canvas, screen.Owner, places, names, times, coins, total, next, spectate);
    }

    private const float PanelWidth = 680f;
    private const float PanelHeight = 560f;
    private const float RowHeight = 46f;
    private const float RowInset = 16f;
    private const float EarningsHeight = 40f;

    /// <summary>How far below the panel's centre the coin count-up's centre stands: in the gap between the earnings line and CONTINUE.</summary>
    private const float CoinsBelowCentre = 152f;
}
