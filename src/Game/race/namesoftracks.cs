using Gridline.Platform.Engine;

namespace Gridline.Game.Race;

/// <summary>The display names of the tracks, as the track scene's race-end events name them.</summary>
// The scenes know the component by this name, lower case as it is.
#pragma warning disable CS8981
public sealed class namesoftracks : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Career tracks 1 to 6, in track order.</summary>
    public string[] careernames = [];

    /// <summary>Championship races 1 to 6, in race order.</summary>
    public string[] Tournament_names = [];
}
