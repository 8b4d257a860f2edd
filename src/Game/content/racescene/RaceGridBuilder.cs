using System.Globalization;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>The cars of a track scene before the race: the player's spawn and the four rivals on the grid.</summary>
public sealed record RaceGrid(
    SceneObject SpawnPoint,
    IReadOnlyList<SceneObject> Vehicles,
    IReadOnlyList<SceneObject> Opponents,
    IReadOnlyList<Pose> Slots,
    Pose PlayerSlot);

/// <summary>
/// Places the spawn point on the last grid slot (the player starts from the back) and the four
/// computer cars on the slots ahead of it, each driving the track's waypoints. A rival's object
/// is named after its driver (<see cref="CarCatalogue.Opponents"/>) rather than after the spawn's
/// <c>opponent1</c> to <c>opponent4</c> fields: the standings, the announcements and the finish
/// table show racers by their object's name, and the record's <see cref="RaceGrid.Opponents"/>,
/// in field order, is what the spawn's fields are set from. <see cref="RaceGrid.Vehicles"/> are the six garage templates in
/// garage order, for whatever copies the car stored under "Selected" onto the spawn point.
/// </summary>
public static class RaceGridBuilder
{
    public const int Opponents = 4;

    public static RaceGrid Build(Scene scene, BuiltTrack track, CarTemplates cars)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(cars);
        var slots = track.Grid;
        var player = slots[^1];
        var spawn = scene.CreateObject("SpawnPoint");
        spawn.Transform.SetPositionAndRotation(Ground(player), player.Rotation);

        var templates = cars.Opponents();
        var opponents = new List<SceneObject>(Opponents);
        for (int k = 0; k < Opponents; k++)
        {
            var slot = slots[k];
            var car = scene.Instantiate(templates[k], Ground(slot), slot.Rotation);
            car.Name = RivalName(k, ShownName.Of(PlayerNameRule.Read(scene.Engine.Store, scene.Engine.Log)));
            car.Tag = Tags.AI;
            car.AddBehaviour<AiDriver>().path = track.Waypoints;
            opponents.Add(car);
        }

        return new RaceGrid(spawn, cars.Garage(), opponents, slots, player);
    }

    /// <summary>
    /// The driver's name of rival <paramref name="k"/>; a player who took that name keeps it, and
    /// the rival adds its grid number, since the race finds the player's row by name.
    /// </summary>
    public static string RivalName(int k, string playerName)
    {
        string name = CarCatalogue.Opponents[k].Name;
        return string.Equals(name, playerName, StringComparison.Ordinal) ? name + " " + (k + 1).ToString(CultureInfo.InvariantCulture) : name;
    }

    // Grid poses float half a metre above the road; a car's origin is at road level.
    private static System.Numerics.Vector3 Ground(Pose p) => p.Position with { Y = p.Position.Y - 0.5f };
}
