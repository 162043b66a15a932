using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Art;

namespace Slingclimb.Screens;

/// <summary>The first run's question: its canvas, the panel, the veil that keeps the title's buttons out of reach, the two answers.</summary>
public sealed record ConsentUiRefs(SceneObject Root, SceneObject Panel, Button Veil, Button Yes, Button No);

/// <summary>
/// Builds the question a player is asked once, on a canvas above the game's and the pause's: may
/// the game send how its levels go? One card, one sentence of what is sent, two answers.
/// </summary>
internal static class ConsentUi
{
    private static readonly Vector2 ButtonSize = new(620f, 136f);

    public static ConsentUiRefs Build(World w)
    {
        var canvasObj = w.CreateUIObject("Consent Canvas");
        canvasObj.AddComponent<Canvas>().SortingOrder = 60;
        var panel = Ui.Fill(w, canvasObj.Transform, "Consent Panel");
        Ui.Box(panel, new Color(0.04f, 0.05f, 0.14f, 0.7f));
        // A button the size of the screen, under the card's: a press anywhere else goes nowhere.
        var veil = panel.AddComponent<Button>();

        var card = GameUi.RibbonCard(w, panel.Transform, "BEFORE YOU PLAY", Palette.Sky, new Vector2(0f, 20f), new Vector2(860f, 900f), -110f, 740f).Transform;
        var ask = Ui.Label(w, card, "Question", Ui.Center, new Vector2(0f, 200f), new Vector2(740f, 90f), "Send how your levels go?", 54f, Palette.Ink,
            TextAnchor.MiddleCenter, true, 0f);
        ask.ShadowOffset = Vector2.Zero;
        var what = Ui.Label(w, card, "What Is Sent", Ui.Center, new Vector2(0f, 60f), new Vector2(720f, 190f),
            "Which level you start, and whether you win or lose it, goes to the game's publisher. Nothing else.", 38f, Palette.Ink.WithAlpha(0.8f),
            TextAnchor.MiddleCenter, false, 0f);
        what.WordWrap = true;
        what.ShadowOffset = Vector2.Zero;
        var yes = Ui.Button(w, card, "Consent Yes", Ui.Center, new Vector2(0f, -110f), ButtonSize, "YES, SEND IT", Palette.Green, Palette.White);
        var no = Ui.Button(w, card, "Consent No", Ui.Center, new Vector2(0f, -270f), ButtonSize, "NO, THANKS", Palette.Ink, Palette.White);
        var later = Ui.Label(w, card, "Change Later", Ui.Center, new Vector2(0f, -385f), new Vector2(780f, 50f), "You can change this in Settings.", 30f,
            Palette.Ink.WithAlpha(0.6f), TextAnchor.MiddleCenter, false, 0f);
        later.ShadowOffset = Vector2.Zero;

        panel.SetActive(false);
        return new ConsentUiRefs(canvasObj, panel, veil, yes, no);
    }
}
