using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// The level editor at work in its scene: the pointer chooses, drags and places things on the view
/// (an empty spot scrolls it), the keys of <see cref="EditorKeys"/> and the buttons run the
/// commands, the numbers panel edits the chosen thing's fields (click a value to type one), and
/// what each command came to is said on the status line, in the rule's words when it was refused.
/// Once a frame it looks at the file on disk now and then, follows a running check, and redraws
/// only what changed. Built by <see cref="LevelEditorScene"/>.
/// </summary>
public sealed partial class LevelEditor : Behaviour, IInputHandler
{
    /// <summary>Seconds between looks at the file on disk.</summary>
    public const double PollSeconds = 0.5;

    /// <summary>Seconds a save that needs confirming waits for the second save.</summary>
    public const double ConfirmSeconds = 10;

    /// <summary>The heights one bin of the heat strip covers.</summary>
    public const double HeatBin = 3;

    private enum Grab { None, Thing, Scroll }

    private readonly List<string?> rowFields = new();
    private readonly List<Image> heatBins = new();
    private ThingMarks? marks;
    private int shownVersion = -1, shownContent = -1, pictured = -1;
    private bool viewMoved = true, checkShown;
    private ThingKind? placing;
    private Grab grab;
    private int grabbed;
    private bool dragging;
    private Vector2 grabOffset;
    private double scrollFrom;
    private int typingRow = -1;
    // The frame Ctrl and Shift last went down: a quick Ctrl+Z can be over before the frame that reads it.
    private long ctrlFrame = long.MinValue / 2, shiftFrame = long.MinValue / 2;
    private string typed = "";
    private double confirmUntil = -1, nextPoll, nextPicture;
    private bool problemsOpen;

    public LevelEditorSetup Setup { get; private set; } = null!;

    public LevelEditorUi Ui { get; private set; } = null!;

    public EditorView View { get; private set; } = null!;

    public LevelEditorSession Session => Setup.Session;

    public EditDocument Document => Setup.Session.Document;

    /// <summary>The kind the next click on the view places, or null.</summary>
    public ThingKind? Placing => placing;

    /// <summary>The height the view shows (its middle): where "play here" starts.</summary>
    public double HeightInView => View.CenterY;

    public override void HandleCreate()
    {
        var format = Session.Format;
        View = new EditorView(new Vector2(World.Screen.Width, World.Screen.Height), LevelEditorUi.ViewArea);
        double width = format.AreaRight - format.AreaLeft;
        View.Zoom = Session.Zoom ?? (LevelEditorUi.ViewArea.Width - 40) / (width + 6);
        View.CenterX = (format.AreaLeft + format.AreaRight) * 0.5;
        View.CenterY = Session.ViewY ?? format.ViewBottom + LevelEditorUi.ViewArea.Height * 0.5 / View.Zoom;
        marks = new ThingMarks(World, Ui.Overlay);
    }

    public override void HandleEnable() => World.Input.Router.Add(this);

    public override void HandleDisable() => World.Input.Router.Remove(this);

    public override void HandleFrame()
    {
        double now = World.Time.UnscaledTimeAsDouble;
        if (now >= nextPoll)
        {
            nextPoll = now + PollSeconds;
            if (Session.File.Poll() is { } changed) Say(changed, bad: changed.Contains("cannot", StringComparison.Ordinal) || changed.Contains("removed", StringComparison.Ordinal));
        }
        if (confirmUntil >= 0 && now > confirmUntil) confirmUntil = -1;
        FollowCheck();
        var doc = Document;
        if (doc.Version != shownVersion) Refresh();
        if (doc.ContentVersion != shownContent || viewMoved) Layout();
        if (pictured != doc.ContentVersion && (!doc.IsDragging || (Setup.PictureDuringDrag > 0 && now >= nextPicture)))
        {
            pictured = doc.ContentVersion;
            nextPicture = now + Setup.PictureDuringDrag;
            Setup.Picture?.Invoke(World, doc);
        }
    }

    /// <summary>Gives the editor its setup and screen, and wires the screen's buttons to it (while the scene is built).</summary>
    public void Attach(LevelEditorSetup setup, LevelEditorUi ui)
    {
        Setup = setup ?? throw new ArgumentNullException(nameof(setup));
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        void On(Button b, EditorCommand c) => b.OnClick.Add(this, e => e.Run(c), c.ToString());
        On(ui.Undo, EditorCommand.Undo);
        On(ui.Redo, EditorCommand.Redo);
        On(ui.Save, EditorCommand.Save);
        On(ui.Play, EditorCommand.Play);
        On(ui.PlayHere, EditorCommand.PlayHere);
        On(ui.Check, EditorCommand.Check);
        On(ui.Help, EditorCommand.Help);
        On(ui.Copy, EditorCommand.Copy);
        On(ui.Delete, EditorCommand.Delete);
        On(ui.Grid, EditorCommand.Grid);
        On(ui.ZoomIn, EditorCommand.ZoomIn);
        On(ui.ZoomOut, EditorCommand.ZoomOut);
        ui.HelpClose.OnClick.Add(this, e => e.ShowHelp(false), "CloseHelp");
        ui.CheckClose.OnClick.Add(this, e => e.CloseCheck(), "CloseCheck");
        ui.ProblemsBar.OnClick.Add(this, e => e.OpenProblems(!e.problemsOpen), "ToggleProblems");
        foreach (var (kind, button, _) in ui.Palette) button.OnClick.Add(this, e => e.Arm(kind), "Arm " + kind.Name);
        for (int i = 0; i < ui.Rows.Count; i++)
        {
            int row = i;
            ui.Rows[i].Minus.OnClick.Add(this, e => e.NudgeField(row, -1), "Minus");
            ui.Rows[i].Plus.OnClick.Add(this, e => e.NudgeField(row, 1), "Plus");
            ui.Rows[i].Value.OnClick.Add(this, e => e.Click(row), "Type");
        }
        for (int i = 0; i < ui.ProblemItems.Count; i++)
        {
            int item = i;
            ui.ProblemItems[i].Button.OnClick.Add(this, e => e.GoToProblem(item), "GoToProblem");
        }
    }
}
