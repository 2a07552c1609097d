namespace Stockade.Engine.Content;

/// <summary>
/// Why the content's reflection holds in a trimmed or ahead-of-time build. Content names component,
/// data-asset and service-installer types by class name, and the engine reads, makes, copies and
/// resets them and their records field by field; the trimmer cannot follow a type found by its name.
/// An executable that trims keeps the engine's and the game's assemblies whole instead
/// (<c>TrimmerRootAssembly</c>), so every such type is there with all its fields, constructors and
/// methods. No code is made while the game runs: what is generic over a type content names goes
/// through non-generic forms (<see cref="Array"/>, <see cref="System.Collections.IList"/>).
/// </summary>
internal static class KeptWhole
{
    public const string Justification =
        "The types reached here are content's types, their records and collections, in assemblies an executable that trims keeps whole (TrimmerRootAssembly).";
}
