using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Composition;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

/// <summary>Builds small courses and drives the game like a finger would.</summary>
internal static class GameFixture
{
    public static readonly LevelTheme Theme = new(Color.White, Color.Red, Color.Blue, Color.White);

    /// <summary>A plain wall with the finish at the given height.</summary>
    public static LevelDefinition Course(float end, string title = "Test", float wallTop = -1f,
        IReadOnlyList<JetpackSpec>? jetpacks = null, IReadOnlyList<StarSpec>? stars = null) =>
        new($"{title}.json", title, end, new[] { new WallSegment(-40f, wallTop > 0 ? wallTop : end + 40f) },
            Array.Empty<HoldSpec>(), Array.Empty<PlatformSpec>(), jetpacks ?? Array.Empty<JetpackSpec>(),
            stars ?? Array.Empty<StarSpec>(), new[] { 0f, 1f, 2f, 3f }, Theme);

    /// <summary>A game on the given courses, already past the title screen (climbers created and hanging).</summary>
    public static HeadlessGame Started(int seed = 1, params LevelDefinition[] courses) => Started(new GameOptions(), seed, courses);

    /// <summary>The same, for a run set up by <paramref name="options"/> (a player's run, generated levels after the last).</summary>
    public static HeadlessGame Started(GameOptions options, int seed, params LevelDefinition[] courses)
    {
        var game = new HeadlessGame(seed, levels: courses.Length > 0 ? courses : null, options: options);
        game.Step(60);
        game.Click(game.Scene!.Ui.PlayButton);
        game.Step(2);
        return game;
    }

    /// <summary>A returning player's progress: the first run's question about level reports answered (yes).</summary>
    public static Slingclimb.Session.Progress Answered() => new() { AnalyticsConsent = true };

    /// <summary>Press, drag straight down by the given pixels over ten frames, release.</summary>
    public static void Pull(HeadlessGame game, float pixels, bool release = true)
    {
        var from = new Vector2(540f, 1300f);
        game.Host.Drag(from, from - new Vector2(0f, pixels), 10, release);
    }

    /// <summary>The first launch of an attempt, a short pull: it starts the race (the rival has waited for it).</summary>
    public static void Launch(HeadlessGame game)
    {
        Pull(game, 200f);
        game.Step(2);
    }

    /// <summary>A one-frame tap (a grab in flight).</summary>
    public static void Tap(HeadlessGame game) => game.Host.Tap(540f, 900f);

    public static Transform Hips(Player p) => p.Transform.GetChild(0);

    /// <summary>
    /// Runs until the launched climber stops rising, then grabs. A pull made while the climber was
    /// not held launches nothing; then it only taps (a grab on the way down). False in that case.
    /// </summary>
    public static bool FlyToTopAndGrab(HeadlessGame game, Player p)
    {
        bool launched = game.TryRunUntil(() => p.rb!.Velocity.Y > 5f, 30);
        game.RunUntil(() => p.rb!.Velocity.Y <= 0f, 180);
        Tap(game);
        return launched;
    }

    /// <summary>
    /// Keeps this attempt's rival on the wall: the race starts for it as ever, but it never jumps
    /// (for tests of what a player's climb does; a one-jump course is a race the rival wins).
    /// </summary>
    public static void HoldRival(HeadlessGame game) => game.Rival!.end = true;

    /// <summary>Pulls hard, flies to the top and grabs until the level is won (at most ten jumps), the rival held.</summary>
    public static void WinQuickly(HeadlessGame game)
    {
        HoldRival(game);
        var p = game.Player!;
        for (int jump = 0; jump < 10 && game.State is StartGameState or PlayingGameState; jump++)
        {
            Pull(game, 700f);
            FlyToTopAndGrab(game, p);
            game.TryRunUntil(() => !p.stick || game.State is WinGameState, 60);
            game.Step(2);
        }
        Assert.IsType<WinGameState>(game.State);
    }
}
