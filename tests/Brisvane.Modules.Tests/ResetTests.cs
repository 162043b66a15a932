/*
 * Checks that ResetAll resets the registered elements in order, and that the registry follows
 * objects which are added, unregistered or destroyed. Tests build their scene in a Load callback,
 * adding the manager before the resetables, and keep it in the shared resets field. Noted makes
 * resetables that write to the journal, so its entries show who was reset and in which order.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public class ResetTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly Journal journal = new();
    private ResetableManager resets = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Reports through both channels: "reset:" from the code listener, then "wired:" from the wired
    /// event. The optional onReset runs after the "reset:" entry, so its side effects come before
    /// the "wired:" one.
    /// </summary>
    private Resetable Noted(string name, Action<Resetable>? onReset = null)
    {
        var resetable = scene.Object(name).AddComponent<Resetable>();
        resetable.onReset += r =>
        {
            journal.Add($"reset:{r.Name}");
            onReset?.Invoke(r);
        };
        resetable.onResetEvent = new WiredEvent().Add(() => journal.Add($"wired:{name}"));
        return resetable;
    }

    [Fact]
    public void A_transform_resetable_returns_to_its_creation_pose_before_its_listeners_run()
    {
        var start = new Vector3(1f, 2f, 3f);
        var startRotation = MathUtil.FromEuler(0f, 45f, 0f);
        TransformResetable resetable = null!;
        scene.Load(s =>
        {
            resets = s.AddManager<ResetableManager>();
            var obj = s.Object("Crate");
            // The pose has to be in place before the component is added, because the component
            // records its initial pose at creation.
            obj.Transform.SetPositionAndRotation(start, startRotation);
            obj.Transform.LocalScale = new Vector3(2f);
            resetable = obj.AddComponent<TransformResetable>();
        });
        Vector3 seen = default;
        // Captures the position as a listener sees it; finding start there shows that the pose is
        // restored before listeners run.
        resetable.onReset += r => seen = r.Transform.Position;

        resetable.Transform.SetPositionAndRotation(new Vector3(5f, 5f, 5f), MathUtil.FromEuler(10f, 0f, 80f));
        resetable.Transform.LocalScale = Vector3.One;
        resets.ResetAll();

        Assert.True(MathUtil.Approximately(start, resetable.Transform.Position));
        Assert.True(Quaternion.Dot(startRotation, resetable.Transform.Rotation) > 0.9999f);
        Assert.True(MathUtil.Approximately(start, seen));
        // Scale is not part of the reset: it was 2 at creation, was set to 1 afterwards, and stays
        // 1.
        Assert.Equal(Vector3.One, resetable.Transform.LocalScale);
        Assert.Equal(start, resetable.InitialPosition);
    }

    [Fact]
    public void Reset_all_walks_a_snapshot_so_late_registrations_wait_and_late_removals_still_reset()
    {
        Resetable first = null!, second = null!;
        Resetable? added = null;
        scene.Load(s =>
        {
            resets = s.AddManager<ResetableManager>();
            // The callback uses second before it is assigned, which works because it only runs at
            // ResetAll, after the scene is built.
            first = Noted("First", _ =>
            {
                // Unregisters the second (destruction hook at the end of the frame would be too late for the test: do it now).
                resets.UnregisterElement(second);
                // The ??= creates the extra resetable on the first reset only; otherwise the
                // second ResetAll would register yet another one.
                added ??= Noted("Added");
            });
            second = Noted("Second");
        });

        resets.ResetAll();
        Assert.Equal(new[] { "reset:First", "wired:First", "reset:Second", "wired:Second" }, journal);
        // Second was still reset above although already unregistered, and Added was not, although
        // already registered; the registry itself shows both changes at once.
        Assert.Equal(new[] { first, added! }, resets.RegisteredElements);

        journal.Clear();
        resets.ResetAll();
        Assert.Equal(new[] { "reset:First", "wired:First", "reset:Added", "wired:Added" }, journal);
    }

    [Fact]
    public void A_destroyed_resetable_leaves_the_registry_and_an_empty_manager_does_nothing()
    {
        Resetable doomed = null!;
        scene.Load(s =>
        {
            resets = s.AddManager<ResetableManager>();
            doomed = Noted("Doomed");
        });
        resets.ResetAll();
        journal.Clear();

        scene.World.Destroy(doomed.SceneObject);
        resets.ResetAll(); // destroyed earlier in this frame: still registered, but gone
        Assert.Empty(journal);
        // Ending the frame completes the destruction and takes the element out of the registry, so
        // the next ResetAll has nothing to walk.
        scene.Step();
        resets.ResetAll();

        Assert.Empty(resets.RegisteredElements);
        Assert.Empty(journal);
    }
}
