/*
 * Builds the controls of the level editor in one call to Build and hands back an object that holds
 * references to them. It reads only the title, the format's palette and whether Play and
 * StartCheck are given, and attaches no click handlers: behaviour, later texts and visibility
 * belong to whoever holds the result. Build goes from back to front, the marks first, then the
 * bars and lists, and last the cards from HelpOverlay and CheckOverlay, since later children draw
 * over earlier ones. The heat strip, problem list, help and check card start inactive and must be
 * activated to be seen.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// The level editor's screen, built with the UI kit on the reference 1080 x 1920 canvas: the top
/// bar (the file, its state, undo, redo, save, play, check, help), the status line, the problems,
/// the view of the level with its marks and the heat strip, the numbers panel of the chosen thing,
/// the tools and the palette of kinds; the help and the check's table on top.
/// </summary>
public sealed class LevelEditorUi
{
    /// <summary>The part of the screen the level shows in.</summary>
    public static readonly RectF ViewArea = new(0f, 640f, 1012f, 940f);

    /// <summary>The heat strip beside the wall, right of the view.</summary>
    public const float HeatX = 1044f, HeatWidth = 52f;

    /// <summary>The most field rows the numbers panel shows (two columns of four).</summary>
    public const int FieldRows = 8;

    /// <summary>The most problems the open list shows.</summary>
    public const int ProblemRows = 10;

    /// <summary>
    /// Bar fills both the top and the bottom bar. Good colours the state text and the PLAY button,
    /// and Problem the problems bar, so changing one of these shades alters more than one meaning
    /// on the screen or its most urgent signal.
    /// </summary>
    public static readonly Color Bar = new(0.07f, 0.09f, 0.18f, 1f);
    public static readonly Color Ink = Color.FromHex("#1B2240");
    public static readonly Color Paper = Color.FromHex("#F4F6FB");
    public static readonly Color Accent = Color.FromHex("#2E86FF");
    public static readonly Color Problem = Color.FromHex("#FF3B4E");
    public static readonly Color Good = Color.FromHex("#34C77B");

    /// <summary>
    /// Each of these is required, so the initializer at the end of Build must set it: a new control
    /// added here without a value there does not compile. Controls the game has no use for are
    /// still created, only inactive, so Play, PlayHere and Check need no null test.
    /// </summary>
    public required UIPanel Panel { get; init; }
    public required RectTransform Overlay { get; init; }
    public required RectTransform HeatStrip { get; init; }
    public required TextLabel FileLabel { get; init; }
    public required TextLabel StateLabel { get; init; }
    public required TextLabel StatusLabel { get; init; }
    public required Image StatusBack { get; init; }
    public required Button Undo { get; init; }
    public required Button Redo { get; init; }
    public required Button Save { get; init; }
    public required Button Play { get; init; }
    public required Button PlayHere { get; init; }
    public required Button Check { get; init; }
    public required Button Help { get; init; }
    /// <summary>
    /// Follows the order of the format's Palette, one entry per placeable kind that has a look.
    /// Each entry carries its kind, so a click can be tied to it without counting positions.
    /// </summary>
    public required IReadOnlyList<(ThingKind Kind, Button Button, Image Back)> Palette { get; init; }
    public required Button Copy { get; init; }
    public required Button Delete { get; init; }
    public required Button Grid { get; init; }
    public required TextLabel GridLabel { get; init; }
    public required Button ZoomOut { get; init; }
    public required Button ZoomIn { get; init; }
    public required TextLabel PanelTitle { get; init; }
    /// <summary>
    /// Holds FieldRows rows, filled left to right and then down: 0 and 1 are the top line, 2 and 3
    /// the next. A kind with more fields than that has no row for the rest.
    /// </summary>
    public required IReadOnlyList<FieldRow> Rows { get; init; }
    public required Button ProblemsBar { get; init; }
    public required TextLabel ProblemsLine { get; init; }
    public required SceneObject ProblemsList { get; init; }
    /// <summary>
    /// A fixed pool of ProblemRows entries, top to bottom, made once with empty text; showing
    /// problems means filling these labels, not creating objects.
    /// </summary>
    public required IReadOnlyList<(Button Button, TextLabel Label, Image Back)> ProblemItems { get; init; }
    public required SceneObject HelpPanel { get; init; }
    public required Button HelpClose { get; init; }
    public required SceneObject CheckPanel { get; init; }
    public required TextLabel CheckTitle { get; init; }
    public required Slider CheckProgress { get; init; }
    public required TextLabel CheckStatus { get; init; }
    /// <summary>
    /// Indexed by row and then column, 7 rows of 5. Row 0 is styled as the heading, which leaves 6
    /// rows for results.
    /// </summary>
    public required IReadOnlyList<IReadOnlyList<TextLabel>> CheckCells { get; init; }
    public required TextLabel CheckVerdict { get; init; }
    public required Button CheckClose { get; init; }

    /// <summary>One row of the numbers panel: a field's name, − and + either side of its value (click the value to type one).</summary>
    public sealed record FieldRow(SceneObject Root, TextLabel Label, Button Minus, Button Value, TextLabel ValueText, Button Plus);

    /// <summary>
    /// Creates everything under the given canvas and throws on a null world or setup. Positions are
    /// offsets from the anchor given before them, so a y below zero counts down from the top edge
    /// and one above zero counts up from the bottom.
    /// </summary>
    public static LevelEditorUi Build(World world, Transform canvas, LevelEditorSetup setup)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setup);
        var format = setup.Session.Format;
        var panel = Ui.Panel<UIPanel>(world, canvas, "Editor Panel");
        var root = panel.Transform;

        // The level's marks first: everything after draws over them.
        var overlay = Ui.Fill(world, root, "Marks").RectTransform!;
        // The strip's root is a plain fill and its dark back a child, placed from the bottom left:
        // centred at x 1044 and 52 wide, it covers 1018 to 1070, clear of the view that ends at
        // 1012. Switching the root off hides the back as well.
        var heat = Ui.Fill(world, root, "Heat Strip").RectTransform!;
        var heatBack = Ui.Box(world, heat.Transform, "Back", new Vector2(0f, 0f), new Vector2(HeatX, ViewArea.Center.Y), new Vector2(HeatWidth, ViewArea.Height), new Color(0f, 0f, 0.1f, 0.3f), 8f);
        heatBack.RaycastTarget = false;
        heat.SceneObject.SetActive(false);

        // The top bar: the file and its state, then the commands.
        var top = Ui.Box(world, root, "Top Bar", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(1080f, 200f), Bar);
        top.RaycastTarget = false;
        var file = Ui.Label(world, top.Transform, "File", new Vector2(0f, 1f), new Vector2(370f, -42f), new Vector2(700f, 70f), setup.Title, 38f, Color.White, TextAnchor.MiddleLeft);
        var state = Ui.Label(world, top.Transform, "State", new Vector2(1f, 1f), new Vector2(-200f, -42f), new Vector2(380f, 70f), "", 32f, Good, TextAnchor.MiddleRight, bold: true);
        // The left edge of the next button. Both local functions, TopButton and Tool, capture this
        // same variable and move it on, so the order of their calls is the order on screen.
        float x = 30f;
        Button TopButton(string name, string text, float width, Color color, bool show = true)
        {
            var b = Ui.Button(world, top.Transform, name, new Vector2(0f, 0f), new Vector2(x + width * 0.5f, 62f), new Vector2(width, 92f), text, color, Color.White);
            Font(b, 36f);
            // A hidden button does not advance x, so the next one takes its place and no gap is
            // left. With all shown, PLAY starts at 492 and CHECK at 800; without Play, CHECK
            // starts at 492.
            if (show) x += width + 18f;
            else b.SceneObject.SetActive(false);
            return b;
        }
        var undo = TopButton("Undo", "UNDO", 136f, Color.FromHex("#4A5578"));
        var redo = TopButton("Redo", "REDO", 136f, Color.FromHex("#4A5578"));
        var save = TopButton("Save", "SAVE", 136f, Color.FromHex("#2E86FF"));
        // PLAY and HERE hang on the same delegate, which takes either null for the start or a
        // height, so they appear and vanish together.
        var play = TopButton("Play", "PLAY", 136f, Good, setup.Play is not null);
        var here = TopButton("Play Here", "HERE", 136f, Color.FromHex("#20A060"), setup.Play is not null);
        var check = TopButton("Check", "CHECK", 150f, Color.FromHex("#A050FF"), setup.StartCheck is not null);
        var help = TopButton("Help", "?", 92f, Color.FromHex("#4A5578"));

        // The status line and the problems under it.
        var statusBack = Ui.Box(world, root, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(1080f, 80f), new Color(0.1f, 0.12f, 0.24f, 0.9f));
        statusBack.RaycastTarget = false;
        var status = Ui.Label(world, statusBack.Transform, "Text", Ui.Center, new Vector2(0f, 0f), new Vector2(1040f, 78f), "", 26f, Color.White, TextAnchor.MiddleLeft, bold: false);
        status.WordWrap = true;
        var problemsBar = Ui.Button(world, root, "Problems", new Vector2(0.5f, 1f), new Vector2(0f, -318f), new Vector2(1060f, 64f), "", Problem, Color.White);
        // The label was made by Ui.Button, so it is looked up and restyled rather than created. At
        // 1020 wide inside a 1060 button, it keeps 20 free on either side.
        var problemsLine = problemsBar.GetComponentInChildren<TextLabel>()!;
        problemsLine.FontSize = 28f;
        problemsLine.Bold = false;
        problemsLine.Alignment = TextAnchor.MiddleLeft;
        problemsLine.RectTransform.SetSize(1020f, 60f);
        // The offset is the list's centre, so it depends on its height: with 10 rows the height is
        // 670 and the centre -686, which puts the top edge at -351, just under the problems bar
        // that ends at -350. Both terms use ProblemRows, so the top stays there if the count
        // changes.
        var list = Ui.Box(world, root, "Problem List", new Vector2(0.5f, 1f), new Vector2(0f, -356f - ProblemRows * 33f), new Vector2(1060f, ProblemRows * 66f + 10f), Paper, 18f);
        list.RaycastTarget = false;
        var items = new List<(Button, TextLabel, Image)>();
        for (int i = 0; i < ProblemRows; i++)
        {
            var item = Ui.Element(world, list.Transform, $"Problem {i}", new Vector2(0.5f, 1f), new Vector2(0f, -38f - i * 66f), new Vector2(1040f, 62f));
            // The face is all but transparent, so the paper shows through, yet the button has a
            // graphic to target. It is handed out with the row so that it can be recoloured.
            var back = Ui.Box(item, new Color(1f, 1f, 1f, 0.001f), 10f);
            var b = item.AddComponent<Button>();
            b.TargetGraphic = back;
            var text = Ui.Label(world, item.Transform, "Text", Ui.Center, Vector2.Zero, new Vector2(1010f, 60f), "", 26f, Ink, TextAnchor.MiddleLeft, bold: false);
            items.Add((b, text, back));
        }
        list.SceneObject.SetActive(false);

        // Bottom: the numbers panel, the tools, the palette.
        var bottom = Ui.Box(world, root, "Bottom Bar", new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(1080f, 640f), Bar);
        bottom.RaycastTarget = false;
        var card = Ui.Box(world, bottom.Transform, "Numbers", new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(1050f, 350f), new Color(1f, 1f, 1f, 0.08f), 20f);
        card.RaycastTarget = false;
        var title = Ui.Label(world, card.Transform, "Title", new Vector2(0f, 1f), new Vector2(520f, -32f), new Vector2(1000f, 56f), "", 34f, Color.White, TextAnchor.MiddleLeft);
        var rows = new List<FieldRow>();
        for (int i = 0; i < FieldRows; i++)
        {
            int col = i % 2, line = i / 2;
            var row = Ui.Element(world, card.Transform, $"Field {i}", new Vector2(0f, 1f), new Vector2(20f + col * 515f + 250f, -104f - line * 72f), new Vector2(500f, 66f));
            var label = Ui.Label(world, row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(160f, 60f), "", 28f, new Color(0.8f, 0.85f, 1f, 1f), TextAnchor.MiddleRight, bold: false);
            var minus = Ui.Button(world, row.Transform, "Minus", new Vector2(0f, 0.5f), new Vector2(208f, 0f), new Vector2(76f, 60f), "−", Color.FromHex("#4A5578"), Color.White);
            var value = Ui.Button(world, row.Transform, "Value", new Vector2(0f, 0.5f), new Vector2(340f, 0f), new Vector2(176f, 60f), "", Paper, Ink);
            var valueText = value.GetComponentInChildren<TextLabel>()!;
            valueText.FontSize = 30f;
            var plus = Ui.Button(world, row.Transform, "Plus", new Vector2(0f, 0.5f), new Vector2(472f, 0f), new Vector2(76f, 60f), "+", Color.FromHex("#4A5578"), Color.White);
            rows.Add(new FieldRow(row, label, minus, value, valueText, plus));
        }

        // Starts a new row of buttons: without this reset the tools would go on from where the top
        // bar ended.
        x = 20f;
        Button Tool(string name, string text, float width)
        {
            var b = Ui.Button(world, bottom.Transform, name, new Vector2(0f, 0f), new Vector2(x + width * 0.5f, 200f), new Vector2(width, 84f), text, Color.FromHex("#4A5578"), Color.White);
            Font(b, 32f);
            x += width + 16f;
            return b;
        }
        var copy = Tool("Copy", "COPY", 170f);
        var delete = Tool("Delete", "DELETE", 190f);
        var grid = Tool("Grid", "GRID", 240f);
        var gridLabel = grid.GetComponentInChildren<TextLabel>()!;
        var zoomOut = Tool("Zoom Out", "−", 100f);
        var zoomIn = Tool("Zoom In", "+", 100f);

        var palette = new List<(ThingKind, Button, Image)>();
        // Palette is a query that runs anew at each enumeration; the list fixes its order and
        // gives the count the widths need.
        var kinds = format.Palette.ToList();
        // Shares the width left after margins of 20 and gaps of 12. Four kinds get (1080 - 20 - 36
        // - 20) / 4 = 251 each, and the last ends at 1060. The Max keeps an empty palette from
        // dividing by zero.
        float w = (1080f - 20f - 12f * (kinds.Count - 1) - 20f) / Math.Max(1, kinds.Count);
        for (int i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            // The look cannot be null here, as Palette leaves out kinds without one. Alpha is
            // forced to 1 so that a see-through kind still gets a solid button.
            var color = Ui.Darker(k.Look!.Color, 0.75f).WithAlpha(1f);
            var b = Ui.Button(world, bottom.Transform, "Place " + k.Name, new Vector2(0f, 0f), new Vector2(20f + w * 0.5f + i * (w + 12f), 76f), new Vector2(w, 100f), k.Title, color, Color.White);
            // Shrinks the text as the button narrows or the title grows, up to 30. Ten kinds give
            // a width of 93.2, so a title of 6 letters gets about 22.5; titles under 4 letters
            // count as 4.
            Font(b, Math.Min(30f, w / Math.Max(4, k.Title.Length) * 1.45f));
            palette.Add((k, b, (Image)b.TargetGraphic!));
        }

        // Made after the rest so that they lie on top; the check card comes second and so draws
        // over the help if both are open.
        var (helpPanel, helpClose) = HelpOverlay(world, root, format);
        var checkUi = CheckOverlay(world, root);

        return new LevelEditorUi
        {
            Panel = panel,
            Overlay = overlay,
            HeatStrip = heat,
            FileLabel = file,
            StateLabel = state,
            StatusLabel = status,
            StatusBack = statusBack,
            Undo = undo,
            Redo = redo,
            Save = save,
            Play = play,
            PlayHere = here,
            Check = check,
            Help = help,
            Palette = palette,
            Copy = copy,
            Delete = delete,
            Grid = grid,
            GridLabel = gridLabel,
            ZoomOut = zoomOut,
            ZoomIn = zoomIn,
            PanelTitle = title,
            Rows = rows,
            ProblemsBar = problemsBar,
            ProblemsLine = problemsLine,
            ProblemsList = list.SceneObject,
            ProblemItems = items,
            HelpPanel = helpPanel,
            HelpClose = helpClose,
            CheckPanel = checkUi.Panel,
            CheckTitle = checkUi.Title,
            CheckProgress = checkUi.Progress,
            CheckStatus = checkUi.Status,
            CheckCells = checkUi.Cells,
            CheckVerdict = checkUi.Verdict,
            CheckClose = checkUi.Close,
        };
    }

    /// <summary>
    /// Sets the size of the label inside a button, and does nothing if the button has none.
    /// </summary>
    private static void Font(Button b, float size)
    {
        if (b.GetComponentInChildren<TextLabel>() is { } label) label.FontSize = size;
    }

    /// <summary>
    /// The card grows with the lines, which depend on the format's palette: 10 lines make it 820
    /// high. The 200 covers the title above and the CLOSE button below, whose centre stays 62 under
    /// the last line's.
    /// </summary>
    private static (SceneObject Panel, Button Close) HelpOverlay(World world, Transform root, LevelFormat format)
    {
        var panel = Ui.Fill(world, root, "Help");
        var dim = Ui.Box(panel, Ui.DimColor.WithAlpha(0.75f));
        dim.RaycastTarget = false;
        var lines = EditorKeys.HelpLines(format.Palette).ToList();
        float height = 200f + lines.Count * 62f;
        var card = Ui.Box(world, panel.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(1000f, height), Paper, 40f);
        card.RaycastTarget = false;
        Ui.Label(world, card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 80f), "KEYS", 52f, Ink);
        for (int i = 0; i < lines.Count; i++)
        {
            float y = -140f - i * 62f;
            Ui.Label(world, card.Transform, $"Keys {i}", new Vector2(0f, 1f), new Vector2(190f, y), new Vector2(330f, 60f), lines[i].Keys, 27f, Accent, TextAnchor.MiddleRight);
            var what = Ui.Label(world, card.Transform, $"What {i}", new Vector2(0f, 1f), new Vector2(700f, y), new Vector2(600f, 60f), lines[i].What, 25f, Ink, TextAnchor.MiddleLeft, bold: false);
            what.WordWrap = true;
        }
        var close = Ui.Button(world, card.Transform, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(320f, 84f), "CLOSE", Accent, Color.White);
        panel.SetActive(false);
        return (panel, close);
    }

    /// <summary>
    /// Carries the check card's parts back to Build under names, to be copied into the public
    /// properties.
    /// </summary>
    private sealed record CheckParts(SceneObject Panel, TextLabel Title, Slider Progress, TextLabel Status, IReadOnlyList<IReadOnlyList<TextLabel>> Cells, TextLabel Verdict, Button Close);

    /// <summary>The check's card over the top of the view: progress while it runs, then a row per player.</summary>
    private static CheckParts CheckOverlay(World world, Transform root)
    {
        // This Rows is a local count, not the property of the same name. Columns must match the
        // number of widths below, which are read by column index.
        const int Rows = 7, Columns = 5;
        // Spans x 10 to 1010, within the view's width, so the heat strip to the right stays
        // uncovered.
        var card = Ui.Box(world, root, "Check", new Vector2(0.5f, 1f), new Vector2(-30f, -345f - 290f), new Vector2(1000f, 580f), Paper.WithAlpha(0.96f), 30f);
        card.RaycastTarget = false;
        var title = Ui.Label(world, card.Transform, "Title", new Vector2(0f, 1f), new Vector2(440f, -45f), new Vector2(820f, 64f), "CHECK", 36f, Ink, TextAnchor.MiddleLeft);
        var bar = Ui.Bar(world, card.Transform, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(920f, 28f), new Color(0.1f, 0.12f, 0.25f, 0.25f), Color.FromHex("#A050FF"));
        var status = Ui.Label(world, card.Transform, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -145f), new Vector2(920f, 50f), "", 27f, Ink, TextAnchor.MiddleLeft, bold: false);
        float[] widths = { 250f, 170f, 170f, 170f, 170f };
        var cells = new List<IReadOnlyList<TextLabel>>();
        for (int r = 0; r < Rows; r++)
        {
            var row = new List<TextLabel>();
            // The left edge of the next cell, started again for each row. The widths add up to
            // 930, so cells run from 40 to 970 on a card 1000 wide.
            float cx = 40f;
            for (int c = 0; c < Columns; c++)
            {
                // Labels are placed by their centre, hence half the width added: the first column
                // sits at 165, the second at 375. Names align left and figures right, so that
                // digits line up.
                var label = Ui.Label(world, card.Transform, $"Cell {r} {c}", new Vector2(0f, 1f), new Vector2(cx + widths[c] * 0.5f, -200f - r * 50f), new Vector2(widths[c], 48f), "",
                    27f, r == 0 ? Accent : Ink, c == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, bold: r == 0);
                row.Add(label);
                cx += widths[c];
            }
            cells.Add(row);
        }
        // The verdict may say what range it asks for, too: two lines.
        var verdict = Ui.Label(world, card.Transform, "Verdict", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(880f, 92f), "", 27f, Ink, TextAnchor.MiddleLeft);
        verdict.WordWrap = true;
        var close = Ui.Button(world, card.Transform, "Close", new Vector2(1f, 1f), new Vector2(-55f, -45f), new Vector2(76f, 64f), "×", Color.FromHex("#4A5578"), Color.White);
        card.SceneObject.SetActive(false);
        return new CheckParts(card.SceneObject, title, bar, status, cells, verdict, close);
    }
}
