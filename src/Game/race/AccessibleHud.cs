using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Minimap;
using Gridline.Platform.Ui;

namespace Gridline.Game.Race;

/// <summary>
/// The race HUD as the accessibility options want it. The colour-blind palette (blue, orange and
/// yellow that stay apart in every common form of colour blindness) repaints the minimap's dots,
/// with the player's dot larger so size tells it apart too, and the NOS gauge; high contrast makes
/// the HUD's panels opaque black. Everything goes back as it was when the option is switched off.
/// </summary>
public sealed class AccessibleHud : Behaviour
{
    public static readonly Color PlayerMarker = Color.FromHex("#F0E442FF");
    public static readonly Color RivalMarker = Color.FromHex("#0072B2FF");
    public static readonly Color PoliceMarker = Color.FromHex("#D55E00FF");
    public static readonly Color NosFill = Color.FromHex("#56B4E9FF");
    public static readonly Color ContrastPanel = new(0f, 0f, 0f, 0.95f);

    /// <summary>The gap to the ghost with the palette: sky blue ahead, orange behind (the sign says it too).</summary>
    public static readonly Color GapAhead = Color.FromHex("#56B4E9FF");
    public static readonly Color GapBehind = Color.FromHex("#E69F00FF");

    /// <summary>The player's dot is this much larger with the colour-blind palette.</summary>
    public const float PlayerMarkerScale = 1.8f;

    /// <summary>The NOS gauge's fill.</summary>
    public Image? nosFill;

    private readonly List<(Image Panel, Color Colour)> panels = new();
    private readonly List<(MinimapMarker Marker, Color Colour, float Scale)> markers = new();
    private Color nosColour;
    private PlayerOptions? options;
    private int applied = -1;
    private bool palette, contrast;

    protected override void Start()
    {
        options = PlayerOptions.For(Engine);
        foreach (var image in Owner.GetBehavioursInChildren<Image>(includeHidden: true))
        {
            if (image.color == UiStyle.Panel) panels.Add((image, image.color));
        }

        if (nosFill is not null) nosColour = nosFill.color;
        Apply();
    }

    protected override void Update()
    {
        if (options is not null && options.Version != applied) Apply();
    }

    private void Apply()
    {
        if (options is null) return;
        applied = options.Version;
        if (options.HighContrast != contrast)
        {
            contrast = options.HighContrast;
            foreach (var (panel, colour) in panels) panel.color = contrast ? ContrastPanel : colour;
        }

        if (options.ColourBlindPalette != palette)
        {
            palette = options.ColourBlindPalette;
            if (nosFill is not null) nosFill.color = palette ? NosFill : nosColour;
            Repaint();
        }
    }

    private void Repaint()
    {
        if (markers.Count == 0)
        {
            foreach (var m in Scene.FindObjectsOfType<MinimapMarker>(includeHidden: true)) markers.Add((m, m.color, m.scale));
        }

        foreach (var (marker, colour, scale) in markers)
        {
            if (marker.IsDestroyed) continue;
            if (!palette)
            {
                (marker.color, marker.scale) = (colour, scale);
                continue;
            }

            bool player = marker.Owner.CompareTag(Tags.Player);
            bool police = marker.Owner.CompareTag(Tags.Police);
            marker.color = player ? PlayerMarker : police ? PoliceMarker : RivalMarker;
            marker.scale = player ? scale * PlayerMarkerScale : scale;
        }
    }
}
