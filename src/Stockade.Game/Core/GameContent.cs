namespace Stockade.Game.Core;

/// <summary>The game's content types and how to load its content folder.</summary>
public static class GameContent
{
    /// <summary>Every component and data-asset type the game's content can name.</summary>
    public static TypeRegistry Types { get; } = TypeRegistry.FromAssemblies(typeof(GameContent).Assembly);

    /// <exception cref="ContentException">The content has errors.</exception>
    public static ContentLibrary Load(string directory, string? displayRoot = null) =>
        ContentLoader.Load(directory, Types, displayRoot);
}
