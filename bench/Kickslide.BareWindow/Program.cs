/*
 * Parses the arguments, opens the window, draws the scene frame by frame and ends by writing one
 * line of JSON to standard output. The loop reads the process's CPU time and the stopwatch when
 * the warm-up ends, and the closing figures are differences from those readings. First-frame
 * figures count from the start of the process instead, so they include runtime and window
 * start-up. The exit code is 0 after a run, 2 for a bad argument and 3 when no window opens.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Kickslide.BareWindow;

/// <summary>
/// The yardstick the game is measured against: a Raylib window opened the way the game opens its
/// own (same package, same flags, 540×960, 4× MSAA), drawing what any small 3D board game draws
/// — a 10×12 board of lit cubes and a sphere — and nothing else. It prints the same figures the
/// game prints, so a script can set the two side by side.
///
/// Arguments: [FRAMES] [--uncapped] [--warmup N] [--size WxH]. Without FRAMES it shows one frame and closes.
/// </summary>
public static class Program
{
    /// <summary>
    /// Raylib binds these attribute and matrix names by itself when the shader loads, so renaming
    /// one would leave it unset. The normal's w of 0 keeps translation out of it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main() {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// DrawMesh fills colDiffuse from the material's albedo colour. Ambient light follows the
    /// normal's height: n.y = 1 gives the bluish second colour, -1 the warmer first, and a vertical
    /// side an even mix.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, normalize(sunDirection)), 0.0);
            vec3 ambient = mix(vec3(0.40, 0.38, 0.36), vec3(0.66, 0.72, 0.82), 0.5 + 0.5 * n.y);
            finalColor = vec4(colDiffuse.rgb * (ambient + vec3(1.0, 0.95, 0.86) * sun * 0.62), 1.0);
        }
        """;

    public static int Main(string[] args)
    {
        var frames = 1;
        var warmup = 60;
        var uncapped = false;
        int width = 540, height = 960;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--uncapped") uncapped = true;
            else if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[++i], out var w) && w >= 0) warmup = w;
            else if (args[i] == "--size" && i + 1 < args.Length && args[++i].Split('x') is [var ws, var hs]
                     && int.TryParse(ws, out var sw) && int.TryParse(hs, out var sh) && sw > 0 && sh > 0) (width, height) = (sw, sh);
            else if (int.TryParse(args[i], out var n) && n > 0) frames = n;
            else
            {
                Console.Error.WriteLine($"bare window: unknown argument \"{args[i]}\" (use [FRAMES] [--uncapped] [--warmup N] [--size WxH])");
                return 2;
            }
        }

        var process = Process.GetCurrentProcess();
        // Raylib logs to standard output too, so its info lines would otherwise mix with the JSON.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is fixed when the window is created, so the flags must come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Kickslide bare window");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.SetTargetFPS(uncapped ? 0 : 60);

        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var sunLoc = Raylib.GetShaderLocation(shader, "sunDirection");
        Raylib.SetShaderValue(shader, sunLoc, Vector3.Normalize(new Vector3(-0.45f, 1f, 0.55f)), ShaderUniformDataType.Vec3);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cube = Raylib.GenMeshCube(0.96f, 0.3f, 0.96f);
        var sphere = Raylib.GenMeshSphere(0.3f, 16, 20);
        var camera = new Camera3D(new Vector3(5f, 14f, 17f), new Vector3(5f, 0f, 5.5f), Vector3.UnitY, 40f, CameraProjection.Perspective);

        double firstFrameMs = 0, firstFrameCpuMs = 0, measureStart = 0;
        var cpuStart = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        var drawn = 0;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            // Read before the frame is drawn, so frame number warmup is itself measured: 660
            // frames with a warm-up of 60 measure 600.
            if (i == warmup)
            {
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
                measureStart = clock.Elapsed.TotalMilliseconds;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (var x = 0; x < 10; x++)
            for (var z = 0; z < 12; z++)
            {
                unsafe
                {
                    // Maps is a pointer, hence unsafe. DrawMesh reads the colour at the call, so
                    // it must be set before each cube.
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = (x + z) % 2 == 0 ? new Color(70, 160, 70, 255) : new Color(60, 140, 60, 255);
                }
                // System.Numerics keeps the translation in the last row and raylib in the last
                // column, hence the transpose. At a height of 0.3, centring on -0.15 puts the
                // cube's top at y = 0, where the sphere rests.
                Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x + 0.5f, -0.15f, z + 0.5f)));
            }
            unsafe
            {
                // Without this the sphere would take the last cube's green.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            }
            var t = (float)clock.Elapsed.TotalSeconds;
            Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(5f + 3f * MathF.Sin(t), 0.3f, 6f)));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i == 0)
            {
                firstFrameMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
                // Process caches its figures, so Refresh must precede each new reading.
                process.Refresh();
                firstFrameCpuMs = process.TotalProcessorTime.TotalMilliseconds;
            }
            drawn++;
        }

        process.Refresh();
        // Zero or negative when the run ends within the warm-up, as with the default single frame;
        // the averages then stay 0.
        var measured = drawn - warmup;
        var seconds = (clock.Elapsed.TotalMilliseconds - measureStart) / 1000.0;
        var cpuMsPerFrame = measured > 0 ? (process.TotalProcessorTime - cpuStart).TotalMilliseconds / measured : 0;
        var fps = measured > 0 && seconds > 0 ? measured / seconds : 0;
        var peakMb = process.PeakWorkingSet64 / (1024.0 * 1024.0);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        // Invariant formatting keeps the decimal point in every culture, which JSON needs.
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"frames\":{drawn},\"measuredFrames\":{Math.Max(0, measured)},\"fps\":{fps:0.00},\"processCpuMsPerFrame\":{cpuMsPerFrame:0.000},\"firstFrameMs\":{firstFrameMs:0.0},\"firstFrameCpuMs\":{firstFrameCpuMs:0.0},\"peakWorkingSetMb\":{peakMb:0.0}}}"));
        return 0;
    }
}
