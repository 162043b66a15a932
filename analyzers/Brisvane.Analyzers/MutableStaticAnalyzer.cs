using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Brisvane.Analyzers;

/// <summary>
/// State is per world: a static value that can change (a static field that is not read-only, a
/// static auto-property with a setter, a static field-like event, a value kept per flow or per
/// thread, a read-only static collection that things are added to) is shared by every world of the process and every test running beside another. The
/// few that stay are listed, each with its reason, in the additional file
/// <c>AmbientState.txt</c> (documentation ids, as the compiler writes them); any other is an error.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class MutableStaticAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "BRV003";

    public const string ListName = "AmbientState.txt";

    internal static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Mutable static state outside the listed ambient values",
        "{0} '{1}' is static state that can change: keep it per world (a field of a component or of the world), or list it with its reason in " + ListName,
        "Brisvane.HouseRules",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Worlds, tests and tool runs live side by side in one process; a mutable static leaks between them.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.EnableConcurrentExecution();
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.RegisterCompilationStartAction(start =>
        {
            var allowed = AllowedIds(start.Options, start.CancellationToken);
            var perFlow = Types(start.Compilation, "System.Threading.AsyncLocal`1", "System.Threading.ThreadLocal`1");
            var collections = Types(start.Compilation, Collections);
            start.RegisterSymbolAction(c => AnalyzeField(c, allowed, perFlow, collections), SymbolKind.Field);
            start.RegisterSymbolAction(c => AnalyzeProperty(c, allowed), SymbolKind.Property);
            start.RegisterSymbolAction(c => AnalyzeEvent(c, allowed), SymbolKind.Event);
        });
    }

    // Collections whose contents change in place: a read-only field of one is still state. (Arrays
    // are left out: a static array is a table, filled once where it is declared.)
    private static readonly string[] Collections =
    {
        "System.Collections.Generic.List`1", "System.Collections.Generic.Dictionary`2", "System.Collections.Generic.HashSet`1",
        "System.Collections.Generic.Queue`1", "System.Collections.Generic.Stack`1", "System.Collections.Generic.LinkedList`1",
        "System.Collections.Generic.SortedDictionary`2", "System.Collections.Generic.SortedList`2", "System.Collections.Generic.SortedSet`1",
        "System.Collections.Concurrent.ConcurrentDictionary`2", "System.Collections.Concurrent.ConcurrentQueue`1",
        "System.Collections.Concurrent.ConcurrentStack`1", "System.Collections.Concurrent.ConcurrentBag`1",
        "System.Runtime.CompilerServices.ConditionalWeakTable`2", "System.Text.StringBuilder",
    };

    private static ImmutableArray<INamedTypeSymbol> Types(Compilation compilation, params string[] names) =>
        names.Select(compilation.GetTypeByMetadataName).Where(t => t is not null).Select(t => t!).ToImmutableArray();

    private static void AnalyzeField(SymbolAnalysisContext context, ImmutableHashSet<string> allowed, ImmutableArray<INamedTypeSymbol> perFlow, ImmutableArray<INamedTypeSymbol> collections)
    {
        var field = (IFieldSymbol)context.Symbol;
        if (!field.IsStatic || field.IsConst || field.IsImplicitlyDeclared) return;
        var type = (field.Type as INamedTypeSymbol)?.OriginalDefinition;
        bool kept = perFlow.Any(t => SymbolEqualityComparer.Default.Equals(type, t));
        bool collection = collections.Any(t => SymbolEqualityComparer.Default.Equals(type, t));
        if (field.IsReadOnly && !kept && !collection) return;
        Report(context, allowed, kept ? "The value kept per flow or thread" : collection && field.IsReadOnly ? "The static collection" : "The static field");
    }

    private static void AnalyzeProperty(SymbolAnalysisContext context, ImmutableHashSet<string> allowed)
    {
        var property = (IPropertySymbol)context.Symbol;
        if (!property.IsStatic || property.SetMethod is null) return;
        // Only an auto-property keeps a value of its own; a property with a body keeps it elsewhere, and that is checked there.
        bool auto = property.DeclaringSyntaxReferences.Any(r =>
            r.GetSyntax(context.CancellationToken) is PropertyDeclarationSyntax { AccessorList: { } accessors }
            && accessors.Accessors.All(a => a.Body is null && a.ExpressionBody is null));
        if (auto) Report(context, allowed, "The static property");
    }

    private static void AnalyzeEvent(SymbolAnalysisContext context, ImmutableHashSet<string> allowed)
    {
        var e = (IEventSymbol)context.Symbol;
        if (!e.IsStatic) return;
        // A field-like event keeps its listeners itself; one with add and remove keeps them elsewhere.
        bool fieldLike = e.DeclaringSyntaxReferences.Any(r => r.GetSyntax(context.CancellationToken) is VariableDeclaratorSyntax);
        if (fieldLike) Report(context, allowed, "The static event");
    }

    private static void Report(SymbolAnalysisContext context, ImmutableHashSet<string> allowed, string what)
    {
        var symbol = context.Symbol;
        if (IsListed(symbol, allowed)) return;
        foreach (var location in symbol.Locations)
            if (location.IsInSource)
                context.ReportDiagnostic(Diagnostic.Create(Rule, location, what, $"{symbol.ContainingType?.Name}.{symbol.Name}"));
    }

    // A member is listed by its own id, or by the id of a type that holds it (a type listed whole: its nested types too).
    private static bool IsListed(ISymbol symbol, ImmutableHashSet<string> allowed)
    {
        for (ISymbol? s = symbol; s is not null; s = s.ContainingType)
        {
            string? id = s.GetDocumentationCommentId();
            if (id is not null && allowed.Contains(id)) return true;
        }
        return false;
    }

    /// <summary>The list's ids: the first word of each line that is not blank or a comment (#).</summary>
    internal static ImmutableHashSet<string> AllowedIds(AnalyzerOptions options, CancellationToken cancel)
    {
        var ids = ImmutableHashSet.CreateBuilder<string>(StringComparer.Ordinal);
        foreach (var file in options.AdditionalFiles)
        {
            if (!string.Equals(Path.GetFileName(file.Path), ListName, StringComparison.OrdinalIgnoreCase)) continue;
            var text = file.GetText(cancel);
            if (text is null) continue;
            foreach (var line in text.Lines)
            {
                string s = line.ToString().Trim();
                if (s.Length == 0 || s[0] == '#') continue;
                int end = s.IndexOfAny([' ', '\t']);
                ids.Add(end < 0 ? s : s.Substring(0, end));
            }
        }
        return ids.ToImmutable();
    }
}
