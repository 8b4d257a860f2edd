using Gridline.Platform.Engine;

namespace Gridline.Game.Frontend;

/// <summary>
/// Hides the notice it sits on after it has been up for its time. The count only runs while the
/// notice is shown and restarts only when the notice hides itself, so a notice hidden early by
/// someone else and shown again finishes the rest of its time.
/// </summary>
public sealed class NotificationOff : Behaviour
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 5f;

    /// <summary>Seconds the notice has been shown.</summary>
    public float time;

    /// <summary>True for a long notice.</summary>
    public bool check;

    protected override void Update()
    {
        time += Clock.DeltaTime;
        if (time > (check ? LongSeconds : ShortSeconds))
        {
            Owner.SetActive(false);
            time = 0f;
        }
    }
}
