/*
 * Runs one analyzer over in-memory sources as if they were files of the repository. Run roots each
 * given path at the repository's folder, compiles the sources, and parses the .editorconfig text
 * into options that are looked up by path. The small nested classes hand those options and the
 * additional files to Roslyn. The diagnostics come back as sorted plain strings, which tests can
 * compare whole.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Brisvane.Analyzers.Tests;

/// <summary>
/// Compiles a few source files, each at a path of the repository, and runs one analyzer on them
/// with the settings an .editorconfig gives those paths (the repository's own, unless a test
/// brings its own) and the additional files given.
/// </summary>
internal static class Analysis
{
    /// <summary>
    /// Takes the running runtime's own assemblies and keeps the System ones, netstandard and
    /// mscorlib. Engine assemblies are not among them, so a test whose source uses engine types
    /// must declare them itself.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> references =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "netstandard.dll" or "mscorlib.dll")
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToImmutableArray();

    /// <summary>The repository's root (where Slingclimb.slnx is).</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The analyzer's diagnostics, as "path(line): id" with the message, in source order.</summary>
    public static async Task<string[]> Run(DiagnosticAnalyzer analyzer, (string Path, string Source)[] files, string? editorConfig = null, (string Name, string Text)[]? additional = null)
    {
        // The full path matters: .editorconfig sections match on it, so a path decides which
        // settings a source gets.
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.Source, new CSharpParseOptions(LanguageVersion.Latest), Path.Combine(Root, f.Path))).ToArray();
        var compilation = CSharpCompilation.Create("Probe", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // A test's own settings are parsed as if they stood at the root too, so their path
        // patterns are read from there.
        var config = AnalyzerConfig.Parse(editorConfig ?? File.ReadAllText(Path.Combine(Root, ".editorconfig")), Path.Combine(Root, ".editorconfig"));
        var set = AnalyzerConfigSet.Create(new[] { config });
        var texts = (additional ?? []).Select(a => (AdditionalText)new Text(Path.Combine(Root, a.Name), a.Text)).ToImmutableArray();
        var options = new AnalyzerOptions(texts, new ConfigOptions(set));
        // Only the analyzer's diagnostics are returned. Compiler errors in a probe source do not
        // show up here, so a mistyped probe can look like one with nothing to report.
        var diagnostics = await compilation.WithAnalyzers(ImmutableArray.Create(analyzer), options).GetAnalyzerDiagnosticsAsync();
        // Sorted because analyzers may run concurrently and report in any order. Roslyn counts
        // lines from 0, hence the + 1, and slashes are made the same on each platform.
        return diagnostics
            .OrderBy(d => d.Location.SourceTree?.FilePath, StringComparer.Ordinal).ThenBy(d => d.Location.SourceSpan.Start)
            .Select(d => $"{Path.GetRelativePath(Root, d.Location.SourceTree!.FilePath).Replace('\\', '/')}({d.Location.GetLineSpan().StartLinePosition.Line + 1}): {d.Id} {d.GetMessage()}")
            .ToArray();
    }

    private static string FindRoot()
    {
        // Climbs one folder at a time until the solution file is found. Above the drive's root
        // GetDirectoryName gives null, which ends the loop and throws.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Slingclimb.slnx"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("the repository's root is not above the test's folder");
    }

    /// <summary>
    /// An additional file held in memory; nothing is read from disk for it.
    /// </summary>
    private sealed class Text(string path, string text) : AdditionalText
    {
        public override string Path { get; } = path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    private sealed class ConfigOptions(AnalyzerConfigSet set) : AnalyzerConfigOptionsProvider
    {
        /// <summary>
        /// Global options are empty, so an analyzer sees settings only through a file's path.
        /// </summary>
        public override AnalyzerConfigOptions GlobalOptions { get; } = new Options(ImmutableDictionary<string, string>.Empty);

        public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => new Options(set.GetOptionsForSourcePath(tree.FilePath).AnalyzerOptions);

        public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) => new Options(set.GetOptionsForSourcePath(textFile.Path).AnalyzerOptions);
    }

    private sealed class Options(ImmutableDictionary<string, string> values) : AnalyzerConfigOptions
    {
        public override bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value) => values.TryGetValue(key, out value);
    }
}
