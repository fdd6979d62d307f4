using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The world's lighting shader, in two variants (one object per draw, and many instances per draw): sunlight,
/// sky and ground ambient, vertex colours, a tiled texture, and linear distance fog into the horizon colour
/// (lit per vertex).
/// </summary>
internal sealed class LitShaders : IDisposable
{
    // Lighting is worked out per vertex: on flat faces under a directional sun this looks the same as per pixel,
    // and the software rasteriser shades each pixel cheaply. Fog is per pixel from the interpolated offset to the
    // eye, so a large face (the ground) is not fogged all over because its corners are far away.
    private const string LightingFunctions = @"
uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambientSky; uniform vec3 ambientGround;
uniform vec3 viewPos; uniform vec2 fogRange; uniform float unlit; uniform float uvScale;
out vec2 fragTexCoord; out vec4 fragLight; out vec3 fragToEye;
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
    fragLight = vec4(color.rgb * mix(ambient + sunColor * sun, vec3(1.0), unlit), color.a);
    fragToEye = viewPos - worldPos;
}";

    private const string VertexPerDraw = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;" + LightingFunctions + @"
void main() {
    vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
    light(worldPos, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor);
    fragTexCoord = metreUv(vertexTexCoord, vertexNormal, matModel) * uvScale;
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
    fragTexCoord = metreUv(vertexTexCoord, vertexNormal, m) * uvScale;
    gl_Position = mvp * world;
}";

    private const string Fragment = @"#version 330
in vec2 fragTexCoord; in vec4 fragLight; in vec3 fragToEye;
uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec3 fogColor; uniform vec2 fogRange;
out vec4 finalColor;
void main() {
    float fragFog = clamp((length(fragToEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    vec4 texel = texture(texture0, fragTexCoord);
    vec3 lit = texel.rgb * colDiffuse.rgb * fragLight.rgb;
    finalColor = vec4(mix(lit, fogColor, fragFog), texel.a * colDiffuse.a * fragLight.a);
}";

    public Shader PerDraw;
    public Shader Instanced;
    private readonly Locations _perDraw;
    private readonly Locations _instanced;

    public bool Valid { get; }
    public bool InstancingValid { get; }

    private readonly struct Locations
    {
        public Locations(Shader s)
        {
            SunDir = Raylib.GetShaderLocation(s, "sunDir");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            AmbientSky = Raylib.GetShaderLocation(s, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(s, "ambientGround");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            UvScale = Raylib.GetShaderLocation(s, "uvScale");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
        }
        public readonly int SunDir, SunColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogRange, UvScale, Unlit;
    }

    private float _perDrawUv = float.NaN, _perDrawUnlit = float.NaN, _instUv = float.NaN, _instUnlit = float.NaN;

    public unsafe LitShaders()
    {
        PerDraw = Raylib.LoadShaderFromMemory(VertexPerDraw, Fragment);
        Instanced = Raylib.LoadShaderFromMemory(VertexInstanced, Fragment);
        Valid = Raylib.IsShaderValid(PerDraw);
        if (Valid) _perDraw = new Locations(PerDraw);
        if (Raylib.IsShaderValid(Instanced))
        {
            int attrib = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
            _instanced = new Locations(Instanced);
            InstancingValid = Valid && attrib >= 0;
        }
    }

    /// <summary>Sets the frame's light, fog and eye position on both variants.</summary>
    public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        if (Valid) Set(PerDraw, _perDraw, sunDir, sunColor, ambientSky, ambientGround, viewPos, fogColor, fogRange);
        if (InstancingValid) Set(Instanced, _instanced, sunDir, sunColor, ambientSky, ambientGround, viewPos, fogColor, fogRange);
    }

    private static void Set(Shader s, in Locations l, Vector3 sunDir, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(s, l.SunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.AmbientSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.AmbientGround, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.FogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Texture tiling and unlit flag of the next draw (only sent when they change).</summary>
    public void SetSurface(bool instanced, float uvScale, bool unlit)
    {
        float u = unlit ? 1f : 0f;
        if (instanced)
        {
            if (uvScale != _instUv) { Raylib.SetShaderValue(Instanced, _instanced.UvScale, uvScale, ShaderUniformDataType.Float); _instUv = uvScale; }
            if (u != _instUnlit) { Raylib.SetShaderValue(Instanced, _instanced.Unlit, u, ShaderUniformDataType.Float); _instUnlit = u; }
        }
        else
        {
            if (uvScale != _perDrawUv) { Raylib.SetShaderValue(PerDraw, _perDraw.UvScale, uvScale, ShaderUniformDataType.Float); _perDrawUv = uvScale; }
            if (u != _perDrawUnlit) { Raylib.SetShaderValue(PerDraw, _perDraw.Unlit, u, ShaderUniformDataType.Float); _perDrawUnlit = u; }
        }
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        if (PerDraw.Id != 0) Raylib.UnloadShader(PerDraw);
        if (Instanced.Id != 0) Raylib.UnloadShader(Instanced);
        PerDraw = default;
        Instanced = default;
    }
}
