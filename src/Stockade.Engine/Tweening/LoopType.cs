namespace Stockade.Engine.Tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to its start values and plays again.</summary>
    Restart,

    /// <summary>Plays backwards to its start values, then forwards again (single tweens only).</summary>
    Yoyo,
}
