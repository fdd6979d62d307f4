/*
 * Replays one DrawList through Raylib until the given seconds have passed, timing each frame. Run
 * loads the small shader below and two materials, then redraws the same entries every frame:
 * instanced ones in a single DrawMeshInstanced call, the rest with one DrawMesh per transform.
 * Raylib's window must already be open, since Run neither opens nor closes it.
 */
using System.Diagnostics;
using Busline.Desktop.Rendering;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Draws a recorded frame's list with nothing but Raylib calls (the default material, and the smallest instancing
/// shader for instanced entries, which reads each instance's colour from its matrix as the game's does): what the same picture costs without the engine.
/// </summary>
public static unsafe class BareLoop
{
    /// <summary>
    /// The bottom row of each instance matrix carries red, green and blue, so it is read first and
    /// then reset to 0, 0, 0, 1; left in place, the colour would distort the position's w.
    /// </summary>
    private const string InstancedVertex = @"#version 330
in vec3 vertexPosition; in vec4 vertexColor; in mat4 instanceTransform;
uniform mat4 mvp; out vec4 fragColor;
void main() {
    mat4 m = instanceTransform;
    fragColor = vertexColor * vec4(m[0][3], m[1][3], m[2][3], 1.0);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    gl_Position = mvp * m * vec4(vertexPosition, 1.0);
}";

    private const string Fragment = @"#version 330
in vec4 fragColor; uniform vec4 colDiffuse; out vec4 finalColor;
void main() { finalColor = fragColor * colDiffuse; }";

    public static Stats Run(DrawList list, double seconds)
    {
        var shader = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        // DrawMeshInstanced finds the attribute for the per-instance matrices through this slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var perDraw = Raylib.LoadMaterialDefault();
        var instanced = Raylib.LoadMaterialDefault();
        instanced.Shader = shader;
        var stats = new Stats((int)(seconds * 3000) + 16);
        var watch = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(list.Background);
            Raylib.BeginMode3D(list.Camera);
            var entries = list.Entries;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Instanced)
                {
                    instanced.Maps[(int)MaterialMapIndex.Albedo].Color = e.Color;
                    Raylib.DrawMeshInstanced(e.Mesh, instanced, e.Transforms, e.Count);
                }
                else
                {
                    perDraw.Maps[(int)MaterialMapIndex.Albedo].Color = e.Color;
                    for (int k = 0; k < e.Count; k++) Raylib.DrawMesh(e.Mesh, perDraw, e.Transforms[k]);
                }
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            // Measured from the end of one EndDrawing to the next, so the buffer swap and any wait
            // inside it count.
            stats.Add(Stats.Ms(last, now));
            last = now;
        }
        Raylib.UnloadShader(shader);
        // Frees just the map arrays, because the shader was already unloaded on its own.
        Raylib.MemFree(perDraw.Maps);
        Raylib.MemFree(instanced.Maps);
        return stats;
    }
}
