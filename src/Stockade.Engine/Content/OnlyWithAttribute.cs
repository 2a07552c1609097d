namespace Stockade.Engine.Content;

/// <summary>
/// An authored field that belongs with another of its record, such as a setting of one choice of a
/// <see cref="OneOfAttribute"/>: given without <see cref="Partner"/>, it is reported and not read.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OnlyWithAttribute(string partner) : Attribute
{
    public string Partner { get; } = partner;
}
