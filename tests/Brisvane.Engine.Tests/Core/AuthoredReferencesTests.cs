/*
 * Checks the report that AuthoredReferences.FindMissing builds for a template tree. One test
 * leaves references unset below the root, compares the exact lines and their order, then fills the
 * gaps and expects an empty report.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class AuthoredReferencesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Wired : Behaviour
    {
        [Authored] public SceneObject? target;
        [Authored] public SceneObject[] parts = Array.Empty<SceneObject>();
        [Authored] public List<Component?> helpers = new();
        [Authored] public WiredEvent onUse = new();
        /// <summary>
        /// Stays null through both checks, so its absence from the two reports shows that Optional
        /// exempts a field.
        /// </summary>
        [Authored(Optional = true)] public Sprite? look = null;
        [Authored] public float speed = 1f;
        [Authored] public string label = "";
    }

    [Fact]
    public void Missing_references_are_named_with_their_object_path_and_optional_ones_are_not()
    {
        var w = host.World;
        var root = w.CreateTemplate("Rig");
        var arm = root.CreateChild("Arm");
        var wired = arm.AddComponent<Wired>();
        var gone = w.CreateObject("Gone");
        // Index 0 is valid, index 1 is null and index 2 is destroyed just below. The report names
        // parts[1] and parts[2] alike, so a destroyed object counts as not set.
        wired.parts = new[] { arm, null!, gone };
        wired.helpers = new List<Component?> { null };
        w.Destroy(gone);

        var missing = AuthoredReferences.FindMissing(new[] { root });
        Assert.Equal(new[]
        {
            "Rig/Arm (Wired): target is not set",
            "Rig/Arm (Wired): parts[1] is not set",
            "Rig/Arm (Wired): parts[2] is not set",
            "Rig/Arm (Wired): helpers[0] is not set",
            "Rig/Arm (Wired): onUse has no listener",
        }, missing);

        wired.target = arm;
        wired.parts = new[] { arm };
        wired.helpers.Clear();
        wired.onUse.Add(() => { });
        Assert.Empty(AuthoredReferences.FindMissing(new[] { root }));
    }
}
