namespace Gridline.Desktop.Rendering;

/// <summary>The renderer's GLSL 330 programs.</summary>
internal static class Shaders
{
    /// <summary>
    /// The light every lit program works out per vertex: sun and sky-and-ground ambient, the fog,
    /// and for matte materials the highlight too. Vertices are close together on everything that
    /// bends (cars, hills, trees) and the broad surfaces are flat, so the pixels in between would
    /// come out the same; a pixel then costs a multiply and an add. Glossy materials (the
    /// <c>GLOSSY</c> build) keep their highlight per pixel, where it is small and sharp.
    /// <c>fragLight</c> multiplies the surface colour and <c>fragAdd</c> is added to it, fog
    /// folded into both.
    /// </summary>
    private const string LitVertexLight = """
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 surface; // x: unlit, y: gloss, z: texture scale
        out vec3 fragLight;
        out vec3 fragAdd;
        #ifdef GLOSSY
        out vec3 fragNormal;
        out vec3 fragToEye;
        out float fragSpecular;
        #endif
        void light(vec3 world, vec3 n)
        {
            vec3 toEye = viewPos - world;
            float eyeDistance = length(toEye);
            float fog = clamp((eyeDistance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            vec3 toLight = -lightDir;
            float diffuse = max(dot(n, toLight), 0.0);
            // Sky light from above, a little bounce from the ground below.
            vec3 ambient = ambientColor * (0.78 + 0.22 * n.y);
            float keep = 1.0 - fog;
        #ifdef GLOSSY
            fragNormal = n;
            fragToEye = toEye;
            fragSpecular = surface.y * diffuse * 0.6 * keep;
            vec3 specular = vec3(0.0);
        #else
            vec3 halfway = normalize(toLight + toEye / max(eyeDistance, 0.0001));
            float shininess = mix(6.0, 80.0, surface.y);
            vec3 specular = lightColor * (pow(max(dot(n, halfway), 0.0), shininess) * surface.y * diffuse * 0.6);
        #endif
            bool unlit = surface.x > 0.5;
            fragLight = unlit ? vec3(1.0) : (ambient + lightColor * diffuse) * keep;
            fragAdd = unlit ? vec3(0.0) : specular * keep + fogColor * fog;
        #ifdef GLOSSY
            if (unlit) fragSpecular = 0.0;
        #endif
        }
        """;

    /// <summary>The lit programs' vertex stage for one mesh drawn at a time.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        """ + LitVertexLight + """

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            light(world, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same for many copies of one mesh: each copy's placement comes per instance, at an
    /// attribute location of its own so it never takes over one of the mesh's own attributes.
    /// </summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        """ + LitVertexLight + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            light(world.xyz, normalize(mat3(instanceTransform) * vertexNormal));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The surface colour times the light from the vertex stage, plus its highlight and fog.
    /// Built with <c>TEXTURED</c> it samples the material's texture, and with <c>CUTOUT</c> too
    /// (a texture with see-through texels: spectators, leaves) drops those; without a discard the
    /// driver can skip shading pixels something nearer already covers. With <c>GLOSSY</c> the highlight is worked out here.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragAdd;
        #ifdef GLOSSY
        in vec3 fragNormal;
        in vec3 fragToEye;
        in float fragSpecular;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 surface; // x: unlit, y: gloss, z: texture scale
        uniform vec3 vignette; // x: strength (0 when a later pass adds it), yz: 1 / window size
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord * surface.z) * colDiffuse * fragColor;
        #ifdef CUTOUT
            if (base.a < 0.5) discard;
        #endif
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 colour = base.rgb * fragLight + fragAdd;
        #ifdef GLOSSY
            vec3 n = normalize(fragNormal);
            vec3 halfway = normalize(normalize(fragToEye) - lightDir);
            float shininess = mix(6.0, 80.0, surface.y);
            colour += lightColor * (pow(max(dot(n, halfway), 0.0), shininess) * fragSpecular);
        #endif
            if (vignette.x > 0.0)
                colour *= 1.0 - vignette.x * smoothstep(0.35, 0.85, length((gl_FragCoord.xy * vignette.yz - 0.5) * vec2(1.2, 1.0)));
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>A program's source with <paramref name="define"/> switched on.</summary>
    public static string With(string source, string define) => source.Replace("#version 330\n", "#version 330\n#define " + define + "\n", StringComparison.Ordinal);

    /// <summary>
    /// Draws casters already flattened onto their ground (the instance matrices do it) and
    /// writes only how much light the shadow keeps, fading out towards the shadow distance.
    /// </summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out float fragDistance;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragDistance = length(world.xyz - viewPos);
            gl_Position = mvp * world;
            gl_Position.z -= 0.0004 * gl_Position.w;
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in float fragDistance;
        uniform vec2 shadowFade; // keep, distance
        out vec4 finalColor;
        void main()
        {
            float fade = smoothstep(shadowFade.y * 0.7, shadowFade.y, fragDistance);
            finalColor = vec4(0.0, 0.0, 0.0, mix(shadowFade.x, 1.0, fade));
        }
        """;

    /// <summary>
    /// The sky as one quad at the far plane, drawn after the opaque scene so that only the pixels
    /// nothing covers are shaded: the view ray of each corner is interpolated across it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        out vec3 viewRay;
        void main()
        {
            viewRay = camForward + vertexPosition.x * camRight + vertexPosition.y * camUp;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// A sky from the camera's view ray: haze at the horizon, deeper blue above, a soft sun, and
    /// clouds: a tiling cover texture laid on a plane high above, read once per sky pixel, lit
    /// on the sun's side and thinning into the haze towards the horizon.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 viewRay;
        uniform sampler2D texture0;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 vignette;
        uniform vec2 cloudShift;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(viewRay);
            float up = dir.y;
            vec3 colour = up >= 0.0
                ? mix(horizonColor, zenithColor, sqrt(up))
                : mix(horizonColor, groundColor, min(-up * 4.0, 1.0));
            // The sun's disc (power 400) and glow (power 12) by repeated squaring rather than pow.
            float s = max(dot(dir, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            float s128 = s16 * s16; s128 *= s128; s128 *= s128;
            float s400 = s128 * s128 * s128 * s16;
            colour += sunColor * (s400 * 0.9 + s8 * s4 * 0.12);
            vec2 cloudAt = dir.xz / max(up, 0.06) * 0.22 + cloudShift;
            vec2 cover = texture(texture0, cloudAt).rg;
            float amount = cover.r * smoothstep(0.02, 0.25, up);
            vec3 cloud = mix(horizonColor * 0.92, vec3(1.0), 0.55 + 0.45 * cover.g) + sunColor * s8 * 0.25;
            colour = mix(colour, cloud, amount);
            colour *= 1.0 - vignette.x * smoothstep(0.35, 0.85, length((gl_FragCoord.xy * vignette.yz - 0.5) * vec2(1.2, 1.0)));
            finalColor = vec4(colour, 1.0);
        }
        """;

    /// <summary>Motion blur: a radial smear of this frame blended with the running accumulation.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D previous;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec2 toCentre = vec2(0.5, 0.45) - fragTexCoord;
            float reach = amount * 0.06 * smoothstep(0.1, 0.7, length(toCentre));
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 8; i++)
                sum += texture(texture0, fragTexCoord + toCentre * reach * (float(i) / 7.0)).rgb;
            vec3 now = sum / 8.0;
            vec3 before = texture(previous, fragTexCoord).rgb;
            finalColor = vec4(mix(now, before, clamp(amount, 0.0, 0.92) * 0.75), 1.0);
        }
        """;

    /// <summary>
    /// The last pass to the window: edge smoothing (the off-screen image has no multisampling,
    /// so edges are softened along their direction, FXAA-style) and a gentle vignette. The five
    /// taps that find an edge read whole texels (no filtering); the blend along the edge takes
    /// two filtered taps. Every pixel runs every line (a software rasteriser shades four at a
    /// time and runs both sides of a branch), so the shader keeps to what an edge needs.
    /// </summary>
    public const string FinalFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            ivec2 at = ivec2(fragTexCoord / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 cM = texelFetch(texture0, at, 0).rgb;
            float lM = dot(cM, toLuma);
            float lNW = dot(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lNE = dot(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lSW = dot(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lSE = dot(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec3 along = 0.5 * (texture(texture0, fragTexCoord - dir * (1.0 / 6.0)).rgb +
                                texture(texture0, fragTexCoord + dir * (1.0 / 6.0)).rgb);
            float edge = step(max(0.04, lMax * 0.12), lMax - lMin);
            vec3 c = mix(cM, along, edge);
            vec2 d = fragTexCoord - 0.5;
            c *= 1.0 - 0.22 * smoothstep(0.35, 0.85, length(d * vec2(1.2, 1.0)));
            finalColor = vec4(c, 1.0);
        }
        """;
}
