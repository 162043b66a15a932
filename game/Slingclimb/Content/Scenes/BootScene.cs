/*
 * Builds the start-up scene in code: a camera with a plain backdrop, a canvas holding a gradient
 * box and the logo, and an object whose BootSceneGameflow gets the logo and the index of the scene
 * to go to next. Build only sets this up and does no fading itself.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Content;

/// <summary>The first scene: the studio's logo fades and zooms, then the game scene loads.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(World world)
    {
        // Paint the game's pictures while the logo shows.
        _ = GameArt.Prewarm();

        var r = world.Rendering;
        r.SkyTopColor = Color.FromHex("#141A3A");
        r.SkyBottomColor = Color.FromHex("#2B3A7A");
        r.FogEnabled = false;
        var cam = world.CreateObject("Boot Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex("#141A3A");

        var canvasObj = world.CreateUIObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var back = Ui.Fill(world, canvasObj.Transform, "Background");
        var backImg = Ui.Box(back, Color.FromHex("#1B2452"));
        backImg.gradientBottom = Color.FromHex("#0E1330");
        backImg.raycastTarget = false;

        var logoObj = Ui.Element(world, canvasObj.Transform, "Studio Logo", Ui.Center, new Vector2(0f, 60f), new Vector2(860f, 430f));
        // Zero alpha keeps the logo invisible at first; Program relies on this when it tells the
        // host that the boot scene's first frame shows no text.
        var logo = Ui.Box(logoObj, new Color(0f, 0f, 0f, 0f), 0f, GameArt.StudioLogo);
        logo.preserveAspect = true;
        logo.raycastTarget = false;

        var flow = world.CreateObject("Boot").AddComponent<BootSceneGameflow>();
        flow.logos = new[] { logo };
        flow.nextSceneIndex = GameCatalogue.GameSceneIndex;
        // Goes last, once flow has been given its logo and scene index.
        AuthoredReferences.Report(world.Scenes.ActiveScene.RootObjects);
    }
}
