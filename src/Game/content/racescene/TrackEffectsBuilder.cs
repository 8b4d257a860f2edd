using System.Numerics;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// Tyre smoke, dust, sparks and skid marks for a track scene that someone watches; a run
/// nobody watches gets none of it (and races the same).
/// </summary>
public static class TrackEffectsBuilder
{
    /// <summary>
    /// Skid mark quads a scene keeps before reusing the oldest: few enough (two triangles each
    /// way) that the renderer keeps the mesh as one part, which it rewrites in place.
    /// </summary>
    public const int SkidQuads = 400;

    public static TyreEffects? Build(Scene scene, BuiltTrack track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        if (scene.Engine.Unseen) return null;
        var root = track.Root.CreateChild("Effects");
        var effects = root.AddBehaviour<TyreEffects>();
        effects.Geometry = track.Geometry;
        effects.RoadHalfWidth = track.Layout.Width / 2f;
        effects.BarrierOffset = track.BarrierOffset;

        effects.Smoke = Particles(root, "TyreSmoke", 160, 1.8f, new Color(0.9f, 0.9f, 0.9f, 0.7f), new Color(0.95f, 0.95f, 0.95f, 0f), 0.8f, 3.2f, new Vector3(0, 1.1f, 0), 0.8f, Vector3.Zero);
        // Earth thrown up off the road: the theme's gravel, browned, whatever the grass.
        var dirt = track.Theme.Gravel * new Color(0.8f, 0.72f, 0.6f);
        effects.Dust = Particles(root, "Dust", 120, 1.3f, dirt.WithAlpha(0.7f), (dirt * 1.15f).WithAlpha(0f), 0.6f, 2.4f, new Vector3(0, 1.4f, 0), 1.2f, Vector3.Zero);
        effects.Sparks = Particles(root, "Sparks", 90, 0.45f, new Color(1f, 0.92f, 0.5f, 1f), new Color(1f, 0.45f, 0.1f, 0f), 0.32f, 0.08f, new Vector3(0, 2.5f, 0), 5f, new Vector3(0, -9.8f, 0));

        var marks = new SkidMarks(SkidQuads);
        effects.Marks = marks;
        var markObj = root.CreateChild("SkidMarks");
        markObj.AddBehaviour<MeshFilter>().mesh = marks.Mesh;
        var r = markObj.AddBehaviour<MeshRenderer>();
        r.material = new Material("SkidMarks", new Color(0.05f, 0.05f, 0.06f, 0.55f)) { Gloss = 0f };
        r.castShadows = false;
        return effects;
    }

    private static ParticleSystem Particles(SceneObject root, string name, int max, float life, Color start, Color end, float startSize, float endSize, Vector3 velocity, float spread, Vector3 gravity)
    {
        var ps = root.CreateChild(name).AddBehaviour<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 0f;
        ps.maxParticles = max;
        ps.lifetime = life;
        ps.startColor = start;
        ps.endColor = end;
        ps.startSize = startSize;
        ps.endSize = endSize;
        ps.velocity = velocity;
        ps.velocityRandomness = spread;
        ps.gravity = gravity;
        return ps;
    }
}
