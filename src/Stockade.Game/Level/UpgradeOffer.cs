using Stockade.Reading;

namespace Stockade.Game.Level;

/// <summary>One upgrade of the start panel as the read model shows it: its price now and the control that buys it.</summary>
internal sealed class UpgradeOffer(Func<int> price, IControl control) : IUpgradeOffer
{
    public int Price => price();

    public bool Click() => control.Click();
}
