namespace Stockade.Autoplay.Sources;

/// <summary>
/// One question to the sources: <paramref name="Count"/> more of <paramref name="Kind"/>, for the
/// level as <paramref name="View"/> shows it at <paramref name="Now"/>. <paramref name="Depth"/> is
/// how many buildings and deals deep the question already is (0 for what a site or a tower needs).
/// </summary>
internal readonly record struct GatherQuery(LevelView View, IDropKind Kind, int Count, double Now, int Depth)
{
    /// <summary>How deep the search for a kind may go through buildings and deals (wood → planks → a deal).</summary>
    public const int MostDepth = 3;

    /// <summary>The question for what is needed to make this one's kind: one level deeper; null when that would go too deep.</summary>
    public GatherQuery? Deeper(IDropKind kind, int count) => Depth < MostDepth ? this with { Kind = kind, Count = count, Depth = Depth + 1 } : null;
}
