using System.Globalization;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// Looks at a scene's UI as laid out for the current screen and names what a player would see as
/// broken: a text that does not fit its box (a line wider than it, more lines than it is high, or
/// a word broken across lines), two controls the player can reach lying over each other, and a
/// shown control or text that is not wholly inside the window. Only what is shown counts; while a modal
/// panel is open only its controls are reachable, and a clipped list counts only its visible part.
/// </summary>
public static class UiLint
{
    /// <summary>Overlaps thinner than this many canvas units are rounding, not a fault.</summary>
    public const float Tolerance = 1f;

    /// <summary>Lays the scene's UI out and returns one line per problem, empty when there is none.</summary>
    public static List<string> Check(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var ui = UiSystem.Of(scene);
        ui.LayoutAll();
        var problems = new List<string>();
        var controls = new List<(Selectable Control, UiRect Rect, Canvas Canvas)>();
        foreach (var canvas in scene.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsShown) continue;
            var window = new UiRect(0, 0, canvas.Size.X, canvas.Size.Y);
            foreach (var rt in canvas.Elements)
            {
                var o = rt.Owner;
                if (!o.ActiveInHierarchy) continue;
                if (o.GetBehaviour<Text>() is { enabled: true } text && text.Length > 0 && Visible(rt, out _))
                {
                    CheckText(text, rt, problems);
                    if (!Inside(window, rt.rect)) problems.Add($"{o.Path}: \"{Short(text.text)}\" at {Show(rt.rect)}, outside the window ({Show(window)})");
                }
                if (o.GetBehaviour<Selectable>() is { enabled: true, interactable: true } control && !rt.IsGreyed && Reachable(ui, control) && Visible(rt, out var shown))
                {
                    controls.Add((control, shown, canvas));
                    if (!Inside(window, rt.rect)) problems.Add($"{o.Path}: at {Show(rt.rect)}, outside the window ({Show(window)})");
                }
            }
        }

        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, ar, ac) = controls[i];
                var (b, br, bc) = controls[j];
                if (ac != bc || UiObjects.IsInside(a.Owner, b.Owner) || UiObjects.IsInside(b.Owner, a.Owner)) continue;
                var overlap = ar.Intersect(br);
                if (overlap.Width > Tolerance && overlap.Height > Tolerance)
                    problems.Add($"{a.Owner.Path} and {b.Owner.Path} overlap by {Show(overlap)}");
            }
        }

        return problems;
    }

    private static void CheckText(Text text, RectTransform rt, List<string> problems)
    {
        var layout = text.GetLayout();
        var box = rt.rect;
        var lines = layout.Lines;
        float widest = 0f;
        for (int i = 0; i < lines.Length; i++) widest = MathF.Max(widest, lines[i].Width);
        string path = text.Owner.Path;
        if (widest > box.Width + Tolerance)
            problems.Add($"{path}: \"{Short(layout.Source)}\" is {widest.ToString("0", CultureInfo.InvariantCulture)} wide in a box {box.Width.ToString("0", CultureInfo.InvariantCulture)} wide");
        float tall = lines.Length * layout.LineHeight;
        if (tall > box.Height + Tolerance)
            problems.Add($"{path}: \"{Short(layout.Source)}\" is {lines.Length} lines, {tall.ToString("0", CultureInfo.InvariantCulture)} high, in a box {box.Height.ToString("0", CultureInfo.InvariantCulture)} high");
        var chars = layout.Chars;
        for (int i = 1; i < lines.Length; i++)
        {
            int end = lines[i - 1].Start + lines[i - 1].Length;
            int start = lines[i].Start;
            if (start == end && start > 0 && start < chars.Length && char.IsLetterOrDigit(chars[start - 1]) && char.IsLetterOrDigit(chars[start]))
                problems.Add($"{path}: \"{Short(layout.Source)}\" breaks a word across lines");
        }
    }

    // Behind an open modal nothing can be reached but the modal's own controls.
    private static bool Reachable(UiSystem ui, Selectable control) =>
        ui.TopModal is not { } modal || modal.Contains(control.Owner);

    /// <summary>The part of the element the player sees: all of it, or what a clipping list leaves.</summary>
    private static bool Visible(RectTransform rt, out UiRect shown)
    {
        shown = rt.Clip is { } clip ? clip.Intersect(rt.rect) : rt.rect;
        return shown.Width > Tolerance && shown.Height > Tolerance;
    }

    private static bool Inside(UiRect window, UiRect r) =>
        r.X >= window.X - Tolerance && r.Y >= window.Y - Tolerance && r.X + r.Width <= window.X + window.Width + Tolerance && r.Y + r.Height <= window.Y + window.Height + Tolerance;

    private static string Short(string s) => s.Length <= 40 ? s.Replace("\n", "\\n", StringComparison.Ordinal) : s[..37].Replace("\n", "\\n", StringComparison.Ordinal) + "...";

    private static string Show(UiRect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");
}
