using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Drawfall.Tests.Architecture;

/// <summary>The C# files of one project, compiled together (a project sees the projects it references).</summary>
internal sealed record ProjectSources(string Name, IReadOnlyList<SourceFile> Files, IReadOnlyList<string> References);

/// <summary>One source file: where it is (for messages) and its text.</summary>
internal sealed record SourceFile(string Path, string Text);

/// <summary>
/// One place where code in namespace <see cref="From"/> names namespace <see cref="To"/>: a <c>using</c> directive,
/// a fully qualified name, or a type it reaches without either (an enclosing namespace's type, a type with no namespace).
/// </summary>
internal sealed record NamespaceUse(string From, string To, string Path, int Line, string What)
{
    public override string ToString() => $"{Path}:{Line}: {From} -> {To} ({What})";
}

/// <summary>
/// Finds which of our namespaces each namespace uses. The files are bound by the compiler (no build output needed),
/// so a type named without a <c>using</c> (by full name, from an enclosing namespace, or declared in no namespace)
/// counts as well as the directive itself. Only our own namespaces are reported. A class declared in no namespace
/// belongs to the room of its folder (<c>src/Game/Characters/Sphere.cs</c> is in <c>Characters</c>, the developer
/// utilities in <c>src/Game/Tools/</c> are <c>Tools</c>).
/// </summary>
internal static class NamespaceDependencies
{
    private static readonly string[] ImplicitUsings =
        ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    public static IReadOnlyList<NamespaceUse> Scan(IReadOnlyList<ProjectSources> projects)
    {
        var platform = PlatformReferences();
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable);
        var globalUsings = CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), parse);
        var trees = projects.ToDictionary(p => p.Name, p => p.Files.Select(f => CSharpSyntaxTree.ParseText(f.Text, parse, f.Path)).ToList());
        var ours = OwnNamespaces(trees.Values.SelectMany(t => t));
        var compiled = new Dictionary<string, CSharpCompilation>(StringComparer.Ordinal);
        var uses = new List<NamespaceUse>();
        foreach (var project in projects)
        {
            var references = platform.Concat(project.References.Select(r => compiled[r].ToMetadataReference()));
            var compilation = CSharpCompilation.Create(project.Name, trees[project.Name].Append(globalUsings), references, options);
            compiled[project.Name] = compilation;
            foreach (var tree in trees[project.Name])
            {
                uses.AddRange(ScanTree(tree, compilation.GetSemanticModel(tree, ignoreAccessibility: true), ours));
            }
        }

        return uses;
    }

    /// <summary>The room of every file: its namespace, or its folder for a file declaring none.</summary>
    public static string RoomOfFile(SourceFile file) => RoomOf(CSharpSyntaxTree.ParseText(file.Text, path: file.Path).GetRoot());

    /// <summary>Every namespace declared in our sources, with its enclosing namespaces.</summary>
    private static HashSet<string> OwnNamespaces(IEnumerable<SyntaxTree> trees)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var tree in trees)
        {
            var declarations = tree.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().ToList();
            if (declarations.Count == 0 && FolderRoom(tree.FilePath) is { } folder)
            {
                names.Add(folder);
            }

            foreach (var declaration in declarations)
            {
                var name = declaration.Name.ToString();
                for (var dot = name.Length; dot > 0; dot = name.LastIndexOf('.', dot - 1))
                {
                    names.Add(name[..dot]);
                }
            }
        }

        return names;
    }

    private static IEnumerable<NamespaceUse> ScanTree(SyntaxTree tree, SemanticModel model, HashSet<string> ours)
    {
        var root = tree.GetRoot();
        foreach (var node in root.DescendantNodes())
        {
            switch (node)
            {
                case UsingDirectiveSyntax { GlobalKeyword.RawKind: 0, Name: not null } directive when directive.Alias is null:
                    {
                        var target = directive.StaticKeyword.RawKind == 0 ? directive.Name.ToString() : RoomOf(model.GetSymbolInfo(directive.Name).Symbol);
                        if (target is not null && ours.Contains(target))
                        {
                            yield return Use(directive, target, "using");
                        }

                        break;
                    }

                case SimpleNameSyntax name when name is not IdentifierNameSyntax { IsVar: true } && !IsInsideUsing(name) && !IsDeclarationName(name):
                    {
                        var symbol = model.GetSymbolInfo(name).Symbol ?? model.GetSymbolInfo(name).CandidateSymbols.FirstOrDefault();
                        if (symbol is INamedTypeSymbol { IsImplicitlyDeclared: false } type && type.TypeKind != TypeKind.Error)
                        {
                            var target = RoomOf(type);
                            if (target is not null && ours.Contains(target))
                            {
                                yield return Use(name, target, IsQualified(name) ? "qualified name" : "type " + type.Name);
                            }
                        }

                        break;
                    }
            }
        }

        NamespaceUse Use(SyntaxNode at, string target, string what)
            => new(RoomOf(at), target, tree.FilePath, at.GetLocation().GetLineSpan().StartLinePosition.Line + 1, what);
    }

    private static string? RoomOf(ISymbol? symbol)
    {
        var ns = symbol switch
        {
            INamespaceSymbol n => n,
            _ => symbol?.ContainingNamespace,
        };
        if (ns is null)
        {
            return null;
        }

        if (!ns.IsGlobalNamespace)
        {
            return ns.ToDisplayString();
        }

        var declaredIn = symbol!.DeclaringSyntaxReferences.FirstOrDefault()?.SyntaxTree.FilePath;
        return declaredIn is null ? null : FolderRoom(declaredIn);
    }

    /// <summary><c>src/Game/Tools/CoinsAdder.cs</c> gives <c>Tools</c>; a file at the top of its project has no folder room.</summary>
    internal static string? FolderRoom(string path)
    {
        var parts = path.Replace('\\', '/').Split('/');
        var src = Array.IndexOf(parts, "src");
        return src >= 0 && parts.Length > src + 3 ? parts[src + 2] : null;
    }

    private static string RoomOf(SyntaxNode node)
    {
        var declaration = node.AncestorsAndSelf().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault();
        if (declaration is null)
        {
            declaration = node.SyntaxTree.GetRoot().DescendantNodes().OfType<FileScopedNamespaceDeclarationSyntax>().FirstOrDefault();
        }

        if (declaration is null)
        {
            return FolderRoom(node.SyntaxTree.FilePath) ?? string.Empty;
        }

        var names = declaration.AncestorsAndSelf().OfType<BaseNamespaceDeclarationSyntax>().Select(d => d.Name.ToString()).Reverse();
        return string.Join('.', names);
    }

    private static bool IsInsideUsing(SyntaxNode node) => node.Ancestors().Any(a => a is UsingDirectiveSyntax { Alias: null });

    private static bool IsDeclarationName(SimpleNameSyntax name) => name.Parent is BaseNamespaceDeclarationSyntax || name.Ancestors().Any(a => a is BaseNamespaceDeclarationSyntax d && d.Name.Span.Contains(name.Span));

    private static bool IsQualified(SimpleNameSyntax name)
        => name.Parent is QualifiedNameSyntax q && q.Right == name || name.Parent is MemberAccessExpressionSyntax m && m.Name == name && m.Expression is IdentifierNameSyntax or QualifiedNameSyntax or MemberAccessExpressionSyntax;

    private static List<MetadataReference> PlatformReferences()
    {
        var directory = AppContext.BaseDirectory;
        var trusted = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        // The libraries our projects build on (physics, raylib) sit beside the tests; our own assemblies are compiled from source instead.
        var libraries = Directory.GetFiles(directory, "*.dll").Where(f => Path.GetFileName(f) is "Jitter2.dll" or "Raylib-cs.dll");
        return trusted.Where(f => !Path.GetFileName(f).StartsWith("Drawfall", StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(f).StartsWith("drawfall", StringComparison.Ordinal))
            .Concat(libraries).Distinct().Select(f => (MetadataReference)MetadataReference.CreateFromFile(f)).ToList();
    }
}
