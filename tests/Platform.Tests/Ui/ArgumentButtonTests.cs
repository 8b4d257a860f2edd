/*
 * Checks that a listener bound together with an argument carries that argument along, both through
 * copying an object tree and through removal from an event. The first test builds a hidden
 * template whose buttons call a recording behaviour on the same card, copies it, and clicks the
 * copy through the input path. The second drives a bare event with no scene.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class ArgumentButtonTests
{
    private sealed class Picker : Behaviour
    {
        public List<string> Picked = new();

        public void PickCar(int index) => Picked.Add("car " + index);

        public void PickTrack(string name) => Picked.Add("track " + name);
    }

    // A hidden card template: a picker and two buttons that call it with their own arguments.
    private static void Build(Scene s)
    {
        var canvas = UiFactory.CreateCanvas(s, "Menu");
        var card = UiFactory.CreateRect(canvas.Owner, "Card");
        var picker = card.Owner.AddBehaviour<Picker>();
        UiFactory.CreateButton<int>(card.Owner, "Car", "Car", picker.PickCar, 3).rectTransform.SetAnchor(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 60));
        UiFactory.CreateButton<string>(card.Owner, "Track", "Track", picker.PickTrack, "Harbour").rectTransform.SetAnchor(Vector2.Zero, new Vector2(0, 100), new Vector2(200, 60));
        card.Owner.SetActive(false);
    }

    [Fact]
    public void A_copy_of_a_template_calls_its_own_behaviour_with_the_templates_arguments()
    {
        var kit = new UiTestKit(Build);
        var template = kit.Engine.ActiveScene.FindByPath("Menu/Card")!;
        // The copy is made from an inactive template, so it has to be activated, and given a
        // frame, before clicks can reach it. The template stays hidden at the same place, so a
        // call landing in its list would mean the copied buttons still pointed at the template's
        // picker.
        var copy = kit.Engine.ActiveScene.Instantiate(template, Vector3.Zero, Quaternion.Identity, template.Parent);
        copy.SetActive(true);
        kit.Frame();

        kit.Click(new Vector2(100, 30));
        kit.Click(new Vector2(100, 130));

        Assert.Equal(new[] { "car 3", "track Harbour" }, copy.GetBehaviour<Picker>()!.Picked);
        Assert.Empty(template.GetBehaviour<Picker>()!.Picked);
    }

    [Fact]
    public void A_bound_listener_is_removed_by_its_call_and_argument_only()
    {
        var calls = new List<int>();
        void Pick(int i) => calls.Add(i);
        var e = new UiEvent();
        e.AddListener<int>(Pick, 1);
        e.AddListener<int>(Pick, 2);
        e.RemoveListener<int>(Pick, 1);
        // No listener was bound with 7, so this must leave the one bound with 2 alone.
        e.RemoveListener<int>(Pick, 7);
        e.Invoke();
        Assert.Equal(new[] { 2 }, calls);
        Assert.True(e.TryGetArgument<int>(out var arg) && arg == 2);
        Assert.False(e.TryGetArgument<string>(out _));
    }
}
