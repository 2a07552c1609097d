using System.Globalization;
using Stockade.Engine.Effects;
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;
using Stockade.Game.Player;
using Stockade.Game.Save;
using Stockade.Game.Shop;
using Stockade.Reading;

namespace Stockade.Game.Level;

/// <summary>
/// The level's screen HUD: the start panel until the level is started, then the in-game panel with
/// the countdown to the next wave, then the win or the lose panel with the control that leads on
/// (after <c>endPause</c> seconds in which the level's end is watched); the money, the level's
/// reward, and the shop's trade panel.
/// </summary>
public sealed class LevelUIController : Component, ILateStep, IShopPanel, IHud
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private Transform? winContainer;
    [Authored] private Transform? loseContainer;
    [Authored] private SceneObject? gameContainer;
    [Authored] private SceneObject? startContainer;
    [Authored] private ParticleEffect[] particlesOnWin = [];
    [Authored] private LoadLevelManager? levelManager;
    [Authored] private SceneObject? nextWaveTimerObject;
    [Authored] private TextLabel? nextWaveTimerText;
    [Authored] private TextLabel? moneyText;
    [Authored] private TextLabel? levelRewardText;
    [Authored] private SceneObject[] hideOnFirstLevel = [];
    [Authored] private Template<ShopItem>? shopItemPrefab;
    [Authored] private SceneObject? shopContainer;
    [Authored] private Transform? shopItemsContainer;

    /// <summary>Seconds between the level's end and its panel, for watching the fort fall or the house burn.</summary>
    [Authored, Range(0, 10)] private float endPause;

    [Inject] private PlayerMoveController player;
    [Inject] private LevelController levelController;
    [Inject] private GameSave save;

    private IReadOnlyList<Deal>? openDeals;
    private bool isShopStale;
    private WiredControl? startControl;
    private WiredControl? continueControl;
    private WiredControl? closeShopControl;
    private RoutineHandle? endPanel;

    /// <summary>Which panel shows (the shop is on top of the game panel).</summary>
    HudPanel IHud.Panel =>
        winContainer is { SceneObject.ActiveInHierarchy: true } ? HudPanel.Win
        : loseContainer is { SceneObject.ActiveInHierarchy: true } ? HudPanel.Lose
        : startContainer is { ActiveInHierarchy: true } ? HudPanel.Start
        : HudPanel.Game;

    /// <summary>The countdown's text while it is shown; null while it is hidden.</summary>
    string? IHud.WaveCountdown => nextWaveTimerObject is { ActiveInHierarchy: true } && nextWaveTimerText is { } text ? text.Text : null;

    /// <summary>The trade panel is open.</summary>
    bool IHud.IsShopOpen => openDeals is not null;

    /// <summary>The rows of the open trade panel, in the shop's order.</summary>
    IEnumerable<IShopRow> IHud.ShopRows =>
        shopItemsContainer is null ? [] : shopItemsContainer.Children.Where(c => c.SceneObject.IsAlive())
            .Select(c => c.SceneObject.GetComponent<ShopItem>()).OfType<ShopItem>();

    IControl IHud.Start => startControl ??= WiredControl.To<UpgradeController>(Scene, nameof(UpgradeController.StartLevel));

    IControl IHud.Continue => continueControl ??= WiredControl.To<LevelUIController>(Scene, nameof(StartNextLevel));

    IControl IHud.CloseShop => closeShopControl ??= WiredControl.To<LevelUIController>(Scene, nameof(CloseShop));

    public void FillMoney()
    {
        if (moneyText is not null)
            moneyText.Text = save.Money.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows <paramref name="seconds"/> on the wave countdown as minutes and seconds ("01:05" for 65).</summary>
    public void FillNextWaveTimer(int seconds)
    {
        if (nextWaveTimerText is { } text)
            text.Text = string.Format(CultureInfo.InvariantCulture, @"{0:mm\:ss}", TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Shows or hides the wave countdown.</summary>
    public void ChangeStateNextWaveTimer(bool state) => nextWaveTimerObject?.SetActive(state);

    /// <summary>Opens the lose panel; the character may move again under it.</summary>
    public void LoseLevel()
    {
        if (loseContainer is null)
            return;
        loseContainer.SceneObject.SetActive(true);
        player.StartMove();
        Pop(loseContainer);
    }

    /// <summary>
    /// The panels' continue and retry control: the attempt's save is reset and the level the save
    /// names is loaded. A won level played again and won leads back to the campaign's level; one
    /// lost is tried again.
    /// </summary>
    public void StartNextLevel()
    {
        save.ResetPlayerSave();
        if (vaultManager.CurrentGameState == GameVaultManager.GameState.Win)
            save.EndReplay();
        levelManager?.LoadLevel(save.PlayingLevel);
    }

    /// <summary>Builds the trade panel for <paramref name="deals"/> and shows it; it follows the character's store while open.</summary>
    public void ShowShop(IReadOnlyList<Deal> deals)
    {
        if (openDeals is null)
            player.OnChangeStore += MarkShopStale;
        openDeals = deals;
        RebuildShop();
        shopContainer?.SetActive(true);
    }

    /// <summary>The panel's close control (Esc or B too): the panel goes and the character may move again.</summary>
    public void CloseShop()
    {
        HideShop();
        player.StartMove();
    }

    protected override void OnStart()
    {
        vaultManager.OnChangeGameState += OnChangeGameState;
        // The level controller has put the hub into Init by now, whatever the previous scene left.
        OnChangeGameState(vaultManager.CurrentGameState);
        if (levelRewardText is not null)
            levelRewardText.Text = levelController.Reward.ToString(CultureInfo.InvariantCulture);
        FillMoney();
        if (save.PlayingLevel == 1)
        {
            foreach (var hidden in hideOnFirstLevel)
                hidden.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        if (openDeals is not null)
            player.OnChangeStore -= MarkShopStale;
    }

    private void OnChangeGameState(GameVaultManager.GameState state)
    {
        switch (state)
        {
            case GameVaultManager.GameState.Init:
                winContainer?.SceneObject.SetActive(false);
                HideShop();
                loseContainer?.SceneObject.SetActive(false);
                gameContainer?.SetActive(false);
                startContainer?.SetActive(true);
                break;
            case GameVaultManager.GameState.Game:
                startContainer?.SetActive(false);
                gameContainer?.SetActive(true);
                break;
            case GameVaultManager.GameState.Win:
                // Trading ends with the attempt: the store it would trade from is gone.
                CloseShopIfOpen();
                gameContainer?.SetActive(false);
                // The reward is in the money already.
                FillMoney();
                foreach (var effect in particlesOnWin)
                    effect.Play();
                AfterEndPause(ShowWin);
                break;
            case GameVaultManager.GameState.Lose:
                CloseShopIfOpen();
                gameContainer?.SetActive(false);
                AfterEndPause(LoseLevel);
                break;
        }
    }

    private void ShowWin()
    {
        if (winContainer is null)
            return;
        winContainer.SceneObject.SetActive(true);
        Pop(winContainer);
    }

    private void AfterEndPause(Action show)
    {
        if (endPanel is not null)
            StopRoutine(endPanel);
        endPanel = null;
        if (endPause <= 0f)
        {
            show();
            return;
        }
        endPanel = StartRoutine(ShowLater(show));
    }

    private System.Collections.IEnumerator ShowLater(Action show)
    {
        yield return Wait.Seconds(endPause);
        endPanel = null;
        show();
    }

    private void CloseShopIfOpen()
    {
        if (openDeals is not null)
            CloseShop();
    }

    private void HideShop()
    {
        if (openDeals is not null)
            player.OnChangeStore -= MarkShopStale;
        openDeals = null;
        shopContainer?.SetActive(false);
    }

    /// <summary>
    /// The store says it changes before a removal is made, so the rows are rebuilt later in the
    /// frame, once the counts they show are the ones left.
    /// </summary>
    private void MarkShopStale() => isShopStale = true;

    public void LateStep()
    {
        if (isShopStale)
            RebuildShop();
    }

    private void RebuildShop()
    {
        isShopStale = false;
        if (openDeals is null || shopItemPrefab is null || shopItemsContainer is null)
            return;
        // A player trading with the keys or the gamepad keeps the focus on the row it was on.
        var focusedRow = -1;
        var index = 0;
        foreach (var row in shopItemsContainer.Children.ToList())
        {
            if (row.SceneObject.GetComponent<ShopItem>() is { } item && ReferenceEquals(Scene.UI.Focused, item.Button))
                focusedRow = index;
            index++;
            row.SetParent(null);
            Scene.Destroy(row.SceneObject);
        }
        index = 0;
        foreach (var deal in openDeals)
        {
            var row = Scene.Create(shopItemPrefab, shopItemsContainer);
            row.Fill(deal, CanPay(deal));
            row.Button.OnClick += () => Trade(deal);
            if (index++ == focusedRow)
                Scene.UI.Focused = row.Button;
        }
    }

    private bool CanPay(Deal deal) => player.Store.TryGetValue(deal.Sell.Drop, out var held) && held >= deal.Sell.Count;

    /// <summary>One trade. The store is looked at again now: a row built a moment ago may no longer be affordable.</summary>
    private void Trade(Deal deal)
    {
        if (openDeals is null || !CanPay(deal))
        {
            RebuildShop();
            return;
        }
        player.RemoveFromStore(deal.Sell.Drop, deal.Sell.Count);
        vaultManager.SpawnLoot(Scene, [deal.Buy], player.Transform.Position, 0f);
        RebuildShop();
    }

    private static void Pop(Transform panel)
    {
        panel.LocalScale = Vector3.Zero;
        panel.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
    }
}
