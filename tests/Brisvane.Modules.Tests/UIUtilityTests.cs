/*
 * Checks that UIUtility places UI elements from viewport, screen and world positions, and creates
 * them from templates directly or through a pool. Build loads a scene with one 200 by 100 element,
 * and the expected numbers follow from that size and a 1080 by 1920 screen. Position is the
 * element's bottom left corner, so an anchor point shifts the target by part of the size.
 * Templates that are not UI elements must be reported, yet still give an instance.
 */
using System.Numerics;
using Brisvane.Engine;
using static Brisvane.Modules.UIUtility;

namespace Brisvane.Modules.Tests;

public class UIUtilityTests : IDisposable
{
    private const string NotAUIElement = "The provided prefab is not a UI element.";

    private readonly GameScene scene = new();
    private RectTransform element = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The size is fixed before extra runs; the expected positions in the tests below depend on it.
    /// </summary>
    private void Build(Action<GameScene>? extra = null) =>
        scene.Load(s =>
        {
            element = s.UIObject("Label").RectTransform!;
            element.SetSize(200f, 100f);
            extra?.Invoke(s);
        });

    private Vector3 Placed => element.Position;

    /// <summary>
    /// The middle of the screen is (540, 960), and the anchor's offset within the element is
    /// subtracted from it. TopRight takes off the full size, giving (340, 860); Center takes off
    /// half, giving (440, 910); BottomLeft takes off nothing.
    /// </summary>
    [Theory]
    [InlineData(AnchorPoint.TopLeft, 540f, 860f)]
    [InlineData(AnchorPoint.TopCenter, 440f, 860f)]
    [InlineData(AnchorPoint.TopRight, 340f, 860f)]
    [InlineData(AnchorPoint.BottomLeft, 540f, 960f)]
    [InlineData(AnchorPoint.BottomCenter, 440f, 960f)]
    [InlineData(AnchorPoint.BottomRight, 340f, 960f)]
    [InlineData(AnchorPoint.LeftCenter, 540f, 910f)]
    [InlineData(AnchorPoint.RightCenter, 340f, 910f)]
    [InlineData(AnchorPoint.Center, 440f, 910f)]
    public void Each_anchor_point_puts_its_point_of_the_element_on_the_middle_of_the_screen(AnchorPoint anchor, float x, float y)
    {
        Build();
        MoveUIElementAtViewportPos(element, new Vector2(0.5f, 0.5f), anchor);
        Assert.Equal(new Vector3(x, y, 0f), Placed);
    }

    [Fact]
    public void Screen_corners_map_to_the_element_corners_and_an_unknown_anchor_point_moves_nothing()
    {
        Build();
        MoveUIElementAtViewportPos(element, Vector2.Zero, AnchorPoint.BottomLeft);
        Assert.Equal(Vector3.Zero, Placed);

        // The top right corner is (1080, 1920); less the full size of 200 by 100 this gives (880,
        // 1820).
        MoveUIElementAtViewportPos(element, Vector2.One, AnchorPoint.TopRight);
        Assert.Equal(new Vector3(880f, 1820f, 0f), Placed);

        // The casts make values that match no anchor point. Both calls must leave the element
        // where the previous move put it, rather than throw or fall back to a default.
        MoveUIElementAtViewportPos(element, new Vector2(0.1f, 0.1f), (AnchorPoint)9);
        MoveUIElementAtScreenPos(element, new Vector2(5f, 5f), (AnchorPoint)(-1));
        Assert.Equal(new Vector3(880f, 1820f, 0f), Placed);
    }

    [Fact]
    public void Screen_positions_go_through_the_game_camera_viewport()
    {
        Build();
        MoveUIElementAtScreenPos(element, new Vector2(540f, 960f), AnchorPoint.Center);
        Assert.Equal(new Vector3(440f, 910f, 0f), Placed);

        // BottomLeft has no offset, so the position equals the screen point itself; the comparison
        // is approximate because the point is converted to viewport units and back.
        MoveUIElementAtScreenPos(element, new Vector2(108f, 192f), AnchorPoint.BottomLeft);
        Assert.True(MathUtil.Approximately(new Vector3(108f, 192f, 0f), Placed));
    }

    /// <summary>
    /// Both points lie on the camera's axis, one in front and one behind, so they project to the
    /// middle of the screen. The expected Z is 0 whatever the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(0f, 0f, -10f)]
    public void World_positions_are_projected_even_behind_the_camera_and_the_depth_never_reaches_the_element(float x, float y, float z)
    {
        Build();
        MoveUIElementAtWorldPos(element, new Vector3(x, y, z), AnchorPoint.Center);
        Assert.True(MathUtil.Approximately(new Vector3(440f, 910f, 0f), Placed));
    }

    [Fact]
    public void A_world_point_off_centre_lands_where_the_camera_sees_it()
    {
        Build();
        var world = new Vector3(2f, -3f, 12f);
        // The expectation comes from the camera itself, and BottomLeft adds no offset, so X and Y
        // can be compared directly. The projected depth is left out, and the element's Z must be
        // 0.
        Vector3 expected = scene.Camera.WorldToScreenPoint(world);

        MoveUIElementAtWorldPos(element, world, AnchorPoint.BottomLeft);

        Assert.Equal(expected.X, Placed.X, 2);
        Assert.Equal(expected.Y, Placed.Y, 2);
        Assert.Equal(0f, Placed.Z);
    }

    public class Tag : Behaviour { }

    [Fact]
    public void Created_elements_go_under_the_ui_manager_and_are_placed()
    {
        Build();
        var template = scene.Template("Tag", ui: true);
        template.RectTransform!.SetSize(200f, 100f);
        var tag = template.AddComponent<Tag>();

        // The element is centred on the middle of the screen, so half its size comes off: (540 -
        // 100, 960 - 50).
        var atScreen = InstantiateUIElementAtScreenPos(tag, new Vector2(540f, 960f), AnchorPoint.Center)!;
        // A point straight ahead of the camera also projects to the middle, and TopRight then
        // takes off the full size, giving (340, 860).
        var atWorld = InstantiateUIElementAtWorldPos(tag, new Vector3(0f, 0f, 5f), AnchorPoint.TopRight)!;

        Assert.NotSame(tag, atScreen);
        Assert.Same(scene.UI.Transform, atScreen.Transform.Parent);
        Assert.True(MathUtil.Approximately(new Vector3(440f, 910f, 0f), atScreen.Transform.Position));
        Assert.Same(scene.UI.Transform, atWorld.Transform.Parent);
        Assert.True(MathUtil.Approximately(new Vector3(340f, 860f, 0f), atWorld.Transform.Position));
        Assert.False(scene.Asserted(NotAUIElement));
    }

    [Fact]
    public void A_template_that_is_no_ui_element_is_reported_and_returned_unplaced()
    {
        Build();
        // Created without the ui flag, so it has no place on the screen. An instance still comes
        // back, with the template's own position (1, 2, 3) instead of the requested one.
        var template = scene.Template("Cube");
        template.Transform.Position = new Vector3(1f, 2f, 3f);
        var tag = template.AddComponent<Tag>();

        var made = InstantiateUIElementAtScreenPos(tag, new Vector2(540f, 960f), AnchorPoint.Center);

        Assert.NotNull(made);
        Assert.True(scene.Asserted(NotAUIElement));
        Assert.True(MathUtil.Approximately(new Vector3(1f, 2f, 3f), made!.Transform.Position));
    }

    [Fact]
    public void Pooled_ui_elements_are_placed_under_the_ui_manager_and_rest_under_the_pool_between_uses()
    {
        PrefabPoolManager pools = null!;
        Build(s => pools = s.AddManager<PrefabPoolManager>());
        var template = scene.Template("Popup", ui: true);
        template.RectTransform!.SetSize(200f, 100f);
        var popup = template.AddComponent<Poolable>();

        var shown = pools.InstantiateUIElementAtScreenPos(popup, new Vector2(540f, 960f), AnchorPoint.Center)!;
        Assert.Same(scene.UI.Transform, shown.Transform.Parent);
        Assert.True(MathUtil.Approximately(new Vector3(440f, 910f, 0f), shown.Transform.Position));

        // Releasing moves the object from the UI manager to the pool, so the next hand-out has to
        // put it under the UI manager again as well as place it.
        pools.Release(shown);
        Assert.Same(pools.Transform, shown.Transform.Parent);

        // The same instance is reused with another anchor: BottomLeft lands on (540, 960), which
        // shows that no position is left over from the first use.
        var again = pools.InstantiateUIElementAtWorldPos(popup, new Vector3(0f, 0f, 8f), AnchorPoint.BottomLeft)!;
        Assert.Same(shown, again);
        Assert.Same(scene.UI.Transform, again.Transform.Parent);
        Assert.True(MathUtil.Approximately(new Vector3(540f, 960f, 0f), again.Transform.Position));

        // The pooled path keeps the same rule as the direct one: a template that is not a UI
        // element is reported, and an instance is still returned.
        var solid = scene.Template("Solid").AddComponent<Poolable>();
        Assert.NotNull(pools.InstantiateUIElementAtScreenPos(solid, Vector2.Zero, AnchorPoint.Center));
        Assert.True(scene.Asserted(NotAUIElement));
    }
}
