/*
 * Sets up the opening scene in one pass: sky, camera and light first, then a backdrop of coloured
 * holds, and last the logo on a canvas with the object that runs the sequence. Build only creates
 * objects and fills in their fields; the fading, floating and scene change are left to the
 * components it attaches. One logo image is shared by LogoWhenPainted and the flow.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Art;

namespace Slingclimb.Composition;

/// <summary>The first scene: the studio's logo fades and zooms, then the game scene loads.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(World world)
    {
        var r = world.Rendering;
        r.SkyTopColor = Color.FromHex("#0E1330");
        r.SkyBottomColor = Color.FromHex("#2B3A7A");
        r.AmbientColor = new Color(0.45f, 0.48f, 0.62f, 1f);
        r.FogEnabled = false;
        var cam = world.CreateObject("Boot Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 0f, -60f);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#141A3A");
        camera.FieldOfView = 50f;
        var sun = world.CreateObject("Boot Light");
        sun.Transform.Rotation = MathUtil.FromEuler(35f, 25f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;
        Backdrop(world);

        var canvasObj = world.CreateUIObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var logoObj = Ui.Element(world, canvasObj.Transform, "Studio Logo", Ui.Center, new Vector2(0f, 60f), new Vector2(860f, 430f));
        // Starts fully transparent, so the box shows no plain rectangle of its own.
        var logo = Ui.Box(logoObj, new Color(0f, 0f, 0f, 0f), 0f);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logoObj.AddComponent<LogoWhenPainted>().image = logo;

        var boot = world.CreateObject("Boot");
        // The game's pictures and sounds are made while the logo shows.
        boot.AddComponent<PaintAfterFirstFrame>();
        var flow = boot.AddComponent<BootSceneGameflow>();
        flow.logos = new[] { logo };
        // A brisk logo: players came to climb.
        flow.fadeInTime = 0.4f;
        // The three times set here add up to 1.5 seconds.
        flow.delayBeforeFadeOut = 0.7f;
        flow.fadeOutTime = 0.4f;
        flow.nextSceneIndex = GameCatalogue.GameSceneIndex;
        // Comes last, once the logo and flow fields above are assigned.
        AuthoredReferences.Report(world.Scenes.ActiveScene.RootObjects);
    }

    /// <summary>Climbing holds drifting behind the logo, in the colours of the game.</summary>
    private static void Backdrop(World world)
    {
        var root = world.CreateObject("Holds");
        var colours = new[] { "#FF7A3D", "#2E86FF", "#FFC83D", "#34C77B", "#FF4D5E", "#8E5BFF" };
        // A fixed seed with draws taken in loop order: adding or moving a draw changes the look of
        // the holds after it.
        var rnd = new GameRandom(7);
        for (int i = 0; i < 22; i++)
        {
            var hold = root.CreateChild($"Hold {i}");
            float angle = i * 2.39996f;
            // The square root slows the outward growth: 9 at i = 0, about 22.6 at i = 4 and 40.3
            // at i = 21. The next line squeezes this circle into a tall oval.
            float radius = 9f + 2.2f * MathF.Sqrt(i) * 3.1f;
            hold.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius * 0.7f, MathF.Sin(angle) * radius * 1.15f, rnd.Range(0f, 25f));
            hold.Transform.LocalRotation = MathUtil.FromEuler(rnd.Range(0f, 360f), rnd.Range(0f, 360f), rnd.Range(0f, 360f));
            var material = Meshes.Lit("Hold", Color.FromHex(colours[i % colours.Length]), 0.55f, GameArt.HoldGrip);
            float size = rnd.Range(2.2f, 4.2f);
            // Six colours against every third shape means the first and fourth colours always come
            // as capsules, the others as spheres.
            Meshes.Add(hold, "Knob", i % 3 == 0 ? PrimitiveType.Capsule : PrimitiveType.Sphere, material, Vector3.Zero,
                new Vector3(size, size * 0.75f, size * 0.6f));
            var drift = hold.AddComponent<FloatingAnimation>();
            drift.yOffset = rnd.Range(0.6f, 1.6f);
            drift.duration = rnd.Range(1.2f, 2.2f);
            drift.yRotationSpeed = rnd.Range(-40f, 40f);
        }
    }
}
