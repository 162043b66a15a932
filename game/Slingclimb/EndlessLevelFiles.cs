using Brisvane.Engine;
using Slingclimb.Levels;
using Slingclimb.Tools;

namespace Slingclimb;

/// <summary>
/// The generated levels a person plays after the last hand-made one: each is made from its seed,
/// checked by the bots (the quick player wins it, the dawdling one loses it) on a worker thread, and
/// saved as an ordinary level file in the game's data folder ("levels/endless-SEED.json"), where it
/// can be shared and played again with --level.
/// </summary>
internal static class EndlessLevelFiles
{
    /// <summary>Seeds of one endless step are tried from here on; steps stay apart.</summary>
    private const int SeedsPerStep = 100;

    // The check runs whole games of its own on a worker. Each has its world (made current as it
    // is made) and its world's game instance, so nothing of the game being played is in their way.
    public static Task<LevelDefinition?> Prepare(int step) => Task.Run(() => Make(step));

    private static LevelDefinition? Make(int step)
    {
        try
        {
            // The log's sinks come along with the worker; the checked games' lines are not the player's.
            Log.ClearSinks();
            var found = LevelCheck.NextOfferable(step * SeedsPerStep);
            if (found is not { } f) return null;
            Keep(f.Json, f.Seed);
            return f.Level;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"slingclimb: the next generated level could not be made: {Log.Safe(ex.Message)}");
            return null;
        }
    }

    /// <summary>
    /// Saves a generated level as levels/endless-SEED.json in the game's data folder, in one step and
    /// for the user alone. A link in its place is replaced, never written through, and a levels
    /// folder that is a link is not written into: either would put the file outside the data folder.
    /// When it cannot be kept the level is still played.
    /// </summary>
    internal static void Keep(string json, int seed, Func<string, string?>? environment = null)
    {
        var dir = UserDataDirectory.ForGame("Slingclimb", environment).FilePath("levels");
        if (dir is null) return;
        try
        {
            if (PrivateFiles.IsLink(dir)) return;
            PrivateFiles.CreateFolder(dir);
            PrivateFiles.Replace(Path.Combine(dir, LevelGenerator.FileName(seed)), System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>--generate: the first offerable generated level from a seed on, as level file text.</summary>
    public static int PrintFrom(int seed, TextWriter output, TextWriter log)
    {
        Log.ClearSinks();
        var found = LevelCheck.NextOfferable(seed, tries: 20, log: log);
        if (found is not { } f)
        {
            log.WriteLine($"slingclimb: no generated level from seed {seed} to {seed + 19} passed the bots' check");
            return ExitCodes.Failed;
        }
        output.Write(f.Json);
        return ExitCodes.Ok;
    }
}
