using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Track;

/// <summary>
/// Picks a graphics profile from the machine's memory when the scene starts: less memory, fewer
/// particles, a nearer horizon and no shadows. Quality level and shadows are engine-wide and stay
/// until another profile is applied; particle limits, far clips and fog belong to the objects that
/// exist now, so anything made later keeps its own values.
/// </summary>
public sealed class OptimizeGame : Behaviour
{
    /// <summary>One graphics profile; distances in metres.</summary>
    public readonly record struct Profile(
        string LogLine,
        int QualityLevel,
        bool ShadowsOff,
        int ParticleLimit,
        float FarClip,
        float FogStartAtMost,
        float FogEndAtMost);

    // The horizons were first tuned for tracks a third the size of ours (100, 200 and 500 units);
    // our circuits run two to three kilometres, so each is three times that in metres: the
    // smallest machines still see a long straight ahead, the largest the whole of most tracks.
    // The fog is drawn in so that it is full a little before the far clip and the cut never shows;
    // a scene whose fog already closes in sooner keeps it.
    //
    //   profile   memory                 quality  shadows  particles  far clip  fog from  fog full by
    //   low       below 2000 MB          1        off      50         300 m     120 m     280 m
    //   middle    2001 to 2999 MB        3        off      100        600 m     240 m     570 m
    //   high      2000 MB, 3000 MB up    4        level's  500        1500 m    600 m     1400 m
    public static readonly Profile Low = new("For 1 GB Ram", 1, true, 50, 300f, 120f, 280f);
    public static readonly Profile Middle = new("For 3 GB Ram", 3, true, 100, 600f, 240f, 570f);
    public static readonly Profile High = new("For 4 GB Ram", 4, false, 500, 1500f, 600f, 1400f);

    /// <summary>The profile for <paramref name="memoryMb"/> megabytes; exactly 2000 counts as a large machine.</summary>
    public static Profile For(int memoryMb)
    {
        if (memoryMb < 2000) return Low;
        if (memoryMb <= 2000 || memoryMb >= 3000) return High;
        return Middle;
    }

    protected override void Start()
    {
        var profile = For(Device.For(Engine).SystemMemorySize);
        Log.Info(profile.LogLine);

        var quality = QualitySettings.For(Engine);
        // "Automatic" is the memory's profile; a level the player picked replaces its level only.
        int chosen = PlayerOptions.For(Engine).Quality;
        quality.SetQualityLevel(chosen == PlayerOptions.AutomaticQuality ? profile.QualityLevel : chosen);

        // After the level, which would switch them back on.
        if (profile.ShadowsOff) quality.Shadows = false;

        foreach (var particles in Scene.FindObjectsOfType<ParticleSystem>(includeHidden: true))
            particles.maxParticles = profile.ParticleLimit;

        var cameras = Scene.FindObjectsOfType<Camera>(includeHidden: true);
        if (cameras.Count == 0) return;
        foreach (var camera in cameras) camera.farClip = profile.FarClip;

        foreach (var light in Scene.FindObjectsOfType<Light>(includeHidden: true))
        {
            light.fogEnd = MathF.Min(light.fogEnd, profile.FogEndAtMost);
            light.fogStart = MathF.Min(light.fogStart, MathF.Min(profile.FogStartAtMost, light.fogEnd));
        }
    }
}
