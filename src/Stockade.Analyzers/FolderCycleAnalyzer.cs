using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Stockade.Analyzers;

/// <summary>
/// Keeps the game layer's folders in layers: a folder (a namespace under <c>Stockade.Game</c>) may
/// use the types of another only if that one uses nothing of it, directly or through others. Every
/// use that closes a circle is an error at its place, naming the circle, so a newcomer can read the
/// folders from the bottom up.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class FolderCycleAnalyzer : DiagnosticAnalyzer
{
    private const string Root = "Stockade.Game";

    private static readonly DiagnosticDescriptor Cycle = new(
        "STK0003", "Game folders use each other",
        "{0} uses {1} ({2}), and {1} uses {0} back: {3}",
        "Design", DiagnosticSeverity.Error, isEnabledByDefault: true,
        description: "A folder of the game layer may not use a folder that uses it back, directly or through others.",
        customTags: WellKnownDiagnosticTags.CompilationEnd);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } = ImmutableArray.Create(Cycle);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            if (start.Compilation.AssemblyName != Root)
                return;
            var uses = new ConcurrentDictionary<(string From, string To), Use>();
            start.RegisterSemanticModelAction(model => Collect(model, uses));
            start.RegisterCompilationEndAction(end => Report(end, uses));
        });
    }

    /// <summary>One place where a folder uses another, and the type it uses there.</summary>
    private sealed class Use
    {
        public Use(Location location, string type)
        {
            Location = location;
            Type = type;
        }

        public Location Location { get; }

        public string Type { get; }
    }

    private static void Collect(SemanticModelAnalysisContext context, ConcurrentDictionary<(string, string), Use> uses)
    {
        var model = context.SemanticModel;
        var root = model.SyntaxTree.GetRoot(context.CancellationToken);
        foreach (var name in root.DescendantNodes().OfType<SimpleNameSyntax>())
        {
            if (name.Parent is UsingDirectiveSyntax or QualifiedNameSyntax { Parent: UsingDirectiveSyntax })
                continue;
            var from = FolderOf(model.GetEnclosingSymbol(name.SpanStart, context.CancellationToken)?.ContainingNamespace);
            if (from is null)
                continue;
            var symbol = model.GetSymbolInfo(name, context.CancellationToken).Symbol;
            var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
            var to = FolderOf(type?.ContainingNamespace);
            if (to is null || to == from)
                continue;
            uses.TryAdd((from, to), new Use(name.GetLocation(), type!.Name));
        }
    }

    private static void Report(CompilationAnalysisContext context, ConcurrentDictionary<(string From, string To), Use> uses)
    {
        var edges = uses.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).OrderBy(t => t, System.StringComparer.Ordinal).ToList());
        foreach (var pair in uses.OrderBy(u => u.Key.From, System.StringComparer.Ordinal).ThenBy(u => u.Key.To, System.StringComparer.Ordinal))
        {
            var back = PathBetween(edges, pair.Key.To, pair.Key.From);
            if (back is null)
                continue;
            var circle = string.Join(" → ", new[] { pair.Key.From }.Concat(back));
            context.ReportDiagnostic(Diagnostic.Create(Cycle, pair.Value.Location, pair.Key.From, pair.Key.To, pair.Value.Type, circle));
        }
    }

    /// <summary>The folders from <paramref name="from"/> to <paramref name="to"/> along uses (a shortest way), or null when there is none.</summary>
    private static List<string>? PathBetween(Dictionary<string, List<string>> edges, string from, string to)
    {
        var cameFrom = new Dictionary<string, string> { [from] = from };
        var queue = new Queue<string>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to)
            {
                var path = new List<string>();
                for (var step = to; step != from; step = cameFrom[step])
                    path.Add(step);
                path.Add(from);
                path.Reverse();
                return path;
            }
            if (!edges.TryGetValue(at, out var next))
                continue;
            foreach (var folder in next)
            {
                if (cameFrom.ContainsKey(folder))
                    continue;
                cameFrom[folder] = at;
                queue.Enqueue(folder);
            }
        }
        return null;
    }

    /// <summary>The game folder a namespace is in (<c>Stockade.Game.Combat.Shots</c> is in Combat), or null outside the game.</summary>
    private static string? FolderOf(INamespaceSymbol? space)
    {
        var parts = new List<string>();
        for (var at = space; at is { IsGlobalNamespace: false }; at = at.ContainingNamespace)
            parts.Insert(0, at.Name);
        return parts.Count >= 3 && parts[0] == "Stockade" && parts[1] == "Game" ? parts[2] : null;
    }
}
