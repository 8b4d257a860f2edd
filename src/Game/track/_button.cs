using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Game.Track;

/// <summary>On the pause button: notes in the progress store that the pause was used.</summary>
public sealed class _button : Behaviour
{
    public void _onclick_pause() => Store.SetInt(ProgressKeys.PauseAdCallDB, 1);
}
