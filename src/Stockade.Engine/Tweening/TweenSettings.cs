namespace Stockade.Engine.Tweening;

/// <summary>Settings every tween and sequence takes; generic so that a sequence stays a sequence in a chain.</summary>
public static class TweenSettings
{
    /// <summary>Plays it <paramref name="count"/> times (-1: without end); set before it begins.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ChangeLoops(count, type);
        return tween;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once, after the final values are applied (for loops: after the
    /// last). Replaces any earlier callback. An endless or killed tween never calls it.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.SetOnComplete(action);
        return tween;
    }
}
