using System.Globalization;
using Stockade.Engine.UI;

namespace Stockade.Game.Level;

/// <summary>Shows the number of the running wave on the HUD, from the hub's wave starts.</summary>
public sealed class WaveNumberLabel : Component
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private TextLabel label;
    [Authored] private string format = "Wave {0}";
    [Authored] private string beforeFirstWave = "";

    protected override void OnCreate()
    {
        label.Text = beforeFirstWave;
        vaultManager.OnStartWave += OnStartWave;
    }

    private void OnStartWave(int waveNumber) => label.Text = string.Format(CultureInfo.InvariantCulture, format, waveNumber);
}
