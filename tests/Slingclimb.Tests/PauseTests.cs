/*
 * Plays short headless games with scripted keys, pad buttons and clicks, and checks how pausing,
 * its panels and its settings behave. Input given to the game is seen by the world at a later
 * step, so the tests pair each tap or press with Step and then look at the controller, the climber
 * or the audio. State that must stay still is copied before a run of steps and compared exactly
 * afterwards. The second class records such a game and plays it back, comparing a hash of the two
 * worlds.
 */
using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Composition;
using Slingclimb.Flow;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Session;

namespace Slingclimb.Tests;

public class PauseTests
{
    /// <summary>
    /// Looks the controller up in the running world at each call. The result is taken as present,
    /// so a world without one fails at the first use of what this returns.
    /// </summary>
    private static PauseController Pause(HeadlessGame game) => game.World.FindObjectOfType<PauseController>()!;

    /// <summary>
    /// ToArray takes the positions at once and Vector3 is a value type, so later steps cannot
    /// change a pose that a test has kept. Comparing two of them checks the direct children only,
    /// not what hangs below them.
    /// </summary>
    private static Vector3[] Pose(Player p) => p.Transform.Children.Select(c => c.Position).ToArray();

    [Fact]
    public void Esc_in_flight_stops_time_physics_and_the_games_input_and_Esc_again_goes_on_exactly_from_there()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var p = game.Player!;
        var pause = Pause(game);
        GameFixture.Pull(game, 660f);
        // Esc has to come in real flight: the climber must be rising faster than 5 before the game
        // is paused, or standing still afterwards would prove little.
        game.RunUntil(() => p.rb!.Velocity.Y > 5f, 30);
        game.Step(5);

        game.Input.KeyTap(Key.Escape);
        game.Step();
        Assert.True(pause.Paused);
        Assert.True(pause.ui!.PausePanel.ActiveInHierarchy);
        // Taken after the step that handled Esc, because that step belongs to the change into the
        // pause; from here on nothing may differ, not even by rounding.
        var pose = Pose(p);
        var velocity = p.rb!.Velocity;
        float time = game.World.Time.Time;

        // A press while paused grabs nothing; time and the climber stand still.
        game.Input.Press(540f, 900f);
        // The press and its release each get 30 steps of their own, so a grab on either edge would
        // show in the pose or in stick.
        game.Step(30);
        game.Input.Release();
        game.Step(30);
        Assert.Equal(pose, Pose(p));
        Assert.Equal(time, game.World.Time.Time);
        Assert.True(p.stick, "still in flight");

        game.Input.KeyTap(Key.Escape);
        game.Step();
        Assert.False(pause.Paused);
        Assert.False(pause.ui.PausePanel.ActiveSelf);
        // The step that takes the second Esc ends the pause but must leave the velocity just as it
        // was kept. Movement is looked for one step later.
        Assert.Equal(velocity, p.rb.Velocity);
        game.Step();
        Assert.NotEqual(pose, Pose(p));
    }

    /// <summary>Where every object of the game's world is (the screen's UI aside), by its place in the scene.</summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation)> WorldPoses(HeadlessGame game)
    {
        var poses = new List<(string, Vector3, Quaternion)>();
        void Walk(Transform t, string path)
        {
            // Returning here drops the whole subtree below a RectTransform, not just the one
            // object, which keeps the pause panel out of the comparison.
            if (t is RectTransform) return;
            // Objects are listed parent first and in sibling order. The lists are compared entry
            // by entry, so an object that appears, vanishes or changes its place fails the test as
            // surely as one that moves.
            poses.Add((path, t.Position, t.Rotation));
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).Name);
        }
        foreach (var scene in game.World.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects) Walk(root.Transform, root.Name);
        return poses;
    }

    [Fact]
    public void While_paused_nothing_in_the_world_moves_no_effect_sound_plays_and_the_music_goes_on_softer()
    {
        // Platforms moving on both axes they may, beside and above the climb; the rival climbing.
        var walls = new[] { new WallSegment(-40f, 200f) };
        var platforms = new[]
        {
            new PlatformSpec(-16f, 30f, 6f, 6f, "y", 8f, 0.5f),
            new PlatformSpec(-7f, 70f, 12f, 10f, "z", 1f, 2f),
        };
        // The with expression makes a copy with another wall and platforms; the rest of the
        // 120-to-160 style course stays as the fixture built it.
        var course = GameFixture.Course(160f) with { Wall = walls, Platforms = platforms };
        using var game = GameFixture.Started(1, course);
        var p = game.Player!;
        var audio = game.World.Audio;
        float music = audio.MusicVolume;
        GameFixture.Pull(game, 660f);
        game.RunUntil(() => p.rb!.Velocity.Y > 5f, 30);
        game.Step(5);

        game.Input.KeyTap(Key.Escape);
        game.Step();
        Assert.True(Pause(game).Paused);
        // The bound only asks for clearly softer music: with music at 0.4 the paused level must be
        // under 0.3. The exact factor is left open.
        Assert.True(audio.EffectiveMusicVolume < 0.75f * music, $"music at {audio.EffectiveMusicVolume} of {music} while paused");
        // Clearing after the pausing step leaves out the sounds of the flight and of the pause
        // itself, so only the 180 paused steps are judged.
        audio.ClearCalls();
        var before = WorldPoses(game);
        game.Step(180);
        Assert.Equal(before, WorldPoses(game));
        // Only calls of the kind Sound count; other audio calls may go on during the pause.
        Assert.DoesNotContain(audio.Calls, c => c.Kind == AudioCallKind.Sound);

        game.Input.KeyTap(Key.Escape);
        game.Step();
        Assert.False(Pause(game).Paused);
        // Exact equality after a single step: the music has to be back at its full level at once,
        // with no fade that runs over several steps.
        Assert.Equal(music, audio.EffectiveMusicVolume);
        game.Step(30);
        Assert.NotEqual(before, WorldPoses(game));
    }

    [Fact]
    public void Resuming_with_a_click_on_resume_does_not_also_pull_or_grab()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var p = game.Player!;
        var pause = Pause(game);
        game.Input.KeyTap(Key.Escape);
        game.Step();
        Assert.True(pause.Paused);
        var hips = GameFixture.Hips(p).Position;
        // Press on RESUME, drag down off it and back, release on it: a pull's gesture.
        var resume = game.World.Find("Resume Button")!.GetComponent<Button>()!;
        game.Click(resume);
        // No Step is needed between the click and this check, so the pause must be over by the
        // time Click returns. The ten steps below then give a click that leaked into the game time
        // to show as a launch.
        Assert.False(pause.Paused);
        game.Step(10);
        Assert.False(p.stick); // still hanging: no launch
        // The height is compared within 0.01 and not exactly, which leaves a hanging climber a
        // little room to settle.
        Assert.Equal(hips.Y, GameFixture.Hips(p).Position.Y, 0.01f);
    }

    [Fact]
    public void Restart_level_from_the_pause_panel_starts_the_attempt_again_with_fresh_climbers()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var first = game.Player!;
        GameFixture.Pull(game, 660f);
        game.Step(20);
        // Paused by a direct call here, since the subject is the button and not the key.
        Pause(game).Pause();
        game.Click(game.World.Find("Restart Level Button")!.GetComponent<Button>()!);
        game.Step(2);
        Assert.IsType<StartGameState>(game.State);
        Assert.False(Pause(game).Paused);
        // The old climber is kept only for this identity check: a restart has to build a new one,
        // not put the old one back in its place.
        Assert.NotSame(first, game.Player);
        Assert.False(game.Player!.stick);
        // The calls were not cleared since the game began, so this covers the whole attempt:
        // leaving a level by restart must not sound like losing it.
        Assert.Equal(0f, game.World.Audio.Calls.Count(c => c.Name == "lose"));
    }

    [Fact]
    public void Quit_asks_the_host_to_close_and_the_title_and_end_panels_are_not_paused()
    {
        // Built directly and not through GameFixture.Started, because the first half needs the
        // title still up. PLAY is clicked by the test itself further down.
        using var game = new HeadlessGame(1, levels: new[] { GameFixture.Course(120f) });
        game.Step(60);
        game.Input.KeyTap(Key.Escape);
        game.Step(2);
        Assert.False(Pause(game).Paused); // the title: it asks whether to quit instead
        Assert.Equal("QUIT?", Pause(game).Asked);
        // This Esc meets the open question. It must be out of the way before PLAY is clicked, as
        // the later Esc has to pause a level.
        game.Input.KeyTap(Key.Escape);
        game.Step(2);
        game.Click(game.Scene!.Ui.PlayButton);
        game.Input.KeyTap(Key.Escape);
        game.Step();
        Assert.True(Pause(game).Paused);
        game.Click(game.World.Find("Quit Button")!.GetComponent<Button>()!);
        // Quitting only sets a flag on the world for the host to read, so the test can go on and
        // look at it.
        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void A_player_run_pauses_when_the_window_loses_focus_and_tools_do_not()
    {
        // Both kinds of run go through the same steps, and playerRun doubles as the expected
        // value: with a session that asks for it the game pauses, with no session it does not.
        foreach (bool playerRun in new[] { false, true })
        {
            var options = new GameOptions { Session = playerRun ? new GameSession { PauseOnFocusLoss = true, Progress = GameFixture.Answered() } : null };
            using var game = GameFixture.Started(options, 1, GameFixture.Course(120f));
            game.Input.WindowFocused = false;
            game.Step();
            Assert.Equal(playerRun, Pause(game).Paused);
            // Coming back does not resume by itself: the player does.
            game.Input.WindowFocused = true;
            game.Step();
            Assert.Equal(playerRun, Pause(game).Paused);
        }
    }

    [Fact]
    public void Keys_and_the_pad_work_the_panels_and_the_pull()
    {
        using var game = new HeadlessGame(1, levels: new[] { GameFixture.Course(120f) }, options: new GameOptions { Session = new GameSession { Progress = GameFixture.Answered() } });
        game.Step(60);
        // Held down and not tapped: Enter stays down for 33 steps after PLAY, long enough for a
        // pull to build up if the same press were taken as one.
        game.Input.KeyDown(Key.Enter); // PLAY
        game.Step(3);
        Assert.IsType<StartGameState>(game.State);
        game.Step(30);
        var p = game.Player!;
        Assert.False(p.stick); // the Enter that pressed PLAY is not a pull
        game.Input.KeyUp(Key.Enter);
        game.Step();

        // Holding the pad's A for a second pulls fully; letting go launches.
        game.Input.KeyDown(Key.PadFaceDown);
        game.Step(60);
        Assert.IsType<StartGameState>(game.State); // the race starts with the launch
        game.Input.KeyUp(Key.PadFaceDown);
        game.Step();
        Assert.True(p.stick);
        // The release launches in one step, and the change to the playing state is looked for only
        // after another.
        game.Step();
        Assert.IsType<PlayingGameState>(game.State);
        game.RunUntil(() => p.rb!.Velocity.Y > 5f, 30);

        // Start pauses, Down twice and A open the settings, Back returns, Start resumes.
        game.Input.KeyTap(Key.PadStart);
        game.Step();
        var pause = Pause(game);
        Assert.True(pause.Paused);
        // Each tap gets two steps, so that the two presses of Down count as two moves and the
        // selection has settled before A confirms it.
        foreach (var k in new[] { Key.PadDown, Key.PadDown, Key.PadFaceDown })
        {
            game.Input.KeyTap(k);
            game.Step(2);
        }
        Assert.True(pause.SettingsShown);
        // Back closes only the inner panel; the pause below it must hold until Start is pressed.
        game.Input.KeyTap(Key.PadFaceRight);
        game.Step();
        Assert.False(pause.SettingsShown);
        Assert.True(pause.Paused);
        game.Input.KeyTap(Key.PadStart);
        game.Step();
        Assert.False(pause.Paused);
    }

    [Fact]
    public void M_mutes_and_the_settings_change_the_volume()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var audio = game.World.Audio;
        game.Input.KeyTap(Key.M);
        game.Step();
        Assert.True(audio.Muted);
        var pause = Pause(game);
        pause.Pause();
        pause.ShowSettings(true);
        game.Step();
        // One click moves the volume by 0.1, from 1 to 0.9 and up again. It is compared to three
        // decimals because tenths are not exact in a float. Turning it down must leave the mute
        // alone, unlike turning it up.
        game.Click(game.World.Find("Volume Down")!.GetComponent<Button>()!);
        Assert.Equal(0.9f, audio.Volume, 3);
        Assert.True(audio.Muted);
        game.Click(game.World.Find("Volume Up")!.GetComponent<Button>()!);
        Assert.Equal(1f, audio.Volume, 3);
        Assert.False(audio.Muted); // turning it up unmutes
        // The click up has just lifted the mute, so this toggle switches the sound off again and
        // the label has to follow.
        game.Click(game.World.Find("Sound Button")!.GetComponent<Button>()!);
        Assert.True(audio.Muted);
        Assert.Equal("SOUND: OFF", game.World.Find("Sound Button")!.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_frame_rate_button_goes_through_30_60_and_the_displays_and_a_players_run_keeps_the_choice()
    {
        // A run whose player has answered the first run's question already.
        var session = new GameSession { Progress = new Progress { AnalyticsConsent = false } };
        using var game = GameFixture.Started(new GameOptions { Session = session }, 1, GameFixture.Course(120f));
        var pause = Pause(game);
        pause.Pause();
        pause.ShowSettings(true);
        game.Step();
        var button = game.World.Find("Frame Rate Button")!.GetComponent<Button>()!;
        var label = button.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!;
        // Label and stored value are checked as a pair, so that neither can change without the
        // other. The progress read here is the object given to the game.
        Assert.Equal(("FPS: 60", 60), (label.Text, session.Progress.FrameRate));
        var seen = new List<(string, int)>();
        for (int i = 0; i < 3; i++)
        {
            game.Click(button);
            seen.Add((label.Text, session.Progress.FrameRate));
        }
        // Starting from 60, three clicks close the circle: the display's own rate, stored as 0,
        // then 30, then 60 again.
        Assert.Equal(new[] { ("FPS: DISPLAY", 0), ("FPS: 30", 30), ("FPS: 60", 60) }, seen);
    }

    [Fact]
    public void A_quick_click_on_play_inside_one_frame_starts_the_level()
    {
        using var game = new HeadlessGame(1, levels: new[] { GameFixture.Course(120f) });
        game.Step(60);
        var at = game.Scene!.Ui.PlayButton.SceneObject.RectTransform!.WorldRect.Center;
        // Press and release both come before the next step, so a button that only asks whether the
        // pointer is down at that step would miss the click.
        game.Input.Press(at);
        game.Input.Release();
        game.Step(2);
        Assert.IsType<StartGameState>(game.State);
    }
}

/// <summary>
/// Records a game with keys, a pause and a loss of focus, saves the recording, loads it again and
/// feeds it to a second game. The two must end with the same state hash.
/// </summary>
public class KeyReplayTests
{
    [Fact]
    public void A_recorded_game_with_a_key_pull_and_a_pause_plays_back_to_the_same_state()
    {
        // A player's run: the keys pull only there.
        var playerRun = new GameOptions { Session = new GameSession { Progress = GameFixture.Answered() } };
        string path = Path.Combine(Path.GetTempPath(), $"slingclimb-keys-{Guid.NewGuid():N}.replay");
        try
        {
            ulong recorded;
            using (var game = GameFixture.Started(playerRun, 3, GameFixture.Course(120f)))
            {
                var replay = new Slingclimb.Tools.Replay(3);
                // The recorder wraps the game's own input and is put in after the level has
                // started. The playback swaps its source in at the same point, which keeps the
                // recorded frames in line with the steps.
                game.World.Input.Source = new Slingclimb.Tools.RecordingInput(game.Input, game.World, replay);
                game.Input.KeyDown(Key.Space);
                game.Step(40);
                game.Input.KeyUp(Key.Space);
                game.Step(20);
                game.Input.KeyTap(Key.Escape);
                game.Step(30);
                game.Input.WindowFocused = false;
                game.Step(5);
                game.Input.WindowFocused = true;
                game.Input.KeyTap(Key.Escape);
                game.Step(60);
                // Guards against an empty success: two games in which nothing happened would have
                // equal hashes too.
                Assert.True(game.Player!.stick || game.Player.rb!.Velocity.Y != 0f);
                recorded = Slingclimb.Tools.StateHash.Of(game.World);
                replay.Save(path);
            }

            var loaded = Slingclimb.Tools.Replay.Load(path, out var error)!;
            Assert.Null(error);
            // Keys holds one bit for each key, so masking with Space's bit shows that the pull
            // reached the file as a key.
            Assert.Contains(loaded.Frames, f => (f.Keys & Slingclimb.Tools.Replay.KeyBit(Key.Space)) != 0);
            // Options, number and course must be the same as in the recorded game, or the hashes
            // would differ for reasons that have nothing to do with the input.
            using var again = GameFixture.Started(playerRun, 3, GameFixture.Course(120f));
            var input = new Slingclimb.Tools.ReplayInput(loaded);
            again.World.Input.Source = input;
            while (!input.Finished) again.Step();
            Assert.Equal(recorded, Slingclimb.Tools.StateHash.Of(again.World));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
