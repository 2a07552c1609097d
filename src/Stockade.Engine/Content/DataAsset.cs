namespace Stockade.Engine.Content;

/// <summary>
/// Authored data shared by every scene of a run: loaded once, at start-up, and never copied, so its
/// run-time state and event subscriptions outlive scene changes.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's content path, such as "drops/wood".</summary>
    public string Path { get; internal set; } = "";

    /// <summary>The engine the asset was loaded for.</summary>
    public GameEngine Engine
    {
        get => engine ?? throw new InvalidOperationException($"Asset '{Path}' is not attached to an engine.");
        internal set => engine = value;
    }

    private GameEngine? engine;

    /// <summary>Checks what the field types alone cannot; report problems through <paramref name="validation"/>.</summary>
    public virtual void Validate(ContentValidation validation)
    {
    }

    public override string ToString() => $"{GetType().Name} '{Path}'";
}

/// <summary>What an asset's check can see and where it reports.</summary>
public sealed class ContentValidation
{
    private readonly Action<string> report;

    internal ContentValidation(ContentLibrary library, Action<string> report)
    {
        Library = library;
        this.report = report;
    }

    public ContentLibrary Library { get; }

    public void Error(string message) => report(message);
}
