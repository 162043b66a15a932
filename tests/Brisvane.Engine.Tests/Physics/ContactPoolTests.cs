/*
 * Proves that ended contact pairs keep no reference to a destroyed object, by watching the ball
 * through a weak reference across a forced collection.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Tests.Physics;

public class ContactPoolTests
{
    /// <summary>
    /// Kept out of line so that no local or temporary in the caller's frame can keep the ball
    /// alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DropAndDestroy(HeadlessHost host)
    {
        var w = host.World;
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(0f, 2f, 0f));
        host.Step(90); // lands on the floor, inside the trigger volume
        Assert.True(ball.Transform.Position.Y < 1f);
        w.Destroy(ball.SceneObject);
        return new WeakReference(ball.SceneObject);
    }

    [Fact]
    public void Pairs_that_ended_go_back_to_the_pool_holding_nothing_so_destroyed_objects_can_be_collected()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor(host.World);
        PhysicsScene.StaticBox(host.World, "Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var gone = DropAndDestroy(host);
        host.Step(5); // the exits go out, the pairs are released and pooled

        // The second pass reclaims objects that the first one only queued for finalization.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a pooled contact pair still holds the destroyed ball");
    }
}
