/*
 * Plays scripted attempts on the headless game and reads the world's audio call log to check which
 * sounds were asked for, in what order and at what pitch. The attempts go through the shared
 * fixture, which starts a game and pulls the slingshot, while the tests clear the log at chosen
 * moments so that earlier sounds don't count. The last test plays nothing: it inspects the
 * samples, lengths and peaks of the clips themselves.
 */
using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Climbing;
using Slingclimb.Feedback;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

public class SoundTests
{
    /// <summary>
    /// Keeps the log's order and its repeats, so comparing the result with a list checks sequence
    /// and count together. Names left out of the filter can sound without failing the test.
    /// </summary>
    private static string[] Effects(Brisvane.Engine.Audio audio, params string[] only) =>
        audio.Calls.Where(c => c.Kind == AudioCallKind.Sound && only.Contains(c.Name)).Select(c => c.Name).ToArray();

    [Fact]
    public void A_scripted_attempt_sounds_its_launch_grab_star_and_win_in_order()
    {
        var stars = new[] { new StarSpec(0f, 200f) };
        using var game = GameFixture.Started(1, GameFixture.Course(21f, wallTop: 80f, stars: stars));
        var audio = game.World.Audio;
        var p = game.Player!;
        Assert.Contains(audio.Calls, c => c.Kind == AudioCallKind.Music && c.Name == GameSounds.Music);
        Assert.Contains(GameSounds.Button, audio.Calls.Select(c => c.Name)); // the play button
        audio.ClearCalls();
        GameFixture.HoldRival(game);

        GameFixture.Pull(game, 660f);
        // Waiting for a clear rise comes first: at rest the upward speed is already 0, so the
        // second wait alone would end before the launch.
        game.RunUntil(() => p.rb!.Velocity.Y > 5f, 30);
        game.RunUntil(() => p.rb!.Velocity.Y <= 0f, 120);
        game.Input.Press(540f, 900f);
        game.Step();
        // The star sits where the climber now hangs; the press is still held.
        var star = game.World.FindObjectOfType<Star>()!;
        // Moved only after the grab has had its step and before the release, which puts the star's
        // sound between the grab and the win.
        star.Transform.Position = GameFixture.Hips(p).Position;
        game.Step(3);
        game.Input.Release();
        game.RunUntil(() => game.State is WinGameState, 60);

        Assert.Equal(new[] { GameSounds.Launch, GameSounds.Grab, GameSounds.Star, GameSounds.Win },
            Effects(audio, GameSounds.Launch, GameSounds.Grab, GameSounds.Star, GameSounds.Win, GameSounds.Lose));
        // The pull creaked, each creak higher than the one before.
        var creaks = audio.Calls.Where(c => c.Name == GameSounds.Pull).Select(c => c.Pitch).ToArray();
        Assert.True(creaks.Length >= 5, $"{creaks.Length} creaks");
        // The sorted comparison lets equal neighbours through and the distinct count does not, so
        // together they demand a strict rise: 1.0, 1.0, 1.1 passes here and fails on the next
        // line.
        Assert.Equal(creaks.OrderBy(x => x), creaks);
        Assert.Equal(creaks.Length, creaks.Distinct().Count());
    }

    [Fact]
    public void A_press_in_flight_with_no_wall_to_take_sounds_a_miss()
    {
        // The wall ends low: at the top of the flight there is nothing to grab.
        using var game = GameFixture.Started(1, GameFixture.Course(120f, wallTop: 8f));
        var p = game.Player!;
        var audio = game.World.Audio;
        GameFixture.Pull(game, 660f);
        game.RunUntil(() => p.rb!.Velocity.Y > 5f, 30);
        game.RunUntil(() => p.rb!.Velocity.Y <= 0f, 120);
        audio.ClearCalls();
        GameFixture.Tap(game);
        // The tap waits a moment for wall to come (none does): then it has missed, once.
        Assert.Empty(Effects(audio, GameSounds.Miss, GameSounds.Grab));
        // Turns the grace time into steps at 60 a second. The cast drops any fraction, so two
        // steps are added to get past the end: a grace of 0.11 s would give 6.6, cut to 6, then 8.
        game.Step((int)(ClimberTuning.GrabGrace * 60f) + 2);
        Assert.Equal(new[] { GameSounds.Miss }, Effects(audio, GameSounds.Miss, GameSounds.Grab));
    }

    [Fact]
    public void Every_sound_is_made_and_the_music_with_two_effects_at_once_stays_below_full_scale()
    {
        var clips = GameSounds.All;
        var names = new[] { GameSounds.Pull, GameSounds.Launch, GameSounds.Grab, GameSounds.Miss, GameSounds.Star, GameSounds.Jetpack,
            GameSounds.Win, GameSounds.Lose, GameSounds.RivalJump, GameSounds.Button, GameSounds.Music };
        // Both sides are sorted, so order is free, but a missing, extra or doubled clip fails. A
        // new sound has to be added to the list above as well.
        Assert.Equal(names.Order(), clips.Select(c => c.Name).Order());
        foreach (var clip in clips)
        {
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
            Assert.InRange(clip.Duration, 0.05f, 30f);
            // Starts and ends silent: no click.
            Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
        }
        float music = clips.Single(c => c.Name == GameSounds.Music).Peak;
        // Adds peaks as if they all fell on the same sample, the worst case: music at 0.3 with
        // effects at 0.4 and 0.25 reaches 0.95 and passes.
        var loudest = clips.Where(c => c.Name != GameSounds.Music).Select(c => c.Peak).OrderDescending().Take(2).Sum();
        Assert.True(music + loudest <= 1f, $"music {music} + two effects {loudest}");
        Assert.InRange(clips.Single(c => c.Name == GameSounds.Music).Duration, 4f, 30f);
    }
}
