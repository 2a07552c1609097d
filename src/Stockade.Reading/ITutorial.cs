namespace Stockade.Reading;

/// <summary>A level's tutorial: its steps, one after another, each pointing at what to act on.</summary>
public interface ITutorial
{
    /// <summary>It has not been destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>The running step's number from 1; 0 when no step runs.</summary>
    int Step { get; }

    int StepCount { get; }

    /// <summary>The text on screen.</summary>
    string Text { get; }

    /// <summary>The steps done, by number, in the order they were.</summary>
    IReadOnlyList<int> Passed { get; }

    /// <summary>What the running step points at (a site, a structure, a building's input); null when it points at nothing.</summary>
    IPart? Target { get; }
}
