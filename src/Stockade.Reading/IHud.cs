namespace Stockade.Reading;

/// <summary>The level's screen: its panels, the countdown to the next wave, the shop's panel and their controls.</summary>
public interface IHud
{
    HudPanel Panel { get; }

    /// <summary>What the countdown to the next wave shows; null while it is hidden.</summary>
    string? WaveCountdown { get; }

    /// <summary>The shop's panel is open.</summary>
    bool IsShopOpen { get; }

    /// <summary>The rows of the open shop panel, in the shop's order.</summary>
    IEnumerable<IShopRow> ShopRows { get; }

    /// <summary>The start panel's control that starts the level.</summary>
    IControl Start { get; }

    /// <summary>The win and lose panels' control: on to the level the save names.</summary>
    IControl Continue { get; }

    /// <summary>The shop panel's control that closes it.</summary>
    IControl CloseShop { get; }
}
