using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

/// <summary>
/// A scene builder lays out its UI before the canvas's creation hook gives the canvas its size;
/// the elements must still end up where their anchors put them on the screen.
/// </summary>
public class CanvasLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Anchors (min, max), pivot, position, size delta; the expected screen rectangle (x, y, w, h), origin bottom-left.
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -40f, -80f, 200f, 40f, 1680f, 1000f, 200f)]   // a panel across the top
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -20f, 300f, 100f, 760f, 1800f, 300f, 100f)]  // a box in the top-right corner
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 150f, 600f, 180f, 240f, 150f, 600f, 180f)] // a button above the bottom edge
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)]          // a full-screen backdrop
    public void Elements_laid_out_in_a_scene_builder_sit_at_their_anchors(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        RectTransform? element = null, child = null;
        host.World.Scenes.Catalogue.Add("Hud", world =>
        {
            var canvas = world.CreateUIObject("Canvas");
            canvas.AddComponent<Canvas>();
            element = world.CreateUIObject("Element", canvas.Transform).RectTransform!;
            element.Layout(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(sizeX, sizeY));
            // A child hugging its parent's top edge, laid out while the parent is still unsized too.
            child = world.CreateUIObject("Child", element.Transform).RectTransform!;
            child.Layout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-20f, 30f));
        });
        host.LoadScene("Hud");

        var r = element!.WorldRect;
        Assert.Equal((x, y, w, h), (MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));
        var c = child!.WorldRect;
        Assert.Equal((x + 10f, y + h - 40f, w - 20f, 30f), (MathF.Round(c.X), MathF.Round(c.Y), MathF.Round(c.Width), MathF.Round(c.Height)));
    }
}
