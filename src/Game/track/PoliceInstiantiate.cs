using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Game.Track;

/// <summary>The police car's spawn point; only the menu's police chase mode brings the police along.</summary>
public sealed class PoliceInstiantiate : Behaviour
{
    /// <summary>The menu mode of the police chase.</summary>
    public const int PoliceChaseMode = MenuLevels.PoliceChase;

    public SceneObject? Policevehicle;

    /// <summary>The police car made for this race, if any.</summary>
    public SceneObject? Spawned { get; private set; }

    protected override void Start()
    {
        if (MenuSelection.counterMode != PoliceChaseMode || Policevehicle is null) return;
        Spawned = Instantiate(Policevehicle, Transform.Position, Transform.Rotation);
    }
}
