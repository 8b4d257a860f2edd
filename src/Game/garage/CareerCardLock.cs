using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Garage;

/// <summary>
/// Shows a career track's card as locked while the garage keeps its button unusable: the lock
/// badge instead of the played and best captions.
/// </summary>
public sealed class CareerCardLock : Behaviour
{
    public Button? button;

    public SceneObject? lockedBadge;

    public SceneObject[] details = [];

    protected override void LateUpdate()
    {
        bool open = button is { interactable: true };
        if (lockedBadge is not null && lockedBadge.ActiveSelf == open) lockedBadge.SetActive(!open);
        for (int i = 0; i < details.Length; i++)
        {
            if (details[i] is { } d && d.ActiveSelf != open) d.SetActive(open);
        }
    }
}
