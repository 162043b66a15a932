/*
 * Fills a world with the demo: sky, fog, camera and sun first, then the wall, scenery, holds,
 * climbers, star and flag in BuildWorld, and last the HUD. The short Build and the delegate from
 * WithHolds both end in the Build that takes a hold count and a height. Meshes go through Box or
 * Shape, which DemoClimber also uses for its body parts. Movement comes from components added to
 * the objects, not from this class.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Demo;

/// <summary>
/// A stand-in scene until the game's own content exists: a climbing wall in the sky with
/// coloured holds, two capsule climbers, a sparkling star pick-up, a finish flag, and the HUD
/// on top (level title, progress bar, counters with inline icons, a hint and a play button).
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int DefaultHolds = 48;

    /// <summary>
    /// The default spreads 48 holds over 32 units of height.
    /// </summary>
    public static void Build(World world) => Build(world, DefaultHolds, 32f);

    /// <summary>A builder with this many holds spread over this much of the wall's height from the ground (the frame benchmark packs hundreds into the view).</summary>
    public static Action<World> WithHolds(int holds, float height = 32f) => world => Build(world, holds, height);

    public static void Build(World world, int holds, float height)
    {
        // This one generator feeds the clouds, hills and holds in turn, so a draw added or removed
        // early on changes everything placed after it.
        var rnd = new GameRandom(world.Settings.Seed);
        var scene = world.Rendering;
        scene.AmbientColor = new Color(0.5f, 0.55f, 0.66f);
        scene.SkyTopColor = Color.FromHex("#3C8CE7");
        scene.SkyBottomColor = Color.FromHex("#BDE4FF");
        scene.FogEnabled = true;
        // The same colour as the bottom of the sky, so the hills, some 90 to 110 units from the
        // camera, fade into the horizon. The wall, about 17 away, is nearer than FogStart and
        // stays clear.
        scene.FogColor = Color.FromHex("#BDE4FF");
        scene.FogStart = 30f;
        scene.FogEnd = 140f;

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        cam.NearClip = 0.3f;
        cam.FarClip = 400f;
        cam.BackgroundColor = Color.FromHex("#1B2A4A");
        camObj.Transform.Position = new Vector3(0f, 6f, -17f);
        // Takes a direction, not a target, so the position is subtracted and must already be set.
        // The result, (0, 2.2, 17), looks about 7 degrees upwards.
        camObj.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 8.2f, 0f) - camObj.Transform.Position, Vector3.UnitY);

        var sun = world.CreateObject("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.95f;
        sun.Transform.Rotation = MathUtil.FromEuler(36f, 28f, 0f);

        BuildWorld(world, rnd, holds, height);
        DemoHud.Build(world);
    }

    private static void BuildWorld(World world, GameRandom rnd, int holds, float height)
    {
        // Three tiles over 7.2 units and 28 over 72 make each about 2.4 by 2.6, so the panels look
        // nearly square. Change the tiling along with the wall's size.
        var panel = new Material("Wall", Color.White) { MainTexture = DemoArt.WallPanel(), TextureScale = new Vector2(3f, 28f), Smoothness = 0.1f };
        var frame = new Material("Frame", Color.FromHex("#34466B")) { Smoothness = 0.35f };
        var grass = new Material("Grass", Color.FromHex("#7BD66B")) { Smoothness = 0.05f };
        var cloud = new Material("Cloud", Color.White) { Emission = new Color(0.32f, 0.34f, 0.38f), Smoothness = 0f };
        var hill = new Material("Hill", Color.FromHex("#79C7A5")) { Smoothness = 0f };

        // The wall (front face at z = 0) with a frame, standing on a lawn.
        Box(world, "Wall", new Vector3(0f, 34f, 0.5f), new Vector3(7.2f, 72f, 1f), panel);
        // Spans x from -3.925 to -3.575, slightly overlapping the wall's edge at -3.6 so that no
        // gap shows, and stands 0.45 out from the wall's face.
        Box(world, "Frame L", new Vector3(-3.75f, 34f, 0.3f), new Vector3(0.35f, 72f, 1.5f), frame);
        Box(world, "Frame R", new Vector3(3.75f, 34f, 0.3f), new Vector3(0.35f, 72f, 1.5f), frame);
        // Its top lies at y = 0, while the wall reaches down to -2, so the wall's lower edge is
        // hidden in the lawn.
        Box(world, "Ground", new Vector3(0f, -0.5f, -8f), new Vector3(80f, 1f, 40f), grass).CastShadows = false;

        for (int i = 0; i < 6; i++)
        {
            // Even clouds start on the left and odd ones on the right, 7 to 13 from the middle and
            // behind the wall.
            var c = Shape(world, $"Cloud {i}", Mesh.Sphere, new Vector3((i % 2 == 0 ? -1 : 1) * rnd.Range(7f, 13f), rnd.Range(7f, 19f), rnd.Range(12f, 30f)),
                new Vector3(rnd.Range(4f, 7f), rnd.Range(1.4f, 2.2f), 2.5f), cloud);
            c.CastShadows = false;
            // Replaces the default speed. Clouds start inside DemoDrift's limit of 16, so none
            // wraps on its first frame.
            c.SceneObject.AddComponent<DemoDrift>().speed = rnd.Range(0.25f, 0.6f);
        }
        for (int i = 0; i < 4; i++)
            Shape(world, $"Hill {i}", Mesh.Sphere, new Vector3(-60f + i * 40f + rnd.Range(-8f, 8f), -18f, rnd.Range(70f, 90f)),
                new Vector3(rnd.Range(55f, 75f), rnd.Range(40f, 55f), 40f), hill).CastShadows = false;

        // Holds: boxes and knobs in a bright palette, a few per metre of wall.
        var holdMats = new Material[7];
        // Holds share these materials. HoldColor repeats after seven, so a longer array would
        // bring no new colours.
        for (int i = 0; i < holdMats.Length; i++) holdMats[i] = new Material($"Hold {i}", DemoArt.HoldColor(i)) { Smoothness = 0.55f };
        for (int i = 0; i < holds; i++)
        {
            // Even spacing with a little jitter: the defaults give a step of about 0.67, so hold 3
            // lands between 2.7 and 3.1. With zero holds the loop body never runs.
            float y = 0.9f + i * (height / MathF.Max(holds, 1)) + rnd.Range(-0.2f, 0.2f);
            float x = rnd.Range(-3f, 3f);
            // The upper bound is excluded, giving 0, 1 or 2 and so a knob about one time in three.
            // The material index below depends on the same rule.
            bool knob = rnd.Range(0, 3) == 0;
            var size = knob ? new Vector3(0.55f, 0.5f, 0.4f) : new Vector3(rnd.Range(0.5f, 0.85f), rnd.Range(0.3f, 0.45f), 0.32f);
            // Slightly less than half the depth stands off the wall, so the back sinks in: a box
            // 0.32 deep is centred at -0.144 and reaches 0.016 into the wall.
            var r = Shape(world, $"Hold {i}", knob ? Mesh.Sphere : Mesh.Cube, new Vector3(x, y, -size.Z * 0.45f), size, holdMats[rnd.Range(0, holdMats.Length)]);
            r.Transform.Rotation = MathUtil.FromEuler(0f, 0f, rnd.Range(-35f, 35f));
        }

        var player = DemoClimber.Build(world, "PlayerMesh", new Vector3(0.4f, 5.4f, -0.7f), 1.2f, Color.FromHex("#FF7A1A"), Color.FromHex("#FFD8B0"));
        player.AddComponent<DemoSway>();
        var rival = DemoClimber.Build(world, "Nemesis", new Vector3(-1.7f, 10.2f, -0.62f), 1.05f, Color.FromHex("#3A86FF"), Color.FromHex("#F2C29B"));
        rival.AddComponent<DemoSway>().phase = 1.7f;

        // A star pick-up that sparkles.
        var icons = DemoArt.Icons();
        var star = world.CreateObject("Star");
        // Set before the first frame because DemoBob takes the position at its start as the middle
        // of its motion; the star then moves between 12.02 and 12.38.
        star.Transform.Position = new Vector3(1.9f, 12.2f, -1.1f);
        var sprite = star.AddComponent<SpriteRenderer>();
        sprite.Sprite = icons.Get(DemoArt.IconStar);
        sprite.Size = new Vector2(1.25f, 1.25f);
        sprite.Billboard = true;
        star.AddComponent<DemoBob>();
        // Parented to the star, so the emitter follows its bobbing.
        var sparkles = world.CreateObject("Sparkles", star.Transform).AddComponent<ParticleEffect>();
        sparkles.Loop = true;
        sparkles.Duration = 1f;
        sparkles.EmissionRate = 26f;
        // At 26 a second and at most 1.1 seconds of life, about 29 are alive at once, so the cap
        // is not reached.
        sparkles.MaxParticles = 48;
        sparkles.StartLifetime = new Vector2(0.5f, 1.1f);
        sparkles.StartSpeed = new Vector2(0.6f, 1.6f);
        sparkles.StartSize = new Vector2(0.18f, 0.42f);
        sparkles.EndSizeMultiplier = 0.1f;
        sparkles.StartColor = new Color(1f, 0.9f, 0.45f, 1f);
        sparkles.EndColor = new Color(1f, 0.55f, 0.1f, 0f);
        sparkles.ShapeRadius = 0.45f;
        sparkles.Additive = true;

        // The finish line near the top of the view.
        var flag = world.CreateObject("Finish Flag");
        // Just in front of the wall's face at z = 0, so the wall does not hide it.
        flag.Transform.Position = new Vector3(0f, 15.6f, -0.25f);
        var flagSprite = flag.AddComponent<SpriteRenderer>();
        flagSprite.Sprite = Sprite.FromTexture(DemoArt.FinishFlag());
        // Stretches the 96 by 64 picture into a banner a little narrower than the 7.2 wide wall.
        flagSprite.Size = new Vector2(6.8f, 1.1f);
    }

    internal static MeshRenderer Box(World world, string name, Vector3 position, Vector3 scale, Material material) =>
        Shape(world, name, Mesh.Cube, position, scale, material);

    /// <summary>
    /// Position is in world space without a parent and in the parent's space with one, whereas
    /// scale is local in both cases. The renderer is returned so that callers can turn off shadows
    /// or rotate the object.
    /// </summary>
    internal static MeshRenderer Shape(World world, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        if (parent is null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
