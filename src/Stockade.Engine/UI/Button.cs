using Stockade.Engine.Content;
using Stockade.Engine.Services;

namespace Stockade.Engine.UI;

/// <summary>
/// A control the player clicks (or, when it has the focus, presses Enter or the gamepad's A on).
/// A button that is not interactable takes no clicks; it is drawn as its images are (the game
/// greys them out itself).
/// </summary>
public sealed class Button : Component
{
    /// <summary>The effect every click plays, whoever clicks: the player, a script or the autoplayer.</summary>
    public const string ClickSound = "click";

    [Authored] private bool interactable = true;
    [Authored] private ComponentCall[] onClick = [];

    /// <summary>The panel's way back: Esc or the gamepad's B clicks it while it can be clicked (a panel's close control).</summary>
    [Authored] private bool isCancel;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The calls content wires to the button, made in order on every click.</summary>
    public IReadOnlyList<ComponentCall> Calls => onClick;

    /// <summary>Raised when the button is clicked while interactable, active and switched on, after its authored calls.</summary>
    public event Action? OnClick;

    /// <summary>Clicks the button as the player would; false when it cannot take a click now.</summary>
    public bool Click()
    {
        if (!CanBeClicked)
            return false;
        var engine = Scene.Engine;
        engine.BeginClick(this);
        try
        {
            engine.Platform.Sound.Play(ClickSound);
            foreach (var call in onClick)
                call.Invoke();
            OnClick?.Invoke();
        }
        finally
        {
            engine.EndClick();
        }
        return true;
    }

    public bool CanBeClicked => interactable && IsActiveAndEnabled;

    public bool IsCancel => isCancel;
}
