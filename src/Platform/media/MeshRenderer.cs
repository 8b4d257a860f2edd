using Gridline.Platform.Engine;

namespace Gridline.Platform.Media;

/// <summary>Holds the mesh an object shows.</summary>
public sealed class MeshFilter : Behaviour
{
    public Mesh? mesh;
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a shared material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? material;

    /// <summary>Whether this renderer casts shadows when shadows are on.</summary>
    public bool castShadows = true;

    /// <summary>Hidden beyond this camera distance (0: always drawn).</summary>
    public float drawDistance;
}
