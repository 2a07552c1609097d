namespace Stockade.Engine.Content;

/// <summary>An authored string that must hold more than white space, such as the name of an object.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotBlankAttribute : Attribute;
