using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Game.Track;

/// <summary>
/// A prop that turns in its own axes by a fixed amount every frame (not every second), so it keeps
/// turning whatever the game's clock does.
/// </summary>
public sealed class Rotate1 : Behaviour
{
    public float x;

    public float y;

    public float z;

    public float speed;

    protected override void Update()
    {
        var turn = Transform.FromEuler(new Vector3(x * speed, y * speed, z * speed));
        Transform.LocalRotation *= turn;
    }
}
