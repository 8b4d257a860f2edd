using Gridline.Platform.Engine;

namespace Gridline.Platform.Media;

/// <summary>
/// The sound cues that carry meaning (the countdown, the last lap, a knock-out, the police, an
/// empty NOS reserve), as text: the game reports each where it plays the cue, so a HUD can show it
/// to a player who cannot hear it. Reporting costs nothing per frame: the texts are constants.
/// </summary>
public sealed class SoundCaptions
{
    /// <summary>The latest caption, or null before the first.</summary>
    public string? Latest { get; private set; }

    /// <summary>Goes up with every caption, so a reader notices the same caption twice.</summary>
    public int Count { get; private set; }

    public static SoundCaptions Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(static () => new SoundCaptions());
    }

    public void Heard(string caption)
    {
        ArgumentNullException.ThrowIfNull(caption);
        Latest = caption;
        Count++;
    }
}
