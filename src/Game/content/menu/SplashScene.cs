using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The splash: the title over a turning car, and the timer that leads on to the first race.</summary>
public sealed record SplashScene(Showcase Showcase, Canvas Canvas, Text Title, Text Tagline, Splesh Splesh);

public static class SplashSceneBuilder
{
    public const string GameTitle = "Gridline";

    public static SplashScene Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var showcase = ShowcaseBuilder.Build(scene, garageCar: 0, orbitSpeed: 1.5f);
        var canvas = UiFactory.CreateCanvas(scene, "SplashCanvas");
        // The title in large type, twice a screen's inset down; the tagline tucks into the foot
        // of the title's box, under its letters.
        const float titleTop = 2 * UiSizes.ScreenInset, titleHeight = 120f;
        var title = Place(UiFactory.CreateText(canvas.Owner, "Title", GameTitle, 96, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), TopCentre, 0, titleTop, 900, titleHeight);
        var tagline = Place(UiFactory.CreateText(canvas.Owner, "Tagline", "OPEN-WHEEL RACING", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true), TopCentre, 0, titleTop + titleHeight - UiSizes.LineGap, 900, 40);
        var splesh = scene.CreateObject("Splesh").AddBehaviour<Splesh>();
        return new SplashScene(showcase, canvas, title, tagline, splesh);
    }
}

/// <summary>Build index 19, where a plain launch starts.</summary>
public sealed class SplashScenes : ISceneBuilder
{
    public IReadOnlyList<int> BuildIndices { get; } = [GameScenes.Splash];

    /// <summary>
    /// The returned record is dropped here; the scene itself keeps the objects.
    /// </summary>
    public void Build(Scene scene) => SplashSceneBuilder.Build(scene);
}
