namespace Stockade.Reading;

/// <summary>One drop in the level: loose, on its way somewhere, stacked or a picture on the character's back.</summary>
public interface IDrop : IPart
{
    IDropKind Kind { get; }

    DropPhase Phase { get; }

    /// <summary>It is rising or flying to <paramref name="target"/>.</summary>
    bool IsOnItsWayTo(IDropTarget target);
}
