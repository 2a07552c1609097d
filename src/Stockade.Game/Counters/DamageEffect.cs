using Stockade.Engine.Tweening;
using Stockade.Engine.UI;

namespace Stockade.Game.Counters;

/// <summary>
/// The floating number over something that was hit ("-12", or "slow" for a hit without damage), in
/// the colour of who was hit: it rises with a bounce, grows a little and fades out over a second,
/// then it is gone. They come from their template's pool (see <see cref="DamageNumbers"/>), so the
/// rise is built once per copy and restarted in each life.
/// </summary>
public sealed class DamageEffect : TickedObject
{
    [Authored] private TextLabel text;

    [KeptOnReuse] private Sequence? rise;

    private readonly Action vanish;

    public DamageEffect() => vanish = Vanish;

    public TextLabel Text => text;

    /// <summary>Shows <paramref name="shown"/> in <paramref name="color"/> and starts the rise from where the number is now.</summary>
    public void Rise(string shown, Color color)
    {
        text.Text = shown;
        text.Color = color;
        if (rise is not null)
        {
            rise.Restart();
            return;
        }
        rise = Scene.Tweens.CreateSequence()
            .Join(Transform.TweenHeight(1f, 1f).SetRelative().SetEase(Ease.OutBounce))
            .Join(Transform.TweenLocalScale(1.1f, 1f))
            .Join(text.TweenAlpha(0f, 1f).SetEase(Ease.InQuart))
            .OnComplete(vanish);
    }

    private void Vanish() => Scene.Destroy(SceneObject);
}
