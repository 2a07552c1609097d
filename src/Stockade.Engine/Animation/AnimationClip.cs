using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Animation;

/// <summary>A key of a track: a value at a time in seconds.</summary>
public sealed class VectorKey
{
    [Authored, AtLeast(0)] public float Time;
    [Authored] public Vector3 Value;
}

/// <summary>
/// A one-shot animation of the playing object's own transform: its local scale and local position
/// follow their keys (straight lines between keys, holding the first and last values outside them).
/// </summary>
public sealed class AnimationClip : DataAsset
{
    [Authored, Positive] private float length = 1f;
    [Authored] private VectorKey[] scaleKeys = [];
    [Authored] private VectorKey[] positionKeys = [];

    public float Length => length;

    public bool AnimatesScale => scaleKeys.Length > 0;

    public bool AnimatesPosition => positionKeys.Length > 0;

    public Vector3 ScaleAt(float time) => Sample(scaleKeys, time);

    public Vector3 PositionAt(float time) => Sample(positionKeys, time);

    public override void Validate(ContentValidation validation)
    {
        CheckOrder(scaleKeys, "scaleKeys", validation);
        CheckOrder(positionKeys, "positionKeys", validation);
    }

    private static void CheckOrder(VectorKey[] keys, string name, ContentValidation validation)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
                validation.Error($"{name} must be in time order (key {i} comes before key {i - 1})");
        }
    }

    private static Vector3 Sample(VectorKey[] keys, float time)
    {
        if (keys.Length == 0)
            return Vector3.Zero;
        if (time <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                var t = span <= 0 ? 1f : (time - keys[i - 1].Time) / span;
                return Vector3.Lerp(keys[i - 1].Value, keys[i].Value, t);
            }
        }
        return keys[^1].Value;
    }
}
