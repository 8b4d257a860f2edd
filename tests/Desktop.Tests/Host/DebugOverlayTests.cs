/*
 * Checks the logic behind the debug overlay without opening a window. The scene tree tests build a
 * small fixture scene, refresh a SceneTreeText from it and read back its lines, header and build
 * count. The contact tests give ContactGeometry boxes with known sizes and compare the point and
 * normal it estimates with values worked out by hand. The last test covers the choice of camera
 * key from the bindings.
 */
using System.Numerics;
using Gridline.Desktop.Host;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Desktop.Tests.HostTests;

public class DebugOverlayTests
{
    private sealed class Spinner : Behaviour
    {
    }

    /// <summary>
    /// Builds four objects, two of them hidden: Menu is switched off itself, while its child Button
    /// is hidden only through it. Car and Body stay visible, and Body carries one behaviour that is
    /// off and one that is on.
    /// </summary>
    private static Scene TreeScene(GameEngine engine)
    {
        engine.Scenes.LoadFixture("tree", scene =>
        {
            var car = scene.CreateObject("Car");
            car.Tag = "Player";
            var body = scene.CreateObject("Body", car);
            body.AddBehaviour<Spinner>().enabled = false;
            body.AddBehaviour<BoxCollider>();
            var menu = scene.CreateObject("Menu");
            scene.CreateObject("Button", menu);
            menu.SetActive(false);
        });
        engine.RunFrame(1 / 60.0);
        return engine.ActiveScene;
    }

    /// <summary>
    /// Trimming applies to the match only, so the text returned keeps its indentation for the
    /// caller to check. Single makes the test fail if no line, or more than one, starts with the
    /// name.
    /// </summary>
    private static string LineOf(SceneTreeText tree, string name) =>
        tree.Lines.Select(l => l.Text).Single(t => t.TrimStart().StartsWith(name, StringComparison.Ordinal));

    [Fact]
    public void Scene_tree_indents_children_and_marks_tags_hidden_objects_and_switched_off_behaviours()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var scene = TreeScene(engine);
        var tree = new SceneTreeText();
        Assert.True(tree.Refresh(scene));

        Assert.Equal("Car [Player]", LineOf(tree, "Car"));
        Assert.Equal("  Body: Spinner (off), BoxCollider", LineOf(tree, "Body"));
        Assert.Equal("Menu (hidden)", LineOf(tree, "Menu"));
        Assert.Equal("  Button (hidden by parent)", LineOf(tree, "Button"));

        // Children follow their parent, and hidden objects are flagged for the grey text.
        var texts = tree.Lines.Select(l => l.Text.Trim()).ToList();
        // Body has to be the very next line after Car, not merely somewhere below it.
        Assert.Equal(texts.IndexOf("Car [Player]") + 1, texts.FindIndex(t => t.StartsWith("Body", StringComparison.Ordinal)));
        Assert.False(tree.Lines.Single(l => l.Text.Contains("Button", StringComparison.Ordinal)).Shown);
        Assert.True(tree.Lines.Single(l => l.Text.StartsWith("Car", StringComparison.Ordinal)).Shown);
        // The two are Menu and Button, so an object hidden by its parent counts as well.
        Assert.Contains("2 hidden", tree.Header, StringComparison.Ordinal);
    }

    [Fact]
    public void Scene_tree_is_built_again_only_when_forced_or_the_object_count_or_scene_changes()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var scene = TreeScene(engine);
        var tree = new SceneTreeText();
        tree.Refresh(scene);
        var first = tree.Lines[0].Text;

        for (int i = 0; i < 5; i++)
        {
            engine.RunFrame(1 / 60.0);
            Assert.False(tree.Refresh(scene));
        }

        Assert.Equal(1, tree.Builds);
        // Same compares references: a rebuild that produced equal text in a new string would fail
        // here.
        Assert.Same(first, tree.Lines[0].Text);

        Assert.True(tree.Refresh(scene, force: true));
        // The fifth object changes the count, which is enough to rebuild without force.
        scene.CreateObject("Late");
        Assert.True(tree.Refresh(scene));
        Assert.Contains(tree.Lines, l => l.Text == "Late");

        var other = TreeScene(engine);
        Assert.NotSame(scene, other);
        Assert.True(tree.Refresh(other));
        // The four builds are the first refresh, the forced one, the one after Late was added and
        // the one for the other scene; the five refreshes in the loop add none.
        Assert.Equal(4, tree.Builds);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -5f, 0f, 0f, -1f, 0f)]
    [InlineData(9f, 0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -9f, 0f, 0f, -1f)]
    public void Contact_marker_sits_on_the_face_toward_the_other_body(float x, float y, float z, float nx, float ny, float nz)
    {
        var half = new Vector3(4f, 1f, 2f);
        ContactGeometry.OnBox(new Vector3(10, 0, 0), half, Quaternion.Identity, new Vector3(10 + x, y, z), out var point, out var normal);

        Assert.Equal(new Vector3(nx, ny, nz), normal);
        var local = point - new Vector3(10, 0, 0);
        // The dot product with the absolute normal picks the half extent along the hit axis. For a
        // normal of (1, 0, 0) that is 4, so the point must lie 4 m from the centre along X; for
        // (0, -1, 0) it is 1, measured downwards.
        Assert.Equal(Vector3.Dot(half, Vector3.Abs(normal)), Vector3.Dot(local, normal), 4);
    }

    [Fact]
    public void Contact_marker_follows_a_turned_box()
    {
        // A quarter turn about Y carries the box's local +X to world -Z, so the body at Z 10 faces
        // the local -X side.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        ContactGeometry.OnBox(Vector3.Zero, new Vector3(4f, 1f, 1f), turn, new Vector3(0, 0, 10), out var point, out var normal);

        // The box's long X side now lies along Z, so the far face is 4 m out.
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, normal), 4);
        Assert.Equal(4f, point.Z, 4);
    }

    [Fact]
    public void Contact_between_a_crate_and_a_slab_is_marked_on_the_slab_pointing_up_whichever_comes_first()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        BoxCollider slab = null!, crate = null!;
        engine.Scenes.LoadFixture("crate", scene =>
        {
            slab = scene.CreateObject("Slab").AddBehaviour<BoxCollider>();
            // One metre thick and centred at Y -0.5, the slab has its top face at Y 0, the height
            // expected of the contact point.
            slab.size = new Vector3(16f, 1f, 12f);
            slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
            crate = scene.CreateObject("Crate").AddBehaviour<BoxCollider>();
            crate.Transform.Position = new Vector3(-2.5f, 0.5f, -2f);
        });

        // Both orders must give the same upward normal and the same point; a normal that simply
        // ran from the first body to the second would flip.
        foreach (var (a, b) in new (Collider, Collider)[] { (slab, crate), (crate, slab) })
        {
            // The midpoint passed in is (-1.25, 0, -1), yet the expected point lies directly below
            // the crate's centre, at X -2.5 and Z -2.
            ContactGeometry.Estimate(a, b, (a.WorldCenter + b.WorldCenter) * 0.5f, out var point, out var normal);
            Assert.Equal(Vector3.UnitY, normal);
            Assert.Equal(new Vector3(-2.5f, 0f, -2f), point);
        }
    }

    [Theory]
    [InlineData(null, "C")]
    [InlineData("V", "V")]
    [InlineData("NoSuchKey", "C")]
    public void Camera_key_is_the_bound_one_or_C(string? bound, string expected)
    {
        var bindings = new Dictionary<string, string>(StringComparer.Ordinal) { ["Accelerate"] = "Up" };
        // A null case leaves the camera action out of the bindings altogether, while "NoSuchKey"
        // binds it to a name that is no key; both fall back to C.
        if (bound is not null) bindings[InputActions.CameraMode] = bound;
        Assert.Equal(expected, WindowHost.CameraKey(bindings));
    }
}
