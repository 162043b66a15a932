/*
 * Takes one authored reference at a time out of a freshly built game, lets a bot play it and reads
 * the log. AuthoredReferences builds one intact game and lists each type and field that holds
 * something; each pair becomes a test case. The test then builds its own game and removes that
 * reference in the Built callback. Both sides share Everything, AuthoredFields and IsSet, so a
 * listed reference can be found again when its case runs.
 */
using System.Collections;
using System.Reflection;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Composition;
using Slingclimb.Feedback;
using Slingclimb.Hosting;
using Slingclimb.Tools;

namespace Slingclimb.Tests;

/// <summary>
/// Every authored reference of the game scene, the characters template and a level template,
/// taken away in turn: the game must play on for 600 frames without an exception, and say what
/// is missing.
/// </summary>
public class FaultTests
{
    private sealed record Reference(string Type, string Field);

    /// <summary>
    /// Kept so that the game behind the list is built once, however often the cases are asked for.
    /// </summary>
    private static List<Reference>? references;

    public static IEnumerable<object[]> AuthoredReferences()
    {
        if (references is null)
        {
            using var game = new HeadlessGame(seed: 1);
            // Many components share a type and a field; the set merges them into one case and
            // keeps the cases in a fixed order.
            var found = new SortedSet<(string, string)>();
            foreach (var obj in Everything(game.World, game.Scene!))
                foreach (var c in obj.Components)
                    foreach (var f in AuthoredFields(c.GetType()))
                        if (IsSet(f.GetValue(c))) found.Add((c.GetType().FullName!, f.Name));
            references = found.Select(x => new Reference(x.Item1, x.Item2)).ToList();
        }
        return references.Select(r => new object[] { r.Type, r.Field });
    }

    private static IEnumerable<SceneObject> Everything(World world, GameSceneRefs scene)
    {
        var roots = new List<SceneObject>();
        foreach (var s in world.Scenes.LoadedScenes) roots.AddRange(s.RootObjects);
        roots.AddRange(world.Scenes.PersistentScene.RootObjects);
        roots.Add(scene.CharactersTemplate);
        if (scene.LevelManager.levelPrefabs.Length > 0 && scene.LevelManager.levelPrefabs[0] is { } level) roots.Add(level.SceneObject);
        // The star popup's template too: its instances are made ahead once the scene starts, not when it is built.
        if (scene.Ui.Hud.GetComponent<StarScoreKeeper>()?.popup is { } popup) roots.Add(popup.SceneObject);
        foreach (var root in roots)
            foreach (var o in Tree(root)) yield return o;
    }

    /// <summary>
    /// Goes depth first, a parent before its children, so the first match in the test is the same
    /// object in each run.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children)
            foreach (var d in Tree(c.SceneObject)) yield return d;
    }

    /// <summary>
    /// Reflection does not return a base class's private fields, so the loop climbs the bases
    /// itself, and DeclaredOnly keeps inherited fields from coming twice. It stops before
    /// Component. Value types and strings are left out because they are not references to other
    /// objects.
    /// </summary>
    private static IEnumerable<FieldInfo> AuthoredFields(Type t)
    {
        for (; t is not null && t != typeof(Component); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<AuthoredAttribute>() is not null && !f.FieldType.IsValueType && f.FieldType != typeof(string))
                    yield return f;
    }

    /// <summary>
    /// Arrays are also ILists, so their arm must come first. True here is what Remove relies on: a
    /// list or array then has an entry 0 to empty.
    /// </summary>
    private static bool IsSet(object? v) => v switch
    {
        null => false,
        WiredEvent e => e.Count > 0,
        Array a => a.Length > 0 && !a.GetType().GetElementType()!.IsValueType,
        IList l => l.Count > 0,
        _ => true,
    };

    private static Type FindType(string fullName) =>
        AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(fullName)).First(t => t is not null)!;

    /// <summary>Takes the reference away: the field emptied, the first entry of a list or array removed.</summary>
    private static void Remove(object component, FieldInfo f)
    {
        // A list or array keeps its length: of three entries the first becomes null and the other
        // two stay.
        switch (f.GetValue(component))
        {
            case WiredEvent e: e.Clear(); break;
            case Array a: a.SetValue(null, 0); break;
            case IList l: l[0] = null; break;
            default: f.SetValue(component, null); break;
        }
    }

    [Theory]
    [MemberData(nameof(AuthoredReferences))]
    public void Taking_away_an_authored_reference_is_reported_and_the_game_plays_on(string type, string field)
    {
        string? removedFrom = null;
        var options = new GameOptions
        {
            Built = (world, scene) =>
            {
                foreach (var obj in Everything(world, scene))
                    foreach (var c in obj.Components)
                    {
                        if (c.GetType().FullName != type) continue;
                        var f = AuthoredFields(c.GetType()).First(x => x.Name == field);
                        // This object never had the reference, so the search goes on to one that
                        // does. Only the first such object loses it.
                        if (!IsSet(f.GetValue(c))) continue;
                        Remove(c, f);
                        removedFrom = obj.Name;
                        return;
                    }
            },
        };
        using var game = new HeadlessGame(seed: 2, options: options);
        // Built has run by the time the constructor returns; a null here means that nothing was
        // taken away and the run would prove nothing.
        Assert.NotNull(removedFrom);
        var bot = new AutoplayBot(game.World, game.Input, 2, reactionFrames: 2);
        for (int i = 0; i < 600; i++)
        {
            // The bot acts before the step so that its input is there for that frame.
            bot.BeforeFrame();
            game.Step();
        }
        var log = game.Host.LogSink!.Entries;
        // A fault can throw in each of the 600 frames, so only the distinct first lines are kept
        // for the message.
        var exceptions = log.Where(e => e.Severity == LogSeverity.Exception).Select(e => e.Message.Split('\n')[0]).Distinct().ToList();
        Assert.True(exceptions.Count == 0, $"{type}.{field} removed from {removedFrom}: {string.Join(" | ", exceptions)}");
        // An optional reference may be left out: the game only has to play on without it.
        var declared = AuthoredFields(Type.GetType(type) ?? FindType(type)).First(x => x.Name == field);
        if (declared.GetCustomAttribute<AuthoredAttribute>()!.Optional) return;
        // The `or` joins the severities before && applies, so the entry must have one of the three
        // and also name the field. Case is ignored, so a field levelPrefabs is also found as
        // "LevelPrefabs".
        bool named = log.Any(e => e.Severity is LogSeverity.Warning or LogSeverity.Error or LogSeverity.Assert &&
                                  e.Message.Contains(field, StringComparison.OrdinalIgnoreCase));
        Assert.True(named, $"{type}.{field} removed from {removedFrom}: nothing in the log names {field}");
    }
}
