using Stockade.Engine.Rendering;
using Stockade.Reading;

namespace Stockade.Game.Core;

/// <summary>
/// One kind of drop (a resource type). In memory a kind is its asset: maps keyed by kind compare
/// references, never names; the unique <see cref="Name"/> is what the save stores.
/// </summary>
public sealed class DropInfo : DataAsset, IDropKind
{
    [Authored] public readonly string Name = "";
    [Authored] public readonly Sprite Icon = new();

    string IDropKind.Name => Name;

    public override void Validate(ContentValidation validation)
    {
        if (string.IsNullOrWhiteSpace(Name))
            validation.Error("DropInfo.Name must be set: it is the key the save stores the kind under");
        foreach (var other in validation.Library.Assets.Values.OfType<DropInfo>())
        {
            if (other != this && other.Name == Name && string.CompareOrdinal(other.Path, Path) < 0)
                validation.Error($"DropInfo.Name '{Name}' is also the name of '{other.Path}'; names are unique");
        }
    }

    public override string ToString() => Name;
}
