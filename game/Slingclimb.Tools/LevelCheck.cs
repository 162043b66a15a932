using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tools;

/// <summary>
/// Whether a level may be offered: the quick player wins it and the dawdling one loses it (on most
/// of a few seeds), and no attempt drags on past a minute.
/// </summary>
public static class LevelCheck
{
    public const int Seeds = 3;

    public static bool Offerable(LevelDefinition level, out string reason)
    {
        int quickWins = 0, dawdleLosses = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var quick = WinRates.PlayOne(level, 1, HumanModel.Quick, seed);
            var dawdle = WinRates.PlayOne(level, 1, HumanModel.Dawdling, seed);
            if (quick.Won) quickWins++;
            if (!dawdle.Won) dawdleLosses++;
            if (quick.Seconds > 60f || dawdle.Seconds > 60f)
            {
                reason = $"an attempt took {MathF.Max(quick.Seconds, dawdle.Seconds):F0} s";
                return false;
            }
        }
        reason = $"quick won {quickWins} of {Seeds}, dawdling lost {dawdleLosses} of {Seeds}";
        return quickWins * 2 > Seeds && dawdleLosses * 2 > Seeds;
    }

    /// <summary>
    /// The first offerable generated level from <paramref name="seed"/> on (trying at most
    /// <paramref name="tries"/> seeds), with the seed it came from; null when none passed.
    /// </summary>
    public static (LevelDefinition Level, string Json, int Seed)? NextOfferable(int seed, int tries = 8, TextWriter? log = null)
    {
        for (int s = seed; s < seed + tries; s++)
        {
            var def = LevelGenerator.Generate(s, HeadlessGame.Rules, out string json, out string? error);
            if (def is null)
            {
                log?.WriteLine($"generated level {s}: refused by the level checks: {error}");
                continue;
            }
            bool ok = Offerable(def, out string reason);
            log?.WriteLine($"generated level {s}: {(ok ? "offered" : "not offered")} ({reason})");
            if (ok) return (def, json, s);
        }
        return null;
    }
}
