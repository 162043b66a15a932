/*
 * Two checks feed one rule, BRV002. At compilation start the attribute and component types are
 * resolved once, and both callbacks receive the symbols as arguments, so they keep no state
 * between calls and can run concurrently. AnalyzeField judges declared fields by their symbol and
 * picks one reason to report. AnalyzeFieldTarget works on attribute syntax instead, because the
 * first check passes over the hidden field behind a property.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Brisvane.Analyzers;

/// <summary>
/// Authored fields are what templates and <c>Instantiate</c> copy, so they must be something the
/// copy reaches: an instance field of a component, not a static, a read-only field, a constant or
/// a property's hidden field. Where a layer keeps its settings behind properties
/// (<c>brisvane_authored_fields = private</c>, the engine), an authored field is private and its
/// property is the way in.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class AuthoredFieldAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "BRV002";

    /// <summary>
    /// Looked up as a full metadata name. If the attribute's type is moved or renamed without
    /// changing this string, the lookup gives null and the whole analyzer falls silent.
    /// </summary>
    private const string AuthoredName = "Brisvane.Engine.AuthoredAttribute";
    private const string ComponentName = "Brisvane.Engine.Component";

    internal static readonly DiagnosticDescriptor Rule = new(
        Id,
        "An authored field that templates do not copy as authored",
        "[Authored] {0} '{1}': {2}",
        "Brisvane.HouseRules",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Instantiate copies a component's [Authored] instance fields into its clone; anything else marked so is silently left behind.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.EnableConcurrentExecution();
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.RegisterCompilationStartAction(start =>
        {
            var authored = start.Compilation.GetTypeByMetadataName(AuthoredName);
            if (authored is null) return;
            // May be null: then only the component test is skipped, and the other tests still run.
            var component = start.Compilation.GetTypeByMetadataName(ComponentName);
            start.RegisterSymbolAction(c => AnalyzeField(c, authored, component), SymbolKind.Field);
            start.RegisterSyntaxNodeAction(c => AnalyzeFieldTarget(c, authored), SyntaxKind.AttributeList);
        });
    }

    private static void AnalyzeField(SymbolAnalysisContext context, INamedTypeSymbol authored, INamedTypeSymbol? component)
    {
        var field = (IFieldSymbol)context.Symbol;
        if (field.IsImplicitlyDeclared || !IsAuthored(field.GetAttributes(), authored)) return;
        // The first match wins, so the order decides the message. A constant also counts as static
        // in Roslyn, so IsConst has to come before IsStatic, or a const field would get the
        // message about sharing. The configuration is read last, only for fields that passed the
        // other tests.
        string? problem =
            field.IsConst ? "a constant is never copied" :
            field.IsStatic ? "a static field is shared, not copied: an authored value belongs to one component" :
            field.IsReadOnly ? "a read-only field is its constructor's: a template's value would overwrite it" :
            component is not null && !DerivesFrom(field.ContainingType, component) ? "only a component's fields are copied" :
            WantsPrivate(context, field) && field.DeclaredAccessibility != Accessibility.Private ? "in this layer a setting is a property over a private authored field" :
            null;
        if (problem is null) return;
        foreach (var location in field.Locations)
            context.ReportDiagnostic(Diagnostic.Create(Rule, location, "field", field.Name, problem));
    }

    // [field: Authored] on a property or an event marks its hidden field, which is not the design's authored field.
    private static void AnalyzeFieldTarget(SyntaxNodeAnalysisContext context, INamedTypeSymbol authored)
    {
        var list = (AttributeListSyntax)context.Node;
        // Without a target the attribute belongs to the property itself, not to its field, and is
        // left alone here.
        if (list.Target is null || !list.Target.Identifier.IsKind(SyntaxKind.FieldKeyword)) return;
        if (list.Parent is not (PropertyDeclarationSyntax or EventDeclarationSyntax)) return;
        foreach (var attribute in list.Attributes)
        {
            // Compared by bound type, not by the written name, so an alias or the long form with
            // the Attribute suffix is found too. Other attributes in the same brackets are
            // skipped.
            if (context.SemanticModel.GetTypeInfo(attribute, context.CancellationToken).Type is not INamedTypeSymbol type
                || !SymbolEqualityComparer.Default.Equals(type, authored)) continue;
            string name = list.Parent is PropertyDeclarationSyntax p ? p.Identifier.Text : ((EventDeclarationSyntax)list.Parent).Identifier.Text;
            context.ReportDiagnostic(Diagnostic.Create(Rule, attribute.GetLocation(), "on property", name, "authored values are plain fields; a property goes through its own setter"));
        }
    }

    private static bool IsAuthored(ImmutableArray<AttributeData> attributes, INamedTypeSymbol authored) =>
        attributes.Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, authored));

    private static bool DerivesFrom(INamedTypeSymbol? type, INamedTypeSymbol baseType)
    {
        // The walk starts at the type itself, so the component class passes as well as its
        // subclasses; past object, BaseType is null and the answer is false.
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
        return false;
    }

    private static bool WantsPrivate(SymbolAnalysisContext context, IFieldSymbol field)
    {
        var tree = field.Locations.FirstOrDefault(l => l.IsInSource)?.SourceTree;
        // A missing key means no demand for privacy. The comparison is case-sensitive: "private"
        // counts, "Private" does not.
        return tree is not null
            && context.Options.AnalyzerConfigOptionsProvider.GetOptions(tree).TryGetValue("brisvane_authored_fields", out string? value)
            && value.Trim() == "private";
    }
}
