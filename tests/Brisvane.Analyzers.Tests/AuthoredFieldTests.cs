namespace Brisvane.Analyzers.Tests;

/// <summary>What [Authored] marks is what Instantiate copies: a component's instance fields, private in the engine.</summary>
public class AuthoredFieldTests
{
    /// <summary>
    /// Declares just the names the cases use, because Analysis references no engine assembly. The
    /// attribute targets fields only, so the property case must write [field: Authored].
    /// </summary>
    private const string Engine = """
        namespace Brisvane.Engine
        {
            [System.AttributeUsage(System.AttributeTargets.Field)] public sealed class AuthoredAttribute : System.Attribute { }
            public abstract class Component { }
            public abstract class Behaviour : Component { }
        }
        """;

    /// <summary>
    /// A null problem means no report. The same public field is reported under engine/ and accepted
    /// under framework/.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "engine/Brisvane.Engine/Physics/Probe.cs", "public class Probe : Behaviour { [Authored] private float speed; public float Speed => speed; }", null },
        { "engine/Brisvane.Engine/Physics/Probe.cs", "public class Probe : Behaviour { [Authored] public float speed; }", "a setting is a property over a private authored field" },
        { "framework/Brisvane.Framework/Probe.cs", "public class Probe : Behaviour { [Authored] public float speed; }", null },
        { "game/Slingclimb.Game/Probe.cs", "public class Probe : Behaviour { [Authored] public static int count; }", "a static field is shared" },
        { "game/Slingclimb.Game/Probe.cs", "public class Probe : Behaviour { [Authored] public readonly int count; }", "a read-only field" },
        { "game/Slingclimb.Game/Probe.cs", "public class Probe : Behaviour { [Authored] public const int Count = 1; }", "a constant is never copied" },
        { "game/Slingclimb.Game/Probe.cs", "public class Probe : Behaviour { [field: Authored] public int Count { get; set; } }", "authored values are plain fields" },
        { "game/Slingclimb.Game/Probe.cs", "public class Plain { [Authored] public int count; }", "only a component's fields are copied" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_authored_field_is_one_that_instantiate_copies(string path, string member, string? problem)
    {
        var found = await Analysis.Run(new AuthoredFieldAnalyzer(), [("engine/Brisvane.Engine/Core/Engine.cs", Engine), (path, "using Brisvane.Engine;\n" + member)]);
        // Single also fails on a second report, so each bad case must give exactly one.
        if (problem is null) Assert.Empty(found);
        else Assert.Contains(problem, Assert.Single(found), StringComparison.Ordinal);
    }
}
