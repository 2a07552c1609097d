using System.Text.Json;
using Stockade.Reading;

namespace Stockade.Game.Report;

/// <summary>The HUD's panel on show ("start", "game", "win", "lose") and whether the shop's panel is open.</summary>
internal sealed class HudSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        if (subject.FindFirst<IHud>() is not { } hud)
        {
            writer.WriteNull("hud");
            return;
        }
        writer.WriteStartObject("hud");
        writer.WriteString("panel", Name(hud.Panel));
        writer.WriteBoolean("shopOpen", hud.IsShopOpen);
        writer.WriteEndObject();
    }

    private static string Name(HudPanel panel) => panel switch
    {
        HudPanel.Start => "start",
        HudPanel.Win => "win",
        HudPanel.Lose => "lose",
        _ => "game",
    };
}
