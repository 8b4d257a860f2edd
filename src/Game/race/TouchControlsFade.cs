using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Race;

/// <summary>
/// The on-screen driving controls are for the mouse and touch: they stay while the pointer is
/// what the player last used, fade out once a key or the gamepad drives, and are then hidden,
/// so they neither cover the view nor take clicks; the next pointer move brings them back. Only
/// what this hid comes back, and of the steering controls only the kind chosen.
/// </summary>
public sealed class TouchControlsFade : Behaviour
{
    /// <summary>The controls that come and go.</summary>
    public SceneObject[] controls = [];

    /// <summary>Decides which steering control belongs on screen.</summary>
    public SteeringChoice? steering;

    /// <summary>Seconds the fade takes (real time, so it runs in a pause too).</summary>
    public float fadeSeconds = 0.4f;

    private bool[] hiddenHere = [];
    private float shown = 1f;

    /// <summary>How opaque the controls are, 1 shown to 0 gone.</summary>
    public float Shown => shown;

    protected override void Awake() => hiddenHere = new bool[controls.Length];

    protected override void Update()
    {
        if (hiddenHere.Length != controls.Length) hiddenHere = new bool[controls.Length];
        if (Engine.Input.LastDevice == InputDevice.Pointer) BringBack();
        else FadeOut();
    }

    private void FadeOut()
    {
        shown = MathF.Max(0f, shown - (Clock.UnscaledDeltaTime / MathF.Max(fadeSeconds, 1e-3f)));
        for (int i = 0; i < controls.Length; i++)
        {
            var o = controls[i];
            if (o is null || o.IsDestroyed || !o.ActiveSelf) continue;
            if (shown > 0f)
            {
                SetAlpha(o, shown);
                continue;
            }

            o.SetActive(false);
            SetAlpha(o, 1f);
            hiddenHere[i] = true;
        }
    }

    private void BringBack()
    {
        if (shown >= 1f) return;
        shown = 1f;
        for (int i = 0; i < controls.Length; i++)
        {
            var o = controls[i];
            if (o is null || o.IsDestroyed) continue;
            SetAlpha(o, 1f);
            if (!hiddenHere[i]) continue;
            hiddenHere[i] = false;
            bool wanted = steering is null || !steering.IsSteering(o, out bool chosen) || chosen;
            if (wanted) o.SetActive(true);
        }
    }

    private static void SetAlpha(SceneObject o, float alpha)
    {
        if (o.GetBehaviour<RectTransform>() is { } rt) rt.alpha = alpha;
    }
}
