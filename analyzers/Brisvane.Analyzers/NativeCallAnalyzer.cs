/*
 * Three callbacks watch for imports being declared, methods being called and function pointers
 * being invoked, and each reports BRV001 unless the configuration of the file it looks at allows
 * native calls. A declaration and its calls are judged apart: an import declared in an allowed
 * file is still reported where a file outside the seam calls it. InteropTypes resolves the
 * framework types once per compilation, is only read afterwards, and is shared by the first two
 * callbacks. The library exemption covers imports alone, not NativeLibrary, delegates made from
 * addresses or function pointers.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Brisvane.Analyzers;

/// <summary>
/// No native call outside the platform seam: a file may declare a native import, load a native
/// library, turn a native address into a delegate, call a native function pointer or call a
/// native import declared elsewhere only where the configuration says it is part of the seam
/// (<c>brisvane_native_calls = allowed</c> for its folder). The window library's own exports
/// (<c>brisvane_native_libraries</c>) may be imported and called wherever that library is used:
/// the window library's calls are not the host's to hide.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NativeCallAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "BRV001";

    /// <summary>
    /// The message opens with {0}, so each report passes a phrase that can be the subject of the
    /// sentence, such as "A call through an unmanaged function pointer".
    /// </summary>
    internal static readonly DiagnosticDescriptor Rule = new(
        Id,
        "A native call outside the platform seam",
        "{0} is a native call outside the platform seam: put it behind the platform interface, in a Platform/ folder",
        "Brisvane.HouseRules",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Every native call lives in one place per layer, so each operating system's code is in one file and nothing else can break on a platform it was not written for.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.EnableConcurrentExecution();
        // Code that source generators write is neither analyzed nor reported, so a LibraryImport
        // method is judged at its hand-written declaration, not at its generated body.
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.RegisterCompilationStartAction(start =>
        {
            var types = new InteropTypes(start.Compilation);
            start.RegisterSymbolAction(c => AnalyzeMethod(c, types), SymbolKind.Method);
            start.RegisterOperationAction(c => AnalyzeInvocation(c, types), OperationKind.Invocation);
            start.RegisterOperationAction(AnalyzeFunctionPointerCall, OperationKind.FunctionPointerInvocation);
        });
    }

    private static void AnalyzeMethod(SymbolAnalysisContext context, InteropTypes types)
    {
        var method = (IMethodSymbol)context.Symbol;
        if (!types.IsImport(method, out string? library)) return;
        foreach (var location in method.Locations)
        {
            if (!location.IsInSource || InSeam(context.Options, location.SourceTree!)) continue;
            // An import whose library is unknown (null) cannot match the list, so it is reported
            // as "an external" function.
            if (library is not null && WindowLibraries(context.Options, location.SourceTree!).Contains(library)) continue;
            context.ReportDiagnostic(Diagnostic.Create(Rule, location, $"The import of {library ?? "an external"} function {method.Name}"));
        }
    }

    private static void AnalyzeInvocation(OperationAnalysisContext context, InteropTypes types)
    {
        var tree = context.Operation.Syntax.SyntaxTree;
        if (InSeam(context.Options, tree)) return;
        var target = ((IInvocationOperation)context.Operation).TargetMethod;
        string? what = null;
        // Any method of NativeLibrary counts, Free as much as Load. Of Marshal only
        // GetDelegateForFunctionPointer does, matched by name so that its generic and plain
        // overloads are both caught.
        if (SymbolEqualityComparer.Default.Equals(target.ContainingType, types.NativeLibrary))
            what = $"NativeLibrary.{target.Name}";
        else if (SymbolEqualityComparer.Default.Equals(target.ContainingType, types.Marshal) && target.Name == "GetDelegateForFunctionPointer")
            what = "Marshal.GetDelegateForFunctionPointer";
        else if (types.IsImport(target.OriginalDefinition, out string? library) && (library is null || !WindowLibraries(context.Options, tree).Contains(library)))
            what = $"A call of {library ?? "an external"} function {target.Name}";
        if (what is not null) context.ReportDiagnostic(Diagnostic.Create(Rule, context.Operation.Syntax.GetLocation(), what));
    }

    private static void AnalyzeFunctionPointerCall(OperationAnalysisContext context)
    {
        var call = (IFunctionPointerInvocationOperation)context.Operation;
        var signature = call.GetFunctionPointerSignature();
        // Default is the managed convention: a call through delegate*<int, void> leaves here,
        // while one through delegate* unmanaged<int, void> goes on to the seam test.
        if (signature.CallingConvention == System.Reflection.Metadata.SignatureCallingConvention.Default) return;
        if (InSeam(context.Options, call.Syntax.SyntaxTree)) return;
        context.ReportDiagnostic(Diagnostic.Create(Rule, call.Syntax.GetLocation(), "A call through an unmanaged function pointer"));
    }

    /// <summary>
    /// Options are looked up per syntax tree, so folders can differ. No entry, or any value but a
    /// lower-case "allowed", means the file is outside the seam.
    /// </summary>
    private static bool InSeam(AnalyzerOptions options, SyntaxTree tree) =>
        options.AnalyzerConfigOptionsProvider.GetOptions(tree).TryGetValue("brisvane_native_calls", out string? value)
        && value.Trim() == "allowed";

    private static ImmutableHashSet<string> WindowLibraries(AnalyzerOptions options, SyntaxTree tree)
    {
        if (!options.AnalyzerConfigOptionsProvider.GetOptions(tree).TryGetValue("brisvane_native_libraries", out string? value))
            return ImmutableHashSet<string>.Empty;
        // Empty entries are dropped and names must match exactly, case and extension included:
        // "one, two.dll," gives one and two.dll, and an import of "two" is not covered.
        return value.Split(',').Select(s => s.Trim()).Where(s => s.Length > 0).ToImmutableHashSet();
    }

    private sealed class InteropTypes
    {
        private readonly INamedTypeSymbol? dllImport, libraryImport;

        public InteropTypes(Compilation compilation)
        {
            dllImport = compilation.GetTypeByMetadataName("System.Runtime.InteropServices.DllImportAttribute");
            libraryImport = compilation.GetTypeByMetadataName("System.Runtime.InteropServices.LibraryImportAttribute");
            NativeLibrary = compilation.GetTypeByMetadataName("System.Runtime.InteropServices.NativeLibrary");
            Marshal = compilation.GetTypeByMetadataName("System.Runtime.InteropServices.Marshal");
        }

        /// <summary>
        /// Null where the compilation lacks the type; a real containing type never equals null, so
        /// the comparison in AnalyzeInvocation then simply fails.
        /// </summary>
        public INamedTypeSymbol? NativeLibrary { get; }

        public INamedTypeSymbol? Marshal { get; }

        /// <summary>Whether the method is bound to a native library (and which one, where it says).</summary>
        public bool IsImport(IMethodSymbol method, out string? library)
        {
            library = null;
            // A DllImport, from source or from a referenced assembly (where it is part of the method's metadata, not an attribute).
            if (method.GetDllImportData() is { } import)
            {
                library = import.ModuleName;
                return true;
            }
            // A method without import data may still be marked with LibraryImport, so its
            // attributes are searched too.
            foreach (var a in method.GetAttributes())
            {
                var type = a.AttributeClass;
                if (!SymbolEqualityComparer.Default.Equals(type, dllImport) && !SymbolEqualityComparer.Default.Equals(type, libraryImport)) continue;
                // Both attributes take the library name as their first constructor argument. Where
                // it is absent or not a string, the method still counts as an import, with a null
                // library.
                library = a.ConstructorArguments.Length > 0 ? a.ConstructorArguments[0].Value as string : null;
                return true;
            }
            return false;
        }
    }
}
