namespace Gridline.Platform.Media;

/// <summary>
/// A shared surface description. Objects refer to one material, so recolouring or retexturing
/// it changes every object that uses it.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        color_ = color;
    }

    public string Name { get; }

    private Color color_;
    private Texture? mainTexture;

    /// <summary>Tint multiplied with the vertex colours and the texture.</summary>
    public Color color
    {
        get => color_;
        set { color_ = value; Version++; }
    }

    public Texture? MainTexture
    {
        get => mainTexture;
        set { mainTexture = value; Version++; }
    }

    /// <summary>Unlit materials ignore the light and fog (sky, HUD-like props, emissive lamps).</summary>
    public bool Unlit { get; set; }

    /// <summary>0 matte to 1 glossy.</summary>
    public float Gloss { get; set; } = 0.2f;

    /// <summary>Texture coordinates are multiplied by this (tiling).</summary>
    public float TextureScale { get; set; } = 1f;

    public bool Transparent => color_.A < 0.999f;

    public int Version { get; private set; }
}
