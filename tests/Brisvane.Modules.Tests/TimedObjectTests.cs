/*
 * Checks the components that act after a delay: Lifetime and ParticleSystemAutoDestroy, which
 * remove their object, and DelayedCall, which runs a wired event. Templates are prepared first,
 * Build loads a scene with a PrefabPoolManager, and the tests then run frames and compare game
 * times. Pooled instances end by being released and can be handed out again, while other objects
 * are destroyed. DelayedCall tests journal their call times relative to the field t0.
 */
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public class TimedObjectTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly Journal journal = new();
    private PrefabPoolManager pools = null!;

    public void Dispose() => scene.Dispose();

    private float Now => scene.World.Time.Time;

    private void Build(Action<GameScene>? extra = null) =>
        scene.Load(s =>
        {
            pools = s.AddManager<PrefabPoolManager>();
            extra?.Invoke(s);
        });

    /// <summary>Runs frames until the condition holds and answers the game time then (scaled, or real).</summary>
    private float TimeWhen(Func<bool> condition, bool unscaled = false)
    {
        // Time moves in whole frames, so the time read afterwards can lie slightly past the
        // deadline; callers compare to one decimal.
        scene.Host.RunUntil(condition, 60 * 60);
        return unscaled ? scene.World.Time.UnscaledTime : Now;
    }

    /// <summary>
    /// Duration and time mode are set on the template, so they are in place before the pool makes
    /// an instance from it.
    /// </summary>
    private Poolable TimedTemplate(float duration, bool ignoreTimeScale = false)
    {
        var template = scene.Template("Timed");
        var poolable = template.AddComponent<Poolable>();
        var lifetime = template.AddComponent<Lifetime>();
        lifetime.duration = duration;
        lifetime.ignoreTimeScale = ignoreTimeScale;
        return poolable;
    }

    [Fact]
    public void A_pooled_lifetime_is_cancelled_by_an_early_release_and_restarts_on_every_hand_out()
    {
        var template = TimedTemplate(2f);
        Build();
        float t0 = Now;
        var instance = pools.Instantiate(template)!;
        int releases = 0;
        instance.onReleased += _ => releases++;

        scene.RunFor(1f);
        // Released after 1 of 2 seconds. The 4 seconds that follow pass the old deadline, and a
        // count still at 1 shows that the pending removal was cancelled.
        instance.Release(true);
        scene.RunFor(4f);
        Assert.Equal(1, releases);

        float handedOut = Now;
        // The same instance comes back, and its timer has to run the full 2 seconds again, not the
        // 1 second left over from the first use.
        Assert.Same(instance, pools.Instantiate(template));
        float back = TimeWhen(() => instance.IsReleased);
        Assert.Equal(2f, back - handedOut, 1);
        Assert.Equal(2, releases);
        // Confirms that the 1 and 4 second runs really elapsed, with a small allowance for float
        // error.
        Assert.True(handedOut - t0 >= 5f - 1e-3f);
    }

    [Fact]
    public void A_lifetime_outside_any_pool_destroys_its_object()
    {
        Lifetime lifetime = null!;
        Build(s =>
        {
            lifetime = s.Object("Smoke").AddComponent<Lifetime>();
            // Set after the component is added but still inside the load, and it takes effect: the
            // object is gone after 0.5 seconds.
            lifetime.duration = 0.5f;
        });
        float start = Now;

        float gone = TimeWhen(() => !lifetime.SceneObject.IsAlive);

        Assert.Equal(0.5f, gone - start, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Under_a_time_scale_of_0_only_an_unscaled_lifetime_runs_out(bool ignoreTimeScale)
    {
        var template = TimedTemplate(1f, ignoreTimeScale);
        Build();
        scene.World.Time.TimeScale = 0f;
        var instance = pools.Instantiate(template)!;

        // Counts frames because game time stands still at scale 0; they must span more than the
        // one-second lifetime in unscaled time.
        for (int i = 0; i < 120; i++) scene.Step();

        Assert.Equal(ignoreTimeScale, instance.IsReleased);
    }

    [Fact]
    public void Resetting_the_timer_late_moves_the_removal_a_full_lifetime_on()
    {
        Lifetime lifetime = null!;
        // Keeps the default duration, which the expected time shows to be 10 seconds: reset at 9,
        // gone at 19.
        Build(s => lifetime = s.Object("Smoke").AddComponent<Lifetime>());
        float start = Now;

        scene.RunFor(9f);
        lifetime.ResetTimer();
        float gone = TimeWhen(() => !lifetime.SceneObject.IsAlive);

        Assert.Equal(19f, gone - start, 1);
    }

    /// <summary>
    /// Makes one child effect per duration. Only the first one loops, so the tests also cover a
    /// looping effect, which must not keep the object alive past the longest duration.
    /// </summary>
    private Poolable EffectTemplate(params float[] durations)
    {
        var template = scene.Template("Burst");
        var poolable = template.AddComponent<Poolable>();
        template.AddComponent<ParticleSystemAutoDestroy>();
        for (int i = 0; i < durations.Length; i++)
        {
            var effect = template.CreateChild("Effect" + i).AddComponent<ParticleEffect>();
            effect.Duration = durations[i];
            effect.Loop = i == 0;
        }
        return poolable;
    }

    [Fact]
    public void Particle_auto_destroy_waits_for_the_longest_effect_and_starts_over_on_each_hand_out()
    {
        var template = EffectTemplate(1f, 3f);
        Build();
        float start = Now;
        var instance = pools.Instantiate(template)!;

        Assert.Equal(3f, TimeWhen(() => instance.IsReleased) - start, 1);

        pools.Instantiate(template);
        // The second use ends after 2 of 3 seconds. Had its timer survived the release, it would
        // fire 1 second into the third use, so still being unreleased 2 seconds in shows a fresh
        // start.
        scene.RunFor(2f);
        instance.Release(true);
        float again = Now;
        Assert.Same(instance, pools.Instantiate(template));
        scene.RunFor(2f);
        Assert.False(instance.IsReleased);
        Assert.Equal(3f, TimeWhen(() => instance.IsReleased) - again, 1);
    }

    [Fact]
    public void Particle_auto_destroy_counts_only_effects_active_at_creation_and_reports_when_there_is_none()
    {
        ParticleSystemAutoDestroy lonely = null!;
        ParticleSystemAutoDestroy mixed = null!;
        Build(s =>
        {
            lonely = s.Object("Lonely").AddComponent<ParticleSystemAutoDestroy>();
            var obj = s.Object("Mixed");
            // The component is added before its child effects, so it must look for them later than
            // at the moment of adding.
            mixed = obj.AddComponent<ParticleSystemAutoDestroy>();
            obj.CreateChild("Short").AddComponent<ParticleEffect>().Duration = 1f;
            var hidden = obj.CreateChild("Hidden");
            hidden.AddComponent<ParticleEffect>().Duration = 5f;
            // Inactive at creation, so its 5 seconds do not count and the object goes after the 1
            // second of "Short".
            hidden.SetActive(false);
        });
        float start = Now;

        Assert.Equal(1, scene.AssertCount("Couldn't find any ParticleSystem."));
        Assert.Equal(1f, TimeWhen(() => !mixed.SceneObject.IsAlive) - start, 1);
        // With no effect found, the component reports once and schedules no removal, so the object
        // outlives even the longest duration used here.
        scene.RunFor(6f);
        Assert.True(lonely.SceneObject.IsAlive);
    }

    private DelayedCall Caller(GameScene s, bool loop, bool once, float delay = 5f)
    {
        var call = s.Object("Caller").AddComponent<DelayedCall>();
        call.delay = delay;
        call.looping = loop;
        call.callOnceWithoutDelay = once;
        // Writes the time since t0, rounded to one decimal to absorb frame overshoot. Tests must
        // set t0 before Build, because an immediate call already fires during the load.
        call.methodToExecute = new WiredEvent().Add(() => journal.Add(MathF.Round(scene.World.Time.Time - t0, 1).ToString("0.0")));
        return call;
    }

    private float t0;

    [Fact]
    public void A_looping_delayed_call_fires_every_delay_while_enabled_and_a_new_enable_starts_over()
    {
        DelayedCall call = null!;
        t0 = scene.World.Time.Time;
        Build(s => call = Caller(s, loop: true, once: false));

        // Calls come at 5 and 10. Disabling at 12 drops the one due at 15, and enabling at 20
        // starts a new full delay, hence 25 and not an earlier time.
        scene.RunFor(12f);
        call.Enabled = false;
        scene.RunFor(8f);
        call.Enabled = true;
        scene.RunFor(5.5f);

        Assert.Equal(new[] { "5.0", "10.0", "25.0" }, journal);
    }

    [Fact]
    public void A_single_delayed_call_with_an_immediate_call_fires_at_enable_and_once_more_later()
    {
        t0 = scene.World.Time.Time;
        // The immediate call comes in addition to the delayed one: 0.0 at enable, 2.0 after the
        // delay, and nothing more in the remaining 8 seconds.
        Build(s => Caller(s, loop: false, once: true, delay: 2f));

        scene.RunFor(10f);

        Assert.Equal(new[] { "0.0", "2.0" }, journal);
    }

    [Theory]
    [InlineData(false, new[] { "1.0" })]
    [InlineData(true, new[] { "0.0" })] // disabled by its own immediate call: nothing is left pending
    public void A_listener_that_disables_the_delayed_call_stops_the_loop(bool once, string[] expected)
    {
        DelayedCall call = null!;
        t0 = scene.World.Time.Time;
        Build(s =>
        {
            call = Caller(s, loop: true, once: once, delay: 1f);
            // Added behind the journal listener, so the call is noted before the component gets
            // disabled.
            call.methodToExecute!.Add(call, c => c.Enabled = false);
        });

        scene.RunFor(5f);

        Assert.Equal(expected, journal);
        // Disabling must also remove the pending tween, not merely silence its calls.
        Assert.Equal(0, scene.World.Tweens.ActiveCount);
    }

    [Fact]
    public void The_period_is_the_delay_read_when_the_sequence_started()
    {
        DelayedCall call = null!;
        t0 = scene.World.Time.Time;
        Build(s => call = Caller(s, loop: true, once: false, delay: 1f));

        scene.RunFor(0.5f);
        // The running loop keeps its 1 second period despite the new delay, so the 3.2 seconds run
        // so far give calls at 1, 2 and 3.
        call.delay = 3f;
        scene.RunFor(2.7f);
        Assert.Equal(new[] { "1.0", "2.0", "3.0" }, journal);

        // Started at 3.2, the new sequence reads the delay of 3 and fires at 6.2. No entry at 4.0
        // appears, so it replaces the old loop instead of running beside it.
        call.StartCall(false);
        journal.Clear();
        scene.RunFor(4f);
        Assert.Equal(new[] { "6.2" }, journal);
    }
}
