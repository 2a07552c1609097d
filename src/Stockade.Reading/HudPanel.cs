namespace Stockade.Reading;

/// <summary>The panel the level's HUD shows.</summary>
public enum HudPanel
{
    /// <summary>Before the level starts: the upgrades and the start control.</summary>
    Start,

    /// <summary>In play (the shop's panel opens on top of it).</summary>
    Game,

    /// <summary>The level is won: the control that goes on.</summary>
    Win,

    /// <summary>The level is lost: the control that tries again.</summary>
    Lose,
}
