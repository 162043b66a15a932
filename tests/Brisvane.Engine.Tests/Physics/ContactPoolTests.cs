/*
 * Checks that the physics world reuses its contact pairs, bodies and shapes without holding on to
 * dead objects or allocating again. One test drops and destroys a ball, then asks the garbage
 * collector whether it is really gone. The other switches objects off and on in a repeated cycle,
 * measures the allocation, and then makes sure the objects still collide.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Tests.Physics;

public class ContactPoolTests
{
    /// <summary>
    /// Kept out of line so that the ball's local references end with this call. Inlined into the
    /// test, they could stay on its stack frame and keep the object alive whatever the pool does.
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

        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection takes what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a pooled contact pair still holds the destroyed ball");
    }

    [Fact]
    public void Objects_switched_off_and_on_again_take_up_their_bodies_and_shapes_allocating_nothing()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var ledge = PhysicsScene.StaticBox(w, "Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var balls = Enumerable.Range(0, 4).Select(i => PhysicsScene.Ball(w, "Ball" + i, new Vector3(i * 2f, 1f, 0f))).ToList();
        void Cycle()
        {
            ledge.SceneObject.SetActive(false);
            foreach (var b in balls) b.SceneObject.SetActive(false);
            ledge.SceneObject.SetActive(true);
            foreach (var b in balls)
            {
                b.SceneObject.SetActive(true);
                // Puts the ball back at height 1 so that each cycle starts alike; otherwise it
                // would sink a little further in every round.
                b.Position = new Vector3(b.Position.X, 1f, 0f);
            }
            host.Step(2);
        }
        // The first cycles may fill pools and grow lists, so they run before the measurement.
        for (int i = 0; i < 3; i++) Cycle();

        Assert.Equal(0, Allocation.LeastPerRound(() => { for (int i = 0; i < 20; i++) Cycle(); }));

        // Still solid, and a shape changed while it was off is built anew.
        host.Step(60);
        // The ledge's top is at 0, so a ball of radius 0.5 rests with its centre at 0.5.
        Assert.All(balls, b => Assert.Equal(0.5f, b.Position.Y, 0.05f));
        balls[0].SceneObject.SetActive(false);
        balls[0].SceneObject.GetComponent<SphereCollider>()!.Radius = 1.5f;
        balls[0].SceneObject.SetActive(true);
        host.Step(60);
        // With the new radius the centre must rest at 1.5; an old shape kept from before would
        // leave it at 0.5.
        Assert.Equal(1.5f, balls[0].Position.Y, 0.05f);
    }
}
