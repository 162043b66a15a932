/*
 * Chooses from the command line between the tower editor, a headless bot run and the game in a
 * window, with or without the bot. Both ways of playing use GameContent's catalogue, so the bot
 * meets the same scene as a player. StackerBot is asked once per frame and acts only through a
 * ScriptedInput, which has to be the input source of the world it looks at. PlayHeadless counts
 * the attempts and turns them into an exit code.
 */
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Stacker;

/// <summary>The executable: plays in a window, or lets a bot play (in the window or headless, for CI and quick checks).</summary>
public static class Program
{
    private static readonly GameOption[] Options =
    {
        GameOption.Flag("--autoplay", "a bot plays: it clicks the panels' buttons and taps when the block is over the tower"),
        GameOption.Flag("--headless", "no window: the bot plays --frames N frames (default 1200) and prints the result"),
        GameOption.Value("--level", "FILE", "play a tower file (blocks, speed, surges) instead of the game's three"),
        GameOption.Value("--edit", "FILE", "make a tower file in the level editor (a new one when it does not exist)"),
    };

    public static int Main(string[] args)
    {
        var commandLine = new DesktopCommandLine("stacker", Options)
        {
            Description = "Tap to drop the sliding block on the tower; what hangs over falls off.",
        };
        return commandLine.Run(args, options =>
        {
            // Checked first, so with --edit the level, headless and autoplay options have no
            // effect.
            if (options.GetExtra("--edit") is { } editFile)
            {
                var session = new LevelEditorSession(TowerEditing.Format, editFile);
                Log.Info($"Tower editor: {session.Status}. F1 lists the keys.");
                return new DesktopHost(options, TowerEditing.Catalogue(session), "Stacker tower editor") { FirstScene = LevelEditorScene.Name }.Run();
            }
            // Stays null without --level or when the file fails to load, and null makes the scene
            // use its own three towers.
            IReadOnlyList<TowerFile.Tower>? towers = null;
            if (options.GetExtra("--level") is { } levelFile)
            {
                // A file that is no tower is said in one line; the game's own towers play.
                if (TowerFile.Load(levelFile) is { } tower) towers = new[] { tower };
            }
            if (options.HasExtra("--headless")) return PlayHeadless(options.Frames ?? 1200, options.Seed ?? 1, towers);
            var host = new DesktopHost(options, GameContent.Catalogue(towers: towers), "Stacker");
            if (options.HasExtra("--autoplay"))
            {
                var input = new ScriptedInput();
                var bot = new StackerBot(input);
                // The world does not exist until the host makes it, so the input is swapped in
                // from this event, subscribed before Run.
                host.WorldCreated += w => w.Input.Source = input;
                // The bot looks at the frame just shown, and what it presses is there for the next
                // one.
                host.FrameShown += h => bot.BeforeFrame(h.World!);
            }
            return host.Run();
        });
    }

    /// <summary>The bot plays on the headless host; one line per finished attempt, then a summary.</summary>
    public static int PlayHeadless(int frames, int seed, IReadOnlyList<TowerFile.Tower>? towers = null)
    {
        using var host = new HeadlessHost(new WorldSettings { Seed = seed }, captureLog: false);
        GameContent.Catalogue(host.World.Scenes.Catalogue, towers: towers);
        host.LoadScene(GameContent.SceneName);
        var bot = new StackerBot(host.Input);
        int wins = 0, losses = 0;
        string last = "";
        while (host.FramesRun < frames)
        {
            // Must come before Step, so that the press is read in the same frame the bot decided
            // on.
            bot.BeforeFrame(host.World);
            host.Step();
            string name = GameInstance.GameflowMgr?.CurrentState?.Name ?? "none";
            // Win and Lose last for many frames; comparing with the previous name counts each
            // attempt once, on the frame it is entered.
            if (name != last && name is "Win" or "Lose")
            {
                if (name == "Win") wins++; else losses++;
                Console.WriteLine($"frame {host.FramesRun}: {name} with {GameContent.Tower(host.World)?.Placed ?? 0} blocks");
            }
            last = name;
        }
        Console.WriteLine($"headless: {host.FramesRun} frames, {wins} won, {losses} lost");
        // One win is enough for success, however many attempts were lost.
        return wins > 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }
}

/// <summary>Plays through the real input path: one press per decision, released the next frame.</summary>
public sealed class StackerBot(ScriptedInput input)
{
    /// <summary>
    /// Frames left to sit out after a button press.
    /// </summary>
    private int wait;

    public void BeforeFrame(World world)
    {
        // Each press is let go on the following frame, and that frame decides nothing else.
        // Without the release, the next press would not be a new one.
        if (input.IsDown)
        {
            input.Release();
            return;
        }
        if (wait > 0)
        {
            wait--;
            return;
        }
        var state = GameInstance.GameflowMgr?.CurrentState;
        // The panel must be visible and hold a button, otherwise the bot goes on to check whether
        // it can drop a block.
        if (state?.uiPanel is { } panel && panel.SceneObject.ActiveInHierarchy && panel.GetComponentInChildren<Button>() is { } button)
        {
            // Give the panel's entrance a moment, as a player would.
            input.Press(button.SceneObject.RectTransform!.WorldRect.Center);
            // Counted down only after the release: a press on frame 100 is let go on 101, frames
            // 102 to 141 are idle and 142 decides again.
            wait = 40;
        }
        else if (state is PlayingState && GameContent.Tower(world) is { IsAligned: true })
        {
            // IsAligned already looks one frame ahead, which makes up for the block moving once
            // more before the tower reads this press.
            input.Press(540f, 960f);
        }
    }
}
