using System.Diagnostics;
using Raylib_cs;

namespace Kickslide.BareWindow;

/// <summary>
/// The yardstick for start-up time: a Raylib window with nothing in it, opened the way the game
/// opens its own, that reports when its first frame is on screen and closes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Kickslide bare window");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.SetTargetFPS(60);
        double firstFrameMs = 0;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            if (i == 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        Raylib.CloseWindow();
        Console.WriteLine($"{{\"firstFrameMs\":{firstFrameMs:0.0}}}");
        return 0;
    }
}
