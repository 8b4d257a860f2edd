using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Media;

/// <summary>The scene's directional light (the sun), its ambient term and its distance fog.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Direction the light travels, world space.</summary>
    public Vector3 direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Color color = new(1f, 0.97f, 0.9f);

    public float intensity = 1f;

    public Color ambient = new(0.45f, 0.5f, 0.58f);

    public Color fogColor = new(0.7f, 0.8f, 0.9f);

    /// <summary>Fog starts at this distance from the camera and is full at <see cref="fogEnd"/>.</summary>
    public float fogStart = 150f;

    public float fogEnd = 700f;
}
