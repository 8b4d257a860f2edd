using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Minimap;

/// <summary>A car's dot on the minimap. Joins the scene's map when it starts.</summary>
public sealed class MinimapMarker : Behaviour
{
    public Color color = Color.Yellow;

    /// <summary>Size relative to the map's marker size (the player's dot is usually bigger).</summary>
    public float scale = 1f;

    /// <summary>Drawn over the other markers with a ring of <see cref="ringColor"/> round it (the player's, so it is found at a glance).</summary>
    public bool ringed;

    public Color ringColor = Color.White;

    /// <summary>Where the marker falls on the map this frame (-1 to 1 each way).</summary>
    public Vector2 mapPosition { get; internal set; }

    public bool removed { get; private set; }

    private MinimapView? view;

    protected internal override void Start()
    {
        if (removed) return;
        view = Scene.FindObjectOfType<MinimapView>();
        view?.AddMarker(this);
    }

    /// <summary>Takes the marker off the map for good (an eliminated car).</summary>
    public void remove()
    {
        removed = true;
        view?.RemoveMarker(this);
    }

    protected internal override void OnDestroy() => view?.RemoveMarker(this);
}
