using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>What a frame's lighting sends to the shaders.</summary>
internal struct FrameLight
{
    public Vector3 SunDir, SunColor, AmbientSky, AmbientGround, ViewPos, FogColor;
    public Vector2 FogRange;
    /// <summary>0 by day, 1 at night: how much windows glow.</summary>
    public float Night;
    /// <summary>The sun's view of the shadow picture (raylib's layout), one texel's size in the picture and in metres.</summary>
    public Matrix4x4 ShadowViewProj;
    public float ShadowTexel, ShadowTexelMetres, ShadowBias;
}

/// <summary>
/// The world's lighting shader, for one object per draw and for many instances per draw: sunlight, sky and ground
/// ambient, vertex colours, a tiled texture, windows that light at night, linear distance fog into the horizon
/// colour, and in further variants the lamps after dark and the sun's shadow picture (softened by 1, 4 or 9 samples).
/// The sun is worked out per vertex; lamps, shadows and fog per pixel. The plain variants are made at once, the
/// others the first time they are asked for.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    public const int MaxLights = 8;

    // Lighting is worked out per vertex: on flat faces under a directional sun this looks the same as per pixel,
    // and the software rasteriser shades each pixel cheaply. Fog is per pixel from the interpolated offset to the
    // eye, so a large face (the ground) is not fogged all over because its corners are far away.
    private const string LightingFunctions = @"
uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambientSky; uniform vec3 ambientGround;
uniform vec3 viewPos; uniform float unlit; uniform float uvScale; uniform mat4 shadowViewProj; uniform float shadowOffset;
out vec2 fragTexCoord; out vec3 fragLight; out vec3 fragSun; out vec4 fragColor; out vec3 fragToEye; out vec3 fragShadow;
// Texture coordinates are metres of the object's own size: a scaled object shows more tiles, not stretched ones.
vec2 metreUv(vec2 uv, vec3 n, mat4 m) {
    vec3 s = vec3(length(m[0].xyz), length(m[1].xyz), length(m[2].xyz));
    vec3 a = abs(n);
    if (a.x >= a.y && a.x >= a.z) return uv * s.zy;
    if (a.y >= a.z) return uv * s.xz;
    return uv * s.xy;
}
void light(vec3 worldPos, vec3 n, vec4 color) {
    float sun = max(dot(n, -sunDir), 0.0);
    vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    fragLight = mix(ambient, vec3(1.0), unlit);
    fragSun = sunColor * (sun * (1.0 - unlit));
    fragColor = color;
    fragToEye = viewPos - worldPos;
    // Where the point is in the sun's picture, nudged off the surface so it does not shadow itself.
    fragShadow = (shadowViewProj * vec4(worldPos + n * shadowOffset, 1.0)).xyz * 0.5 + 0.5;
}";

    private const string VertexPerDraw = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;" + LightingFunctions + @"
void main() {
    vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
    light(worldPos, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor);
    // A negative scale keeps the mesh's own texture coordinates (one picture per face).
    fragTexCoord = uvScale < 0.0 ? vertexTexCoord : metreUv(vertexTexCoord, vertexNormal, matModel) * uvScale;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// The placements of an instanced draw, at attribute slots no other input uses. An instanced draw leaves its
    /// slots set to step once per instance on the mesh; were they slots the per-object shaders read (colours,
    /// normals), the next ordinary draw of the same mesh would read them from the freed instance buffer and come
    /// out see-through.
    /// </summary>
    internal const string InstanceInput = "layout(location = 10) in mat4 instanceTransform;";

    private const string VertexInstanced = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
" + InstanceInput + @"
uniform mat4 mvp;" + LightingFunctions + @"
void main() {
    // Each instance carries its colour in the bottom row of its matrix (an affine placement leaves it free).
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], 1.0);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    // Rotation and scale only: dividing by the squared scale gives the inverse transpose without inverting.
    vec3 s = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
    light(world.xyz, normalize(mat3(m) * (vertexNormal / s)), vertexColor * tint);
    fragTexCoord = uvScale < 0.0 ? vertexTexCoord : metreUv(vertexTexCoord, vertexNormal, m) * uvScale;
    gl_Position = mvp * world;
}";

    // Texture alpha is coverage, except on facades (windowMask 1), where it marks the windows that light at night.
    // The software rasteriser runs both sides of every branch, so the day variant has none and the lamps' loop
    // is only in the night variant.
    private const string FragmentHead = @"#version 330
in vec2 fragTexCoord; in vec3 fragLight; in vec3 fragSun; in vec4 fragColor; in vec3 fragToEye; in vec3 fragShadow;
uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec3 fogColor; uniform vec2 fogRange; uniform vec3 viewPos;
uniform float night; uniform float windowMask; uniform sampler2DShadow shadowMap; uniform float shadowTexel; uniform float shadowBias;
uniform int lightCount; uniform vec4 lightPos[8]; uniform vec3 lightColor[8]; uniform vec4 lightDir[8];
out vec4 finalColor;
void main() {
    vec4 texel = texture(texture0, fragTexCoord);
    vec3 albedo = texel.rgb * colDiffuse.rgb * fragColor.rgb;
";

    private const string Sunlit = @"
    vec3 light = fragLight + fragSun;";

    // In the sun's picture, the nearest surface to the sun at each texel: what lies deeper is in its shadow. A few
    // samples around the point soften the edge; nothing outside the picture is shadowed, and the shadow fades out
    // towards the picture's edge, so its end is not seen as a line.
    private const string ShadowHead = @"
    float shade = 0.0;
    float depth = fragShadow.z - shadowBias;";

    // Each sample compares against the four texels around it and blends the answers (the driver's shadow
    // filtering), so four samples a texel apart already give a soft edge.
    private const string Shadow1 = @"
    shade = texture(shadowMap, vec3(fragShadow.xy, depth));";

    private const string Shadow4 = @"
    shade += texture(shadowMap, vec3(fragShadow.xy + vec2(-0.7, -0.7) * shadowTexel, depth));
    shade += texture(shadowMap, vec3(fragShadow.xy + vec2(0.7, -0.7) * shadowTexel, depth));
    shade += texture(shadowMap, vec3(fragShadow.xy + vec2(-0.7, 0.7) * shadowTexel, depth));
    shade += texture(shadowMap, vec3(fragShadow.xy + vec2(0.7, 0.7) * shadowTexel, depth));
    shade *= 0.25;";

    private const string Shadow9 = @"
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            shade += texture(shadowMap, vec3(fragShadow.xy + vec2(x, y) * shadowTexel, depth));
    shade *= 1.0 / 9.0;";

    private const string ShadowTail = @"
    vec2 edge = abs(fragShadow.xy - 0.5) * 2.0;
    float fade = smoothstep(0.8, 1.0, max(max(edge.x, edge.y), fragShadow.z));
    vec3 light = fragLight + fragSun * mix(shade, 1.0, fade);";

    // A pool of light around each lamp, fading with the square of the distance (no term for the surface's facing:
    // every lamp costs a few multiplications per pixel). A lamp on the outside of a vehicle lights only what is in
    // front of it (lightDir: its direction, sharpened; w 1 for a lamp that shines all round).
    private const string Lamps = @"
    vec3 worldPos = viewPos - fragToEye;
    for (int i = 0; i < lightCount; i++) {
        vec3 d = lightPos[i].xyz - worldPos;
        float fall = max(1.0 - dot(d, d) * lightPos[i].w, 0.0);
        float ahead = clamp(lightDir[i].w - dot(d, lightDir[i].xyz), 0.0, 1.0);
        light += lightColor[i] * (fall * fall * ahead);
    }";

    private const string FragmentTail = @"
    vec3 lit = albedo * light + vec3(1.0, 0.8, 0.5) * ((1.0 - texel.a) * windowMask * night * 1.1);
    float alpha = colDiffuse.a * fragColor.a * mix(texel.a, 1.0, windowMask);
    float fog = clamp((length(fragToEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), alpha);
}";

    /// <summary>The fragment shader with or without the lamps and with 0 (no shadows), 1, 4 or 9 shadow samples.</summary>
    internal static string Fragment(bool lamps, int shadowSamples) =>
        FragmentHead + (SampleKind(shadowSamples) switch { 0 => Sunlit, 1 => ShadowHead + Shadow1 + ShadowTail, 2 => ShadowHead + Shadow4 + ShadowTail, _ => ShadowHead + Shadow9 + ShadowTail })
        + (lamps ? Lamps : "") + FragmentTail;

    /// <summary>No shadow, one sample, four or nine.</summary>
    private static int SampleKind(int shadowSamples) => shadowSamples <= 0 ? 0 : shadowSamples < 4 ? 1 : shadowSamples < 9 ? 2 : 3;

    /// <summary>One compiled program and where its uniforms are.</summary>
    internal sealed class Program
    {
        public Program(string vertex, string fragment, bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Valid = Raylib.IsShaderValid(Shader);
            if (!Valid) return;
            if (instanced)
            {
                int attrib = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
                unsafe { Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib; }
                Valid = attrib >= 0;
            }
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            AmbientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            UvScale = Raylib.GetShaderLocation(Shader, "uvScale");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            Night = Raylib.GetShaderLocation(Shader, "night");
            WindowMask = Raylib.GetShaderLocation(Shader, "windowMask");
            LightCount = Raylib.GetShaderLocation(Shader, "lightCount");
            LightPos = Raylib.GetShaderLocation(Shader, "lightPos");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            ShadowViewProj = Raylib.GetShaderLocation(Shader, "shadowViewProj");
            ShadowOffset = Raylib.GetShaderLocation(Shader, "shadowOffset");
            ShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
            ShadowBias = Raylib.GetShaderLocation(Shader, "shadowBias");
            // The shadow picture is bound as the material's map at the shadow's slot.
            int map = Raylib.GetShaderLocation(Shader, "shadowMap");
            unsafe { Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = map; }
        }

        public Shader Shader;
        public bool Valid;
        public readonly int SunDir, SunColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogRange, UvScale, Unlit,
            Night, WindowMask, LightCount, LightPos, LightColor, LightDir, ShadowViewProj, ShadowOffset, ShadowTexel, ShadowBias;

        /// <summary>The per-draw values last sent (each is sent again only when it changes).</summary>
        public float SentUv = float.NaN, SentUnlit = float.NaN, SentWindows = float.NaN;

        public void SetFrame(in FrameLight f)
        {
            if (!Valid) return;
            Raylib.SetShaderValue(Shader, SunDir, f.SunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SunColor, f.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, AmbientSky, f.AmbientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, AmbientGround, f.AmbientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ViewPos, f.ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, f.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogRange, f.FogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, Night, f.Night, ShaderUniformDataType.Float);
            Raylib.SetShaderValueMatrix(Shader, ShadowViewProj, f.ShadowViewProj);
            Raylib.SetShaderValue(Shader, ShadowOffset, f.ShadowTexelMetres * 1.5f, ShaderUniformDataType.Float);
            if (ShadowTexel >= 0)
            {
                Raylib.SetShaderValue(Shader, ShadowTexel, f.ShadowTexel, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(Shader, ShadowBias, f.ShadowBias, ShaderUniformDataType.Float);
            }
            // The lamps go with each draw (only those that reach it).
            SentLamps = -1;
        }

        public int SentLamps = -1;
        private readonly Vector4[] _lampPos = new Vector4[MaxLights];
        private readonly Vector3[] _lampColor = new Vector3[MaxLights];
        private readonly Vector4[] _lampDir = new Vector4[MaxLights];

        /// <summary>Sends the lamps of a mask (bit i: lamp i of the frame) when they differ from those last sent.</summary>
        public void SendLamps(int mask, LampLights lamps)
        {
            if (LightCount < 0 || mask == SentLamps) return;
            SentLamps = mask;
            int n = 0;
            for (int i = 0; i < lamps.Count; i++)
            {
                if ((mask & (1 << i)) == 0) continue;
                _lampPos[n] = lamps.Positions[i];
                _lampColor[n] = lamps.Colors[i];
                _lampDir[n] = lamps.Facings[i];
                n++;
            }
            Raylib.SetShaderValue(Shader, LightCount, n, ShaderUniformDataType.Int);
            if (n == 0) return;
            Raylib.SetShaderValueV(Shader, LightPos, _lampPos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, LightColor, _lampColor, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(Shader, LightDir, _lampDir, ShaderUniformDataType.Vec4, n);
        }

        public void SetSurface(float uvScale, bool unlit, bool windows)
        {
            float u = unlit ? 1f : 0f, m = windows ? 1f : 0f;
            if (uvScale != SentUv) { Raylib.SetShaderValue(Shader, UvScale, uvScale, ShaderUniformDataType.Float); SentUv = uvScale; }
            if (u != SentUnlit) { Raylib.SetShaderValue(Shader, Unlit, u, ShaderUniformDataType.Float); SentUnlit = u; }
            if (m != SentWindows) { Raylib.SetShaderValue(Shader, WindowMask, m, ShaderUniformDataType.Float); SentWindows = m; }
        }

        public void Dispose()
        {
            if (Shader.Id != 0) Raylib.UnloadShader(Shader);
            Shader = default;
        }
    }

    /// <summary>Every variant, by <see cref="Index"/>; the plain ones are made at once, the others when first asked for.</summary>
    private readonly Program?[] _programs = new Program?[16];

    public Program PerDraw => _programs[0]!;
    public Program Instanced => _programs[1]!;

    public bool Valid => PerDraw.Valid;

    public bool InstancingValid => Valid && Instanced.Valid;

    public LitShaders()
    {
        _programs[0] = new Program(VertexPerDraw, Fragment(false, 0), false);
        _programs[1] = new Program(VertexInstanced, Fragment(false, 0), true);
    }

    private static int Index(bool instanced, bool lamps, int shadowSamples) =>
        (instanced ? 1 : 0) + (lamps ? 2 : 0) + SampleKind(shadowSamples) * 4;

    /// <summary>
    /// The variant for one draw or for instances, with or without the lamps and the shadow picture; the plain one
    /// when the driver cannot compile it.
    /// </summary>
    public Program Get(bool instanced, bool lamps, int shadowSamples)
    {
        int i = Index(instanced, lamps, shadowSamples);
        var p = _programs[i];
        if (p == null)
        {
            p = new Program(instanced ? VertexInstanced : VertexPerDraw, Fragment(lamps, shadowSamples), instanced);
            if (!p.Valid) p = _programs[i & 1]!;
            _programs[i] = p;
        }
        return p;
    }

    /// <summary>Sets the frame's light, fog, lamps, shadow and eye position on every variant made so far.</summary>
    public void SetFrame(in FrameLight f)
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            var p = _programs[i];
            // A variant that fell back to the plain one shares its program: set once.
            if (p != null && (i < 2 || p != _programs[i & 1])) p.SetFrame(f);
        }
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        for (int i = 0; i < _programs.Length; i++)
        {
            var p = _programs[i];
            if (p != null && (i < 2 || p != _programs[i & 1])) p.Dispose();
        }
    }
}
