/*
 * Checks that static state which can change is reported, and that AmbientState.txt can exempt it.
 * The table runs one set of members at a time without a list, and compares the number of reports.
 * The last test supplies a list and expects only the unlisted field to remain. Both wrap their
 * members in the same one-line Probe class through Source.
 */
namespace Brisvane.Analyzers.Tests;

/// <summary>No static value that can change, but the ones the list names.</summary>
public class MutableStaticTests
{
    /// <summary>
    /// Members of class Probe, with the number of reports they must give. Thread-local and
    /// async-local holders count even when the field is read-only, since the value inside still
    /// changes.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        { "static int count;", 1 },
        { "[ThreadStatic] static int perThread;", 1 },
        { "static readonly AsyncLocal<int> current = new();", 1 },
        { "static readonly ThreadLocal<int> perThread = new();", 1 },
        { "public static int Count { get; set; }", 1 },
        { "public static int Count { get; private set; }", 1 },
        { "public static event Action? Changed;", 1 },
        // The value lives in the field: the property with a body is not counted again.
        { "static int backing; public static int Count { get => backing; set => backing = value; }", 1 },
        // A read-only field of a collection that grows is state all the same; a table is not.
        { "static readonly System.Collections.Generic.List<int> seen = new();", 1 },
        { "static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> plans = new();", 1 },
        { "static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> perOwner = new();", 1 },
        { "static readonly System.Collections.Generic.IReadOnlyList<int> names = new[] { 1 };", 0 },
        { "static readonly int[] table = { 1, 2 };", 0 },
        { "const int Limit = 3;", 0 },
        { "public static int Count { get; } = 1;", 0 },
        { "public static event Action? Changed { add { } remove { } }", 0 },
        { "int count; public int Count { get; set; }", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_static_that_can_change_is_reported(string members, int reported)
    {
        var found = await Analysis.Run(new MutableStaticAnalyzer(), [("engine/Brisvane.Engine/Core/Probe.cs", Source(members))]);
        Assert.Equal(reported, found.Length);
        // No list is given here, and each message must still point to the file where an exception
        // would be entered.
        Assert.All(found, d => Assert.Contains("AmbientState.txt", d, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_list_names_a_member_or_a_type_whole_with_its_nested_types()
    {
        // An entry is a documentation id, F: for a field or T: for a type, followed by its reason.
        // The comment line and the blank line must be passed over.
        const string list = """
            # Why each stays ambient.
            F:Probe.count   the one counter

            T:Holder        everything of the holder
            """;
        // Of four static fields, count is listed by name, while a and the nested b fall under
        // T:Holder. Only Probe.other is left to report.
        var found = await Analysis.Run(new MutableStaticAnalyzer(),
            [("game/Slingclimb.Game/Probe.cs", Source("static int count; static int other;") + "\nclass Holder { static int a; static class Inner { public static int b; } }")],
            additional: [("AmbientState.txt", list)]);
        Assert.Equal(["game/Slingclimb.Game/Probe.cs(1): BRV003 The static field 'Probe.other' is static state that can change: keep it per world (a field of a component or of the world), or list it with its reason in AmbientState.txt"], found);
    }

    private static string Source(string members) => "using System; using System.Threading; class Probe { " + members + " }";
}
