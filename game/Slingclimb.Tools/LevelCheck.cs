using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tools;

/// <summary>
/// Whether a level may be offered: it meets the targets every hand-made level meets, over enough
/// seeds that a level which only looks easy on a few of them is not offered. The quick bot wins
/// every one of <see cref="Seeds"/> seeds (a level it loses one time in ten still passes twenty
/// seeds only one time in eight; see the README's "at least 95 %"), the practised player (a
/// person's timings) wins at least <see cref="PractisedShare"/> of them, the dawdling bot loses
/// most of them, and no attempt drags on past a minute.
/// </summary>
public static class LevelCheck
{
    public const int Seeds = 20;

    public const float PractisedShare = WinRates.Practised;

    public const float MaxAttemptSeconds = 60f;

    /// <summary>One player's seeds, played in order until the verdict is sure.</summary>
    private readonly record struct Tally(bool Pass, int Won, int Played, float Longest);

    public static bool Offerable(LevelDefinition level, out string reason)
    {
        // The three players side by side; each stops as soon as its verdict cannot change, so the
        // verdict is the same however the three are scheduled.
        var quick = Task.Run(() => Play(level, HumanModel.Quick, winsNeeded: Seeds));
        var practised = Task.Run(() => Play(level, HumanModel.Practised, winsNeeded: (int)MathF.Ceiling(PractisedShare * Seeds)));
        var dawdling = Task.Run(() => Play(level, HumanModel.Dawdling, lossesNeeded: Seeds / 2 + 1));
        Task.WaitAll(quick, practised, dawdling);
        var (q, p, d) = (quick.Result, practised.Result, dawdling.Result);
        float longest = MathF.Max(q.Longest, MathF.Max(p.Longest, d.Longest));
        reason = longest > MaxAttemptSeconds
            ? $"an attempt took {longest:F0} s"
            : $"quick won {q.Won} of {q.Played}, practised won {p.Won} of {p.Played}, dawdling lost {d.Played - d.Won} of {d.Played}";
        return q.Pass && p.Pass && d.Pass && longest <= MaxAttemptSeconds;
    }

    private static Tally Play(LevelDefinition level, HumanModel player, int winsNeeded = 0, int lossesNeeded = 0)
    {
        int won = 0, played = 0;
        float longest = 0f;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var attempt = WinRates.PlayOne(level, 1, player, seed);
            played++;
            if (attempt.Won) won++;
            longest = MathF.Max(longest, attempt.Seconds);
            int lost = played - won, left = Seeds - played;
            if (longest > MaxAttemptSeconds) return new Tally(false, won, played, longest);
            if (winsNeeded > 0 && (won >= winsNeeded || won + left < winsNeeded)) return new Tally(won >= winsNeeded, won, played, longest);
            if (lossesNeeded > 0 && (lost >= lossesNeeded || lost + left < lossesNeeded)) return new Tally(lost >= lossesNeeded, won, played, longest);
        }
        return new Tally(false, won, played, longest);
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
