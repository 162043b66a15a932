using Brisvane.Engine;
using Brisvane.Modules;
using Slingclimb.Art;
using Slingclimb.Composition;
using Slingclimb.Levels;

namespace Slingclimb.Editing;

/// <summary>
/// The level drawn behind the editor's marks as the game draws it: the wall with its gaps, holds on
/// their boards, platforms, pick-ups, stars, the finish and the level's colours, built by the game's
/// own course builder. A level the loader refuses is drawn from its things as they are (what
/// cannot be built, a reversed segment, is left out), so the picture follows every edit.
/// </summary>
public static class LevelPicture
{
    public const string Name = "Level Picture";

    /// <summary>Draws the document's level in the world, in place of the picture drawn before.</summary>
    public static void Draw(World world, EditDocument doc, LevelRules rules)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(doc);
        var def = LevelFile.Parse(doc.Json, doc.FileName, rules, out _) ?? FromThings(doc);
        if (world.FindObjectOfType<Holder>() is { } old) world.DestroyImmediate(old.SceneObject);
        var holder = world.CreateObject(Name);
        holder.AddComponent<Holder>();
        var template = LevelTemplates.Build(world, def, 0);
        var level = world.Instantiate(template.SceneObject, holder.Transform);
        // A picture: nothing in it measures a climb or moves.
        foreach (var b in level.GetComponentsInChildren<MainLevel>(includeInactive: true)) b.Enabled = false;
        foreach (var b in level.GetComponentsInChildren<MoveBackAndForth>(includeInactive: true)) b.Enabled = false;
    }

    /// <summary>A level as its things are, for the picture alone: what cannot be built is left out.</summary>
    private static LevelDefinition FromThings(EditDocument doc)
    {
        var things = doc.Things;
        EditThing One(ThingKind k) => things.First(t => ReferenceEquals(t.Kind, k));
        IEnumerable<EditThing> All(ThingKind k) => things.Where(t => ReferenceEquals(t.Kind, k));
        var level = One(LevelEditFormat.Level);
        float bottom = (float)level.Number("bottom"), top = Math.Max((float)level.Number("top"), bottom + 1f);
        var wall = new List<WallSegment>();
        float at = bottom;
        foreach (var g in All(LevelEditFormat.Gap).OrderBy(g => g.Number("from")))
        {
            float from = (float)g.Number("from"), to = (float)g.Number("to");
            if (from > at + 0.01f && to > from) wall.Add(new WallSegment(at, from));
            at = Math.Max(at, to);
        }
        if (top > at + 0.01f || wall.Count == 0) wall.Add(new WallSegment(at, Math.Max(top, at + 1f)));
        static float F(EditThing t, string f) => (float)t.Number(f);
        var platforms = All(LevelEditFormat.Board).Concat(All(LevelEditFormat.Platform)).Select(p => new PlatformSpec(F(p, "x"), F(p, "y"),
            Math.Max(0.5f, F(p, "width")), Math.Max(0.5f, F(p, "height")), p.Text("axis"), F(p, "move"), F(p, "speed"))).ToList();
        var jetpacks = All(LevelEditFormat.Jetpack).Select(j => new JetpackSpec(F(j, "x"), F(j, "y"), Math.Max(F(j, "y") + 1f, F(j, "to")))).ToList();
        var theme = new LevelTheme(Color.FromHex("#E9C89A"), Color.FromHex("#FF7A3D"), Color.FromHex("#5FA8FF"), Color.FromHex("#D8ECFF"));
        return new LevelDefinition(doc.FileName, level.Text("title"), (float)One(LevelEditFormat.Finish).Number("end"), wall,
            All(LevelEditFormat.Hold).Select(h => new HoldSpec(F(h, "x"), F(h, "y"))).ToList(), platforms, jetpacks,
            All(LevelEditFormat.Star).Select(s => new StarSpec(F(s, "x"), F(s, "y"))).ToList(), Ranking, theme);
    }

    // A picture has no scores to rank; the loader's own default stands in.
    private static readonly float[] Ranking = { 0f, 1f, 2f, 3f };

    /// <summary>Marks the object the picture is built under, so the next picture finds the one it replaces.</summary>
    public sealed class Holder : Behaviour
    {
    }

    /// <summary>Starts painting the course's pictures on workers, so the first picture does not wait for them.</summary>
    public static void Prewarm() => _ = GameArt.Prewarm();
}
