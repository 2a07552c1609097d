namespace Stockade.Game.Airdrops;

/// <summary>The clock that sends crates down now and then, at one of the spots that have registered.</summary>
public interface IAirdropClock
{
    /// <summary>Adds a landing spot; a spot that registers twice is listed twice.</summary>
    void AddAirdropPoint(AirdropPoint point);
}
