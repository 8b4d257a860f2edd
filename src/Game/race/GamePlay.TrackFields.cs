using Gridline.Platform.Engine;

namespace Gridline.Game.Race;

/// <summary>The race controller's fields that the track's triggers read and write.</summary>
public partial class GamePlay
{
    /// <summary>Reset-car button; the barriers show it when the car is stuck against them.</summary>
    public SceneObject? ResetCarButton;

    /// <summary>Race clock in seconds; time pickups add to it.</summary>
    public float timer;

    /// <summary>The game is paused.</summary>
    public bool pausecheck;

    /// <summary>Automatic acceleration: the gas pedal is held down by code.</summary>
    public bool Controltypeget;

    /// <summary>The player's car.</summary>
    public SceneObject? Player;
}
