using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// The size of the surface the UI is drawn on, in pixels. The window host keeps it up to date;
/// headless runs and tests keep the 1280×720 default unless they set another.
/// </summary>
public sealed class UiScreen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The engine's screen, created on first use.</summary>
    public static UiScreen Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new UiScreen());
}
