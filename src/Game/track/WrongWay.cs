using System.Numerics;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using Gridline.Platform.Ui;

namespace Gridline.Game.Track;

/// <summary>
/// The wrong-way detector on the player's car. The car templates carry it and the spawn hands it
/// the scene's warning image, since a template cannot point at an object of the track scene.
/// It also cheers the car on through the crowd volumes beside the road.
/// </summary>
public sealed class WrongWay : Behaviour
{
    /// <summary>Facing at least this far (degrees) from a direction volume's forward is the wrong way.</summary>
    public const float WrongWayAngle = 100f;

    // Both directions come out of float rotations, so a car turned exactly 100 degrees can read a
    // few millionths of a degree short; far below anything a player could steer.
    private const float AngleTolerance = 1e-3f;

    /// <summary>The HUD warning shown while the car faces against the road.</summary>
    public Image? WrongWayImage;

    public AudioClip? crowdsound;

    private AudioSource? sound;

    protected override void Awake() => sound = Owner.GetBehaviour<AudioSource>() ?? Owner.AddBehaviour<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Clap)) sound?.PlayOneShot(crowdsound);
    }

    // Leaving a volume changes nothing: the warning keeps what the last step inside decided.
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Wrongway) || WrongWayImage is null) return;
        WrongWayImage.enabled = AngleBetween(other.Transform.Forward, Transform.Forward) >= WrongWayAngle - AngleTolerance;
    }

    /// <summary>Angle in degrees, 0 to 180, between two directions.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        double dot = ((double)a.X * b.X) + ((double)a.Y * b.Y) + ((double)a.Z * b.Z);
        double la = Math.Sqrt(((double)a.X * a.X) + ((double)a.Y * a.Y) + ((double)a.Z * a.Z));
        double lb = Math.Sqrt(((double)b.X * b.X) + ((double)b.Y * b.Y) + ((double)b.Z * b.Z));
        if (la < 1e-9 || lb < 1e-9) return 0f;
        double cos = Math.Clamp(dot / (la * lb), -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }
}
