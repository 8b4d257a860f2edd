using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Track;

/// <summary>
/// Holds the track's time-bonus pickups so they can all be shown again, and in the time interval
/// mode puts the player's name on the HUD.
/// </summary>
public sealed class TimerOnOffObject : Behaviour
{
    /// <summary>The menu mode whose races show the player's name.</summary>
    public const int TimeIntervalMode = MenuLevels.TimeInterval;

    /// <summary>Every shown pickup tagged "Timer" when the scene started; hidden ones are picked up too late to find by tag.</summary>
    public List<SceneObject> TimerObjects = new();

    public Text? PlayerNameShown;

    protected override void Start()
    {
        Scene.FindObjectsWithTag(Tags.Timer, TimerObjects);
        if (MenuSelection.counterMode == TimeIntervalMode && PlayerNameShown is not null)
            PlayerNameShown.text = ShownName.Of(PlayerNameRule.Read(Store, Log));
    }

    public void ObjectsOn()
    {
        for (int i = 0; i < TimerObjects.Count; i++) TimerObjects[i].SetActive(true);
    }
}
