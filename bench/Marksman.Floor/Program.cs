using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Marksman.Floor;

/// <summary>
/// The least a frame of ours can cost on this machine: raylib alone, no game, drawing 400 cubes lit
/// by one sun and five lines of text, uncapped, in a window of the given size. The benchmarks run it
/// next to each of their cases and quote the case's processor time as a multiple of this one's.
/// Prints one line: "median p95 cpu" in milliseconds a frame (cpu over every thread of the process).
/// </summary>
public static class Program
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        out vec4 shade;
        void main()
        {
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            float sun = max(dot(n, normalize(vec3(0.4, 0.8, 0.3))), 0.0);
            shade = vec4(colDiffuse.rgb * (0.35 + 0.65 * sun), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main() { finalColor = shade; }
        """;

    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[0], out int width) || !int.TryParse(args[1], out int height) || !int.TryParse(args[2], out int frames) || frames < 20)
        {
            Console.Error.WriteLine("usage: Marksman.Floor WIDTH HEIGHT FRAMES (20 or more)");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
        unsafe { cube.Materials[0].Shader = shader; }
        var camera = new Camera3D(new Vector3(0f, 6f, -14f), new Vector3(0f, 1f, 6f), Vector3.UnitY, 60f, CameraProjection.Perspective);

        int warmup = Math.Max(10, frames / 5);
        var times = new double[frames];
        TimeSpan cpuStart = default;
        var sw = new Stopwatch();
        for (int f = -warmup; f < frames; f++)
        {
            if (f == 0) cpuStart = Environment.CpuUsage.TotalTime;
            sw.Restart();
            float t = (float)Raylib.GetTime();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(140, 170, 200, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < 400; i++)
            {
                var at = new Vector3(-10f + i % 20, 0.5f + i / 100, 2f + i / 20 % 5 * 1.5f);
                Raylib.DrawModelEx(cube, at, Vector3.UnitY, t * 90f + i, new Vector3(0.6f), new Color(168, 128, 77, 255));
            }
            Raylib.EndMode3D();
            for (int line = 0; line < 5; line++)
                Raylib.DrawText($"floor line {line}: {t:F2}", 20, 20 + line * 28, 20, Color.White);
            Raylib.EndDrawing();
            if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
        }
        double cpu = (Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds / frames;
        Array.Sort(times);
        Raylib.UnloadModel(cube);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{times[frames / 2]:F3} {times[frames * 95 / 100]:F3} {cpu:F3}"));
        return 0;
    }
}
