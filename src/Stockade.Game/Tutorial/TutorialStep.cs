namespace Stockade.Game.Tutorial;

/// <summary>One step of a tutorial: its text, and what ends it (an object to act on, a condition, or both; neither ends it at once).</summary>
public sealed class TutorialStep
{
    [Authored] public TutorialEndCondition? EndCondition;
    [Authored] public string Text = "";
    [Authored] public TutorialCallback? Callback;
    [Authored] public SceneObject? ActiveObject;

    /// <summary>While this step runs, the first wave waits: the lessons before it have not yet shown how to defend the house.</summary>
    [Authored] public bool HoldsWaves;
}
