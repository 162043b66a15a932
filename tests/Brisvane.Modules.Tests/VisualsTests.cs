/*
 * Runs the visual components in a small scene: random animation, random sprite, random texture and
 * floating motion. A test builds its objects in the callback given to scene.Load, sets their
 * fields there so they are in place when the components wake, then calls a component or lets time
 * pass with RunFor. Results are read from the animator, renderers or transforms, and from the
 * scene's log sink. xUnit makes a new instance of the class for each test case, so the scene and
 * its log counts start fresh every time.
 */
using System.Numerics;
using Brisvane.Engine;
using static Brisvane.Modules.RandomAnimation;

namespace Brisvane.Modules.Tests;

public class VisualsTests : IDisposable
{
    private readonly GameScene scene = new();

    public void Dispose() => scene.Dispose();

    // ------------------------------------------------------------------ random animation

    private RandomAnimation Dancer(bool onAwake, int layerIndex = 0)
    {
        // Filled inside the Load callback, so the return below relies on that callback having run
        // before Load returns.
        RandomAnimation random = null!;
        scene.Load(s =>
        {
            var obj = s.Object("Dancer");
            var animator = obj.AddComponent<Animator>();
            // Layer 0 is Base and layer 1 is Face. Their first states, Idle and Neutral, are left
            // out of the candidate list, so a layer still showing one of them has had no pick.
            animator.AddLayer(new Animator.Layer("Base", "Idle", "Wave", "Dance", "Bow"));
            animator.AddLayer(new Animator.Layer("Face", "Neutral", "Smile"));
            random = obj.AddComponent<RandomAnimation>();
            random.animator = animator;
            random.playRandomAnimOnAwake = onAwake;
            random.layerIndex = layerIndex;
            // Three candidates for layer 0, one for layer 1 and none for layer 2; the tests choose
            // a layer by that count.
            random.states = new List<AnimationStateInfo>
            {
                new(0, "Wave"), new(1, "Smile"), new(0, "Dance"), new(0, "Bow"),
            };
        });
        return random;
    }

    [Fact]
    public void A_layer_with_one_candidate_always_plays_it_even_at_creation()
    {
        var random = Dancer(onAwake: true, layerIndex: 1);
        // Nothing has called PlayRandomAnimation yet, so Smile can only come from the pick made at
        // creation; without it layer 1 would still be at Neutral.
        Assert.Equal(Animator.StringToHash("Smile"), random.animator!.GetCurrentStateHash(1));

        for (int i = 0; i < 10; i++)
        {
            Assert.True(random.PlayRandomAnimation(1));
            Assert.Equal(Animator.StringToHash("Smile"), random.animator.GetCurrentStateHash(1));
        }
    }

    [Fact]
    public void Picks_stay_among_the_layer_candidates_and_reach_each_of_them()
    {
        var random = Dancer(onAwake: false);
        Assert.Equal(Animator.StringToHash("Idle"), random.animator!.GetCurrentStateHash(0));

        // With three equally likely candidates, the chance that 60 picks miss a given one is
        // (2/3)^60, about 3 in 100 billion, so this does not fail by bad luck.
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            random.PlayRandomAnimation();
            seen.Add(random.animator.GetCurrentStateHash(0));
        }

        // Set equality works both ways: a state outside the candidates would be an extra entry,
        // and a candidate not reached would be missing.
        Assert.Equal(new[] { "Wave", "Dance", "Bow" }.Select(Animator.StringToHash).ToHashSet(), seen);
        Assert.Equal(Animator.StringToHash("Neutral"), random.animator.GetCurrentStateHash(1));
    }

    [Fact]
    public void A_layer_without_candidates_plays_nothing_and_answers_false()
    {
        // The animator has no layer 2 and no candidate names it. The pick at creation meets the
        // same gap, so the warning count below covers that attempt as well as the explicit call.
        var random = Dancer(onAwake: true, layerIndex: 2);

        Assert.False(random.PlayRandomAnimation(2));
        Assert.Equal(Animator.StringToHash("Idle"), random.animator!.GetCurrentStateHash(0));
        Assert.Equal(0, scene.LogSink.Count(LogSeverity.Warning));
    }

    [Fact]
    public void A_missing_animator_is_reported()
    {
        // The animator field is left unset and the object has no Animator; the report is counted
        // at Assert severity, not as a warning.
        scene.Load(s => s.Object("Nobody").AddComponent<RandomAnimation>());
        Assert.Equal(1, scene.LogSink.Count(LogSeverity.Assert));
    }

    // ------------------------------------------------------------------ random sprite

    [Fact]
    public void A_random_sprite_comes_from_the_list_and_an_empty_list_warns()
    {
        var texture = new Texture2D("sheet", 4, 4);
        var sprites = Enumerable.Range(0, 3).Select(i => Sprite.FromTexture(texture, "s" + i)).ToArray();
        SpriteRenderer shown = null!, untouched = null!;
        var authored = Sprite.FromTexture(texture, "authored");
        scene.Load(s =>
        {
            var a = s.Object("A");
            shown = a.AddComponent<SpriteRenderer>();
            // The list arrives after AddComponent has returned, so the sprite must be chosen later
            // than that for the first assertion to hold.
            a.AddComponent<RandomSprite>().randomSpriteList = sprites;
            var b = s.Object("B");
            untouched = b.AddComponent<SpriteRenderer>();
            // Gives B a sprite to keep: with an empty list the component must warn and leave this
            // very instance in place.
            untouched.Sprite = authored;
            b.AddComponent<RandomSprite>();
        });

        Assert.Contains(shown.Sprite, sprites);
        Assert.Same(authored, untouched.Sprite);
        Assert.True(scene.Logged(LogSeverity.Warning, "[BRVN] newSprite is empty"));
    }

    // ------------------------------------------------------------------ random texture

    public enum Fault { None, NoTextures, NullTexture, IndexTooHigh, IndexNegative, NoRenderer, UnknownProperty, NoTexturesAndBadIndex }

    /// <summary>
    /// The expected messages fix the order of the checks. NoTexturesAndBadIndex breaks two rules
    /// and must report the textures, so those are checked before the index. Without a renderer
    /// there are no materials for index 0 to point at, hence the index message.
    /// </summary>
    [Theory]
    [InlineData(Fault.NoTextures, RandomTexture.texturesErrorMessage)]
    [InlineData(Fault.NullTexture, RandomTexture.texturesErrorMessage)]
    [InlineData(Fault.NoTexturesAndBadIndex, RandomTexture.texturesErrorMessage)]
    [InlineData(Fault.IndexTooHigh, RandomTexture.materialIndexErrorMessage)]
    [InlineData(Fault.IndexNegative, RandomTexture.materialIndexErrorMessage)]
    [InlineData(Fault.NoRenderer, RandomTexture.materialIndexErrorMessage)]
    [InlineData(Fault.UnknownProperty,
        "The material 0's shader doesn't have a texture property called _Nope, so RandomTexture can't work propertly.")]
    public void Only_the_first_failing_test_is_reported_and_nothing_changes(Fault fault, string message)
    {
        var material = new Material("Rock", Color.White);
        var textures = new[] { new Texture2D("a", 2, 2), new Texture2D("b", 2, 2) };
        RandomTexture random = null!;
        MeshRenderer? renderer = null;
        scene.Load(s =>
        {
            var obj = s.Object("Rock");
            if (fault != Fault.NoRenderer)
            {
                renderer = obj.AddComponent<MeshRenderer>();
                renderer.SharedMaterials = new[] { material, material };
            }
            random = obj.AddComponent<RandomTexture>();
            // Stops an attempt at creation, so the single warning expected below belongs to the
            // explicit call.
            random.randomizeOnAwake = false;
            random.textures = fault switch
            {
                Fault.NoTextures or Fault.NoTexturesAndBadIndex => Array.Empty<Texture2D?>(),
                Fault.NullTexture => new Texture2D?[] { textures[0], null },
                _ => textures,
            };
            // The renderer has two materials, so 0 and 1 are valid; 2 is the first index past the
            // end and -1 lies just below the start.
            random.materialIndex = fault switch
            {
                Fault.IndexTooHigh or Fault.NoTexturesAndBadIndex => 2,
                Fault.IndexNegative => -1,
                _ => 0,
            };
            if (fault == Fault.UnknownProperty) random.texturePropertyName = "_Nope";
        });

        Assert.False(random.RandomizeTexture());

        // Compares the whole list of warnings, so a second message from a later check would fail
        // as surely as a wrong one.
        Assert.Equal(new[] { "[BRVN] " + message }, scene.LogSink.Where(LogSeverity.Warning).Select(e => e.Message));
        Assert.Null(material.MainTexture);
        // A failed call must not leave a per-object material copy behind. In the NoRenderer case
        // the null falls back to false and the check passes.
        Assert.False(renderer?.HasMaterialInstances ?? false);
    }

    [Fact]
    public void A_random_texture_goes_into_this_object_material_copy_only()
    {
        var shared = new Material("Rock", Color.White);
        var textures = new Texture2D?[] { new Texture2D("a", 2, 2), new Texture2D("b", 2, 2) };
        MeshRenderer mine = null!, other = null!;
        scene.Load(s =>
        {
            var obj = s.Object("Mine");
            mine = obj.AddComponent<MeshRenderer>();
            // The shared material sits at index 1 here and at index 0 on the other object, so a
            // write to the shared material itself would show up on both.
            mine.SharedMaterials = new[] { new Material("Moss", Color.White), shared };
            var random = obj.AddComponent<RandomTexture>();
            random.textures = textures;
            random.materialIndex = 1;
            other = s.Object("Other").AddComponent<MeshRenderer>();
            other.SharedMaterials = new[] { shared };
        });

        // No test code calls RandomizeTexture here, so the texture must have been set while the
        // scene was loading.
        Assert.Contains(mine.Materials[1].GetTexture(ShaderInfo.BaseMap), textures);
        Assert.Null(shared.MainTexture);
        Assert.Null(other.DrawMaterials[0].MainTexture);
        Assert.Null(mine.Materials[0].MainTexture);
        Assert.Equal(0, scene.LogSink.Count(LogSeverity.Warning));
    }

    // ------------------------------------------------------------------ floating

    private FloatingAnimation Floater(bool startOnAwake, float spin = 0f)
    {
        FloatingAnimation floating = null!;
        scene.Load(s =>
        {
            var obj = s.Object("Gem");
            floating = obj.AddComponent<FloatingAnimation>();
            floating.startOnAwake = startOnAwake;
            // With linear easing height follows time evenly, so the tests can work out positions:
            // 0.5 s into a rise of 1 unit per second is 0.5.
            floating.translationEaseType = Ease.Linear;
            floating.yRotationSpeed = spin;
        });
        return floating;
    }

    [Fact]
    public void A_bob_goes_up_by_the_offset_and_back_without_end()
    {
        var floating = Floater(startOnAwake: true);

        scene.RunFor(1f);
        Assert.Equal(1f, floating.Transform.Position.Y, 2);
        scene.RunFor(1f);
        Assert.Equal(0f, floating.Transform.Position.Y, 2);
        // One second up and one down make a cycle of two. This ends at 7 s, three full cycles plus
        // one second, so the object is at the top again.
        scene.RunFor(5f);
        Assert.Equal(1f, floating.Transform.Position.Y, 2);
    }

    [Fact]
    public void Restarting_halfway_moves_the_bob_range_up_by_what_was_already_risen()
    {
        var floating = Floater(startOnAwake: true);
        scene.RunFor(0.5f);
        float risen = floating.Transform.Position.Y;
        Assert.Equal(0.5f, risen, 2);

        // The new bob starts from the current height: after rising 0.5 it runs between 0.5 and
        // 1.5, not between 0 and 1.
        floating.RestartMovement();
        scene.RunFor(1f);
        Assert.Equal(risen + 1f, floating.Transform.Position.Y, 2);
        scene.RunFor(1f);
        Assert.Equal(risen, floating.Transform.Position.Y, 2);
    }

    [Fact]
    public void Cancelling_leaves_the_object_where_it_is_and_cancelling_again_does_nothing()
    {
        var floating = Floater(startOnAwake: true);
        scene.RunFor(0.3f);

        floating.CancelMovement();
        float stopped = floating.Transform.Position.Y;
        floating.CancelMovement();
        scene.RunFor(1f);

        // Compared without a tolerance, since a cancelled bob must not move the object at all; the
        // tween count then shows that nothing is left running.
        Assert.Equal(stopped, floating.Transform.Position.Y);
        Assert.Equal(0, scene.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Without_a_bob_the_object_still_spins_about_the_world_up_axis()
    {
        var floating = Floater(startOnAwake: false, spin: 90f);
        // The tilt makes the object's own up axis differ from the world's; without it a spin about
        // either axis would look the same.
        floating.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 30f);
        var start = floating.Transform.Rotation;

        scene.RunFor(1f);

        Assert.Equal(0f, floating.Transform.Position.Y);
        // 90 degrees per second for one second is a quarter turn. On the left of the product it is
        // applied after the start rotation, which makes it a turn about the world axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * start;
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.999 means within about 5 degrees; a spin about the tilted axis would give about 0.93
        // and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, floating.Transform.Rotation)) > 0.999f);
    }
}
