using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Track;

/// <summary>
/// The wrong-way detector on the player's car. The car templates carry it and the spawn hands it
/// the scene's warning image, since a template cannot point at an object of the track scene.
/// </summary>
public sealed class WrongWay : Behaviour
{
    /// <summary>The HUD warning shown while the car faces against the road.</summary>
    public Image? WrongWayImage;

    public AudioClip? crowdsound;
}
