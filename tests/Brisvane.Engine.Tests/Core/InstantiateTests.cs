/*
 * Tests how World.Instantiate copies a template. The Wiring behaviour holds references of several
 * shapes, some into the template's own tree and some to a scene object outside it, so a clone
 * shows which were redirected to its own copies and which were kept. The other tests cover flags,
 * child order, the component overload and placement under a parent.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Wiring : Behaviour
    {
        [Authored] public SceneObject? target;
        [Authored] public Transform? targetTransform;
        [Authored] public Wiring? peer;
        [Authored] public SceneObject[] objects = Array.Empty<SceneObject>();
        [Authored] public List<Wiring> peers = new();
        [Authored] public SceneObject? outside;
        [Authored] public float speed = 1f;
        [Authored] public WiredEvent onPoke = new();
        /// <summary>
        /// Has no Authored mark, so the clone must show the initial 7 and not the 99 set on the
        /// template.
        /// </summary>
        public int notAuthored = 7;
        public int pokes;

        public void Poke() => pokes++;
    }

    [Fact]
    public void Clone_gets_fresh_components_with_authored_fields_remapped_inside_and_kept_outside()
    {
        var w = host.World;
        var sceneThing = w.CreateObject("scene thing");
        var t = w.CreateTemplate("Rig");
        var arm = t.CreateChild("Arm");
        var a = t.AddComponent<Wiring>();
        var b = arm.AddComponent<Wiring>();
        a.target = arm;
        a.targetTransform = arm.Transform;
        a.peer = b;
        // Mixes an inner and an outer object in one array: the clone's array must hold its own arm
        // and the same scene thing. The array itself must be new, or editing the clone would
        // change the template.
        a.objects = new[] { arm, sceneThing };
        // Includes the component itself, so the copy has to resolve a self-reference too: { b, a }
        // becomes { cb, ca }.
        a.peers = new List<Wiring> { b, a };
        a.outside = sceneThing;
        a.speed = 3f;
        a.notAuthored = 99;
        // The listener is bound to b as a separate target, which lets the clone's event be
        // redirected to cb. The poke counts at the end prove it: 1 on cb, 0 on b.
        a.onPoke.Add(b, x => x.Poke());

        var clone = w.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        var ca = clone.GetComponent<Wiring>()!;
        var cArm = clone.Transform.GetChild(0).SceneObject;
        var cb = cArm.GetComponent<Wiring>()!;

        Assert.Equal("Rig(Clone)", clone.Name);
        Assert.Equal("Arm", cArm.Name);
        Assert.NotSame(a, ca);
        Assert.Same(cArm, ca.target);
        Assert.Same(cArm.Transform, ca.targetTransform);
        Assert.Same(cb, ca.peer);
        Assert.Equal(new[] { cArm, sceneThing }, ca.objects);
        Assert.NotSame(a.objects, ca.objects);
        Assert.Equal(new[] { cb, ca }, ca.peers);
        Assert.Same(sceneThing, ca.outside);
        Assert.Equal(3f, ca.speed);
        Assert.Equal(7, ca.notAuthored);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);

        ca.onPoke.Invoke();
        Assert.Equal(1, cb.pokes);
        Assert.Equal(0, b.pokes);
    }

    [Fact]
    public void Clone_keeps_template_flags_and_child_order_and_cloning_a_component_returns_its_twin()
    {
        var w = host.World;
        var t = w.CreateTemplate("T");
        t.Tag = "Player";
        t.Layer = 8;
        for (int i = 0; i < 3; i++) t.CreateChild("c" + i);
        t.Transform.GetChild(1).SceneObject.SetActive(false);
        // A first Wiring is added so that the one being cloned sits at index 1. Returning merely
        // the first component of that type would fail the check below.
        t.AddComponent<Wiring>();
        var wiring = t.AddComponent<Wiring>();
        wiring.Enabled = false;

        // Passing a component clones its whole object, and the matching component on the clone is
        // returned.
        var cw = w.Instantiate(wiring);
        var root = cw.SceneObject;
        Assert.Equal("T(Clone)", root.Name);
        Assert.Equal(("Player", 8), (root.Tag, root.Layer));
        Assert.Equal(new[] { "c0", "c1", "c2" }, root.Transform.Children.Select(c => c.Name));
        Assert.False(root.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Same(root.GetComponents<Wiring>()[1], cw);
        Assert.False(cw.Enabled);
        Assert.True(t.IsTemplate && !root.IsTemplate);
    }

    /// <summary>
    /// The given position is in world space even with a parent: under a parent at x = 10, world x =
    /// 1 becomes local x = 1 - 10 = -9.
    /// </summary>
    [Fact]
    public void Instantiate_under_a_parent_places_the_world_pose_and_joins_the_parents_scene()
    {
        var w = host.World;
        var parent = w.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = w.CreateTemplate("T");
        var clone = w.Instantiate(t, new Vector3(1, 1, 1), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Equal(new Vector3(1, 1, 1), clone.Transform.Position);
        Assert.Equal(new Vector3(-9, 1, 1), clone.Transform.LocalPosition);
        Assert.Same(w.Find("T(Clone)"), clone);
    }
}
