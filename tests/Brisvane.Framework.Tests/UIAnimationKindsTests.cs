/*
 * Plays the concrete animation kinds in a headless world and checks where the object ends up, on
 * which frame completion comes and what ResetState puts back. Tests create their objects through
 * Scene, or BuildPath for paths, and carry the component out of the callback in a captured
 * variable. Start positions and colours are set inside that callback, because several kinds
 * restore them on reset. Time moves only through the host's steps, so a test can look at the state
 * between two frames.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class UIAnimationKindsTests : IDisposable
{
    /// <summary>
    /// Eight frames make one second, which is how the step counts below turn into durations.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.125f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Allows a distance of 0.001, as interpolation and angle conversion leave small rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares four components, so a wrong alpha fails as well as a wrong hue.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>Builds a scene; the setup runs inside the scene's creation batch.</summary>
    private void Scene(Action<World> build) => host.Load("Scene" + host.World.Scenes.Catalogue.Count, build);

    [Fact]
    public void Scale_with_defaults_grows_to_its_target_in_a_second_completes_once_and_resets()
    {
        UI_Scale scale = null!;
        Scene(w => scale = w.CreateUIObject("Badge").AddComponent<UI_Scale>());
        int completions = 0;
        scale.AddOnComplete(() => completions++);

        scale.PlayAnimation();
        // Seven frames are 0.875 s, one short of the default second, so the animation must still
        // be playing; the eighth frame ends it.
        host.Step(7);
        Assert.True(scale.IsPlayingAnimation);
        host.Step();

        Near(new Vector3(1.2f), scale.Transform.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(scale.IsPlayingAnimation);
        // The reset comes after completion, when no tween is left to overwrite the scale it
        // restores.
        scale.ResetState();
        Near(Vector3.One, scale.Transform.LocalScale);
    }

    [Fact]
    public void Color_ping_pong_goes_there_and_back_then_completes_and_reset_uses_the_captured_colour()
    {
        UI_Color color = null!;
        Image image = null!;
        // The grey differs from both tween colours, so the final check can tell a reset to the
        // captured colour from one to fromColor.
        var start = new Color(0.3f, 0.3f, 0.3f, 1f);
        Scene(w =>
        {
            var obj = w.CreateUIObject("Label");
            image = obj.AddComponent<Image>();
            image.Color = start;
            color = obj.AddComponent<UI_Color>();
            color.graphic = image;
            color.fromColor = Color.White;
            color.toColor = Color.Black;
            // With ping-pong, one loop is the way there and back: black after 8 frames, white
            // again after 16, and completion only then.
            color.usePingPong = true;
            color.loopCount = 1;
        });
        int completions = 0;
        color.AddOnComplete(() => completions++);

        color.PlayAnimation();
        host.Step(8);
        Near(Color.Black, image.Color);
        host.Step(8);

        Near(Color.White, image.Color);
        Assert.Equal(1, completions);
        color.ResetState();
        Near(start, image.Color);
    }

    [Fact]
    public void Color_with_a_custom_initial_colour_resets_to_it()
    {
        UI_Color color = null!;
        Image image = null!;
        Scene(w =>
        {
            var obj = w.CreateUIObject("Label");
            image = obj.AddComponent<Image>();
            // Green is what a captured start colour would give, so ending on red shows that the
            // custom colour wins. Nothing is played first: reset works on an idle animation.
            image.Color = Color.Green;
            color = obj.AddComponent<UI_Color>();
            color.graphic = image;
            color.useCustomInitialColor = true;
            color.initialColor = Color.Red;
        });

        color.ResetState();

        Near(Color.Red, image.Color);
    }

    /// <summary>
    /// Leaves loopCount at its default. Ten seconds of frames bring no completion, so only the
    /// cancel ends the play, and passing false keeps that silent.
    /// </summary>
    [Fact]
    public void A_simple_kind_counting_zero_without_ping_pong_never_completes_until_cancelled()
    {
        UI_LocalMove move = null!;
        Scene(w => move = w.CreateUIObject("Arrow").AddComponent<UI_LocalMove>());
        int completions = 0;
        move.AddOnComplete(() => completions++);

        move.PlayAnimation();
        host.Step(80);
        Assert.True(move.IsPlayingAnimation);
        move.CancelAnimation(false);
        // Read straight after the cancel and compared exactly 5 frames later; a tween still
        // running would have shifted it.
        var stopped = move.SceneObject.RectTransform!.AnchoredPosition3D;
        host.Step(5);

        Assert.Equal(0, completions);
        Assert.Equal(stopped, move.SceneObject.RectTransform.AnchoredPosition3D);
    }

    /// <summary>
    /// Reset keeps x and y but sets z to 0, so (10, 20, 5) becomes (10, 20, 0). UI_Move is checked
    /// on its world position, UI_LocalMove on its anchored position.
    /// </summary>
    [Fact]
    public void Move_and_local_move_reset_their_element_to_depth_zero()
    {
        UI_Move move = null!;
        UI_LocalMove local = null!;
        Scene(w =>
        {
            var a = w.CreateUIObject("A");
            a.Transform.Position = new Vector3(10, 20, 5);
            move = a.AddComponent<UI_Move>();
            var b = w.CreateUIObject("B");
            b.RectTransform!.AnchoredPosition3D = new Vector3(30, 40, 7);
            local = b.AddComponent<UI_LocalMove>();
        });

        move.ResetState();
        local.ResetState();

        Near(new Vector3(10, 20, 0), move.Transform.Position);
        Near(new Vector3(30, 40, 0), local.SceneObject.RectTransform!.AnchoredPosition3D);
    }

    /// <summary>
    /// The defaults move the element one unit down in a second and back in the next, so completion
    /// is due at frame 16, not at the turn.
    /// </summary>
    [Fact]
    public void Move_goes_to_its_target_and_back_once_with_defaults()
    {
        UI_Move move = null!;
        Scene(w => move = w.CreateUIObject("A").AddComponent<UI_Move>());
        int completions = 0;
        move.AddOnComplete(() => completions++);

        move.PlayAnimation();
        host.Step(8);
        Near(new Vector3(0, -1, 0), move.Transform.Position);
        host.Step(8);

        Near(Vector3.Zero, move.Transform.Position);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The default delay is 2 s: nothing has been reported after 15 frames, and the sixteenth
    /// brings the completion.
    /// </summary>
    [Fact]
    public void Delayed_call_completes_after_its_delay_and_changes_nothing()
    {
        UI_DelayedCall call = null!;
        Scene(w =>
        {
            var obj = w.CreateUIObject("Pause");
            obj.Transform.Position = new Vector3(1, 2, 3);
            call = obj.AddComponent<UI_DelayedCall>();
        });
        int completions = 0;
        call.AddOnComplete(() => completions++);

        call.PlayAnimation();
        host.Step(15);
        Assert.Equal(0, completions);
        host.Step();

        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(1, 2, 3), call.Transform.Position);
    }

    [Fact]
    public void Move_from_to_snaps_to_its_start_when_played_not_after_its_delay()
    {
        UI_MoveFromTo move = null!;
        Scene(w =>
        {
            var from = w.CreateUIObject("From");
            from.Transform.Position = new Vector3(100, 100, 0);
            var to = w.CreateUIObject("To");
            to.Transform.Position = new Vector3(300, 100, 0);
            move = w.CreateUIObject("Mover").AddComponent<UI_MoveFromTo>();
            move.rectFrom = from.RectTransform;
            move.rectTo = to.RectTransform;
            // The delay takes 8 frames and the move is over within the next 4, so the mover has
            // arrived by frame 12.
            move.delay = 1f;
            move.loopCount = 1;
        });

        move.PlayAnimation();
        // No frame has been stepped yet, so PlayAnimation itself must have placed the mover; a
        // jump made when the delayed tween starts would come too late.
        Near(new Vector3(100, 100, 0), move.Transform.Position);
        host.Step(8);
        Near(new Vector3(100, 100, 0), move.Transform.Position);
        host.Step(4);

        Near(new Vector3(300, 100, 0), move.Transform.Position);
        Assert.False(move.IsPlayingAnimation);
        // Reset returns to the position of rectFrom, not to where the mover was created.
        move.ResetState();
        Near(new Vector3(100, 100, 0), move.Transform.Position);
    }

    [Fact]
    public void Rotations_tween_their_angles_and_reset_the_captured_world_rotation()
    {
        UI_Rotate rotate = null!;
        UI_LocalRotate local = null!;
        Scene(w =>
        {
            var a = w.CreateUIObject("A");
            // Starting at 30 degrees shows that rotationVal is a target and not an added turn: the
            // result is 90, where adding would give 120. It also gives the reset a rotation other
            // than zero to restore.
            a.Transform.Rotation = MathUtil.FromEuler(0, 0, 30);
            rotate = a.AddComponent<UI_Rotate>();
            rotate.rotationVal = new Vector3(0, 0, 90);
            rotate.tweenType = Ease.Linear;
            local = w.CreateUIObject("B").AddComponent<UI_LocalRotate>();
            local.rotationVal = new Vector3(0, 0, 45);
            local.loopCount = 1;
        });

        rotate.PlayAnimation();
        local.PlayAnimation();
        host.Step(8);
        Near(new Vector3(0, 0, 90), rotate.Transform.EulerAngles);
        Near(new Vector3(0, 0, 45), local.Transform.LocalEulerAngles);
        rotate.ResetState();
        local.ResetState();

        Near(new Vector3(0, 0, 30), rotate.Transform.EulerAngles);
        Near(Vector3.Zero, local.Transform.EulerAngles);
    }

    /// <summary>
    /// The legs follow one another, 4 frames each: the traveller reaches x = 50 at frame 4, the
    /// bumped element its offset at frame 8, and the traveller's image turns blue by frame 12.
    /// </summary>
    [Fact]
    public void Move_bump_runs_its_three_legs_in_a_chain_and_completes_once_after_the_colour()
    {
        UI_MoveBump bump = null!;
        Image image = null!;
        Scene(w =>
        {
            var traveller = w.CreateUIObject("Traveller");
            image = traveller.AddComponent<Image>();
            var bumped = w.CreateUIObject("Bumped");
            var destination = w.CreateUIObject("Destination");
            destination.Transform.Position = new Vector3(50, 0, 0);
            var origin = w.CreateUIObject("Origin");
            origin.Transform.Position = new Vector3(-5, -5, 0);
            bump = w.CreateUIObject("Bump").AddComponent<UI_MoveBump>();
            bump.rect1 = traveller.RectTransform;
            bump.rect2 = bumped.RectTransform;
            bump.toDestination = destination.RectTransform;
            bump.rectFromOrigin = origin.RectTransform;
            bump.moveVal = new Vector3(0, 10, 0);
            bump.loopCount = 1;
            bump.tweenType = Ease.Linear;
        });
        // Storing the frame of each completion lets one comparison check both the moment and that
        // there was only one.
        var completedAt = new List<int>();
        bump.AddOnComplete(() => completedAt.Add(host.World.Time.FrameCount));

        bump.PlayAnimation();
        host.Step(4);
        Near(new Vector3(50, 0, 0), bump.rect1!.Position);
        // The first leg is over but the chain is not: the animation must count as playing while it
        // passes from one leg to the next.
        Assert.True(bump.IsPlayingAnimation);
        host.Step(4);
        Near(new Vector3(0, 10, 0), bump.rect2!.LocalPosition);
        Assert.True(bump.IsPlayingAnimation);
        Assert.Empty(completedAt);
        // Runs 4 frames past the expected end, so a second completion would add another entry to
        // the list.
        host.Step(8);

        Near(Color.Blue, image.Color);
        Assert.Equal(new[] { 12 }, completedAt);
        // Both the traveller and the bump's own object go to the origin element's position,
        // whatever their places before.
        bump.ResetState();
        Near(new Vector3(-5, -5, 0), bump.rect1.Position);
        Near(new Vector3(-5, -5, 0), bump.Transform.Position);
    }

    /// <summary>
    /// Builds a path over points at x = 1, 2, 9 and 3, with the mover standing exactly on the
    /// first. The setup callback runs last, still inside the creation batch, so it can override the
    /// fields set here before the points are read.
    /// </summary>
    private UI_MoveAlongPath BuildPath(Action<UI_MoveAlongPath> setup, bool enabled = true)
    {
        UI_MoveAlongPath path = null!;
        Scene(w =>
        {
            var mover = w.CreateObject("Mover");
            mover.Transform.Position = new Vector3(1, 0, 0);
            var holder = w.CreateObject("Points");
            foreach (var (name, x) in new[] { ("P1", 1f), ("P2", 2f), ("Off", 9f), ("P3", 3f) })
            {
                var p = holder.CreateChild(name);
                p.Transform.Position = new Vector3(x, 0, 0);
                // The inactive child sits in the middle of the list, so a path that took it in
                // would show x = 9 between 2 and 3.
                if (name == "Off") p.SetActive(false);
            }
            path = w.CreateObject("Path").AddComponent<UI_MoveAlongPath>();
            path.toAnimate = mover;
            path.parentTransform = holder;
            // Set within the batch, so a disabled path has been disabled from the start and not
            // switched off later.
            path.Enabled = enabled;
            setup(path);
        });
        return path;
    }

    /// <summary>
    /// The points are ready as soon as the scene is loaded, without playing. Reversed, they run 3,
    /// 2, 1, and the mover, created at x = 1, already stands at x = 3.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1f, 2f, 3f })]
    [InlineData(true, new[] { 3f, 2f, 1f })]
    public void Path_points_come_from_the_holder_s_active_children_forward_or_reversed(bool reverse, float[] xs)
    {
        var path = BuildPath(p => p.reversePath = reverse);

        Assert.Equal(xs.Select(x => new Vector3(x, 0, 0)), path.path);
        Near(new Vector3(xs[0], 0, 0), path.toAnimate!.Transform.Position); // reset to the first point
        // The holder is switched off once its points have been read; the next test turns that off
        // through deactivateTransforms.
        Assert.False(path.parentTransform!.ActiveSelf);
    }

    /// <summary>
    /// P1 lies where the mover stands, so it keeps (1, 0, 0). The others start at y = 0 and get an
    /// offset between 5 and 6, so P2 may become (2, 5.4, 0).
    /// </summary>
    [Fact]
    public void Path_randomisation_leaves_the_point_where_the_object_stands()
    {
        var path = BuildPath(p =>
        {
            p.randomizePath = true;
            p.randomizeMin = new Vector3(0, 5, 0);
            p.randomizeMax = new Vector3(0, 6, 0);
            p.deactivateTransforms = false;
        });

        Assert.Equal(new Vector3(1, 0, 0), path.path[0]);
        Assert.All(path.path.Skip(1), p => Assert.InRange(p.Y, 5f, 6f));
        Assert.True(path.parentTransform!.ActiveSelf);
    }

    [Fact]
    public void Path_travel_plays_once_and_ends_on_the_last_point()
    {
        var path = BuildPath(p =>
        {
            p.loopType = LoopMode.Once;
            p.speed = 8f;
        });
        int completions = 0;
        path.AddOnComplete(() => completions++);

        // Returning itself tells the caller that something was started; a null result means that
        // nothing was.
        Assert.Same(path, path.PlayAnimation());
        // The number of frames depends on speed and path length, so the test waits for the
        // completion, with a cap of 200 frames to keep a stuck path from looping for ever.
        host.RunUntil(() => completions > 0, maxFrames: 200);

        Near(new Vector3(3, 0, 0), path.toAnimate!.Transform.Position);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// A member that returns null will never report completion, so a group that waited for it would
    /// play for ever. It must stay idle instead.
    /// </summary>
    [Fact]
    public void A_disabled_path_plays_nothing_and_leaves_its_group_idle()
    {
        var path = BuildPath(_ => { }, enabled: false);
        var group = host.World.CreateObject("Group").AddComponent<UIAnimationGroup>();
        group.animations = new UIAnimation[] { path };

        Assert.Null(path.PlayAnimation());
        group.PlayAnimation();

        Assert.False(group.IsPlayingAnimation);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// Each kind lacks something it needs: two have no elements assigned, and the third sits on an
    /// object made without UI parts. Each refuses with null and logs one error, hence the count of
    /// 3.
    /// </summary>
    [Fact]
    public void Kinds_with_missing_references_log_an_error_and_play_nothing()
    {
        UI_MoveFromTo fromTo = null!;
        UI_MoveBump bump = null!;
        UI_Scale scale = null!;
        Scene(w =>
        {
            fromTo = w.CreateUIObject("FromTo").AddComponent<UI_MoveFromTo>();
            bump = w.CreateUIObject("Bump").AddComponent<UI_MoveBump>();
            // Made with CreateObject rather than CreateUIObject, which is the only thing wrong
            // with this one.
            scale = w.CreateObject("NotUI").AddComponent<UI_Scale>();
        });

        Assert.Null(fromTo.PlayAnimation());
        Assert.Null(bump.PlayAnimation());
        Assert.Null(scale.PlayAnimation());
        Assert.Equal(3, host.LogSink!.Count(LogSeverity.Error));
    }
}
