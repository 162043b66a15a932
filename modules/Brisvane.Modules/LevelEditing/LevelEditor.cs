using System.Globalization;
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// The level editor at work in its scene: the pointer chooses, drags and places things on the view
/// (an empty spot scrolls it), the keys of <see cref="EditorKeys"/> and the buttons run the
/// commands, the numbers panel edits the chosen thing's fields (click a value to type one), and
/// what each command came to is said on the status line, in the rule's words when it was refused.
/// Once a frame it looks at the file on disk now and then, follows a running check, and redraws
/// only what changed. Built by <see cref="LevelEditorScene"/>.
/// </summary>
public sealed class LevelEditor : Behaviour, IInputHandler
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

    // ------------------------------------------------------------------ commands

    /// <summary>Runs one of the editor's commands, as its key or button does.</summary>
    public void Run(EditorCommand command)
    {
        var doc = Document;
        EndTyping(commit: true);
        switch (command)
        {
            case EditorCommand.Undo: Say(doc.Undo() ? "undone" : "nothing to undo"); break;
            case EditorCommand.Redo: Say(doc.Redo() ? "redone" : "nothing to redo"); break;
            case EditorCommand.Save: Save(); break;
            case EditorCommand.Play: Play(fromHere: false); break;
            case EditorCommand.PlayHere: Play(fromHere: true); break;
            case EditorCommand.Check: StartCheck(); break;
            case EditorCommand.Help: ShowHelp(!Ui.HelpPanel.ActiveSelf); break;
            case EditorCommand.Copy:
                if (doc.SelectedId is { } c) Say(doc.Duplicate(c));
                else Say("choose a thing to copy first");
                break;
            case EditorCommand.Delete:
                if (doc.SelectedId is { } d) Say(doc.Delete(d));
                else Say("choose a thing to delete first");
                break;
            case EditorCommand.Grid:
                doc.Snap = !doc.Snap;
                Say(doc.Snap ? $"snapping to a grid of {Session.Format.Grid.ToString("0.##", CultureInfo.InvariantCulture)}" : "snapping off");
                break;
            case EditorCommand.ZoomIn: Zoom(1.25); break;
            case EditorCommand.ZoomOut: Zoom(0.8); break;
            case EditorCommand.NudgeLeft: Nudge(-1, 0); break;
            case EditorCommand.NudgeRight: Nudge(1, 0); break;
            case EditorCommand.NudgeUp: Nudge(0, 1); break;
            case EditorCommand.NudgeDown: Nudge(0, -1); break;
            case EditorCommand.ScrollUp: ScrollTo(View.CenterY + View.Area.Height * 0.6 / View.Zoom); break;
            case EditorCommand.ScrollDown: ScrollTo(View.CenterY - View.Area.Height * 0.6 / View.Zoom); break;
            case EditorCommand.Bottom: ScrollTo(double.NegativeInfinity); break;
            case EditorCommand.Top: ScrollTo(double.PositiveInfinity); break;
            case EditorCommand.Back: Back(); break;
            case EditorCommand.Place: break;
        }
    }

    /// <summary>Arms a kind of the palette: the next clicks on the view place it (the same again, or Esc, stops).</summary>
    public void Arm(ThingKind? kind)
    {
        var was = placing;
        placing = ReferenceEquals(placing, kind) ? null : kind;
        if (placing is not null) Say($"click the wall to place a {placing.Name} (Esc stops)");
        else if (was is not null) Say($"stopped placing {was.Name}s");
        shownVersion = -1;
    }

    /// <summary>Places a thing of a kind at a point of the screen, as a click there does while the kind is armed.</summary>
    public EditResult PlaceAt(ThingKind kind, Vector2 screen)
    {
        var (x, y) = View.ToLevel(screen);
        var result = Document.Place(kind, x, y);
        Say(result);
        return result;
    }

    /// <summary>The screen point where a thing's centre shows (where a click chooses it).</summary>
    public Vector2 ScreenOf(EditThing thing)
    {
        ArgumentNullException.ThrowIfNull(thing);
        return View.ToScreen(thing.X, thing.Y, thing.Kind.Depth);
    }

    /// <summary>Scrolls so that a height is in the middle of the view (kept within the level and a margin).</summary>
    public void ScrollTo(double height)
    {
        var (lo, hi) = Bounds();
        double half = View.Area.Height * 0.5 / View.Zoom;
        double min = lo + half * 0.4, max = Math.Max(min, hi - half * 0.4);
        View.CenterY = Math.Clamp(double.IsFinite(height) ? height : height < 0 ? min : max, min, max);
        viewMoved = true;
    }

    private void Zoom(double factor)
    {
        View.Zoom *= factor;
        Session.Zoom = View.Zoom;
        ScrollTo(View.CenterY);
        Say($"zoom {View.Zoom / ((LevelEditorUi.ViewArea.Width - 40) / (Session.Format.AreaRight - Session.Format.AreaLeft + 6)) * 100:0} %");
    }

    private void Nudge(int dx, int dy)
    {
        var doc = Document;
        if (doc.Selected is { Kind.Look: not null } t)
        {
            double step = doc.Snap ? Session.Format.Grid : 0.1;
            Say(doc.Move(t.Id, dx * step, dy * step));
        }
        else ScrollTo(View.CenterY + dy * 40 / View.Zoom);
    }

    private void Save()
    {
        bool confirmed = confirmUntil >= 0;
        var outcome = Session.File.Save(confirmed, out string message);
        confirmUntil = outcome == SaveOutcome.NeedsConfirming ? World.Time.UnscaledTimeAsDouble + ConfirmSeconds : -1;
        Say(message, bad: outcome is SaveOutcome.NeedsConfirming or SaveOutcome.Failed);
        shownVersion = -1;
    }

    private void Play(bool fromHere)
    {
        if (Setup.Play is not { } play) return;
        Document.CancelDrag();
        Session.ViewY = View.CenterY;
        Session.Zoom = View.Zoom;
        if (play(Session, fromHere ? View.CenterY : null) is { } why) Say(why, bad: true);
    }

    private void StartCheck()
    {
        if (Setup.StartCheck is not { } start) return;
        Session.Check?.Cancel();
        Session.Check = start(Document.Json);
        Session.CheckClosed = false;
        checkShown = false;
        Say("checking: the players try the level as it is now");
    }

    private void ShowHelp(bool show)
    {
        Ui.HelpPanel.SetActive(show);
        World.UI.Modal = show ? Ui.HelpPanel : null;
    }

    private void Back()
    {
        if (Ui.HelpPanel.ActiveSelf) ShowHelp(false);
        else if (placing is not null) Arm(null);
        else if (problemsOpen) OpenProblems(false);
        else if (Ui.CheckPanel.ActiveSelf) CloseCheck();
        else Document.Select(null);
    }

    private void CloseCheck()
    {
        Session.CheckClosed = true;
        Ui.CheckPanel.SetActive(false);
    }

    private void OpenProblems(bool open)
    {
        problemsOpen = open;
        shownVersion = -1;
    }

    // ------------------------------------------------------------------ input

    bool IInputHandler.HandlePointerDown(in PointerPress press)
    {
        EndTyping(commit: true);
        if (Ui.HelpPanel.ActiveSelf)
        {
            ShowHelp(false);
            return true;
        }
        if (problemsOpen) OpenProblems(false);
        grab = Grab.None;
        dragging = false;
        if (!View.Area.Contains(press.Position)) return true;
        var doc = Document;
        var under = ThingMarks.ThingAt(doc, View, Session.Format, press.Position);
        // While placing, a press on a thing (the one just placed, say) takes it to drag, not another
        // on top; bands across the wall (a gap, the finish) do not stop a placement.
        if (placing is { } kind && (under is not { } u || doc.Find(u)?.Kind.Look?.Shape == ThingShape.Band))
        {
            PlaceAt(kind, press.Position);
            return true;
        }
        if (under is { } id && doc.Find(id) is { } t)
        {
            doc.Select(id);
            grab = Grab.Thing;
            grabbed = id;
            grabOffset = ScreenOf(t) - press.Position;
            Say($"{t.Kind.Name}: drag to move, the panel for its numbers");
        }
        else
        {
            doc.Select(null);
            grab = Grab.Scroll;
            scrollFrom = View.CenterY;
        }
        return true;
    }

    void IInputHandler.HandlePointerMove(in PointerPress press)
    {
        if (grab == Grab.Scroll)
        {
            ScrollTo(scrollFrom - (press.Position.Y - press.StartPosition.Y) / View.Zoom);
            return;
        }
        if (grab != Grab.Thing) return;
        // A small wobble of a click is no drag.
        if (!dragging && Vector2.Distance(press.Position, press.StartPosition) < 12f) return;
        if (!dragging)
        {
            Document.BeginDrag(grabbed);
            dragging = true;
        }
        var at = press.Position + grabOffset;
        // Near the view's edges the view follows the drag.
        if (at.Y > View.Area.YMax - 30f) ScrollTo(View.CenterY + 0.5);
        else if (at.Y < View.Area.Y + 30f) ScrollTo(View.CenterY - 0.5);
        var (x, y) = View.ToLevel(at);
        Document.DragTo(x, y);
    }

    void IInputHandler.HandlePointerUp(in PointerPress press)
    {
        if (grab == Grab.Thing && dragging) Say(Document.EndDrag());
        grab = Grab.None;
        dragging = false;
    }

    bool IInputHandler.HandleKeyDown(Key key)
    {
        var input = World.Input;
        long frame = World.Time.FrameCount;
        if (key == EditorKeys.LeftControl || key == EditorKeys.RightControl) ctrlFrame = frame;
        if (key == EditorKeys.LeftShift || key == EditorKeys.RightShift) shiftFrame = frame;
        bool ctrl = input.GetKey(EditorKeys.LeftControl) || input.GetKey(EditorKeys.RightControl) || frame - ctrlFrame <= 1;
        bool shift = input.GetKey(EditorKeys.LeftShift) || input.GetKey(EditorKeys.RightShift) || frame - shiftFrame <= 1;
        if (typingRow >= 0) return Type(key, shift);
        if (Ui.HelpPanel.ActiveSelf && key != Key.Escape && key != EditorKeys.F1 && key != new Key('H'))
        {
            ShowHelp(false);
            return true;
        }
        if (!ctrl && EditorKeys.PlaceNumber(key) is int n and > 0)
        {
            var kinds = Ui.Palette;
            if (n > kinds.Count) return false;
            var at = input.PointerPosition;
            PlaceAt(kinds[n - 1].Kind, View.Area.Contains(at) ? at : View.Area.Center);
            return true;
        }
        if (EditorKeys.CommandOf(key, ctrl, shift) is not { } command) return false;
        Run(command);
        return true;
    }

    // ------------------------------------------------------------------ the numbers panel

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

    /// <summary>The thing the numbers panel shows: the chosen one, else the level's own fields.</summary>
    private EditThing? PanelThing => Document.Selected ?? (Session.Format.LevelFields is { } k ? Document.Things.FirstOrDefault(t => ReferenceEquals(t.Kind, k)) : null);

    private void NudgeField(int row, int steps)
    {
        EndTyping(commit: true);
        if (PanelThing is not { } t || row >= rowFields.Count || rowFields[row] is not { } field) return;
        Say(Document.Nudge(t.Id, field, steps));
    }

    private void Click(int row)
    {
        if (PanelThing is not { } t || row >= rowFields.Count || rowFields[row] is not { } field) return;
        var f = t.Kind.Field(field)!;
        if (f.Kind == EditFieldKind.Choice)
        {
            Say(Document.Nudge(t.Id, field, 1));
            return;
        }
        bool again = typingRow == row;
        EndTyping(commit: true);
        if (again) return;
        typingRow = row;
        typed = "";
        Say(f.Kind == EditFieldKind.Number
            ? $"type the {f.Label} ({f.Show(EditValue.Of(f.Min))} to {f.Show(EditValue.Of(f.Max))}), then Enter; Esc keeps it"
            : $"type the {f.Label}, then Enter; Esc keeps it");
        ShowTyping();
    }

    /// <summary>A key while a value is typed: digits (and a point and a minus) for numbers, letters too for a text.</summary>
    private bool Type(Key key, bool shift)
    {
        if (PanelThing is not { } t || typingRow >= rowFields.Count || rowFields[typingRow] is not { } field)
        {
            typingRow = -1;
            return false;
        }
        var f = t.Kind.Field(field)!;
        int code = key.Code;
        char? c = code switch
        {
            >= '0' and <= '9' => (char)code,
            >= 320 and <= 329 => (char)('0' + code - 320),
            46 or 330 => '.',
            45 or 333 => '-',
            >= 'A' and <= 'Z' when f.Kind == EditFieldKind.Text => shift ? (char)code : char.ToLowerInvariant((char)code),
            32 when f.Kind == EditFieldKind.Text => ' ',
            39 or 44 when f.Kind == EditFieldKind.Text => (char)code,
            _ => null,
        };
        if (key == Key.Enter || key == Key.KeypadEnter) EndTyping(commit: true);
        else if (key == Key.Escape) EndTyping(commit: false);
        else if (key == Key.Backspace && typed.Length > 0) typed = typed[..^1];
        else if (c is { } ch && typed.Length < Math.Min(f.MaxLength, 60)) typed += ch;
        else return true;
        ShowTyping();
        return true;
    }

    private void ShowTyping()
    {
        if (typingRow >= 0 && typingRow < Ui.Rows.Count) Ui.Rows[typingRow].ValueText.Text = typed + "_";
    }

    private void EndTyping(bool commit)
    {
        if (typingRow < 0) return;
        int row = typingRow;
        typingRow = -1;
        shownVersion = -1;
        if (!commit || PanelThing is not { } t || row >= rowFields.Count || rowFields[row] is not { } field) return;
        var f = t.Kind.Field(field)!;
        if (f.Kind == EditFieldKind.Text)
        {
            Say(Document.Set(t.Id, field, EditValue.Of(typed.Trim())));
            return;
        }
        if (typed.Length == 0) return;
        if (!double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
        {
            Say($"\"{typed}\" is not a number; the {f.Label} stays {f.Show(t[field])}", bad: true);
            return;
        }
        Say(Document.Set(t.Id, field, EditValue.Of(v)));
    }

    private void GoToProblem(int item)
    {
        var doc = Document;
        if (item >= doc.Problems.Count) return;
        OpenProblems(false);
        if (doc.Problems[item].ThingId is { } id && doc.Find(id) is { } t)
        {
            doc.Select(id);
            if (t.Kind.Look is not null) ScrollTo(t.Y);
        }
        Say(doc.Problems[item].Text, bad: true);
    }

    // ------------------------------------------------------------------ showing

    private void Say(EditResult result)
    {
        if (result.Outcome == EditOutcome.Nothing) return;
        Say(result.IsRefused ? "refused: " + result.Message : result.Message, bad: result.IsRefused);
    }

    /// <summary>Says one line on the status line (red when something was refused or went wrong).</summary>
    public void Say(string text, bool bad = false)
    {
        Session.Status = text;
        Ui.StatusLabel.Text = text;
        Ui.StatusLabel.Color = bad ? Color.FromHex("#FFD0D5") : Color.White;
        Ui.StatusBack.Color = bad ? BadBack : CalmBack;
    }

    private static readonly Color BadBack = new(0.55f, 0.08f, 0.16f, 0.9f), CalmBack = new(0.1f, 0.12f, 0.24f, 0.82f);

    private void Refresh()
    {
        var doc = Document;
        shownVersion = doc.Version;
        var store = Session.File.Store;
        Ui.FileLabel.Text = store.Name + (doc.Dirty ? "  (not saved)" : "");
        int problems = doc.Problems.Count;
        Ui.StateLabel.Text = problems == 0 ? "no problems" : problems == 1 ? "1 problem" : $"{problems} problems";
        Ui.StateLabel.Color = problems == 0 ? LevelEditorUi.Good : Color.FromHex("#FF8A95");
        Ui.Undo.Interactable = doc.CanUndo;
        Ui.Redo.Interactable = doc.CanRedo;
        bool placeable = doc.Selected is { Kind.Placeable: true };
        Ui.Copy.Interactable = placeable;
        Ui.Delete.Interactable = placeable;
        Ui.Save.GetComponentInChildren<TextLabel>()!.Text = confirmUntil >= 0 ? "SURE?" : "SAVE";
        Ui.GridLabel.Text = doc.Snap ? "GRID " + Session.Format.Grid.ToString("0.##", CultureInfo.InvariantCulture) : "GRID OFF";
        foreach (var (kind, _, back) in Ui.Palette)
        {
            back.OutlineWidth = ReferenceEquals(kind, placing) ? 9f : 5f;
            back.OutlineColor = ReferenceEquals(kind, placing) ? Color.White : new Color(1f, 1f, 1f, 0.55f);
        }
        if (Session.Status.Length > 0 && Ui.StatusLabel.Text.Length == 0) Ui.StatusLabel.Text = Session.Status;
        ShowPanel();
        ShowProblems();
        marks!.Show(doc);
        shownContent = -1;
    }

    private void ShowPanel()
    {
        rowFields.Clear();
        var t = PanelThing;
        Ui.PanelTitle.Text = t is null ? "" : Document.Selected is null ? "THE LEVEL (click a thing to choose it)" : $"{t.Kind.Title}";
        int row = 0;
        if (t is not null)
            foreach (var f in t.Kind.Fields)
            {
                if (f.Hidden || row >= Ui.Rows.Count) continue;
                var r = Ui.Rows[row++];
                r.Root.SetActive(true);
                rowFields.Add(f.Name);
                r.Label.Text = f.Label;
                r.ValueText.Text = f.Kind == EditFieldKind.Text && t.Text(f.Name).Length == 0 ? "(none)" : f.Show(t[f.Name]);
                bool number = f.Kind == EditFieldKind.Number;
                r.Minus.SceneObject.SetActive(number);
                r.Plus.SceneObject.SetActive(number);
            }
        for (int i = row; i < Ui.Rows.Count; i++)
        {
            Ui.Rows[i].Root.SetActive(false);
            rowFields.Add(null);
        }
        ShowTyping();
    }

    private void ShowProblems()
    {
        var doc = Document;
        int count = doc.Problems.Count, notes = doc.Notes.Count;
        bool any = count + notes + (Session.File.OpenProblem is null ? 0 : 1) > 0;
        Ui.ProblemsBar.SceneObject.SetActive(any);
        string first = count > 0 ? doc.Problems[0].Text : notes > 0 ? doc.Notes[0] : Session.File.OpenProblem ?? "";
        string more = count + notes > 1 ? $"  (+{count + notes - 1}: tap for all)" : "";
        Ui.ProblemsLine.Text = (count > 0 ? "PROBLEM: " : "NOTE: ") + Shorten(first, 84 - more.Length) + more;
        ((Image)Ui.ProblemsBar.TargetGraphic!).Color = count > 0 ? LevelEditorUi.Problem : Color.FromHex("#C07A20");
        Ui.ProblemsList.SetActive(problemsOpen && any);
        for (int i = 0; i < Ui.ProblemItems.Count; i++)
        {
            var (button, label, _) = Ui.ProblemItems[i];
            string? text = i < count ? doc.Problems[i].Text : i - count < notes ? "note: " + doc.Notes[i - count] : null;
            button.SceneObject.SetActive(text is not null);
            if (text is not null) label.Text = Shorten(text, 88);
        }
    }

    private static string Shorten(string s, int max) => s.Length <= max ? s : s[..Math.Max(0, max - 1)] + "…";

    private void Layout()
    {
        shownContent = Document.ContentVersion;
        viewMoved = false;
        if (World.Rendering.MainCamera is { } camera) View.Aim(camera);
        marks!.Place(Document, View, Session.Format);
        PlaceHeat();
    }

    private (double Low, double High) Bounds()
    {
        var f = Session.Format;
        double lo = f.ViewBottom, hi = f.ViewTop;
        foreach (var t in Document.Things)
        {
            if (t.Kind.Look is null) continue;
            lo = Math.Min(lo, t.Y - Math.Abs(t.Height) * 0.5);
            hi = Math.Max(hi, t.Y + Math.Abs(t.Height) * 0.5);
            if (t.Kind.ReachTo is { } r) hi = Math.Max(hi, t.Number(r));
        }
        return (lo - 6, hi + 12);
    }

    // ------------------------------------------------------------------ the check

    private void FollowCheck()
    {
        var run = Session.Check;
        if (run is null)
        {
            if (Ui.CheckPanel.ActiveSelf) Ui.CheckPanel.SetActive(false);
            return;
        }
        bool open = !Session.CheckClosed;
        if (Ui.CheckPanel.ActiveSelf != open) Ui.CheckPanel.SetActive(open);
        Ui.CheckProgress.Value = (float)run.Progress;
        Ui.CheckStatus.Text = run.Failure ?? run.Status;
        Ui.CheckTitle.Text = run.Done ? "CHECK: HOW PEOPLE FARE" : "CHECKING…";
        if (!run.Done || checkShown) return;
        checkShown = true;
        var table = run.Table;
        for (int r = 0; r < Ui.CheckCells.Count; r++)
            for (int c = 0; c < Ui.CheckCells[r].Count; c++)
                Ui.CheckCells[r][c].Text = r < table.Count && c < table[r].Count ? table[r][c] : "";
        Ui.CheckVerdict.Text = run.Verdict;
        PlaceHeat();
        if (run.Failure is null) Say("checked: the strip beside the wall shows where attempts fell (orange) and stalled (purple)");
        else Say(run.Failure, bad: true);
    }

    /// <summary>The heat strip: for each band of heights, how many attempts fell (left half) or stalled (right half) there.</summary>
    private void PlaceHeat()
    {
        var run = Session.Check;
        bool show = run is { Done: true, Marks.Count: > 0 };
        if (Ui.HeatStrip.SceneObject.ActiveSelf != show) Ui.HeatStrip.SceneObject.SetActive(show);
        if (!show) return;
        var counts = new Dictionary<(long Bin, HeatKind Kind), int>();
        foreach (var m in run!.Marks)
        {
            var k = ((long)Math.Floor(m.Height / HeatBin), m.Kind);
            counts[k] = counts.TryGetValue(k, out int n) ? n + 1 : 1;
        }
        int most = counts.Values.Max();
        int used = 0;
        foreach (var ((bin, kind), n) in counts.OrderBy(c => c.Key.Bin).ThenBy(c => c.Key.Kind))
        {
            double y = (bin + 0.5) * HeatBin;
            var at = View.ToScreen(0, y);
            if (at.Y < View.Area.Y - 20 || at.Y > View.Area.YMax + 20) continue;
            if (used == heatBins.Count)
            {
                var img = Bin(Ui.HeatStrip);
                heatBins.Add(img);
            }
            var b = heatBins[used++];
            b.SceneObject.SetActive(true);
            float half = LevelEditorUi.HeatWidth * 0.5f;
            float x = LevelEditorUi.HeatX + (kind == HeatKind.Fell ? -half * 0.5f : half * 0.5f);
            b.RectTransform.Layout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(x, at.Y), new Vector2(half - 4f, View.Pixels(HeatBin) - 2f));
            float strength = 0.25f + 0.75f * n / most;
            b.Color = (kind == HeatKind.Fell ? Color.FromHex("#FF6B3D") : Color.FromHex("#8E5BFF")).WithAlpha(strength);
        }
        for (int i = used; i < heatBins.Count; i++) heatBins[i].SceneObject.SetActive(false);
    }

    private Image Bin(RectTransform parent)
    {
        var o = World.CreateUIObject("Bin", parent);
        var img = Framework.Ui.Box(o, Color.White, 4f);
        img.RaycastTarget = false;
        return img;
    }
}
