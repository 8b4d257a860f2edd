using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Frontend;

/// <summary>Shows the profile picture picked in the menu's picture picker.</summary>
public sealed class ImageSelected : Behaviour
{
    /// <summary>The pictures, in the picker's order.</summary>
    public Texture[] OptionImage = [];

    /// <summary>Where the chosen picture is shown.</summary>
    public Image? setImage;

    protected override void Update()
    {
        // A stored index with no picture (the set shrank) leaves the last good one showing.
        if (OptionImage.Length == 0) return;
        if (Store.GetIntInRange(ProgressKeys.SelectImage, 0, OptionImage.Length - 1) is int chosen && setImage is not null) setImage.sprite = OptionImage[chosen];
    }
}
