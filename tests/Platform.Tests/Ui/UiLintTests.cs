/*
 * Runs the UI lint over small screens and compares its findings with the fault each one was built
 * to have. The Screens table pairs a builder with a piece of the expected message, or null for a
 * sound screen, and the theory builds each on a new canvas in a 1280 by 720 window. At and Label
 * place controls and texts by corner offset, so the faults follow from plain sums. A separate test
 * covers controls behind an open modal.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class UiLintTests
{
    /// <summary>
    /// The default size sets the cases: with A at 0, a B at x = 220 leaves a gap of 20, at 200
    /// shares an edge, and at (150, 40) overlaps by 50 by 40. At x = 1200 the right edge is 1400,
    /// past the window's 1280.
    /// </summary>
    private static Button At(SceneObject parent, string name, float x, float y, float w = 200, float h = 80)
    {
        var b = UiFactory.CreateButton(parent, name, name);
        b.rectTransform.SetAnchor(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return b;
    }

    private static Text Label(SceneObject parent, string text, float w, float h, bool wrap)
    {
        // The invariant culture keeps the object's name the same whatever the machine's number
        // format.
        var t = UiFactory.CreateText(parent, "Label" + w.ToString(System.Globalization.CultureInfo.InvariantCulture), text, 24f);
        t.rectTransform.SetAnchor(Vector2.Zero, new Vector2(20, 600), new Vector2(w, h));
        t.wrap = wrap;
        return t;
    }

    // Each case builds one screen; the lint names the fault, or nothing for a sound screen.
    public static TheoryData<string, Action<SceneObject>, string?> Screens => new()
    {
        { "apart", c => { At(c, "A", 0, 0); At(c, "B", 220, 0); }, null },
        { "touching edges", c => { At(c, "A", 0, 0); At(c, "B", 200, 0); }, null },
        { "overlapping", c => { At(c, "A", 0, 0); At(c, "B", 150, 40); }, "overlap" },
        { "a control inside another is part of it", c => At(At(c, "A", 0, 0).Owner, "Inner", 10, 10, 50, 20), null },
        { "greyed controls do not count", c => { At(c, "A", 0, 0); At(c, "B", 150, 40).interactable = false; }, null },
        { "hidden controls do not count", c => { At(c, "A", 0, 0); At(c, "B", 150, 40).Owner.SetActive(false); }, null },
        { "off the window", c => At(c, "A", 1200, 0), "outside the window" },
        { "a word wider than its box breaks", c => Label(c, "KnockOut", 90, 60, wrap: true), "breaks a word" },
        { "an unwrapped line too wide", c => Label(c, "A LINE FAR TOO LONG FOR IT", 120, 40, wrap: false), "wide in a box" },
        { "more lines than the box holds", c => Label(c, "one two three four", 80, 30, wrap: true), "lines" },
        { "a text that fits", c => Label(c, "KnockOut", 200, 40, wrap: true), null },
        { "a text off the window", c => Label(c, "LAP", 80, 40, wrap: false).rectTransform.anchoredPosition = new Vector2(20, 700), "outside the window" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_lint_names_overlapping_controls_and_texts_that_do_not_fit(string name, Action<SceneObject> build, string? fault)
    {
        var kit = new UiTestKit(s => build(UiFactory.CreateCanvas(s, "Screen").Owner));

        var problems = UiLint.Check(kit.Engine.ActiveScene);

        // A sound screen must give no problems at all, while a faulty one may give others beside
        // the expected one.
        if (fault is null) Assert.True(problems.Count == 0, name + ": " + string.Join("\n", problems));
        else Assert.Contains(problems, p => p.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void Behind_an_open_modal_only_its_own_controls_are_reachable()
    {
        ModalPanel? modal = null;
        var kit = new UiTestKit(s =>
        {
            var c = UiFactory.CreateCanvas(s, "Screen").Owner;
            At(c, "Under", 540, 320);
            modal = UiFactory.CreateModal(c, "Question", new Vector2(400, 300));
            // Right over "Under" on the screen, which the open modal keeps out of reach.
            At(modal.panel!.Owner, "Yes", 100, 110);
        });

        modal!.Open();
        Assert.Empty(UiLint.Check(kit.Engine.ActiveScene));
    }
}
