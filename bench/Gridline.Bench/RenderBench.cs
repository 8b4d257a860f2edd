/*
 * Times frames of a real window and counts the bytes the calling thread allocates in them. Run
 * first moves itself under a virtual display if it has to, then sends each scene through Measure,
 * which builds a new engine and window, warms them up and times a fixed number of steps. The
 * Populate methods fill a scene that already holds the sun and camera, so a content callback may
 * rely on both. Only the alternating empty and full rounds feed the summary and the exit code; the
 * breakdown runs just print their line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gridline.Desktop.Host;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Bench;

/// <summary>
/// The renderer's frame cost in a real window: a scene of 2,000 meshes and 200 UI elements
/// against an empty frame of the same window, and the bytes allocated per frame once warm.
/// Without a display it starts itself again under xvfb-run.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Steps taken before the clock and the byte counter are read, so that first-use costs stay out
    /// of the averages.
    /// </summary>
    private const int Warmup = 120;
    private const int Frames = 600;

    public static int Run(string[] args)
    {
        // xvfb-run sets DISPLAY for the process it starts, so the second instance passes this test
        // and does not relaunch again.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return Relaunch(args);

        // Rounds alternate so that a busy machine slows both sides alike; the medians are compared.
        const int Rounds = 3;
        var empties = new List<Result>();
        var fulls = new List<Result>();
        for (int r = 0; r < Rounds; r++)
        {
            empties.Add(Measure("empty frame (camera, light, sky, post-processing)", _ => { }));
            fulls.Add(Measure("2,000 meshes + 200 UI elements", Populate));
        }

        // Where the time goes, once each.
        Measure("  of which 2,000 meshes alone", PopulateMeshes);
        Measure("  of which 2,000 meshes, shadows off", scene => { PopulateMeshes(scene); QualitySettings.For(scene.Engine).Shadows = false; });
        Measure("  of which 200 UI elements alone", PopulateUi);
        // The camera stands at (0, 12, -20), so the new target is (0, 12, -120) and it looks along
        // negative Z, while the props lie between Z 0 and 200. This must follow the camera's
        // creation, which Measure does before it calls the callback.
        Measure("  of which 2,000 meshes all behind the camera (culled)", scene =>
        {
            PopulateMeshes(scene);
            var cam = Camera.Current(scene)!.Transform;
            cam.LookAt(cam.Position - new Vector3(0, 0, 100));
        });

        double empty = Median(empties.Select(e => e.MsPerFrame));
        double full = Median(fulls.Select(e => e.MsPerFrame));
        double emptyBest = empties.Min(e => e.MsPerFrame);
        double fullBest = fulls.Min(e => e.MsPerFrame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median: empty {empty:F2} ms/frame, full {full:F2} ms/frame, ratio full / empty {full / empty:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"best:   empty {emptyBest:F2} ms/frame, full {fullBest:F2} ms/frame, ratio full / empty {fullBest / emptyBest:F2}"));
        // The comparison with zero is exact: one 24-byte object in 600 frames gives 0.04 bytes per
        // frame and exit code 1. Time never affects the exit code.
        return empties.Concat(fulls).All(e => e.BytesPerFrame == 0) ? 0 : 1;
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        // With three rounds this is index 1, the true middle; an even count would give the upper
        // of the two middle values, and an empty sequence would throw.
        return v[v.Length / 2];
    }

    internal readonly record struct Result(double MsPerFrame, double BytesPerFrame);

    internal static Result Measure(string name, Action<Scene> content)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "gridline-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new GameEngine();
        engine.Scenes.LoadFixture("render-bench", scene =>
        {
            AddSunAndCamera(scene);
            content(scene);
        });

        double ms;
        long bytes;
        var renderer = default(Desktop.Rendering.RenderStats);
        // TargetFps is 0 here, unlike a paced window, and the block's end disposes the host before
        // its data directory is deleted. The renderer's stats are therefore copied out inside the
        // block.
        using (var host = new WindowHost(engine, new WindowHostOptions { DataDir = dataDir, Size = (1280, 720), TargetFps = 0 }))
        {
            for (int i = 0; i < Warmup; i++) host.Step(1.0 / 60.0);
            // This counter covers the current thread only, so allocations made on other threads do
            // not show in the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++) host.Step(1.0 / 60.0);
            ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            renderer = host.Renderer.Stats;
        }

        Directory.Delete(dataDir, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {ms:F2} ms/frame, {(double)bytes / Frames:F1} bytes/frame ({renderer.DrawCalls} draw calls, {renderer.Triangles} triangles, {renderer.Culled} culled)"));
        return new Result(ms, (double)bytes / Frames);
    }

    /// <summary>The benches' sun (with fog) and a camera looking down the field from behind it.</summary>
    internal static void AddSunAndCamera(Scene scene)
    {
        var sun = scene.CreateObject("Sun").AddBehaviour<Light>();
        sun.fogStart = 80f;
        sun.fogEnd = 400f;
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 12, -20);
        cam.Transform.LookAt(new Vector3(0, 0, 60));
        cam.AddBehaviour<Camera>().farClip = 500f;
    }

    /// <summary>A field of props around the camera's view, and a HUD-sized UI.</summary>
    private static void Populate(Scene scene)
    {
        PopulateMeshes(scene);
        PopulateUi(scene);
    }

    private static void PopulateMeshes(Scene scene)
    {
        var meshes = new[]
        {
            MeshKit.Box(new Vector3(1.5f, 1.5f, 1.5f), Color.White),
            MeshKit.Cylinder(0.5f, 2.5f, 12, Color.White),
            MeshKit.Cone(1.2f, 3f, 12, Color.White),
            MeshKit.Sphere(0.9f, 12, 8, Color.White),
        };
        var materials = new Material[8];
        // The last index, 7, gives (228, 95, 160), so every channel stays within a byte; more
        // materials could wrap the casts.
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material("m" + i, Color.FromBytes((byte)(60 + (i * 24)), (byte)(200 - (i * 15)), (byte)(90 + (i * 10))));
        // The fixed seed puts the props in the same places in each run, which keeps rounds
        // comparable. X falls between -80 and 80.
        var rng = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            var o = scene.CreateObject("prop" + i);
            o.Transform.Position = new Vector3(((float)rng.NextDouble() - 0.5f) * 160f, 0f, (float)rng.NextDouble() * 200f);
            o.AddBehaviour<MeshFilter>().mesh = meshes[i % meshes.Length];
            // Four meshes against eight materials make eight pairings of 250 props each: mesh 0,
            // for example, only meets materials 0 and 4.
            o.AddBehaviour<MeshRenderer>().material = materials[i % materials.Length];
        }

        var ground = scene.CreateObject("ground");
        ground.AddBehaviour<MeshFilter>().mesh = MeshKit.Plane(600, 600, 4, Color.White);
        ground.AddBehaviour<MeshRenderer>().material = new Material("grass", Color.FromHex("#4E9A34"));
    }

    private static void PopulateUi(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Hud");
        for (int i = 0; i < 200; i++)
        {
            // Twenty columns by ten rows: element 199 lands in column 19, row 9, at (1198, 614),
            // so even a 58-pixel square there ends inside the 1280x720 window.
            int col = i % 20, row = i / 20;
            var pos = new Vector2(20 + (col * 62), 20 + (row * 66));
            switch (i % 4)
            {
                case 0:
                    UiFactory.CreateText(canvas.Owner, "t" + i, "Text " + i, 16).rectTransform.SetAnchor(Vector2.Zero, pos, new Vector2(58, 30));
                    break;
                case 1:
                    UiFactory.CreateImage(canvas.Owner, "i" + i, UiStyle.Panel, ImageShape.RoundedRectangle).rectTransform.SetAnchor(Vector2.Zero, pos, new Vector2(58, 58));
                    break;
                case 2:
                    var g = UiFactory.CreateGauge(canvas.Owner, "g" + i, FillMethod.Radial, UiStyle.Accent, ImageShape.Circle, 6f);
                    g.fillAmount = 0.65f;
                    // The rectangle to place belongs to the parent of the gauge's returned object,
                    // not to that object itself.
                    g.Owner.Parent!.GetBehaviour<RectTransform>()!.SetAnchor(Vector2.Zero, pos, new Vector2(58, 58));
                    break;
                default:
                    UiFactory.CreateButton(canvas.Owner, "b" + i, "B" + i).Owner.GetBehaviour<RectTransform>()!.SetAnchor(Vector2.Zero, pos, new Vector2(58, 40));
                    break;
            }
        }
    }

    /// <summary>
    /// Starts this same program under xvfb-run with the same arguments, waits for it and passes on
    /// its exit code. Output is not redirected, so the child prints straight to this console.
    /// </summary>
    internal static int Relaunch(string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Environment.ProcessPath! })
            psi.ArgumentList.Add(a);
        // When the dotnet host runs the bench, the process path names the host, so the assembly
        // must come next, ahead of the arguments; an apphost needs only its own path.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("No display and no xvfb-run: install xvfb or run with a display.");
            return 2;
        }
    }
}
