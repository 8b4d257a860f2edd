using Gridline.Platform.Engine;

namespace Gridline.Platform.Media;

/// <summary>
/// A view into the scene. The host draws from the enabled camera on a shown object with the
/// highest <see cref="depth"/>; the view looks along the object's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClip = 0.3f;

    public float farClip = 1000f;

    public float depth;

    public Color backgroundColor = new(0.53f, 0.74f, 0.92f);

    /// <summary>Full-screen effects applied to this camera's image, in order.</summary>
    public List<ImageEffect> effects = new();

    public T? GetEffect<T>() where T : ImageEffect
    {
        foreach (var e in effects)
        {
            if (e is T t) return t;
        }

        return null;
    }

    // The host asks every frame; one list per thread keeps that free of allocation.
    [ThreadStatic]
    private static List<Camera>? scratch;

    /// <summary>The camera the host should draw from, or null.</summary>
    public static Camera? Current(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var list = scratch ??= new List<Camera>();
        scene.FindObjectsOfType(list);
        Camera? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabled) continue;
            if (best is null || c.depth > best.depth) best = c;
        }

        list.Clear();
        return best;
    }
}

/// <summary>A full-screen effect on a camera's image, switched on and off by behaviours.</summary>
public abstract class ImageEffect
{
    public bool enabled = true;
}

/// <summary>Blends each frame with the previous ones; <see cref="blurAmount"/> 0 to 1.</summary>
public sealed class MotionBlurEffect : ImageEffect
{
    public float blurAmount = 0.6f;
}
