/*
 * Puts beforeFirstWave in the label on creation, then replaces it with the formatted number
 * whenever the hub raises OnStartWave.
 */
using System.Globalization;
using Stockade.Engine.UI;

namespace Stockade.Game.Level;

/// <summary>Shows the number of the running wave on the HUD, from the hub's wave starts.</summary>
public sealed class WaveNumberLabel : Component, IValidatedRecord
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private TextLabel label;
    [Authored] private string format = "Wave {0}";
    [Authored] private string beforeFirstWave = "";

    void IValidatedRecord.Validate(ContentValidation validation) =>
        AuthoredFormat.Check(validation, nameof(format), format, numbers: 1);

    protected override void OnCreate()
    {
        label.Text = beforeFirstWave;
        vaultManager.OnStartWave += OnStartWave;
    }

    /// <summary>
    /// The number is shown as the hub passes it, with no offset: 3 gives "Wave 3" under the default
    /// format.
    /// </summary>
    private void OnStartWave(int waveNumber) => label.Text = string.Format(CultureInfo.InvariantCulture, format, waveNumber);
}
