/*
 * Answers two compiler warnings, CS0649 and CS8618, on fields that carry a binding attribute. For
 * each reported diagnostic, ReportSuppressions traces the location back to a field symbol through
 * FindField, checks its attributes with IsBound, and reports the matching suppression. Whenever a
 * step finds nothing, the diagnostic is left standing.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Stockade.Analyzers;

/// <summary>
/// Silences "never assigned" and "non-nullable field is not initialised" for fields that the content
/// loader ([Authored]) or the scene's container ([Inject]) fills. The loader itself reports a
/// non-nullable authored field that the content leaves unset, so the check is not lost, only moved.
/// </summary>
[DiagnosticAnalyzer(Microsoft.CodeAnalysis.LanguageNames.CSharp)]
public sealed class BoundFieldSuppressor : DiagnosticSuppressor
{
    private static readonly SuppressionDescriptor NeverAssigned = new(
        "STK0001", "CS0649", "The content loader or the scene's container assigns this field.");

    private static readonly SuppressionDescriptor NotInitialised = new(
        "STK0002", "CS8618", "The content loader or the scene's container assigns this field and checks that it is set.");

    /// <summary>
    /// Compared as text with the attribute class's full display name, so renaming or moving either
    /// attribute needs the same change here.
    /// </summary>
    private static readonly string[] BindingAttributes =
    {
        "Stockade.Engine.Content.AuthoredAttribute",
        "Stockade.Engine.InjectAttribute",
    };

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions { get; } =
        ImmutableArray.Create(NeverAssigned, NotInitialised);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            var field = FindField(context, diagnostic);
            if (field is null || !IsBound(field))
                continue;
            // Only diagnostics with the two supported IDs reach this point, so anything other than
            // CS0649 is CS8618.
            context.ReportSuppression(Suppression.Create(
                diagnostic.Id == "CS0649" ? NeverAssigned : NotInitialised, diagnostic));
        }
    }

    private static IFieldSymbol? FindField(SuppressionAnalysisContext context, Diagnostic diagnostic)
    {
        var tree = diagnostic.Location.SourceTree;
        if (tree is null)
            return null;
        var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
        var model = context.GetSemanticModel(tree);

        var declarator = node.FirstAncestorOrSelf<VariableDeclaratorSyntax>();
        // A declarator can also belong to a local variable; the cast then gives null and the
        // warning stays.
        if (declarator is not null)
            return model.GetDeclaredSymbol(declarator, context.CancellationToken) as IFieldSymbol;

        // With an explicit constructor the warning sits on the constructor and names the field.
        var constructor = node.FirstAncestorOrSelf<ConstructorDeclarationSyntax>();
        if (constructor is null)
            return null;
        var type = model.GetDeclaredSymbol(constructor, context.CancellationToken)?.ContainingType;
        var name = QuotedName(diagnostic.GetMessage(CultureInfo.InvariantCulture));
        // Only fields count: if the quoted name is a property, the result is null and its warning
        // stays.
        return name is null ? null : type?.GetMembers(name).OfType<IFieldSymbol>().FirstOrDefault();
    }

    /// <summary>
    /// Takes the text between the first two single quotes: in "field 'sum' must" they sit at 6 and
    /// 10, so three characters from 7 give sum. With fewer than two quotes, end is -1 and the
    /// result is null.
    /// </summary>
    private static string? QuotedName(string message)
    {
        var start = message.IndexOf('\'');
        var end = start < 0 ? -1 : message.IndexOf('\'', start + 1);
        return end > start ? message.Substring(start + 1, end - start - 1) : null;
    }

    private static bool IsBound(IFieldSymbol field) =>
        field.GetAttributes().Any(a => BindingAttributes.Contains(a.AttributeClass?.ToDisplayString()));
}
