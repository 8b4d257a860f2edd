using System.Numerics;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Game.Tests.Track;

/// <summary>An engine with one small scene of whatever a test puts in it, stepped at 60 frames a second.</summary>
internal sealed class MotionFixture
{
    public const double Frame = 1.0 / 60.0;

    public MotionFixture(Action<Scene> build)
    {
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        Scene = Engine.Scenes.LoadFixture("motion", build);
    }

    public GameEngine Engine { get; }

    public Scene Scene { get; }

    public void Frames(int count, double delta = Frame) => Engine.RunFrames(count, delta);

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Frame));

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Heading of an object's forward axis, degrees.</summary>
    public static float Heading(SceneObject o) => Damping.Yaw(o.Transform.Forward);

    /// <summary>A straight barrier wall from <paramref name="from"/> to <paramref name="to"/> on the ground, of pieces as the tracks make them.</summary>
    public static void Wall(Scene scene, Vector3 from, Vector3 to, float height = 1.2f, float thickness = 0.6f, float pieceLength = 4f)
    {
        var along = to - from;
        int pieces = Math.Max(1, (int)MathF.Ceiling(along.Length() / pieceLength));
        var dir = Vector3.Normalize(along);
        for (int i = 0; i < pieces; i++)
        {
            var a = from + (along * (i / (float)pieces));
            var b = from + (along * ((i + 1) / (float)pieces));
            var piece = scene.CreateObject("Barrier" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            piece.Layer = PhysicsLayers.Barrier;
            piece.Transform.SetPositionAndRotation(((a + b) / 2f) + new Vector3(0, height / 2f, 0), Yaw(MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI));
            var box = piece.AddBehaviour<BarrierCollider>();
            box.size = new Vector3(thickness, height, Vector3.Distance(a, b) + 0.3f);
            box.trackNormal = new Vector3(dir.Z, 0, -dir.X);
        }
    }
}
