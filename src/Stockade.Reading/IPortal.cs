namespace Stockade.Reading;

/// <summary>A portal: once paid it is lit, and with an exit it carries the character from its entrance there.</summary>
public interface IPortal : IPart
{
    /// <summary>It has been paid for and shows.</summary>
    bool IsLit { get; }

    /// <summary>The volume that carries the character through; null for a portal that only shows.</summary>
    IVolume? Entrance { get; }

    /// <summary>Where the character comes out; null for a portal without an exit.</summary>
    Vector3? Exit { get; }
}
