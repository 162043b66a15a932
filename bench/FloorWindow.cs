using System.Diagnostics;
using Raylib_cs;

namespace Brisvane.Bench;

/// <summary>
/// The floor the game's window is measured against: a bare Raylib-cs window of the same size that
/// clears and presents. With --first-frame it opens, draws one frame and exits (the start-up
/// floor); otherwise it prints the mean milliseconds of a cleared and presented frame.
/// </summary>
public static class FloorWindow
{
    public const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        bool firstFrame = args.Contains("--first-frame");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "floor");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        if (firstFrame)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.EndDrawing();
            Raylib.CloseWindow();
            return 0;
        }
        for (int i = 0; i < 120; i++) Frame();
        const int frames = 600;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        double ms = clock.Elapsed.TotalMilliseconds / frames;
        Raylib.CloseWindow();
        Console.WriteLine(ms.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
    }

    /// <summary>Milliseconds of a floor frame, measured in a process of its own; null without a display.</summary>
    public static double? MeasureFrameMs()
    {
        var (code, output, _) = ChildProcess.RunBench("floor");
        return code == 0 && double.TryParse(output.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms) ? ms : null;
    }
}
