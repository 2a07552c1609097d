namespace Stockade.Engine;

/// <summary>
/// A run-time field that a pooled copy keeps from one life to the next (see
/// <see cref="Scene.CreatePooled{T}(Content.Template{T}, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>):
/// something the component builds once and starts afresh in each life, such as a tween it restarts.
/// Every other run-time field is put back to what a new component holds.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
