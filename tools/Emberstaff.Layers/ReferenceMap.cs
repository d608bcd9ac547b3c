using System.Globalization;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Emberstaff.Layers;

/// <summary>One use of a type of the library by a file of the library in another folder.</summary>
public sealed record FolderReference(string FromFolder, string ToFolder, string File, string UsedType);

/// <summary>One use of a type declared in one of our own feature folders, by the file that uses it.</summary>
public sealed record FeatureUse(string File, string UsedType, string UsedFile);

/// <summary>
/// Reads the library's source with the compiler and lists, for every file, the library's types it names: every
/// name the compiler binds (types, members by their type, constants, <c>nameof</c>, attributes, extension calls,
/// target-typed <c>new()</c> and user operators), counted for the outermost type that declares the thing used.
/// A file's folder is the first folder of its path under the library ("Shell/Features/SettingsScreen.cs" is in
/// Shell), and so is a type's: the folder of the file that declares it, whatever its namespace says.
/// </summary>
public sealed class ReferenceMap
{
    /// <summary>The folder name that marks our own features, wherever it sits below a layer's folder.</summary>
    public const string FeatureFolder = "Features";

    // what the SDK's implicit usings give every file of the library
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    // the SDK's generators the library relies on (its JSON contexts, its regular expressions)
    private static readonly string[] Generators = ["System.Text.Json.SourceGeneration.dll", "System.Text.RegularExpressions.Generator.dll"];

    private readonly string root;

    /// <summary>Reads every .cs file under <paramref name="sourceRoot"/> (bin and obj left out), plus any extra files.</summary>
    public ReferenceMap(string sourceRoot, IEnumerable<(string RelativePath, string Text)>? extra = null)
    {
        root = Path.GetFullPath(sourceRoot);
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Relative(f)))
            .Order(StringComparer.Ordinal)
            .Select(f => (Relative(f), File.ReadAllText(f)))
            .Concat(extra ?? []);
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.Item2, parse, f.Item1.Replace('\\', '/'))).ToList();
        Compilation compilation = CSharpCompilation.Create(
            "Emberstaff",
            trees.Append(CSharpSyntaxTree.ParseText(ImplicitUsings, parse, "(implicit usings)")),
            PlatformReferences(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        CSharpGeneratorDriver.Create(SdkGenerators(), parseOptions: parse)
            .RunGeneratorsAndUpdateCompilation(compilation, out compilation, out _);

        Errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error)
            .Select(d => d.ToString())
            .ToList();
        Folders = trees.Select(t => FolderOfPath(t.FilePath)).Where(f => f.Length > 0).Distinct().Order(StringComparer.Ordinal).ToList();

        var found = new HashSet<FolderReference>();
        var features = new HashSet<FeatureUse>();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            var file = tree.FilePath;
            var from = FolderOfPath(file);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (!Names(node))
                {
                    continue;
                }

                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (TypeOf(symbol) is not { } used || DeclaringFile(used) is not { } usedFile)
                {
                    continue;
                }

                var name = used.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat.WithGenericsOptions(SymbolDisplayGenericsOptions.None));
                var to = FolderOfPath(usedFile);
                if (to != from)
                {
                    found.Add(new FolderReference(from, to, "src/Emberstaff/" + file, name));
                }

                if (InFeatureFolder(usedFile) && !InFeatureFolder(file))
                {
                    features.Add(new FeatureUse("src/Emberstaff/" + file, name, "src/Emberstaff/" + usedFile));
                }
            }
        }

        References = found.OrderBy(r => r.FromFolder, StringComparer.Ordinal).ThenBy(r => r.File, StringComparer.Ordinal)
            .ThenBy(r => r.UsedType, StringComparer.Ordinal).ToList();
        FeatureUses = features.OrderBy(r => r.File, StringComparer.Ordinal).ThenBy(r => r.UsedType, StringComparer.Ordinal).ToList();
    }

    /// <summary>Each distinct (file, used type) pair that crosses folders, sorted.</summary>
    public IReadOnlyList<FolderReference> References { get; }

    /// <summary>Uses of a feature folder's types from outside every feature folder, sorted.</summary>
    public IReadOnlyList<FeatureUse> FeatureUses { get; }

    /// <summary>What the compiler could not bind (a reference it cannot see would be missed, so this should be empty).</summary>
    public IReadOnlyList<string> Errors { get; }

    public IReadOnlyList<string> Folders { get; }

    /// <summary>The library's source folder, found from a folder inside the repository.</summary>
    public static string LibrarySource(string from)
    {
        var dir = new DirectoryInfo(from);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Emberstaff.sln")))
        {
            dir = dir.Parent;
        }

        return dir == null
            ? throw new DirectoryNotFoundException("No Emberstaff.sln above " + from)
            : Path.Combine(dir.FullName, "src", "Emberstaff");
    }

    /// <summary>References counted by (from folder, to folder).</summary>
    public Dictionary<(string From, string To), int> Counts() =>
        References.GroupBy(r => (r.FromFolder, r.ToFolder)).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>The matrix as text: a row per using folder, a column per used folder.</summary>
    public string Matrix()
    {
        var counts = Counts();
        var width = Math.Max(Folders.Max(f => f.Length), 5) + 1;
        var text = new System.Text.StringBuilder();
        text.Append("uses →".PadRight(width + 1));
        foreach (var to in Folders)
        {
            text.Append(Short(to).PadLeft(6));
        }

        text.AppendLine();
        foreach (var from in Folders)
        {
            text.Append(from.PadRight(width + 1));
            foreach (var to in Folders)
            {
                var cell = from == to ? "·" : counts.TryGetValue((from, to), out var n) ? n.ToString(CultureInfo.InvariantCulture) : "";
                text.Append(cell.PadLeft(6));
            }

            text.AppendLine();
        }

        text.Append("total cross-folder references: ").Append(References.Count.ToString(CultureInfo.InvariantCulture))
            .Append(" in ").Append(counts.Count.ToString(CultureInfo.InvariantCulture)).Append(" folder-to-folder edges").AppendLine();
        return text.ToString();
    }

    /// <summary>The first folder of a path relative to the library; a file at the top belongs to none.</summary>
    public static string FolderOfPath(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? "" : path[..slash];
    }

    public static bool InFeatureFolder(string relativePath) =>
        relativePath.Replace('\\', '/').Split('/').SkipLast(1).Skip(1).Contains(FeatureFolder, StringComparer.Ordinal);

    // the nodes through which source names a symbol: names, and the forms that reach one without a name
    private static bool Names(SyntaxNode node) => node is SimpleNameSyntax
        or ImplicitObjectCreationExpressionSyntax
        or BinaryExpressionSyntax
        or PrefixUnaryExpressionSyntax
        or PostfixUnaryExpressionSyntax
        or AssignmentExpressionSyntax
        or ElementAccessExpressionSyntax;

    private static INamedTypeSymbol? TypeOf(ISymbol? symbol)
    {
        var type = symbol switch
        {
            IAliasSymbol alias => alias.Target as INamedTypeSymbol,
            INamedTypeSymbol named => named,
            IArrayTypeSymbol array => array.ElementType as INamedTypeSymbol,
            IMethodSymbol { ReducedFrom: { } extension } => extension.ContainingType,
            IMethodSymbol or IFieldSymbol or IPropertySymbol or IEventSymbol => symbol.ContainingType,
            _ => null,
        };
        while (type?.ContainingType != null)
        {
            type = type.ContainingType;
        }

        return type?.OriginalDefinition;
    }

    private static string? DeclaringFile(INamedTypeSymbol type) =>
        type.Locations.Where(l => l.IsInSource).Select(l => l.SourceTree!.FilePath).Order(StringComparer.Ordinal).FirstOrDefault();

    private static IEnumerable<MetadataReference> PlatformReferences() =>
        ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Where(p => !Path.GetFileName(p).StartsWith("Emberstaff", StringComparison.Ordinal))
        .Select(p => MetadataReference.CreateFromFile(p));

    private static ISourceGenerator[] SdkGenerators()
    {
        // the runtime sits in <dotnet>/shared/Microsoft.NETCore.App/<version>/, its reference pack's generators in
        // <dotnet>/packs/Microsoft.NETCore.App.Ref/<version>/analyzers/dotnet/cs/
        var dotnet = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", ".."));
        var pack = Path.Combine(dotnet, "packs", "Microsoft.NETCore.App.Ref");
        var folder = Directory.Exists(pack)
            ? Directory.GetDirectories(pack).Select(v => Path.Combine(v, "analyzers", "dotnet", "cs"))
                .Where(d => Generators.All(g => File.Exists(Path.Combine(d, g))))
                .OrderByDescending(d => Version.TryParse(Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(d)))), out var v) ? v : new Version())
                .FirstOrDefault()
            : null;
        if (folder == null)
        {
            throw new DirectoryNotFoundException("The SDK's source generators were not found under " + pack);
        }

        return Generators.SelectMany(g => new AnalyzerFileReference(Path.Combine(folder, g), Loader.Instance).GetGenerators(LanguageNames.CSharp)).ToArray();
    }

    private static bool IsBuildOutput(string relative)
    {
        var first = FolderOfPath(relative);
        return first is "bin" or "obj";
    }

    private static string Short(string folder) => folder.Length <= 5 ? folder : folder[..5];

    private string Relative(string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private sealed class Loader : IAnalyzerAssemblyLoader
    {
        public static readonly Loader Instance = new();

        public void AddDependencyLocation(string fullPath)
        {
        }

        public System.Reflection.Assembly LoadFromPath(string fullPath) => System.Reflection.Assembly.LoadFrom(fullPath);
    }
}
