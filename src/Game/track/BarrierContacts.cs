using System.Globalization;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Game.Track;

/// <summary>
/// On the player's car: counts its touches of the track's barriers and writes each to the log,
/// so a run can be checked for a clean drive afterwards.
/// </summary>
public sealed class BarrierContacts : Behaviour
{
    /// <summary>Touches so far (a long scrape along a wall is one).</summary>
    public int Count { get; private set; }

    protected override void OnContactStart(Collider other)
    {
        if (other.SceneObject.Layer != PhysicsLayers.Barrier) return;
        Count++;
        Log.Info("Player's car touched a barrier (" + Count.ToString(CultureInfo.InvariantCulture) + " so far) at " + Clock.Time.ToString("0.00", CultureInfo.InvariantCulture) + " s");
    }
}
