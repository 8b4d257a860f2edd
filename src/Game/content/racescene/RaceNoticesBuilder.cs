using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>Notices of a track scene, each hidden until something shows it.</summary>
public sealed record RaceNotices(Canvas Canvas, SceneObject Novideo, SceneObject AdMightAppear, SceneObject loadingScreen);

/// <summary>
/// <c>Novideo</c> (no rewarded video was ready), <c>AdMightAppear</c> (shown for a second before
/// an interstitial) and <c>loadingScreen</c>, on a canvas above every other race screen.
/// </summary>
public static class RaceNoticesBuilder
{
    public const int SortOrder = 20;

    public static RaceNotices Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, "NoticeCanvas", SortOrder);
        var novideo = Notice(canvas.Owner, "Novideo", "NO VIDEO AVAILABLE RIGHT NOW");
        var advert = Notice(canvas.Owner, "AdMightAppear", "AN ADVERT MIGHT APPEAR");
        var loading = UiFactory.CreatePanel(canvas.Owner, "loadingScreen", UiStyle.Panel, 0f);
        UiFactory.CreateText(loading.Owner, "Label", "LOADING", UiStyle.TitleSize, bold: true);
        loading.Owner.SetActive(false);
        return new RaceNotices(canvas, novideo, advert, loading.Owner);
    }

    /// <summary>
    /// Where a notice stands: in the band along the top that the pause and result panels leave
    /// free at every window size (their tops are 120 and 80 units down at the least), so it never
    /// covers their titles.
    /// </summary>
    private const float NoticeTop = 12f;

    private const float NoticeHeight = 56f;

    private static SceneObject Notice(SceneObject parent, string name, string text)
    {
        var panel = Place(UiFactory.CreatePanel(parent, name, UiStyle.PanelLight), TopCentre, 0, NoticeTop, 560, NoticeHeight);
        UiFactory.CreateText(panel.Owner, "Label", text, 28f, bold: true);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }
}
