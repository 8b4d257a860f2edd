/*
 * Builds the splash scene: a showcase of garage car 0, a canvas with the title and tagline over
 * it, and the Splesh behaviour. SplashScenes ties this to the GameScenes.Splash build index and
 * forwards to SplashSceneBuilder.Build, which can also be called directly for the record of what
 * it made.
 */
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
        var title = Place(UiFactory.CreateText(canvas.Owner, "Title", GameTitle, 96, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), TopCentre, 0, 48, 900, 120);
        var tagline = Place(UiFactory.CreateText(canvas.Owner, "Tagline", "OPEN-WHEEL RACING", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true), TopCentre, 0, 160, 900, 40);
        // Lives on an object of its own, so hiding the canvas or the showcase does not stop it.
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
