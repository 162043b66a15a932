using System.Globalization;
using Raylib_cs;

namespace Brisvane.Bench.FloorApp;

/// <summary>
/// A bare Raylib-cs window drawing one triangle for a number of frames at 60 a second, then
/// printing its resident memory: what the game's memory is measured against, built the way a
/// player's build is (ahead of time).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
        int height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 120;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "floor");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawTriangle(new(width * 0.5f, height * 0.1f), new(width * 0.1f, height * 0.9f), new(width * 0.9f, height * 0.9f), Color.Orange);
            Raylib.EndDrawing();
        }
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) Console.WriteLine(line);
        Raylib.CloseWindow();
        return 0;
    }
}
