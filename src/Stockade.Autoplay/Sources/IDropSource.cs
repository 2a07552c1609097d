namespace Stockade.Autoplay.Sources;

/// <summary>One way the level offers of getting more of a kind of drop.</summary>
internal interface IDropSource
{
    /// <summary>A goal that brings more of the kind asked for; null when this source offers none now.</summary>
    AutoplayGoal? Offer(GatherQuery query, IGathering gathering);
}
