/*
 * Starts the game either in a desktop window or, with --headless, as an automated run whose exit
 * code tells whether the game can be won. Main hands the parsed options to one of the two paths.
 * PlayHeadless fills the world's catalogue before loading the scene, then picks one action per
 * pass from the current game state until the frame budget is spent.
 */
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Brisvane.Framework;
using Brisvane.Modules;

namespace MyGame;

/// <summary>The executable: plays in a window, or headless with a bot that taps (for CI and quick checks).</summary>
public static class Program
{
    private static readonly GameOption[] Options =
    {
        GameOption.Flag("--headless", "no window: a bot taps through --frames N frames (default 1200) and prints the result"),
    };

    public static int Main(string[] args)
    {
        var commandLine = new DesktopCommandLine("BRISVANE-GAME-NAME", Options) { Description = "Tap to score before the time runs out." };
        return commandLine.Run(args, options =>
            options.HasExtra("--headless")
                ? PlayHeadless(options.Frames ?? 1200, options.Seed ?? 1)
                : new DesktopHost(options, GameContent.Catalogue(), "BRISVANE-GAME-NAME").Run());
    }

    /// <summary>The game on the headless host: a bot taps every few frames and clicks whatever button a panel shows.</summary>
    public static int PlayHeadless(int frames, int seed)
    {
        using var host = new HeadlessHost(new WorldSettings { Seed = seed }, captureLog: false);
        GameContent.Catalogue(host.World.Scenes.Catalogue);
        host.LoadScene(GameContent.SceneName);
        int wins = 0, losses = 0;
        string last = "";
        while (host.FramesRun < frames)
        {
            var state = GameInstance.GameflowMgr?.CurrentState;
            string name = state?.Name ?? "none";
            // Counts only on the change into a result, since the same state is seen again on many
            // passes while its panel waits for a click.
            if (name != last && name is "Win" or "Lose")
            {
                if (name == "Win") wins++; else losses++;
                Console.WriteLine($"frame {host.FramesRun}: {name} with {GameInstance.GetManager<ScoreManager>()?.CurrentScore ?? 0} points");
            }
            last = name;
            // A shown button is clicked only on frames divisible by 30; between those the world
            // just steps. The loop ends on FramesRun alone, so a branch that ran no frame could
            // spin forever.
            if (state?.uiPanel?.SceneObject.GetComponentInChildren<Button>() is { } button && host.FramesRun % 30 == 0) host.Click(button);
            else if (name == "Playing") host.Tap(540f, 960f);
            else host.Step();
        }
        Console.WriteLine($"headless: {host.FramesRun} frames, {wins} won, {losses} lost");
        return wins > 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
