namespace Stockade.Autoplay;

/// <summary>How the autoplayer behaves once it is near a goal's place.</summary>
internal enum GoalKind
{
    /// <summary>Walk there and let go of the stick (a stop inside a site's volume hands drops over).</summary>
    StopAt,

    /// <summary>Walk there and keep pushing towards it (a node to harvest, which the character faces).</summary>
    PushInto,

    /// <summary>Walk into a volume that reacts to the character entering it; step out first if already in.</summary>
    Enter,

    /// <summary>Stand still where the character is.</summary>
    Wait,
}

/// <summary>
/// What the autoplayer is doing: a place, how near is near enough, what to do there, and the part
/// of the level it is for (a site, a node, an enemy), by which two decisions in a row are known to want the same.
/// </summary>
internal sealed record AutoplayGoal(string What, GoalKind Kind, Vector3 Place, float Within, object? For)
{
    /// <summary>The trigger volume to stand in: being inside it is being there, however far its centre.</summary>
    public IVolume? Volume { get; init; }

    /// <summary>The goal only waits for the level (a node to grow back, a building to finish): better things may be done first.</summary>
    public bool IsWaiting { get; init; }

    public static AutoplayGoal Waiting(string why, Vector3 where) => new(why, GoalKind.Wait, where, 0f, null);

    /// <summary>Whether a character at <paramref name="position"/> is where the goal wants it.</summary>
    public bool IsReachedFrom(Vector3 position) =>
        Volume is { } volume ? volume.Contains(position, 0.3f) : Flat.Distance(position, Place) <= Within;

    public bool IsSameAs(AutoplayGoal? other) =>
        other is not null && other.Kind == Kind && ReferenceEquals(other.For, For) && other.What == What;
}
