using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// A bar or ring gauge as one object: a dim <see cref="background"/>, a <see cref="fill"/> cut to
/// the value, and an optional <see cref="valueText"/> showing the value scaled to
/// <see cref="displayMax"/> (a speed in km/h, a NOS percentage). Setting the same whole number
/// again costs nothing, and a new one is written into the text's own characters, so a HUD can set
/// it every frame.
/// </summary>
public sealed class Gauge : Behaviour
{
    private float value;
    private int shownNumber = -1;

    public Image? background;

    public Image? fill;

    public Text? valueText;

    /// <summary>What the text reads at a full gauge; the text shows the value times this, rounded.</summary>
    public int displayMax = 100;

    /// <summary>The gauge's value, 0 to 1; values outside (and NaN) are held at the nearest end.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (fill is not null) fill.fillAmount = this.value;
            UpdateText();
        }
    }

    /// <summary>The whole number the text shows for the current value.</summary>
    public int DisplayedNumber => (int)MathF.Round(value * Math.Max(0, displayMax));

    protected internal override void Start() => Value = value;

    private void UpdateText()
    {
        if (valueText is null) return;
        int n = DisplayedNumber;
        if (n == shownNumber) return;
        valueText.SetNumber(n);
        shownNumber = n;
    }
}
