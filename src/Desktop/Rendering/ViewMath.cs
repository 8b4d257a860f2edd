using System.Numerics;

namespace Gridline.Desktop.Rendering;

/// <summary>
/// The camera maths, in System.Numerics row-vector form (v * M).
/// The game's world is left-handed (+X right, +Y up, +Z forward); OpenGL's eye space is
/// right-handed and looks down −Z. The one mirror between them is the Z flip in <see cref="View"/>:
/// it keeps +X on the right of the screen and +Y up, and because the image as a whole is not
/// mirrored, triangles that are counter-clockwise seen from the front in the world are still
/// counter-clockwise on screen, so OpenGL's default front face and back-face culling hold.
/// </summary>
internal static class ViewMath
{
    /// <summary>Flips the camera's forward axis from +Z (world convention) to −Z (OpenGL's).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> looking along its +Z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Mirror;

    /// <summary>OpenGL perspective (depth −1..1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        near = Math.Max(near, 0.001f);
        far = Math.Max(far, near + 0.01f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A world point in window pixels (origin top left), or null when behind the camera.</summary>
    public static Vector2? ToScreen(Vector3 world, Matrix4x4 viewProjection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return null;
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * width, (0.5f - (y * 0.5f)) * height);
    }

    /// <summary>Raylib keeps matrices the other way round from System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>The six planes of a view, for dropping objects that cannot be seen.</summary>
internal struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum From(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Normalise(c4 + c1),
            p1 = Normalise(c4 - c1),
            p2 = Normalise(c4 + c2),
            p3 = Normalise(c4 - c2),
            p4 = Normalise(c4 + c3),
            p5 = Normalise(c4 - c3),
        };
    }

    public readonly bool Intersects(Vector3 centre, float radius) =>
        Side(p0, centre) >= -radius && Side(p1, centre) >= -radius && Side(p2, centre) >= -radius &&
        Side(p3, centre) >= -radius && Side(p4, centre) >= -radius && Side(p5, centre) >= -radius;

    /// <summary>Whether the box with this centre and half size (along the world axes) reaches into the frustum.</summary>
    public readonly bool Intersects(Vector3 centre, Vector3 half) =>
        Reach(p0, centre, half) && Reach(p1, centre, half) && Reach(p2, centre, half) &&
        Reach(p3, centre, half) && Reach(p4, centre, half) && Reach(p5, centre, half);

    private static bool Reach(Vector4 p, Vector3 c, Vector3 h) =>
        Side(p, c) >= -((MathF.Abs(p.X) * h.X) + (MathF.Abs(p.Y) * h.Y) + (MathF.Abs(p.Z) * h.Z));

    private static float Side(Vector4 p, Vector3 c) => (p.X * c.X) + (p.Y * c.Y) + (p.Z * c.Z) + p.W;

    private static Vector4 Normalise(Vector4 p)
    {
        float len = MathF.Sqrt((p.X * p.X) + (p.Y * p.Y) + (p.Z * p.Z));
        return len > 1e-12f ? p / len : p;
    }
}

/// <summary>
/// The part of the window some boxes can cover: their corners projected, as a pixel rectangle
/// (origin top left). A box reaching behind the camera could cover anything, so it takes the window.
/// </summary>
internal struct ScreenArea
{
    private Vector2 min;
    private Vector2 max;
    private bool everything;

    public static ScreenArea Empty => new() { min = new Vector2(float.MaxValue), max = new Vector2(float.MinValue) };

    /// <summary>Adds the box <paramref name="lo"/>..<paramref name="hi"/> as <paramref name="toClip"/> puts it in clip space.</summary>
    public void Add(Vector3 lo, Vector3 hi, Matrix4x4 toClip)
    {
        if (everything) return;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), toClip);
            if (clip.W <= 1e-4f)
            {
                everything = true;
                return;
            }

            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }
    }

    /// <summary>Takes in everything <paramref name="other"/> covers.</summary>
    public void Add(in ScreenArea other)
    {
        everything |= other.everything;
        min = Vector2.Min(min, other.min);
        max = Vector2.Max(max, other.max);
    }

    /// <summary>The covered pixels inside a window of this size, a pixel wider each way; false when none are.</summary>
    public readonly bool Clip(int width, int height, out int x0, out int y0, out int x1, out int y1)
    {
        if (everything)
        {
            (x0, y0, x1, y1) = (0, 0, width, height);
            return width > 0 && height > 0;
        }

        x0 = Math.Max(0, (int)MathF.Floor(((min.X * 0.5f) + 0.5f) * width) - 1);
        x1 = Math.Min(width, (int)MathF.Ceiling(((max.X * 0.5f) + 0.5f) * width) + 1);
        y0 = Math.Max(0, (int)MathF.Floor((0.5f - (max.Y * 0.5f)) * height) - 1);
        y1 = Math.Min(height, (int)MathF.Ceiling((0.5f - (min.Y * 0.5f)) * height) + 1);
        return x1 > x0 && y1 > y0;
    }
}
