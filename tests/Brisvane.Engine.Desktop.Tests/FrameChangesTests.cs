using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;

namespace Brisvane.Engine.Desktop.Tests;

/// <summary>
/// What the window draws again: nothing when nothing changed, only the regions where something
/// did (where it was and where it is now), the 3D scene only where the scene changed, and the
/// whole frame when the picture as a whole changed, things came or went, or too much changed.
/// </summary>
public class FrameChangesTests
{
    private static readonly Vector4 View = new(0f, 0f, 540f, 960f);
    private static readonly object Star = new(), Button = new(), Label = new();

    /// <summary>One frame: the star (in the scene) and two UI things, each with a hash and where it reaches.</summary>
    private static void Frame(FrameChanges changes, ulong global, (object Who, ulong Hash, Vector4 Reach, bool Scene)[] things)
    {
        changes.Begin(View);
        changes.Global(global);
        foreach (var (who, hash, reach, scene) in things) changes.Add(who, hash, reach, scene);
    }

    private static (object, ulong, Vector4, bool)[] Still => new (object, ulong, Vector4, bool)[]
    {
        (Star, 1, new Vector4(100, 100, 140, 140), true),
        (Button, 2, new Vector4(120, 700, 420, 800), false),
        (Label, 3, new Vector4(20, 20, 200, 60), false),
    };

    [Fact]
    public void The_first_frame_is_drawn_whole_and_the_same_frame_again_not_at_all()
    {
        var changes = new FrameChanges();
        Frame(changes, 7, Still);
        Assert.Equal(FrameChanges.Verdict.Everything, changes.Compare());
        changes.Drawn();
        for (int i = 0; i < 3; i++)
        {
            Frame(changes, 7, Still);
            Assert.Equal(FrameChanges.Verdict.Nothing, changes.Compare());
            changes.Drawn();
        }
        changes.Forget();
        Frame(changes, 7, Still);
        Assert.Equal(FrameChanges.Verdict.Everything, changes.Compare());
    }

    [Fact]
    public void A_moved_thing_redraws_where_it_was_and_where_it_is_and_only_a_scene_thing_redraws_the_scene()
    {
        var changes = new FrameChanges();
        Frame(changes, 7, Still);
        changes.Compare();
        changes.Drawn();

        // The star moved down and right: both places, in the scene and on screen.
        var moved = Still;
        moved[0] = (Star, 9, new Vector4(300, 400, 340, 440), true);
        Frame(changes, 7, moved);
        Assert.Equal(FrameChanges.Verdict.Regions, changes.Compare());
        Assert.Equal(2, changes.Regions.Length);
        Assert.Equal(2, changes.SceneRegions.Length);
        Assert.Contains(new Vector4(100, 100, 140, 140), changes.Regions.ToArray());
        Assert.Contains(new Vector4(300, 400, 340, 440), changes.SceneRegions.ToArray());
        changes.Drawn();

        // Then only the button pulsed: its region is shown again over the kept scene, which is not drawn.
        var pulsed = moved;
        pulsed[1] = (Button, 5, new Vector4(110, 690, 430, 810), false);
        Frame(changes, 7, pulsed);
        Assert.Equal(FrameChanges.Verdict.Regions, changes.Compare());
        Assert.Equal(new[] { new Vector4(110, 690, 430, 810) }, changes.Regions.ToArray());
        Assert.Equal(0, changes.SceneRegions.Length);
    }

    [Fact]
    public void Touching_regions_merge_and_regions_are_kept_to_the_view()
    {
        var changes = new FrameChanges();
        Frame(changes, 7, Still);
        changes.Compare();
        changes.Drawn();
        var next = Still;
        // The label ran past the left edge of the view and grew into the star's corner.
        next[2] = (Label, 4, new Vector4(-50, 20, 120, 110), false);
        Frame(changes, 7, next);
        Assert.Equal(FrameChanges.Verdict.Regions, changes.Compare());
        var region = Assert.Single(changes.Regions.ToArray());
        Assert.Equal(new Vector4(0, 20, 200, 110), region);
    }

    public static TheoryData<string, ulong, int, float> WholeFrames => new()
    {
        { "the camera, light or window changed", 8, 3, 40f },
        { "a thing came", 7, 4, 40f },
        { "a thing went", 7, 2, 40f },
        { "a big part of the view changed", 7, 3, 500f },
    };

    [Theory]
    [MemberData(nameof(WholeFrames))]
    public void The_frame_is_drawn_whole_when(string why, ulong global, int things, float size)
    {
        var changes = new FrameChanges();
        Frame(changes, 7, Still);
        changes.Compare();
        changes.Drawn();
        var next = new List<(object, ulong, Vector4, bool)>(Still);
        next[0] = (Star, 9, new Vector4(100, 100, 100 + size, 100 + size), true);
        while (next.Count > things) next.RemoveAt(next.Count - 1);
        while (next.Count < things) next.Add((new object(), 1, new Vector4(0, 0, 10, 10), false));
        Frame(changes, global, next.ToArray());
        Assert.True(changes.Compare() == FrameChanges.Verdict.Everything, why);
    }

    [Fact]
    public void Something_that_changed_off_the_view_draws_nothing()
    {
        var changes = new FrameChanges();
        Frame(changes, 7, Still);
        changes.Compare();
        changes.Drawn();
        var next = Still;
        next[0] = (Star, 9, new Vector4(100, -300, 140, -260), true);
        Frame(changes, 7, next);
        // Where it was is on the view (drawn again, now without it); where it is, is not.
        Assert.Equal(FrameChanges.Verdict.Regions, changes.Compare());
        Assert.Equal(new[] { new Vector4(100, 100, 140, 140) }, changes.SceneRegions.ToArray());
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(640, 1136, 1f)]
    [InlineData(720, 1280, 0.5f)]
    [InlineData(1080, 1920, 0.5f)]
    [InlineData(2160, 3840, 0.25f)]
    public void The_render_scale_holds_the_scene_to_its_pixel_budget_in_whole_fractions(int width, int height, float scale)
    {
        var settings = new RenderSettings();
        Assert.Equal(scale, settings.ScaleFor(width, height));
        Assert.True(width * height * scale * scale <= settings.MaxScenePixels);
        settings.RenderScale = 1f / 3f;
        Assert.Equal(1f / 3f, settings.ScaleFor(width, height));
    }

    [Theory]
    [InlineData(60.0, 60.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(-5.0, 0.0)]
    [InlineData(double.NaN, 0.0)]
    public void The_frame_limiter_holds_the_rate_it_is_given_and_none_for_a_rate_that_is_no_rate(double asked, double held)
    {
        var pacer = new FramePacer(asked);
        Assert.Equal(held, pacer.Rate, 3);
        // With no rate it never waits: a run as fast as the machine goes.
        if (held == 0) pacer.Wait();
    }
}
