namespace Stockade.Reading;

/// <summary>A control on screen that a player can click.</summary>
public interface IControl
{
    /// <summary>Clicks the control as the player would; false when it cannot take a click now (hidden, greyed out, absent).</summary>
    bool Click();
}
