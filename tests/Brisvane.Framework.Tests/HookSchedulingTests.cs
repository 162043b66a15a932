/*
 * Checks, through the hook counts that a headless world reports, that adding a component without
 * frame hook overrides leaves the counts alone, while overriding one hook raises that hook's count
 * only. Both tests read the three counts, add a component, step the host and compare.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

/// <summary>The framework's bases declare every hook, yet cost nothing per frame unless a game overrides one.</summary>
public class HookSchedulingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class PlainManager : Manager { }
    private sealed class PlainController : Controller { }
    private sealed class PlainCharacter : Character { }
    private sealed class PlainGameflow : GameflowManager { }
    private sealed class PlainPersistent : PersistentManager { }

    private sealed class TickingManager : Manager
    {
        public int ticks;
        public override void HandleLateFrame() => ticks++;
    }

    public static TheoryData<Type> Bases => new()
    {
        typeof(PlainManager), typeof(PlainController), typeof(PlainCharacter), typeof(PlainGameflow), typeof(PlainPersistent),
    };

    [Theory]
    [MemberData(nameof(Bases))]
    public void A_subclass_that_overrides_no_frame_hook_is_not_scheduled(Type type)
    {
        var w = host.World;
        // Comparing with a baseline instead of zero keeps hooks that the world already has from
        // affecting the result.
        var before = (w.FrameHookCount, w.LateFrameHookCount, w.PhysicsStepHookCount);
        w.CreateObject("o").AddComponent(type);
        host.Step(2);
        Assert.Equal(before, (w.FrameHookCount, w.LateFrameHookCount, w.PhysicsStepHookCount));
    }

    [Fact]
    public void A_subclass_that_overrides_one_hook_gets_that_one()
    {
        var w = host.World;
        var before = (w.FrameHookCount, w.LateFrameHookCount, w.PhysicsStepHookCount);
        var m = w.CreateObject("o").AddComponent<TickingManager>();
        host.Step(3);
        Assert.Equal(3, m.ticks);
        // Only the second item, the late-frame count, may rise; three ticks from three steps show
        // one call per frame.
        Assert.Equal((before.Item1, before.Item2 + 1, before.Item3), (w.FrameHookCount, w.LateFrameHookCount, w.PhysicsStepHookCount));
    }
}
