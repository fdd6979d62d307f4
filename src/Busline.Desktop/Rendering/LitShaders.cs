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
    /// <summary>Lamps lighting the scene this frame: position and radius, colour.</summary>
    public Vector4[] LightPos;
    public Vector3[] LightColor;
    public int LightCount;
}

/// <summary>
/// The world's lighting shader, in two variants (one object per draw, and many instances per draw): sunlight,
/// sky and ground ambient, vertex colours, a tiled texture, windows that light at night, lamps at night (a second
/// variant of each) and linear distance fog into the horizon colour (the sun is worked out per vertex, lamps and
/// fog per pixel).
/// </summary>
internal sealed class LitShaders : IDisposable
{
    public const int MaxLights = 8;

    // Lighting is worked out per vertex: on flat faces under a directional sun this looks the same as per pixel,
    // and the software rasteriser shades each pixel cheaply. Fog is per pixel from the interpolated offset to the
    // eye, so a large face (the ground) is not fogged all over because its corners are far away.
    private const string LightingFunctions = @"
uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambientSky; uniform vec3 ambientGround;
uniform vec3 viewPos; uniform float unlit; uniform float uvScale;
out vec2 fragTexCoord; out vec3 fragLight; out vec4 fragColor; out vec3 fragToEye; out vec3 fragNormal;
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
    fragLight = mix(ambient + sunColor * sun, vec3(1.0), unlit);
    fragColor = color;
    fragNormal = n;
    fragToEye = viewPos - worldPos;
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

    private const string VertexInstanced = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
in mat4 instanceTransform;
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
in vec2 fragTexCoord; in vec3 fragLight; in vec4 fragColor; in vec3 fragToEye; in vec3 fragNormal;
uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec3 fogColor; uniform vec2 fogRange; uniform vec3 viewPos;
uniform float night; uniform float windowMask;
uniform int lightCount; uniform vec4 lightPos[8]; uniform vec3 lightColor[8];
out vec4 finalColor;
void main() {
    vec4 texel = texture(texture0, fragTexCoord);
    vec3 albedo = texel.rgb * colDiffuse.rgb * fragColor.rgb;
    vec3 light = fragLight;";

    // A pool of light around each lamp, fading with the square of the distance (no facing term: every lamp
    // costs a few multiplications per pixel).
    private const string Lamps = @"
    vec3 worldPos = viewPos - fragToEye;
    for (int i = 0; i < lightCount; i++) {
        vec3 d = lightPos[i].xyz - worldPos;
        float fall = max(1.0 - dot(d, d) * lightPos[i].w, 0.0);
        light += lightColor[i] * (fall * fall);
    }";

    private const string FragmentTail = @"
    vec3 lit = albedo * light + vec3(1.0, 0.8, 0.5) * ((1.0 - texel.a) * windowMask * night * 1.1);
    float alpha = colDiffuse.a * fragColor.a * mix(texel.a, 1.0, windowMask);
    float fog = clamp((length(fragToEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), alpha);
}";

    private const string DayFragment = FragmentHead + FragmentTail;
    private const string NightFragment = FragmentHead + Lamps + FragmentTail;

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
        }

        public Shader Shader;
        public bool Valid;
        public readonly int SunDir, SunColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogRange, UvScale, Unlit,
            Night, WindowMask, LightCount, LightPos, LightColor;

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
            if (LightCount < 0) return;
            Raylib.SetShaderValue(Shader, LightCount, f.LightCount, ShaderUniformDataType.Int);
            if (f.LightCount == 0) return;
            Raylib.SetShaderValueV(Shader, LightPos, f.LightPos, ShaderUniformDataType.Vec4, f.LightCount);
            Raylib.SetShaderValueV(Shader, LightColor, f.LightColor, ShaderUniformDataType.Vec3, f.LightCount);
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

    public readonly Program PerDraw, Instanced, PerDrawNight, InstancedNight;

    public bool Valid => PerDraw.Valid && PerDrawNight.Valid;

    public bool InstancingValid => Valid && Instanced.Valid && InstancedNight.Valid;

    public LitShaders()
    {
        PerDraw = new Program(VertexPerDraw, DayFragment, false);
        Instanced = new Program(VertexInstanced, DayFragment, true);
        PerDrawNight = new Program(VertexPerDraw, NightFragment, false);
        InstancedNight = new Program(VertexInstanced, NightFragment, true);
    }

    /// <summary>Sets the frame's light, fog, lamps and eye position on every variant.</summary>
    public void SetFrame(in FrameLight f)
    {
        PerDraw.SetFrame(f);
        Instanced.SetFrame(f);
        PerDrawNight.SetFrame(f);
        InstancedNight.SetFrame(f);
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        PerDraw.Dispose();
        Instanced.Dispose();
        PerDrawNight.Dispose();
        InstancedNight.Dispose();
    }
}
