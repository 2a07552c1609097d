namespace Stockade.Game.Airdrops;

/// <summary>A supply crate of one drop kind, falling onto an airdrop point.</summary>
public sealed class Airdrop : Component
{
    [Authored] private DropInfo dropInfo;
    [Authored] private SceneObject? flyObject;

    /// <summary>The kind of drop the crate holds.</summary>
    public DropInfo DropInfo => dropInfo;

    /// <summary>Hides the part of the crate shown only during the first stage of its fall (a parachute).</summary>
    public void HideFlyObject() => flyObject?.SetActive(false);
}
