using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Raylib_cs;
using MediaColor = Gridline.Platform.Media.Color;
using MediaMesh = Gridline.Platform.Media.Mesh;
using MediaTexture = Gridline.Platform.Media.Texture;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Gridline.Desktop.Rendering;

/// <summary>What the last frame drew, for the frame-time overlay and the benchmark.</summary>
internal struct RenderStats
{
    public int Renderers;
    public int Culled;
    public int DrawCalls;
    public int Triangles;
    public int Shadows;
    public int Particles;
}

/// <summary>
/// Draws the scene from its current camera straight into the window, or, when the quality level
/// smooths edges or the camera's motion blur is on, into an off-screen image that reaches the
/// window through those passes. Meshes and textures are uploaded once and again only when their
/// version changes; nothing is allocated per frame once the scene's objects are known.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlDstAlpha = 0x0304;
    private const int GlFuncAdd = 0x8006;
    private const float VignetteStrength = 0.22f;
    private const float ShadowKeep = 0.58f;

    // Parts of scenery that may merge its small shapes (see MediaMesh.FarDetail) are drawn merged
    // beyond this many metres, times the quality level's detail bias.
    private const float FarFrom = 250f;

    // Where the fog has all but closed (97 % of the haze colour), a part of a lit mesh is left out.
    private const float LostInFog = 0.9f;

    private readonly GpuCache<MediaMesh, GpuMesh> meshes;
    private readonly GpuCache<MediaTexture, Texture2D> textures;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<MeshRenderer> everyRenderer = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<TransparentDraw> transparent = new();
    private readonly Dictionary<Platform.Engine.Transform, float> groundByRoot = new(ReferenceEqualityComparer.Instance);
    private readonly List<Caster> casters = new();
    private readonly Dictionary<Platform.Engine.Transform, int> areaOfRoot = new(ReferenceEqualityComparer.Instance);
    private ScreenArea[] shadowAreas = new ScreenArea[16];
    private readonly Comparison<TransparentDraw> backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    // Plain or instanced, untextured, textured or cut out, matte or glossy: see Pick. Each is
    // compiled the first time a scene has a material that needs it.
    private readonly LitProgram?[] litPrograms = new LitProgram?[16];
    private readonly RaylibTextureUploader textureUploader = new();
    private LitFrame litFrame;
    private readonly Dictionary<(MediaMesh Mesh, Platform.Media.Material? Material), List<Matrix4x4>> batches = new();
    private readonly List<(MediaMesh Mesh, Platform.Media.Material? Material)> batchOrder = new();
    private int flatBatches;
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private Shader shadow;
    private Shader sky;
    private Shader blur;
    private Shader final;
    private RlMaterial shadowMaterial;
    private Texture2D particleTexture;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D accumA;
    private RenderTexture2D accumB;
    private bool accumValid;
    private int targetWidth;
    private int targetHeight;
    private long frame;
    private Frustum frustum;
    private Vector3 eye;

    // Lit surfaces beyond this are all fog, the colour of the sky's horizon behind them.
    private float fullFog = float.PositiveInfinity;
    private float lostInFog = float.PositiveInfinity;
    private float farFrom = float.PositiveInfinity;
    private Scene? readyScene;
    private int readyRenderers = -1;

    // Uniform locations.
    private int shViewPos, shFade;
    private Vector3 lightDirection;
    private readonly Dictionary<MediaMesh, List<Matrix4x4>> shadowBatches = new(ReferenceEqualityComparer.Instance);
    private int skyRight, skyUp, skyForward, skyZenith, skyHorizon, skyGround, skySunDir, skySunColor, skyVignette, skyCloudShift;
    private Texture2D cloudTexture;
    private int blurPrev, blurAmount, finalTexel;

    public SceneRenderer()
    {
        meshes = new GpuCache<MediaMesh, GpuMesh>(new RaylibMeshUploader(), static m => m.Version);
        textures = new GpuCache<MediaTexture, Texture2D>(textureUploader, static t => t.Version);

        shadow = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        shadow.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shadow, "instanceTransform");
        shViewPos = Raylib.GetShaderLocation(shadow, "viewPos");
        shFade = Raylib.GetShaderLocation(shadow, "shadowFade");

        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyVignette = Raylib.GetShaderLocation(sky, "vignette");
        skyRight = Raylib.GetShaderLocation(sky, "camRight");
        skyUp = Raylib.GetShaderLocation(sky, "camUp");
        skyForward = Raylib.GetShaderLocation(sky, "camForward");
        skyZenith = Raylib.GetShaderLocation(sky, "zenithColor");
        skyHorizon = Raylib.GetShaderLocation(sky, "horizonColor");
        skyGround = Raylib.GetShaderLocation(sky, "groundColor");
        skySunDir = Raylib.GetShaderLocation(sky, "sunDir");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");
        skyCloudShift = Raylib.GetShaderLocation(sky, "cloudShift");
        cloudTexture = MakeCloudTexture();


        shadowMaterial = Raylib.LoadMaterialDefault();
        shadowMaterial.Shader = shadow;
        particleTexture = MakeParticleTexture();
    }

    public RenderStats Stats { get; private set; }

    /// <summary>Per-pass times for the F3 overlay; the host marks the UI and the swap itself.</summary>
    public PassTimer Timer { get; } = new();

    public int MeshUploads => meshes.Uploads;

    public int MeshesOnGpu => meshes.Count;

    /// <summary>Extra camera offset this frame (the vibration shake).</summary>
    public Vector3 Shake { get; set; }

    /// <summary>The last frame's view matrix (see <see cref="ViewMath.View"/>), for overlays drawn over the scene.</summary>
    public Matrix4x4 LastView { get; private set; }

    /// <summary>The last frame's projection matrix.</summary>
    public Matrix4x4 LastProjection { get; private set; }

    /// <summary>Whether the last frame had a camera (else the two matrices are stale).</summary>
    public bool HasView { get; private set; }

    /// <summary>Draws the scene and its effects to the window; call between BeginDrawing and EndDrawing.</summary>
    public void Render(Scene scene, QualitySettings quality, int width, int height)
    {
        frame++;
        var camera = Camera.Current(scene);
        var stats = default(RenderStats);
        HasView = false;
        if (camera is null)
        {
            Raylib.ClearBackground(RlColor.Black);
            accumValid = false;
            Stats = stats;
            return;
        }

        var blurFx = camera.GetEffect<MotionBlurEffect>();
        // The player may turn blur off (or ask for reduced motion); the game still switches the effect as before.
        bool blurWanted = scene.Engine.Services.Find<PlayerOptions>()?.BlurWanted ?? true;
        bool blurring = blurFx is { enabled: true } && camera.enabled && blurWanted;
        bool offScreen = blurring || quality.EdgeSmoothing;
        if (offScreen)
        {
            EnsureTargets(width, height);
            Raylib.BeginTextureMode(sceneTarget);
        }
        else
        {
            accumValid = false;
        }

        var light = scene.FindObjectOfType<Light>();
        var camPos = camera.Transform.Position + Shake;
        var camRot = camera.Transform.Rotation;
        float aspect = width / (float)Math.Max(1, height);
        var view = ViewMath.View(camPos, camRot);
        var proj = ViewMath.Perspective(camera.fieldOfView, aspect, camera.nearClip, camera.farClip);
        var viewProj = view * proj;
        frustum = Frustum.From(viewProj);
        eye = camPos;
        fullFog = light is null ? float.PositiveInfinity : Math.Max(light.fogEnd, light.fogStart);
        lostInFog = light is null ? float.PositiveInfinity : light.fogStart + (LostInFog * Math.Max(light.fogEnd - light.fogStart, 0f));
        LastView = view;
        LastProjection = proj;
        HasView = true;

        // The opaque scene and then the sky cover every pixel, so only depth needs clearing.
        Rlgl.DrawRenderBatchActive();
        if (NativeGl.CanClear) NativeGl.ClearDepth();
        else Raylib.ClearBackground(ToRl(camera.backgroundColor));

        var nativeCam = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(nativeCam);
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        // Without a last pass to the window, the scene's own shaders darken the corners.
        var vignette = new Vector3(offScreen ? 0f : VignetteStrength, 1f / width, 1f / height);
        SetFrameUniforms(light, camPos, vignette);

        scene.FindObjectsOfType(renderers);
        bool newScene = scene != readyScene;
        GetReadyFor(scene);
        if (newScene) CollectUploadLeftovers();
        transparent.Clear();
        casters.Clear();
        groundByRoot.Clear();
        float lodBias = quality.LodBias;
        farFrom = FarFrom * lodBias;
        bool shadows = quality.Shadows && light is not null;
        float shadowDist = quality.ShadowDistance;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.enabled) continue;
            var filter = r.Owner.GetBehaviour<MeshFilter>();
            var mesh = filter?.mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            stats.Renderers++;

            var world = r.Transform.LocalToWorld;
            var (centre, radius) = WorldSphere(mesh, world);
            float dist = Vector3.Distance(centre, camPos);
            if ((r.drawDistance > 0f && dist - radius > r.drawDistance * lodBias) || (dist - radius > fullFog && r.material is not { Unlit: true }))
            {
                stats.Culled++;
                continue;
            }

            bool inView = frustum.Intersects(centre, radius);

            // A caster just out of view can still throw its shadow into it; one far off cannot.
            if (shadows && r.castShadows && dist < shadowDist + radius && (inView || frustum.Intersects(centre, radius * 3f)))
                NoteCaster(r, mesh, world, centre, radius);

            if (!inView)
            {
                stats.Culled++;
                continue;
            }

            var mat = r.material;
            if (mat is not null && mat.Transparent)
            {
                transparent.Add(new TransparentDraw(r, mesh, world, dist));
                continue;
            }

            BatchFor(mesh, mat).Add(world);
        }

        // Raylib blends everything; opaque surfaces and the sky only cost a read of the pixel under them for it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawBatches(ref stats);
        Timer.Mark(RenderPass.Opaque);

        DrawSky(camera, light, camRot, aspect, vignette);
        Rlgl.EnableColorBlend();
        Timer.Mark(RenderPass.Sky);

        if (casters.Count > 0) DrawShadows(shadowDist, nativeCam, proj, view, viewProj, width, height, ref stats);
        Timer.Mark(RenderPass.Shadows);

        if (transparent.Count > 0)
        {
            transparent.Sort(backToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var t = transparent[i];
                DrawMesh(t.Mesh, t.Renderer.material, t.World, ref stats);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Timer.Mark(RenderPass.Transparent);
        DrawParticles(scene, camRot, camPos, light, ref stats);
        Raylib.EndMode3D();
        Timer.Mark(RenderPass.Particles);

        if (offScreen)
        {
            Raylib.EndTextureMode();
            Present(blurring ? blurFx : null, width, height);
            Timer.Mark(RenderPass.Post);
        }
        if (frame % 120 == 0)
        {
            KeepLive(scene);
            meshes.Sweep(frame - 240);
            textures.Sweep(frame - 240);
        }

        Stats = stats;
    }

    /// <summary>
    /// The first time a scene is drawn (and whenever its shown renderers change in number, as
    /// when the cars are placed), every mesh and texture it has, hidden ones too, goes on the GPU
    /// and every list a frame fills gets room for all of the scene's objects. An object that first
    /// comes into view on the far side of the track, or is shown mid-race, then uploads and
    /// allocates nothing.
    /// </summary>
    private void GetReadyFor(Scene scene)
    {
        if (scene == readyScene && renderers.Count == readyRenderers) return;
        readyScene = scene;
        readyRenderers = renderers.Count;
        scene.FindObjectsOfType(everyRenderer, includeHidden: true);
        int transparentCount = 0, casterCount = 0;
        for (int i = 0; i < everyRenderer.Count; i++)
        {
            var r = everyRenderer[i];
            var mesh = r.Owner.GetBehaviour<MeshFilter>()?.mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            meshes.Get(mesh, frame);
            var mat = r.material;
            if (mat?.MainTexture is { } texture) textures.Get(texture, frame);
            PrepareProgramsFor(mat);
            if (mat is { Transparent: true })
            {
                transparentCount++;
                continue;
            }

            BatchFor(mesh, mat).Add(default);
            if (!r.castShadows || mat is { Unlit: true }) continue;
            casterCount++;
            if (!shadowBatches.TryGetValue(mesh, out var shadowBatch))
            {
                shadowBatch = new List<Matrix4x4>();
                shadowBatches.Add(mesh, shadowBatch);
            }

            shadowBatch.Add(default);
            var root = r.Transform;
            while (root.Parent is not null) root = root.Parent;
            groundByRoot[root] = 0f;
        }

        // The lists keep their room when cleared.
        foreach (var pair in batches)
        {
            if (pair.Value.Count > instanceBuffer.Length) instanceBuffer = new Matrix4x4[pair.Value.Count];
            pair.Value.Clear();
        }

        foreach (var pair in shadowBatches)
        {
            if (pair.Value.Count > instanceBuffer.Length) instanceBuffer = new Matrix4x4[pair.Value.Count];
            pair.Value.Clear();
        }

        groundByRoot.Clear();
        if (transparent.Capacity < transparentCount) transparent.Capacity = transparentCount;
        if (casters.Capacity < casterCount) casters.Capacity = casterCount;
    }

    /// <summary>
    /// Readying a new scene leaves megabytes of arrays behind (the big meshes cut into parts, their
    /// vertex lists), and a race allocates nothing, so no collection would ever come for them:
    /// collected once here, before the first frame's draws set the driver compiling, they are
    /// not part of the launch's peak memory (about 9 MiB less on a track, for a few milliseconds).
    /// </summary>
    private static void CollectUploadLeftovers() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>
    /// What the scene's objects show stays on the GPU while they are there, drawn, hidden or
    /// not: a prop out of sight for half a lap would otherwise be freed and uploaded again on
    /// every lap.
    /// </summary>
    private void KeepLive(Scene scene)
    {
        scene.FindObjectsOfType(everyRenderer, includeHidden: true);
        for (int i = 0; i < everyRenderer.Count; i++)
        {
            var r = everyRenderer[i];
            if (r.Owner.GetBehaviour<MeshFilter>()?.mesh is { } mesh) meshes.Touch(mesh, frame);
            if (r.material?.MainTexture is { } texture) textures.Touch(texture, frame);
        }
    }

    /// <summary>The list of a mesh and material's copies this frame, made (and put in the draw order) the first time the pair is met.</summary>
    private List<Matrix4x4> BatchFor(MediaMesh mesh, Platform.Media.Material? mat)
    {
        if (batches.TryGetValue((mesh, mat), out var batch)) return batch;
        batch = new List<Matrix4x4>();
        batches.Add((mesh, mat), batch);
        // Standing things go before every flat one; each kind keeps the order it was met in,
        // so coplanar flat surfaces (a kerb on its verge) still overlap as they always have.
        if (IsFlat(mesh))
        {
            batchOrder.Add((mesh, mat));
            flatBatches++;
        }
        else
        {
            batchOrder.Insert(Math.Max(0, batchOrder.Count - flatBatches), (mesh, mat));
        }

        return batch;
    }

    /// <summary>
    /// Draws the frame's opaque objects grouped by mesh and material: a group of several
    /// copies (trees, barrier pieces, props) goes to the GPU as one instanced draw.
    /// </summary>
    private void DrawBatches(ref RenderStats stats)
    {
        for (int b = 0; b < batchOrder.Count; b++)
        {
            var (mesh, mat) = batchOrder[b];
            var list = batches[batchOrder[b]];
            if (list.Count == 0) continue;
            var chunks = meshes.Get(mesh, frame).Parts;
            if (list.Count >= 3 && chunks.Length == 1)
            {
                if (instanceBuffer.Length < list.Count) instanceBuffer = new Matrix4x4[Math.Max(list.Count, instanceBuffer.Length * 2)];
                for (int i = 0; i < list.Count; i++) instanceBuffer[i] = ViewMath.ToRaylib(list[i]);
                var program = Pick(instanced: true, mat);
                program.Prepare(mat, textures, frame);
                DrawInstanced(chunks[0], program.Material, list.Count);
                stats.DrawCalls++;
                stats.Triangles += chunks[0].TriangleCount * list.Count;
            }
            else
            {
                for (int i = 0; i < list.Count; i++) DrawMesh(mesh, mat, list[i], ref stats);
            }

            list.Clear();
        }

        // A pair nobody drew for a while (its scene is gone) is dropped with its list.
        if (frame % 600 == 0)
        {
            staleBatches.Clear();
            foreach (var pair in batches)
            {
                if (pair.Value.Capacity > 0 && pair.Value.Count == 0 && !meshes.Contains(pair.Key.Mesh)) staleBatches.Add(pair.Key);
            }

            foreach (var key in staleBatches)
            {
                batches.Remove(key);
                batchOrder.Remove(key);
            }

            flatBatches = 0;
            for (int i = batchOrder.Count - 1; i >= 0 && IsFlat(batchOrder[i].Mesh); i--) flatBatches++;
        }
    }

    private readonly List<(MediaMesh, Platform.Media.Material?)> staleBatches = new();

    /// <summary>
    /// Broad and low (road, verges, ground): drawn after the things standing on them (cars,
    /// trees, walls), so the pixels those cover are not shaded twice. Decided by the mesh's
    /// bounds, which a new version of it keeps.
    /// </summary>
    private static bool IsFlat(MediaMesh mesh)
    {
        var size = mesh.BoundsMax - mesh.BoundsMin;
        float across = MathF.Max(size.X, size.Z);
        return across > 20f && size.Y < across * 0.02f;
    }
    private readonly List<MediaMesh> staleShadows = new();

    /// <summary>
    /// Raylib leaves the per-instance matrix attributes switched on in the mesh's vertex array,
    /// pointing at a buffer it has already freed; the next plain draw of that mesh would then
    /// read nothing. They are switched off again straight after.
    /// </summary>
    private void DrawInstanced(RlMesh mesh, RlMaterial material, int count)
    {
        Raylib.DrawMeshInstanced(mesh, material, instanceBuffer, count);
        int loc = material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (loc < 0 || !Rlgl.EnableVertexArray(mesh.VaoId)) return;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttributeDivisor((uint)loc + i, 0);
            Rlgl.DisableVertexAttribute((uint)loc + i);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Moves a world point along <paramref name="light"/> onto the plane y = <paramref name="ground"/>.</summary>
    internal static Matrix4x4 ShadowProjection(Vector3 light, float ground)
    {
        float ly = Math.Min(light.Y, -0.2f);
        float kx = light.X / ly, kz = light.Z / ly;
        return new Matrix4x4(
            1, 0, 0, 0,
            -kx, 0, -kz, 0,
            0, 0, 1, 0,
            ground * kx, ground, ground * kz, 1);
    }

    private void DrawMesh(MediaMesh mesh, Platform.Media.Material? mat, Matrix4x4 world, ref RenderStats stats)
    {
        var gpu = meshes.Get(mesh, frame);
        var chunks = gpu.Parts;
        if (chunks.Length == 0) return;
        var program = Pick(instanced: false, mat);
        program.Prepare(mat, textures, frame);
        var m = ViewMath.ToRaylib(world);
        if (chunks.Length == 1)
        {
            Raylib.DrawMesh(chunks[0], program.Material, m);
            stats.DrawCalls++;
            stats.Triangles += chunks[0].TriangleCount;
            return;
        }

        // A mesh cut by place draws only the parts in view, nearest first, so that the driver's
        // depth test throws away what nearer parts already cover (rows of trees) before shading it.
        if (partOrder.Length < chunks.Length) partOrder = new (float, int)[chunks.Length * 2];
        int shown = 0;
        for (int c = 0; c < chunks.Length; c++)
        {
            // A part's own box, not the sphere round it: parts of a track's scenery are long and flat.
            var (centre, half) = WorldBox(gpu.PartMin[c], gpu.PartMax[c], world);
            float near = Vector3.Distance(Vector3.Clamp(eye, centre - half, centre + half), eye);
            bool outside = !frustum.Intersects(centre, half);
            bool fogged = near > lostInFog && mat is not { Unlit: true };
            if (fogged || outside)
            {
                stats.Culled++;
                continue;
            }

            // Insertion into the short sorted list of parts in view.
            int at = shown++;
            while (at > 0 && partOrder[at - 1].Near > near)
            {
                partOrder[at] = partOrder[at - 1];
                at--;
            }

            partOrder[at] = (near, c);
        }

        for (int k = 0; k < shown; k++)
        {
            var (near, c) = partOrder[k];
            bool far = near > farFrom && c < gpu.FarParts.Length && gpu.FarParts[c].VertexCount > 0;
            var part = far ? gpu.FarParts[c] : chunks[c];
            if (far != farDrawing)
            {
                // Merging turns some far faces round; both sides are drawn there.
                Rlgl.DrawRenderBatchActive();
                if (far) Rlgl.DisableBackfaceCulling();
                else Rlgl.EnableBackfaceCulling();
                farDrawing = far;
            }

            Raylib.DrawMesh(part, program.Material, m);
            stats.DrawCalls++;
            stats.Triangles += part.TriangleCount;
        }

        if (farDrawing)
        {
            Rlgl.EnableBackfaceCulling();
            farDrawing = false;
        }
    }

    private bool farDrawing;

    private (float Near, int Part)[] partOrder = new (float, int)[64];

    /// <summary>
    /// Glossy materials (paint, carbon, barriers, props) keep a sharp highlight, worked out per
    /// pixel; on matte ones (ground, grass, verges, trees, tyres) it is broad and faint, and
    /// the vertices carry it like the rest of the light.
    /// </summary>
    internal const float GlossyFrom = 0.3f;

    private LitProgram Pick(bool instanced, Platform.Media.Material? mat)
    {
        bool glossy = mat is not { Unlit: true } && (mat?.Gloss ?? 0.2f) >= GlossyFrom;
        bool cutout = mat?.MainTexture is { } t && textureUploader.IsCutout(textures.Get(t, frame).Id);
        int index = (cutout ? 8 : 0) | (instanced ? 4 : 0) | (mat?.MainTexture is null ? 0 : 2) | (glossy ? 1 : 0);
        var program = litPrograms[index];
        if (program is null)
        {
            program = new LitProgram(instanced, textured: mat?.MainTexture is not null, glossy, cutout);
            program.SetFrame(litFrame);
            litPrograms[index] = program;
        }

        return program;
    }

    /// <summary>Compiles, before the scene's first frame, the programs its materials draw with.</summary>
    private void PrepareProgramsFor(Platform.Media.Material? mat)
    {
        Pick(instanced: false, mat);
        Pick(instanced: true, mat);
    }

    private void SetFrameUniforms(Light? light, Vector3 camPos, Vector3 vignette)
    {
        var dir = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)) : SafeNormal(light.direction);
        var lc = light is null ? new Vector3(1f) : Rgb(light.color) * light.intensity;
        var amb = light is null ? new Vector3(0.45f) : Rgb(light.ambient);
        var fog = light is null ? new Vector3(0.7f, 0.8f, 0.9f) : Rgb(light.fogColor);
        var range = light is null ? new Vector2(1e6f, 2e6f) : new Vector2(light.fogStart, light.fogEnd);
        litFrame = new LitFrame(dir, lc, amb, fog, range, camPos, vignette);
        foreach (var program in litPrograms) program?.SetFrame(litFrame);
        Raylib.SetShaderValue(shadow, shViewPos, camPos, ShaderUniformDataType.Vec3);
        lightDirection = dir;
    }

    /// <summary>
    /// One quad at the far plane behind what is already drawn: the depth test leaves only the
    /// pixels nothing covers to the sky's shader.
    /// </summary>
    private void DrawSky(Camera camera, Light? light, Quaternion camRot, float aspect, Vector3 vignette)
    {
        float tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var right = Vector3.Transform(Vector3.UnitX, camRot) * tanY * aspect;
        var up = Vector3.Transform(Vector3.UnitY, camRot) * tanY;
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var zenith = Rgb(camera.backgroundColor);
        var horizon = light is null ? Vector3.Lerp(zenith, Vector3.One, 0.45f) : Rgb(light.fogColor);
        var ground = horizon * 0.8f;
        var sunDir = light is null ? new Vector3(0, -1, 0) : SafeNormal(light.direction);
        var sunCol = light is null ? Vector3.Zero : Rgb(light.color) * light.intensity;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(sky, skyRight, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyUp, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyForward, fwd, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyZenith, zenith * 0.85f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunColor, sunCol, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyVignette, vignette, ShaderUniformDataType.Vec3);
        // The clouds drift slowly with the frames drawn: nothing in the race depends on them.
        float drift = (frame % 200_000) * 0.000012f;
        Raylib.SetShaderValue(sky, skyCloudShift, new Vector2(drift, drift * 0.4f), ShaderUniformDataType.Vec2);
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        Rlgl.SetTexture(cloudTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    private void NoteCaster(MeshRenderer r, MediaMesh mesh, Matrix4x4 world, Vector3 centre, float radius)
    {
        if (r.material is { Unlit: true } or { Transparent: true }) return;

        // Flat things (road, grass) and huge things (terrain) are what shadows fall on, not casters.
        var size = mesh.BoundsMax - mesh.BoundsMin;
        float height = size.Y * ScaleY(world);
        if (height < 0.15f || radius > 40f) return;

        // Each object group stands on the lowest point of its parts, so a car's body throws its
        // shadow onto the road under its wheels rather than onto a plane at its own underside.
        var root = r.Transform;
        while (root.Parent is not null) root = root.Parent;
        float bottom = centre.Y - (height * 0.5f);
        if (!groundByRoot.TryGetValue(root, out var g) || bottom < g) groundByRoot[root] = bottom;
        casters.Add(new Caster(mesh, world, root));
    }

    private void DrawShadows(float shadowDist, Camera3D nativeCam, Matrix4x4 proj, Matrix4x4 view, Matrix4x4 viewProj, int width, int height, ref RenderStats stats)
    {
        areaOfRoot.Clear();
        Raylib.SetShaderValue(shadow, shFade, new Vector2(ShadowKeep, Math.Max(shadowDist, 1f)), ShaderUniformDataType.Vec2);
        Rlgl.DrawRenderBatchActive();

        // Shadows are written as "light kept" into the alpha channel, which overlapping casters
        // overwrite rather than darken twice; one full-screen pass then multiplies by it.
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // A planar shadow is the caster squashed onto its ground along the light: an affine
        // matrix, so every copy of a mesh goes in one instanced draw.
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (!shadowBatches.TryGetValue(c.Mesh, out var list))
            {
                list = new List<Matrix4x4>();
                shadowBatches.Add(c.Mesh, list);
            }

            var flat = c.World * ShadowProjection(lightDirection, groundByRoot[c.Root] + 0.03f);
            list.Add(flat);
            if (!areaOfRoot.TryGetValue(c.Root, out int a))
            {
                a = areaOfRoot.Count;
                if (a == shadowAreas.Length) Array.Resize(ref shadowAreas, a * 2);
                shadowAreas[a] = ScreenArea.Empty;
                areaOfRoot.Add(c.Root, a);
            }

            shadowAreas[a].Add(c.Mesh.BoundsMin, c.Mesh.BoundsMax, flat * viewProj);
            stats.Shadows++;
        }

        foreach (var pair in shadowBatches)
        {
            var list = pair.Value;
            if (list.Count == 0) continue;
            var chunks = meshes.Get(pair.Key, frame).Parts;
            if (instanceBuffer.Length < list.Count) instanceBuffer = new Matrix4x4[Math.Max(list.Count, instanceBuffer.Length * 2)];
            for (int i = 0; i < list.Count; i++) instanceBuffer[i] = ViewMath.ToRaylib(list[i]);
            for (int k = 0; k < chunks.Length; k++)
            {
                DrawInstanced(chunks[k], shadowMaterial, list.Count);
                stats.DrawCalls++;
            }

            list.Clear();
        }

        if (frame % 600 == 0)
        {
            staleShadows.Clear();
            foreach (var pair in shadowBatches)
            {
                if (!meshes.Contains(pair.Key)) staleShadows.Add(pair.Key);
            }

            foreach (var key in staleShadows) shadowBatches.Remove(key);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        // Colour times the light kept, and the kept light back to whole, in one pass over only
        // the part of the image each object's flattened parts can reach. Where two objects'
        // rectangles overlap, the second finds the light already whole and changes nothing.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetBlendFactorsSeparate(GlZero, GlDstAlpha, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        // Many objects close together (a field of props) cover less as one rectangle round them all.
        long separate = 0;
        var all = ScreenArea.Empty;
        for (int i = 0; i < areaOfRoot.Count; i++)
        {
            all.Add(shadowAreas[i]);
            if (shadowAreas[i].Clip(width, height, out int x0, out int y0, out int x1, out int y1)) separate += (long)(x1 - x0) * (y1 - y0);
        }

        if (all.Clip(width, height, out int ux0, out int uy0, out int ux1, out int uy1) && (long)(ux1 - ux0) * (uy1 - uy0) <= separate)
        {
            Raylib.DrawRectangle(ux0, uy0, ux1 - ux0, uy1 - uy0, RlColor.White);
        }
        else
        {
            for (int i = 0; i < areaOfRoot.Count; i++)
            {
                if (shadowAreas[i].Clip(width, height, out int x0, out int y0, out int x1, out int y1))
                    Raylib.DrawRectangle(x0, y0, x1 - x0, y1 - y0, RlColor.White);
            }
        }

        Raylib.EndBlendMode();

        Raylib.BeginMode3D(nativeCam);
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
    }

    private void DrawParticles(Scene scene, Quaternion camRot, Vector3 camPos, Light? light, ref RenderStats stats)
    {
        scene.FindObjectsOfType(particleSystems);
        if (particleSystems.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var fog = light is null ? Vector3.Zero : Rgb(light.fogColor);
        float fogStart = light?.fogStart ?? 1e6f;
        float fogEnd = light?.fogEnd ?? 2e6f;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < particleSystems.Count; s++)
        {
            var ps = particleSystems[s];
            if (!ps.enabled) continue;
            var live = ps.Particles;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                float half = ps.SizeAt(p) * 0.5f;
                var c = ps.ColorAt(p);
                float d = Vector3.Distance(p.Position, camPos);
                float f = Math.Clamp((d - fogStart) / Math.Max(fogEnd - fogStart, 0.001f), 0f, 1f);
                var rgb = Vector3.Lerp(new Vector3(c.R, c.G, c.B), fog, f);
                Rlgl.Color4ub(RaylibMeshUploader.ToByte(rgb.X), RaylibMeshUploader.ToByte(rgb.Y), RaylibMeshUploader.ToByte(rgb.Z), RaylibMeshUploader.ToByte(c.A));
                var r = right * half;
                var u = up * half;
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
                Corner(p.Position - r + u, 0, 0);
                stats.Particles++;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Corner(Vector3 v, float u, float t)
        {
            Rlgl.TexCoord2f(u, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    private void Present(MotionBlurEffect? blurFx, int width, int height)
    {
        // Most runs never smooth edges or blur, so these two are compiled the first time they are.
        if (final.Id == 0)
        {
            final = Raylib.LoadShaderFromMemory(null!, Shaders.FinalFragment);
            finalTexel = Raylib.GetShaderLocation(final, "texel");
        }

        if (blurFx is not null && blur.Id == 0)
        {
            blur = Raylib.LoadShaderFromMemory(null!, Shaders.BlurFragment);
            blurPrev = Raylib.GetShaderLocation(blur, "previous");
            blurAmount = Raylib.GetShaderLocation(blur, "amount");
        }

        var src = new Rectangle(0, 0, width, -height);
        var source = sceneTarget;
        if (blurFx is not null)
        {
            EnsureAccumulation(width, height);
            if (!accumValid)
            {
                Copy(sceneTarget, accumA, src);
                accumValid = true;
            }

            Raylib.BeginTextureMode(accumB);
            Raylib.BeginShaderMode(blur);
            Raylib.SetShaderValueTexture(blur, blurPrev, accumA.Texture);
            Raylib.SetShaderValue(blur, blurAmount, Math.Clamp(blurFx.blurAmount, 0f, 1f), ShaderUniformDataType.Float);
            Raylib.DrawTextureRec(sceneTarget.Texture, src, Vector2.Zero, RlColor.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            (accumA, accumB) = (accumB, accumA);
            source = accumA;
        }
        else
        {
            accumValid = false;
        }

        Raylib.SetShaderValue(final, finalTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(final);
        Raylib.DrawTextureRec(source.Texture, src, Vector2.Zero, RlColor.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void Copy(RenderTexture2D from, RenderTexture2D to, Rectangle src)
    {
        Raylib.BeginTextureMode(to);
        Raylib.DrawTextureRec(from.Texture, src, Vector2.Zero, RlColor.White);
        Raylib.EndTextureMode();
    }

    private void EnsureTargets(int width, int height)
    {
        if (width == targetWidth && height == targetHeight && sceneTarget.Id != 0) return;
        FreeTargets();
        targetWidth = width;
        targetHeight = height;
        sceneTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
        accumValid = false;
    }

    // Motion blur is off in most frames of most races: its two buffers are made the first time it
    // is on (again after a resize) and, as they are only ever drawn over flat, have no depth buffer.
    private void EnsureAccumulation(int width, int height)
    {
        if (accumA.Id != 0) return;
        accumA = LoadColourTarget(width, height);
        accumB = LoadColourTarget(width, height);
        Raylib.SetTextureFilter(accumA.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(accumB.Texture, TextureFilter.Bilinear);
        accumValid = false;
    }

    /// <summary>A framebuffer with one colour texture of its own and no depth, for pictures drawn flat.</summary>
    internal static RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private void FreeTargets()
    {
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        if (accumA.Id != 0) Raylib.UnloadRenderTexture(accumA);
        if (accumB.Id != 0) Raylib.UnloadRenderTexture(accumB);
        sceneTarget = accumA = accumB = default;
    }

    /// <summary>
    /// Cloud cover as a tiling texture: red is how much cloud (broad billows with clear sky
    /// between), green how lit its top is. Made once, when the window opens.
    /// </summary>
    private static Texture2D MakeCloudTexture()
    {
        const int n = 128;
        // Written straight into an array: drawing it pixel by pixel through Raylib took about a
        // tenth of a launch.
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float f = (CloudNoise(x, y, 32, n, 1) * 0.55f) + (CloudNoise(x, y, 16, n, 2) * 0.27f) + (CloudNoise(x, y, 8, n, 3) * 0.13f) + (CloudNoise(x, y, 4, n, 4) * 0.05f);
                float cover = Math.Clamp((f - 0.5f) * 3.2f, 0f, 1f);
                float lit = Math.Clamp(0.35f + ((f - CloudNoise(x + 3, y + 3, 16, n, 2) * 0.5f) * 2f), 0f, 1f);
                int i = ((y * n) + x) * 4;
                pixels[i] = RaylibMeshUploader.ToByte(cover * 0.9f);
                pixels[i + 1] = RaylibMeshUploader.ToByte(lit);
                pixels[i + 3] = 255;
            }
        }

        var tex = TextureMipmaps.Upload(pixels, n, n, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Value noise on a lattice of <paramref name="cell"/> pixels that tiles every <paramref name="size"/> pixels.</summary>
    private static float CloudNoise(int x, int y, int cell, int size, int seed)
    {
        int cells = size / cell;
        float fx = (float)(x % size) / cell, fy = (float)(y % size) / cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - (2f * tx));
        ty = ty * ty * (3f - (2f * ty));
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        float a = Lattice(x0, y0, seed), b = Lattice(x1, y0, seed), c = Lattice(x0, y1, seed), d = Lattice(x1, y1, seed);
        float top = a + ((b - a) * tx), bottom = c + ((d - c) * tx);
        return top + ((bottom - top) * ty);

        static float Lattice(int x, int y, int seed)
        {
            uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 144665));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private static Texture2D MakeParticleTexture()
    {
        const int n = 32;
        var img = Raylib.GenImageColor(n, n, RlColor.Blank);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = ((x + 0.5f) / n * 2f) - 1f;
                float dy = ((y + 0.5f) / n * 2f) - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * a * 255)));
            }
        }

        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static (Vector3 Centre, float Radius) WorldSphere(MediaMesh mesh, Matrix4x4 world) => WorldSphere(mesh.BoundsMin, mesh.BoundsMax, world);

    private static (Vector3 Centre, float Radius) WorldSphere(Vector3 min, Vector3 max, Matrix4x4 world)
    {
        var localCentre = (min + max) * 0.5f;
        var extent = (max - min) * 0.5f;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (Vector3.Transform(localCentre, world), extent.Length() * MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>The world box round a local box (centre and half size along the world axes).</summary>
    private static (Vector3 Centre, Vector3 Half) WorldBox(Vector3 min, Vector3 max, Matrix4x4 world)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var e = (max - min) * 0.5f;
        var half = new Vector3(
            (MathF.Abs(world.M11) * e.X) + (MathF.Abs(world.M21) * e.Y) + (MathF.Abs(world.M31) * e.Z),
            (MathF.Abs(world.M12) * e.X) + (MathF.Abs(world.M22) * e.Y) + (MathF.Abs(world.M32) * e.Z),
            (MathF.Abs(world.M13) * e.X) + (MathF.Abs(world.M23) * e.Y) + (MathF.Abs(world.M33) * e.Z));
        return (centre, half);
    }

    private static float ScaleY(Matrix4x4 world) => new Vector3(world.M21, world.M22, world.M23).Length();

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : new Vector3(0, -1, 0);

    private static Vector3 Rgb(MediaColor c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(MediaColor c) =>
        new(RaylibMeshUploader.ToByte(c.R), RaylibMeshUploader.ToByte(c.G), RaylibMeshUploader.ToByte(c.B), RaylibMeshUploader.ToByte(c.A));

    public void Dispose()
    {
        meshes.Clear();
        textures.Clear();
        FreeTargets();
        Raylib.UnloadTexture(particleTexture);
        Raylib.UnloadTexture(cloudTexture);
        foreach (var program in litPrograms) program?.Dispose();
        Raylib.UnloadShader(shadow);
        Raylib.UnloadShader(sky);
        if (blur.Id != 0) Raylib.UnloadShader(blur);
        if (final.Id != 0) Raylib.UnloadShader(final);
    }

    /// <summary>One build of the lit shader with its uniform locations and a material to draw with.</summary>
    private sealed class LitProgram : IDisposable
    {
        private readonly Shader shader;
        private readonly int lightDir, lightColor, ambient, fogColor, fogRange, viewPos, surface, vignette;
        private Vector3 lastSurface = new(-1);
        private RlMaterial material;

        public LitProgram(bool instanced, bool textured, bool glossy, bool cutout)
        {
            string vertex = instanced ? Shaders.LitInstancedVertex : Shaders.LitVertex;
            string fragment = Shaders.LitFragment;
            if (textured) fragment = Shaders.With(fragment, "TEXTURED");
            if (textured && cutout) fragment = Shaders.With(fragment, "CUTOUT");
            if (glossy)
            {
                vertex = Shaders.With(vertex, "GLOSSY");
                fragment = Shaders.With(fragment, "GLOSSY");
            }

            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            surface = Raylib.GetShaderLocation(shader, "surface");
            vignette = Raylib.GetShaderLocation(shader, "vignette");
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        public RlMaterial Material => material;

        public void SetFrame(in LitFrame f)
        {
            Raylib.SetShaderValue(shader, vignette, f.Corners, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, lightDir, f.Direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, lightColor, f.Light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambient, f.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogColor, f.Fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogRange, f.FogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, viewPos, f.CameraPosition, ShaderUniformDataType.Vec3);
            lastSurface = new Vector3(-1);
        }

        /// <summary>Points the material at the game material's colour, texture and surface values.</summary>
        public void Prepare(Platform.Media.Material? mat, GpuCache<MediaTexture, Texture2D> textures, long frame)
        {
            var colour = mat?.color ?? MediaColor.White;
            var tex = mat?.MainTexture is { } t ? textures.Get(t, frame) : default;
            material.Maps[0].Color = ToRl(colour);
            material.Maps[0].Texture = tex.Id != 0 ? tex : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var s = new Vector3(mat is { Unlit: true } ? 1f : 0f, mat?.Gloss ?? 0.2f, mat?.TextureScale ?? 1f);
            if (s != lastSurface)
            {
                Raylib.SetShaderValue(shader, surface, s, ShaderUniformDataType.Vec3);
                lastSurface = s;
            }
        }

        public void Dispose() => Raylib.UnloadShader(shader);
    }

    /// <summary>The light, fog and camera every lit program is given each frame.</summary>
    private readonly record struct LitFrame(Vector3 Direction, Vector3 Light, Vector3 Ambient, Vector3 Fog, Vector2 FogRange, Vector3 CameraPosition, Vector3 Corners);

    private readonly record struct TransparentDraw(MeshRenderer Renderer, MediaMesh Mesh, Matrix4x4 World, float Distance);

    private readonly record struct Caster(MediaMesh Mesh, Matrix4x4 World, Platform.Engine.Transform Root);
}
