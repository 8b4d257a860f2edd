using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Bench;

/// <summary>UI scenes for the benchmarks: a HUD-like canvas of a given number of UI objects.</summary>
public static class UiBenchScenes
{
    /// <summary>Sweeps the pointer over the screen and changes gauges every frame and a text now and then, as a race HUD does.</summary>
    public sealed class HudDriver : Behaviour
    {
        private static readonly string[] Laps = ["1/5", "2/5", "3/5", "4/5", "5/5"];
        public readonly List<Image> Gauges = new();
        public Text? Lap;
        private int frame;

        protected override void Update()
        {
            frame++;
            float t = frame * 0.01f;
            Engine.Input.PointerPosition = new Vector2(640 + (600 * MathF.Sin(t)), 360 + (300 * MathF.Cos(t * 1.3f)));
            for (int i = 0; i < Gauges.Count; i++) Gauges[i].fillAmount = 0.5f + (0.5f * MathF.Sin(t + i));
            if (Lap is not null && frame % 30 == 0) Lap.text = Laps[frame / 30 % Laps.Length];
        }
    }

    /// <summary>
    /// Fills <paramref name="scene"/> with a canvas of about <paramref name="elements"/> UI objects:
    /// panels, each with a button (image and label), a radial gauge (track and fill) and a text.
    /// </summary>
    public static HudDriver Hud(Scene scene, int elements)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Hud");
        var driver = canvas.Owner.AddBehaviour<HudDriver>();
        int groups = Math.Max(1, elements / 6);
        for (int g = 0; g < groups; g++)
        {
            var panel = UiFactory.CreatePanel(canvas.Owner, "Panel" + g);
            panel.rectTransform.SetAnchor(Vector2.Zero, new Vector2(10 + (g % 10 * 126), 10 + (g / 10 * 100)), new Vector2(120, 94));
            var b = UiFactory.CreateButton(panel.Owner, "Button" + g, "Go " + g);
            b.rectTransform.SetAnchor(new Vector2(0, 0), new Vector2(4, 4), new Vector2(70, 40));
            var gauge = UiFactory.CreateGauge(panel.Owner, "Gauge" + g, FillMethod.Radial, UiStyle.Accent, ImageShape.Circle, 6);
            gauge.Owner.Parent!.GetBehaviour<RectTransform>()!.SetAnchor(new Vector2(1, 0), new Vector2(-4, 4), new Vector2(40, 40));
            driver.Gauges.Add(gauge);
            var label = UiFactory.CreateText(panel.Owner, "Label" + g, "Lap 1/5", 18);
            label.rectTransform.SetAnchor(new Vector2(0, 1), new Vector2(4, -4), new Vector2(112, 40));
            driver.Lap ??= label;
        }

        return driver;
    }

    public static GameEngine Ui(int elements)
    {
        var engine = new GameEngine();
        engine.Scenes.LoadFixture("bench-ui", s => Hud(s, elements));
        engine.RunFrames(10, BenchScenes.Step);
        return engine;
    }
}
