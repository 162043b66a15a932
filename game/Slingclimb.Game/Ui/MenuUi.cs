/*
 * Creates the objects of the level select, the question card and two title buttons, and hands them
 * back in one MenuUiRefs. Build attaches no click handlers and leaves page, tile and question
 * texts empty, so the holder of the refs has to fill and wire them. The two panels go on a canvas
 * made here, while LEVELS and the cog are added to the title panel that GameUiRefs brings, so that
 * panel must exist first. Tile, Arrow and LabelOf are the helpers Build uses.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Art;

namespace Slingclimb.Screens;

/// <summary>One tile of the level select: the button, what it shows of the level, and its lock.</summary>
public sealed record LevelTile(Button Button, Image Background, TextLabel Number, Image[] Stars, TextLabel Time, Image Lock);

/// <summary>The title's extra buttons, the level select and the question card (new game, quit).</summary>
public sealed record MenuUiRefs(
    SceneObject Root,
    Button Levels,
    Button Settings,
    SceneObject LevelSelect,
    LevelTile[] Tiles,
    Button PreviousPage,
    Button NextPage,
    TextLabel PageLabel,
    Button LevelsBack,
    SceneObject Question,
    TextLabel QuestionTitle,
    TextLabel QuestionText,
    Button QuestionYes,
    TextLabel QuestionYesText,
    Button QuestionNo,
    TextLabel QuestionNoText);

/// <summary>
/// Builds the menus a player finds around the climb: on the title, LEVELS and the settings' cog;
/// the level select (a page of tiles with each level's stars and best time, the levels not
/// reached locked); and one question card for what cannot be undone with a tap (a new game,
/// quitting). They sit on a canvas of their own above the pause and the first run's question.
/// </summary>
internal static class MenuUi
{
    /// <summary>Tiles on one page of the level select: four across, six down.</summary>
    public const int Columns = 4, Rows = 6, TilesPerPage = Columns * Rows;

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative
    /// (the cog's -92) and offsets from Bottom positive (290).
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static MenuUiRefs Build(World w, GameUiRefs game)
    {
        var canvasObj = w.CreateUIObject("Menu Canvas");
        // Has to stay above the pause canvas's 50, or a question card would be drawn behind an
        // open pause panel.
        canvasObj.AddComponent<Canvas>().SortingOrder = 65;
        var root = canvasObj.Transform;

        var title = game.TitlePanel.Transform;
        // Left half of a row: 340 wide around x = -190 it covers -360 to -20, and the title's NEW
        // GAME button from PauseUi covers 20 to 360 at the same height.
        var levels = Ui.Button(w, title, "Levels Button", Bottom, new Vector2(-190f, 290f), new Vector2(340f, 104f), "LEVELS",
            Palette.PlayerBlue, Palette.White, GameArt.IconGrid);
        var settings = Ui.Button(w, title, "Title Settings Button", Top, new Vector2(448f, -92f), new Vector2(116f, 116f), "",
            Palette.Ink.WithAlpha(0.85f), Palette.White);
        // The icon lies over the button, so it is left out of raycasts and the press reaches the
        // button.
        Ui.Box(w, settings.SceneObject.Transform, "Icon", Ui.Center, Vector2.Zero, new Vector2(72f, 72f), Palette.White, 0f, GameArt.IconGear)
            .RaycastTarget = false;

        var select = Ui.Fill(w, root, "Level Select");
        Ui.Box(select, new Color(0.04f, 0.05f, 0.14f, 0.72f)).RaycastTarget = false;
        var card = GameUi.RibbonCard(w, select.Transform, "LEVELS", Palette.PlayerBlue, new Vector2(0f, 0f), new Vector2(1010f, 1680f), -110f, 860f).Transform;
        // Only one page of tiles is built, so an index here is a slot on the page and not a level
        // number.
        var tiles = new LevelTile[TilesPerPage];
        for (int i = 0; i < tiles.Length; i++)
        {
            // Slots run left to right, then down. Slot 13 is column 1, row 3, at (-115, -125); the
            // last, 23, is at (345, -555). Steps of 230 and 215 leave gaps of 26 and 19 between
            // tiles.
            int col = i % Columns, row = i / Columns;
            tiles[i] = Tile(w, card, i, new Vector2(-345f + col * 230f, 520f - row * 215f));
        }
        var previous = Ui.Button(w, card, "Previous Page", Ui.Center, new Vector2(-370f, -745f), new Vector2(130f, 110f), "", Palette.Ink, Palette.White);
        Arrow(w, previous, flip: true);
        var next = Ui.Button(w, card, "Next Page", Ui.Center, new Vector2(370f, -745f), new Vector2(130f, 110f), "", Palette.Ink, Palette.White);
        Arrow(w, next, flip: false);
        var page = Ui.Label(w, card, "Page", Ui.Center, new Vector2(0f, -660f), new Vector2(400f, 44f), "", 30f, Palette.Ink.WithAlpha(0.7f),
            TextAnchor.MiddleCenter, false, 0f);
        page.ShadowOffset = Vector2.Zero;
        var back = Ui.Button(w, card, "Levels Back Button", Ui.Center, new Vector2(0f, -745f), new Vector2(440f, 116f), "BACK", Palette.PlayerBlue, Palette.White);

        var question = Ui.Fill(w, root, "Question");
        Ui.Box(question, new Color(0.04f, 0.05f, 0.14f, 0.7f)).RaycastTarget = false;
        var qCardObj = GameUi.RibbonCard(w, question.Transform, "", Palette.Orange, new Vector2(0f, 20f), new Vector2(860f, 760f), -110f, 740f);
        var qCard = qCardObj.Transform;
        // RibbonCard makes the title label itself and returns only the card, so the label is
        // looked up by child names. Renaming "Ribbon" or "Title" there makes this throw while the
        // menu is built.
        var qTitle = qCard.Find("Ribbon")!.Find("Title")!.SceneObject.GetComponent<TextLabel>()!;
        var qText = Ui.Label(w, qCard, "Question Text", Ui.Center, new Vector2(0f, 110f), new Vector2(740f, 200f), "", 42f, Palette.Ink,
            TextAnchor.MiddleCenter, false, 0f);
        qText.WordWrap = true;
        qText.ShadowOffset = Vector2.Zero;
        var yes = Ui.Button(w, qCard, "Question Yes", Ui.Center, new Vector2(0f, -90f), new Vector2(620f, 136f), "", Palette.Orange, Palette.White);
        var no = Ui.Button(w, qCard, "Question No", Ui.Center, new Vector2(0f, -250f), new Vector2(620f, 136f), "", Palette.PlayerBlue, Palette.White);

        // Hidden only once their children are in place; opening either panel means setting it
        // active through the refs.
        select.SetActive(false);
        question.SetActive(false);
        return new MenuUiRefs(canvasObj, levels, settings, select, tiles, previous, next, page, back, question, qTitle, qText,
            yes, LabelOf(yes), no, LabelOf(no));
    }

    /// <summary>
    /// Relies on Ui.Button naming its caption child "Label", and on that child existing even for an
    /// empty caption, as with the yes and no buttons. A missing child throws here.
    /// </summary>
    internal static TextLabel LabelOf(Button b) => b.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!;

    /// <summary>
    /// Makes every part a tile can show, all left active; choosing between stars, time and lock is
    /// up to whoever fills the LevelTile.
    /// </summary>
    private static LevelTile Tile(World w, Transform card, int i, Vector2 at)
    {
        var button = Ui.Button(w, card, $"Level Tile {i}", Ui.Center, at, new Vector2(204f, 196f), "", Palette.PlayerBlue, Palette.White);
        // The corner radius belongs to Image, so the cast throws if the button's target graphic is
        // ever of another type.
        var bg = (Image)button.TargetGraphic!;
        bg.CornerRadius = 36f;
        var t = button.SceneObject.Transform;
        var number = Ui.Label(w, t, "Number", Ui.Center, new Vector2(0f, 34f), new Vector2(200f, 90f), "", 76f, Palette.White, TextAnchor.MiddleCenter, true, 5f);
        var stars = new Image[3];
        for (int s = 0; s < 3; s++)
        {
            // Star centres fall at x = -46, 0 and 46; at 44 wide they stand 2 apart.
            var img = Ui.Box(w, t, $"Star {s}", Ui.Center, new Vector2((s - 1) * 46f, -30f), new Vector2(44f, 44f), Palette.White, 0f, GameArt.StarSlot);
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            stars[s] = img;
        }
        var time = Ui.Label(w, t, "Best", Ui.Center, new Vector2(0f, -72f), new Vector2(200f, 40f), "", 28f, Palette.White, TextAnchor.MiddleCenter, true, 3f);
        // Reaches from y = -80 to -4, across the stars and into the best time, so these overlap if
        // shown together.
        var lockImg = Ui.Box(w, t, "Lock", Ui.Center, new Vector2(0f, -42f), new Vector2(76f, 76f), Palette.White.WithAlpha(0.85f), 0f, GameArt.IconLock);
        lockImg.RaycastTarget = false;
        return new LevelTile(button, bg, number, stars, time, lockImg);
    }

    private static void Arrow(World w, Button b, bool flip)
    {
        var icon = Ui.Box(w, b.SceneObject.Transform, "Icon", Ui.Center, Vector2.Zero, new Vector2(64f, 64f), Palette.White, 0f, GameArt.IconNext);
        icon.RaycastTarget = false;
        // A half turn about z makes the "next" picture point the other way, so the previous button
        // needs no picture of its own.
        if (flip) icon.SceneObject.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 180f);
    }
}
