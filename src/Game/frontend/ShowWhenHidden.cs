using Gridline.Platform.Engine;

namespace Gridline.Game.Frontend;

/// <summary>
/// Shows one object exactly while another is hidden: the menu's plain "continue" stands in for
/// the name entry panel when the profile has hidden it but the name was never confirmed.
/// </summary>
public sealed class ShowWhenHidden : Behaviour
{
    public SceneObject? watched;

    public SceneObject? shown;

    protected override void Update()
    {
        if (watched is null || shown is null) return;
        bool want = !watched.ActiveSelf;
        if (shown.ActiveSelf != want) shown.SetActive(want);
    }
}
