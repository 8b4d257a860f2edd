using System.Globalization;
using Gridline.Desktop.Race;
using Gridline.Platform.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gridline.Desktop.Host;

/// <summary>
/// The replay viewer's bar along the bottom of the window: play state and speed, the time and
/// the whole race's length, a seek bar with a mark at each of the player's laps (click or drag
/// it to jump), and the followed car's name, place, lap and speed. Its texts are rebuilt only
/// when what they say changes.
/// </summary>
internal sealed class ReplayOverlay(ReplayViewer viewer)
{
    private const int FontSize = 20;
    private const int Margin = 40;
    private const int BarHeight = 10;
    private static readonly RlColor Panel = new(0, 0, 0, 170);
    private static readonly RlColor Track = new(90, 90, 90, 255);
    private static readonly RlColor Fill = new(255, 200, 40, 255);
    private static readonly RlColor Mark = new(255, 255, 255, 255);
    private static readonly RlColor Bad = new(255, 90, 80, 255);

    private string left = "";
    private string right = "";
    private (int Frame, float Speed, bool Paused, int Following, int Checked, int Mismatches, int Place, int Laps, int Kmh) shown = (-1, 0, false, 0, 0, 0, 0, 0, 0);

    /// <summary>A click or drag on the seek bar jumps there.</summary>
    public void HandlePointer(InputState input, int width, int height)
    {
        if (!input.PointerHeld && !input.PointerPressed) return;
        var p = input.PointerPosition;
        int y = BarTop(height);
        if (p.Y < y - 12 || p.Y > y + BarHeight + 12 || p.X < Margin - 12 || p.X > width - Margin + 12) return;
        int frame = (int)MathF.Round(Math.Clamp((p.X - Margin) / (width - (2f * Margin)), 0f, 1f) * viewer.Frames);
        if (frame != viewer.Frame) viewer.SeekTo(frame);
    }

    public void Draw(int width, int height)
    {
        Refresh();
        int top = height - 64;
        Raylib.DrawRectangle(0, top, width, 64, Panel);
        Raylib.DrawText(left, Margin, top + 6, FontSize, RlColor.RayWhite);
        Raylib.DrawText(right, width - Margin - Raylib.MeasureText(right, FontSize), top + 6, FontSize, viewer.Playback.Mismatches > 0 ? Bad : RlColor.RayWhite);

        int y = BarTop(height);
        int barWidth = width - (2 * Margin);
        Raylib.DrawRectangle(Margin, y, barWidth, BarHeight, Track);
        int frames = Math.Max(1, viewer.Frames);
        Raylib.DrawRectangle(Margin, y, (int)((long)barWidth * Math.Min(viewer.Frame, frames) / frames), BarHeight, Fill);
        foreach (int lap in viewer.Playback.File.LapFrames)
        {
            int x = Margin + (int)((long)barWidth * lap / frames);
            Raylib.DrawRectangle(x - 1, y - 5, 3, BarHeight + 10, Mark);
        }
    }

    private static int BarTop(int height) => height - 24;

    private void Refresh()
    {
        var p = viewer.Playback;
        var car = viewer.FollowedCar();
        var standing = viewer.FollowedStanding();
        var now = (p.Played / 6, viewer.Speed, viewer.Paused, viewer.Following, p.Checked, p.Mismatches, standing?.Place ?? -1, standing?.Laps ?? -1, (int)MathF.Round(MathF.Abs(car?.speed ?? 0f)));
        if (now == shown) return;
        shown = now;
        var inv = CultureInfo.InvariantCulture;
        string state = viewer.Paused ? "PAUSED" : "PLAY";
        string speed = viewer.Speed.ToString("0.##", inv) + "x";
        left = string.Create(inv, $"{state}  {speed}   {Time(p.Played)} / {Time(viewer.Frames)}");
        string who = car is null ? "" : car.Owner.Name;
        string place = standing is { Place: >= 0 } s ? string.Create(inv, $"  P{s.Place + 1}  lap {s.Laps + 1}") : "";
        string check = p.Mismatches > 0 ? string.Create(inv, $"DIFFERS ({p.Mismatches})") : string.Create(inv, $"match {p.Checked}/{p.File.Hashes.Count}");
        right = string.Create(inv, $"{who}{place}  {now.Item9} km/h   {check}");
    }

    // The tape's frames may be of any length (a window's), so its time is its share of the whole.
    private string Time(int frames)
    {
        var file = viewer.Playback.File;
        double s = file.Frames == 0 ? 0 : file.Seconds * frames / file.Frames;
        int m = (int)(s / 60);
        return string.Create(CultureInfo.InvariantCulture, $"{m}:{s - (m * 60):00.0}");
    }
}
