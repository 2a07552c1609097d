using System.Globalization;
using Stockade.Engine.UI;
using Stockade.Game.Combat;
using Stockade.Game.Player;

namespace Stockade.Game.Level;

/// <summary>
/// The house's and the character's health on the HUD, whatever the camera shows. When the house is
/// struck its panel flashes; while raiders are striking it, an arrow at the screen's edge points at
/// it whenever it is out of sight.
/// </summary>
public sealed class HealthPanel : Component, IFrameStep
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private Slider houseBar;
    [Authored] private TextLabel? houseText;
    [Authored] private Slider characterBar;
    [Authored] private Image backing;
    [Authored] private Color flashColor = new(0.85f, 0.2f, 0.15f, 0.95f);
    [Authored, Range(0.05, 5)] private float flashDuration = 0.45f;
    [Authored] private OffScreenPointer? pointer;

    [Inject] private IBattle battle;
    [Inject] private PlayerMoveController player;

    private Color restColor;
    private float lastHouseHp = float.NaN;
    private float flashLeft;
    private int shownHp = -1;
    private int shownMost = -1;

    /// <summary>True from a strike on the house for as long as its flash lasts.</summary>
    public bool IsFlashing => flashLeft > 0f;

    protected override void OnCreate()
    {
        restColor = backing.Color;
        vaultManager.OnPlayerBaseAttack += OnHouseAttacked;
        vaultManager.OnChangeGameState += OnChangeGameState;
    }

    public void FrameStep()
    {
        if (battle.PlayerBase is { } house && house.IsAlive())
        {
            var hp = house.CurrentHp;
            var most = house.UpgradedHp;
            houseBar.Value = most > 0 ? Math.Clamp(hp / most, 0f, 1f) : 0f;
            if (hp < lastHouseHp)
                flashLeft = flashDuration;
            lastHouseHp = hp;
            ShowNumbers(hp, most);
        }
        characterBar.Value = player.UpgradedHp > 0 ? Math.Clamp(player.CurrentHp / player.UpgradedHp, 0f, 1f) : 0f;
        if (flashLeft > 0f)
            flashLeft = Math.Max(0f, flashLeft - Clock.DeltaTime);
        backing.Color = Color.Lerp(restColor, flashColor, flashLeft / flashDuration);
    }

    private void ShowNumbers(float hp, float most)
    {
        if (houseText is null)
            return;
        var left = (int)MathF.Ceiling(Math.Max(hp, 0f));
        var whole = (int)MathF.Round(most);
        if (left == shownHp && whole == shownMost)
            return;
        shownHp = left;
        shownMost = whole;
        houseText.Text = string.Create(CultureInfo.InvariantCulture, $"{left}/{whole}");
    }

    private void OnHouseAttacked(bool isAttacked) =>
        pointer?.Point(isAttacked && battle.PlayerBase is { } house ? house.Transform : null);

    private void OnChangeGameState(GameVaultManager.GameState state)
    {
        if (state != GameVaultManager.GameState.Game)
            pointer?.Point(null);
    }
}
