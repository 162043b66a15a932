/*
 * Checks the life of a pooled popup: it shows a text, rises and fades, goes back to its pool and
 * is used again without allocating. Build creates the template in the world and loads a scene with
 * the pool manager that serves it, so it has to run first in each test.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public class FloatingTextTests : IDisposable
{
    private readonly GameScene scene = new();
    private PrefabPoolManager pool = null!;
    private Poolable template = null!;

    public void Dispose() => scene.Dispose();

    private void Build()
    {
        template = FloatingText.CreateTemplate(scene.World, "Points", 64f, Color.White, outline: Color.Black, duration: 0.8f);
        scene.Load(s => pool = s.AddManager<PrefabPoolManager>());
    }

    [Fact]
    public void A_popup_says_its_text_floats_up_fades_and_goes_back_to_its_pool()
    {
        Build();
        var popup = FloatingText.ShowAtScreenPos(pool, template, new Vector2(540f, 960f), FloatingText.Plus(3))!;
        var label = popup.label!;
        Assert.Equal("+3", label.Text);
        Assert.Same(scene.UI.Transform, popup.Transform.Parent);
        // One step lets the popup settle before its starting height is read.
        scene.Step();
        float startY = popup.Transform.LocalPosition.Y;

        // Half of the 0.8 second duration, so the label must be partly faded, neither full nor
        // gone.
        scene.RunFor(0.4f);
        Assert.True(popup.Transform.LocalPosition.Y > startY + 60f, $"risen to {popup.Transform.LocalPosition.Y} from {startY}");
        Assert.InRange(label.Color.A, 0.05f, 0.95f);

        // This brings the total to about one second, past the duration, so the popup must have
        // been released.
        scene.RunFor(0.6f);
        var poolable = popup.GetComponent<Poolable>()!;
        Assert.True(poolable.IsReleased);
        Assert.Same(pool.Transform, popup.Transform.Parent);

        // Shown again: the same one, whole again, saying the new text.
        var again = FloatingText.ShowAtWorldPos(pool, template, Vector3.Zero, FloatingText.Plus(-2))!;
        Assert.Same(popup, again);
        Assert.Equal(("-2", 1f), (label.Text, label.Color.A));
    }

    [Fact]
    public void Showing_a_popup_again_allocates_nothing()
    {
        Build();
        void ShowAndWait()
        {
            FloatingText.ShowAtScreenPos(pool, template, new Vector2(300f, 700f), FloatingText.Plus(1));
            FloatingText.ShowAtScreenPos(pool, template, new Vector2(700f, 700f), FloatingText.Plus(2));
            scene.RunFor(1f);
        }
        // The first rounds make the two popups that are on screen together and fill the caches, so
        // the measured rounds find it all ready.
        for (int i = 0; i < 3; i++) ShowAndWait();

        Assert.Equal(0, Allocation.LeastPerRound(() => { for (int i = 0; i < 5; i++) ShowAndWait(); }));
        // The same string object comes back for the same number, so a repeated score costs no new
        // text. Zero takes a plus sign.
        Assert.Same(FloatingText.Plus(7), FloatingText.Plus(7));
        Assert.Equal(("+1000", "-1000", "+0"), (FloatingText.Plus(1000), FloatingText.Plus(-1000), FloatingText.Plus(0)));
    }

    [Fact]
    public void Without_a_pool_nothing_is_shown_and_it_says_why()
    {
        Build();
        Assert.Null(FloatingText.ShowAtWorldPos(null, template, Vector3.Zero, "+1"));
        Assert.True(scene.Logged(LogSeverity.Error, "A floating text Points needs the scene's PrefabPoolManager; nothing is shown."));
    }
}
