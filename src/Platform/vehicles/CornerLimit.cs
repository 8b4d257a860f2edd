namespace Gridline.Platform.Vehicles;

/// <summary>How fast a car may go now and still slow in time for every corner ahead of it.</summary>
internal static class CornerLimit
{
    /// <summary>
    /// The highest speed (m/s) from which every corner within braking distance, plus
    /// <paramref name="horizonExtra"/> metres, can still be taken at <paramref name="margin"/> of the
    /// car's limit for its radius, braking at <paramref name="decel"/> and done braking
    /// <paramref name="lead"/> metres before it; positive infinity when no corner is in reach.
    /// </summary>
    public static float Speed(VehicleController car, WaypointPath p, int segment, float s, float v, float decel, float margin, float horizonExtra, float lead)
    {
        float horizon = (v * v / (2f * decel)) + horizonExtra;
        float best = float.PositiveInfinity;
        int n = p.Count;
        int i = segment;
        for (int k = 0; k < n; k++)
        {
            i = p.Wrap(i + 1);
            float ahead = p.DistanceAt(i) - s;
            if (ahead < 0f) ahead += p.Length;
            if (ahead > horizon) break;
            float kappa = MathF.Abs(p.Curvature(i));
            if (kappa < 1e-4f) continue;
            float corner = car.MaxSpeedForRadius(1f / kappa) * margin;
            float allowed = MathF.Sqrt((corner * corner) + (2f * decel * MathF.Max(0f, ahead - lead)));
            if (allowed < best) best = allowed;
        }

        return best;
    }
}
