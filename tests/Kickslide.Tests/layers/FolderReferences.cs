using System.Globalization;
using System.Collections.Concurrent;
using System.Text;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Kickslide.Tests.Layers;

/// <summary>One use, in one file, of a type that another folder defines.</summary>
internal sealed record FolderReference(
    string FromFolder, string FromFile, int Line, string FromType,
    string ToFolder, string ToFile, string ToType);

/// <summary>
/// Reads the library's source with the compiler and maps every type a file uses to the folder that
/// defines it. The source is read rather than the built assemblies because a reference has to name
/// the file and line it stands on, and because it keeps working whichever project a folder lands in:
/// folders are found by path under src/*/, not by assembly.
/// </summary>
/// <remarks>
/// A use is any name the compiler binds to a type of ours, or to a member of one (a call through a
/// variable of an inferred type depends on that type as much as a spelled-out name does); <c>var</c>
/// and target-typed <c>new()</c> bind to the type they stand for. The desktop project is left out:
/// nothing in the library can reach it, and it alone needs the window library to bind.
/// </remarks>
internal static class FolderReferences
{
    private static readonly Lazy<Reading> Cached = new(() => Read(RepoRoot()));

    /// <summary>What the source of the repository this test runs from says, read once per run.</summary>
    public static Reading Current => Cached.Value;

    /// <summary>
    /// The cross-folder uses, and the compiler's errors: a name that does not bind is a use this
    /// reading cannot see, so a reading with errors must not be trusted as complete.
    /// </summary>
    public sealed record Reading(IReadOnlyList<FolderReference> References, IReadOnlyList<string> Errors);

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kickslide.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Kickslide.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The folder a source file belongs to: the top folder under src/Kickslide/ (app/tools counts as
    /// a folder of its own, it is authoring code), "engine" for the engine project, and the top
    /// folder under src/Kickslide.Tools/ prefixed with "tools:" (so "tools:editor").
    /// </summary>
    public static string FolderOf(string srcRelativePath)
    {
        var parts = srcRelativePath.Replace('\\', '/').Split('/');
        var project = parts[0];
        if (project == "Kickslide.Engine") return "engine";
        if (project == "Kickslide.Tools") return parts.Length > 2 ? "tools:" + parts[1] : "tools";
        if (project != "Kickslide") return project;
        if (parts.Length < 3) return "(root)";
        if (parts[1] == "app" && parts.Length > 3 && parts[2] == "tools") return "app/tools";
        return parts[1];
    }

    public static Reading Read(string repoRoot)
    {
        var src = Path.Combine(repoRoot, "src");
        var projects = Directory.GetDirectories(src)
            .Where(d => Path.GetFileName(d) != "Kickslide.Desktop" && Directory.GetFiles(d, "*.csproj").Length > 0)
            .ToList();
        var files = projects
            .SelectMany(p => Directory.EnumerateFiles(p, "*.cs", SearchOption.AllDirectories))
            .Where(f => !IsBuildOutput(Path.GetRelativePath(src, f)))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();

        // Half the cores: the suite runs other classes beside this one, some of them waiting on the
        // thread pool with time limits.
        var parallel = Math.Max(1, Environment.ProcessorCount / 2);
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = new List<SyntaxTree>(files.Count + 1)
        {
            CSharpSyntaxTree.ParseText(GlobalUsings(repoRoot, projects), options, path: "(global usings)")
        };
        trees.AddRange(files.AsParallel().AsOrdered().WithDegreeOfParallelism(parallel).Select(f =>
            CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, path: f)));

        var compilation = CSharpCompilation.Create(
            "FolderReferences", trees, MetadataReferences(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary,
                nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));

        var found = new ConcurrentBag<FolderReference>();
        Parallel.ForEach(trees.Skip(1), new ParallelOptions { MaxDegreeOfParallelism = parallel }, tree =>
        {
            var fromRel = Path.GetRelativePath(src, tree.FilePath).Replace('\\', '/');
            var fromFolder = FolderOf(fromRel);
            var model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<(int, string)>();
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not (SimpleNameSyntax or ImplicitObjectCreationExpressionSyntax)) continue;
                var type = TypeOf(model.GetSymbolInfo(node));
                if (type == null) continue;
                var declaration = type.DeclaringSyntaxReferences.FirstOrDefault();
                if (declaration == null || declaration.SyntaxTree.FilePath.StartsWith('(')) continue;
                var toRel = Path.GetRelativePath(src, declaration.SyntaxTree.FilePath).Replace('\\', '/');
                var toFolder = FolderOf(toRel);
                if (toFolder == fromFolder) continue;
                var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                var name = type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat);
                if (!seen.Add((line, name))) continue;
                found.Add(new FolderReference(fromFolder, fromRel, line, EnclosingType(node),
                    toFolder, toRel, name));
            }
        });
        // The regular-expression generator fills in its partial methods at build time; here they
        // stay empty, which changes no name's meaning.
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795")
            .Select(d => d.ToString())
            .ToList();
        var references = found.OrderBy(r => r.FromFile, StringComparer.Ordinal).ThenBy(r => r.Line)
            .ThenBy(r => r.ToType, StringComparer.Ordinal).ToList();
        return new Reading(references, errors);
    }

    /// <summary>
    /// Counts per pair of folders: distinct (file, type) uses, the measure the layer figures are
    /// quoted in; a file that names one type twenty times depends on it once.
    /// </summary>
    public static Dictionary<(string From, string To), int> Counts(IEnumerable<FolderReference> references) =>
        references.GroupBy(r => (r.FromFolder, r.ToFolder))
            .ToDictionary(g => g.Key, g => g.Select(r => (r.FromFile, r.ToType)).Distinct().Count());

    /// <summary>The counts as a text table, rows = the folder that uses, columns = the folder used.</summary>
    public static string Table(IEnumerable<FolderReference> references, IReadOnlyList<string> folders)
    {
        var counts = Counts(references);
        var width = Math.Max(10, folders.Max(f => f.Length) + 1);
        var text = new StringBuilder();
        text.Append("from \\ to".PadRight(width));
        foreach (var f in folders) text.Append(f.PadLeft(width));
        text.AppendLine();
        foreach (var from in folders)
        {
            text.Append(from.PadRight(width));
            foreach (var to in folders)
                text.Append((from == to ? "." : counts.GetValueOrDefault((from, to)).ToString(CultureInfo.InvariantCulture)).PadLeft(width));
            text.AppendLine();
        }
        return text.ToString();
    }

    private static INamedTypeSymbol? TypeOf(SymbolInfo info)
    {
        var symbol = info.Symbol ?? (info.CandidateSymbols.Length == 1 ? info.CandidateSymbols[0] : null);
        var type = symbol switch
        {
            INamedTypeSymbol named => named,
            IMethodSymbol { MethodKind: MethodKind.ReducedExtension } m => m.ReducedFrom?.ContainingType,
            IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType,
            _ => null,
        };
        return type?.OriginalDefinition;
    }

    private static string EnclosingType(SyntaxNode node)
    {
        var names = node.Ancestors().OfType<BaseTypeDeclarationSyntax>().Select(t => t.Identifier.Text).Reverse();
        var joined = string.Join(".", names);
        if (joined.Length > 0) return joined;
        return node.Ancestors().OfType<DelegateDeclarationSyntax>().FirstOrDefault()?.Identifier.Text ?? "(file)";
    }

    private static bool IsBuildOutput(string srcRelativePath)
    {
        var parts = srcRelativePath.Replace('\\', '/').Split('/');
        return parts.Length > 1 && (parts[1] == "obj" || parts[1] == "bin");
    }

    /// <summary>
    /// The usings the build adds on its own: the SDK's implicit ones and the Using items of the build
    /// files, read from them so a new alias there does not leave names unbound here.
    /// </summary>
    private static string GlobalUsings(string repoRoot, IEnumerable<string> projects)
    {
        var text = new StringBuilder();
        foreach (var ns in new[]
                 {
                     "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http",
                     "System.Threading", "System.Threading.Tasks",
                 })
            text.AppendLine(CultureInfo.InvariantCulture, $"global using global::{ns};");
        var buildFiles = new[] { Path.Combine(repoRoot, "Directory.Build.props"), Path.Combine(repoRoot, "src", "Directory.Build.props") }
            .Concat(projects.SelectMany(p => Directory.GetFiles(p, "*.csproj")))
            .Where(File.Exists);
        var lines = new HashSet<string>();
        foreach (var file in buildFiles)
        foreach (var item in XDocument.Load(file).Descendants("Using"))
        {
            var include = item.Attribute("Include")?.Value;
            if (string.IsNullOrEmpty(include) || item.Attribute("Remove") != null) continue;
            var alias = item.Attribute("Alias")?.Value;
            var isStatic = string.Equals(item.Attribute("Static")?.Value, "true", StringComparison.OrdinalIgnoreCase);
            lines.Add(alias != null ? $"global using {alias} = global::{include};"
                : isStatic ? $"global using static global::{include};" : $"global using global::{include};");
        }
        foreach (var line in lines.Order(StringComparer.Ordinal)) text.AppendLine(line);
        return text.ToString();
    }

    /// <summary>
    /// The framework and every library beside the tests (Autofac, logging, configuration), minus our
    /// own assemblies, whose source is compiled here instead.
    /// </summary>
    private static IEnumerable<MetadataReference> MetadataReferences()
    {
        var framework = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var beside = Directory.GetFiles(AppContext.BaseDirectory, "*.dll");
        return framework.Concat(beside)
            .Where(f => !Path.GetFileName(f).StartsWith("Kickslide", StringComparison.OrdinalIgnoreCase))
            .GroupBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase)
            .Select(g => g.First())
            .Where(IsManagedAssembly)
            .Select(f => (MetadataReference)MetadataReference.CreateFromFile(f));
    }

    private static bool IsManagedAssembly(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            return pe.HasMetadata;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}
