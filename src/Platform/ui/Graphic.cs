using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Ui;

/// <summary>Something a canvas draws in its object's rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransformCache;

    public Color color = Color.White;

    /// <summary>Whether the graphic catches the pointer (and so hides what lies under it from clicks).</summary>
    public bool raycastTarget;

    /// <summary>The object's rect transform, added when it has none.</summary>
    public RectTransform rectTransform => UiObjects.RectOf(Owner, ref rectTransformCache);

    protected internal override void Awake() => _ = rectTransform;
}

internal static class UiObjects
{
    /// <summary>The rect transform of <paramref name="owner"/>, cached in <paramref name="cache"/> (which may come stale from a template copy).</summary>
    public static RectTransform RectOf(SceneObject owner, ref RectTransform? cache)
    {
        if (cache is not null && cache.Owner == owner && !cache.IsDestroyed) return cache;
        cache = owner.GetBehaviour<RectTransform>() ?? owner.AddBehaviour<RectTransform>();
        return cache;
    }

    /// <summary>Whether <paramref name="o"/> is <paramref name="ancestor"/> or lies under it.</summary>
    public static bool IsInside(SceneObject o, SceneObject ancestor)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }

        return false;
    }
}
