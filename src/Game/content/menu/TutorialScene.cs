/*
 * Builds the how-to-play screen from a table of page texts, one panel for each entry, stacked in
 * one card with the first alone left active. The panels go to a pager behaviour, which does the
 * turning at run time; the code here lays out the objects and connects the buttons and the Back
 * action to it. SKIP calls the tutorial behaviour directly, while NEXT passes through a helper
 * that knows both the tutorial and the pager. The scene builder at the end ties the screen to its
 * build index.
 */
using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The tutorial: pages of how to play, turned with <c>Next</c> and <c>Previous</c> (wrapping round), and the skip that leads on to the race.</summary>
public sealed record TutorialScene(Canvas Canvas, swipr Pages, Button Previous, Button Next, Button Skipbtn, Tutorialofgame Tutorial);

/// <summary>
/// Keeps no state for a scene: each Build makes its own objects and listeners, and the page texts
/// alone are shared. Their list is read-only, but the string arrays inside it can still be written
/// to, so callers must leave them alone.
/// </summary>
public static class TutorialSceneBuilder
{
    /// <summary>Each page: its heading and its lines.</summary>
    public static readonly IReadOnlyList<(string Title, string[] Lines)> PageTexts =
    [
        ("KEYBOARD", [
            "W or Up: gas",
            "S or Down: brake",
            "A / D or Left / Right: steer",
            "Space or Shift: NOS",
            "C: camera view",
            "Escape or P: pause",
        ]),
        ("GAMEPAD", [
            "Right trigger: gas",
            "Left trigger: brake",
            "Left stick: steer",
            "A: NOS",
            "Start: pause",
        ]),
        ("MODES", [
            "Circuit: race four rivals over the laps you choose",
            "Knockout: the last car drops out every lap",
            "Time interval: beat the clock between checkpoints",
            "Police chase: stay ahead of the police car",
        ]),
        ("COINS AND THE GARAGE", [
            "Every finish pays coins; a win pays most",
            "Spend them in the garage on cars and upgrades",
            "Unlock modes and levels from the main menu",
            "Wins open the next track",
        ]),
        ("REPLAYS", [
            "Space / A: pause, Up / Down: speed 0.25x to 4x",
            "Left / Right: a frame back or on (paused), 5 s",
            "PageUp / PageDown or shoulders: lap before, next",
            "Tab / X: next car, C: camera, Escape / B: leave",
            "Click the bar to jump; a ghost drives your best lap",
        ]),
    ];

    /// <summary>
    /// Throws on a null scene before creating anything. The pager and the tutorial must exist
    /// before the buttons, whose listeners are bound to those two instances.
    /// </summary>
    public static TutorialScene Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var camera = scene.CreateObject("TutorialCamera").AddBehaviour<Platform.Media.Camera>();
        camera.backgroundColor = ShowcaseBuilder.Backdrop;
        var canvas = UiFactory.CreateCanvas(scene, "TutorialCanvas");
        Place(UiFactory.CreateText(canvas.Owner, "Heading", "HOW TO PLAY", UiStyle.TitleSize, bold: true), TopCentre, 0, UiSizes.ScreenInset, 800, UiSizes.TitleHeight);

        var card = Place(UiFactory.CreatePanel(canvas.Owner, "Card"), Centre, 0, -UiSizes.CardLift, 860, 440);
        var pagesObject = UiFactory.CreateRect(card.Owner, "swipr").Owner;
        var pages = pagesObject.AddBehaviour<swipr>();
        // Sized from the table, so a page added to PageTexts gets its panel and number with no
        // change here.
        var panels = new SceneObject[PageTexts.Count];
        for (int p = 0; p < PageTexts.Count; p++)
        {
            var (title, lines) = PageTexts[p];
            // A page is a column: its heading, then its lines; the page number is pinned to the bottom.
            var page = UiFactory.CreateRect(pagesObject, "panel" + p.ToString(System.Globalization.CultureInfo.InvariantCulture)).Owner;
            Lay<ColumnLayout>(page, UiSizes.LineGap, TextAnchor.UpperCenter).padding = new Vector4(0, UiSizes.ScreenInset, 0, 0);
            Sized(UiFactory.CreateText(page, "Title", title, 34, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true), 780, 50);
            for (int l = 0; l < lines.Length; l++)
            {
                // Each line takes 44 units, so the six keyboard lines use 264 and the heading 50:
                // 314 of the card's 440 before gaps, inset and page number. A longer page has to
                // fit in what remains.
                var line = Sized(UiFactory.CreateText(page, "Line" + l.ToString(System.Globalization.CultureInfo.InvariantCulture), lines[l], 28, TextAnchor.MiddleLeft), 740, 44);
                // The column already puts LineGap between its items, so adding the difference
                // makes the space under the heading ControlGap in all.
                if (l == 0) Apart(line, UiSizes.ControlGap - UiSizes.LineGap);
            }

            panels[p] = page;
            page.SetActive(p == 0);
            // The index counts from zero, hence the added one: with five pages, p = 0 reads "1 /
            // 5" and p = 4 reads "5 / 5".
            Pinned(Place(UiFactory.CreateText(page, "PageNumber", (p + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + PageTexts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), UiStyle.MinTextSize, TextAnchor.MiddleCenter, UiStyle.TextDim), BottomCentre, 0, -UiSizes.Gap, 200, 30));
        }

        pages.panel = panels;

        var tutorial = scene.CreateObject("Tutorialofgame").AddBehaviour<Tutorialofgame>();
        // Along the bottom: PREVIOUS, SKIP and NEXT, their centres a button and a wide gap apart.
        const float spread = 240f + 60f;
        // With spread at 300, this button covers -420 to -180 and SKIP -120 to 120, which leaves
        // 60 between them.
        var previous = Button(canvas.Owner, "Previous", "PREVIOUS", BottomCentre, -spread, -UiSizes.EdgeMargin, 240, UiSizes.ButtonHeight, UiStyle.Secondary);
        previous.onClick.AddListener(pages.left);
        var skip = Button(canvas.Owner, "Skipbtn", "SKIP", BottomCentre, 0, -UiSizes.EdgeMargin, 240, UiSizes.ButtonHeight, UiStyle.Secondary);
        skip.onClick.AddListener(tutorial.Skipbtn);
        var next = Button(canvas.Owner, "Next", "NEXT", BottomCentre, spread, -UiSizes.EdgeMargin, 240, UiSizes.ButtonHeight);
        next.isDefault = true;
        // Both references are set before Next is hooked up, so a click cannot reach the helper
        // half filled.
        var turn = tutorial.Owner.AddBehaviour<TutorialNext>();
        turn.pages = pages;
        turn.tutorial = tutorial;
        next.onClick.AddListener(turn.Next);

        // Back turns a page back; on the first page there is nothing behind the tutorial but the race.
        UiSystem.Of(scene).Back += () =>
        {
            // Turning left wraps round, so without this test Back on page 0 would jump to the last
            // page. PREVIOUS has no such test and does wrap.
            if (pages.checkvalue > 0) pages.left();
        };

        return new TutorialScene(canvas, pages, previous, next, skip, tutorial);
    }
}

/// <summary>Build index 20.</summary>
public sealed class TutorialScenes : ISceneBuilder
{
    public IReadOnlyList<int> BuildIndices { get; } = [GameScenes.Tutorial];

    /// <summary>
    /// The returned record can be dropped because the scene already holds the objects; it serves
    /// callers that use the builder directly.
    /// </summary>
    public void Build(Scene scene) => TutorialSceneBuilder.Build(scene);
}
