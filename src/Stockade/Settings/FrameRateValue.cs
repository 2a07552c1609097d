using System.Text.Json;
using Stockade.Engine.Content;

namespace Stockade.Settings;

/// <summary>settings.json's "frameRate": "auto", "vsync", "unlimited" or a number of frames a second.</summary>
internal readonly record struct FrameRateValue(FrameRateChoice Choice) : IAuthoredValue<FrameRateValue>
{
    /// <summary>The choices the file names by a word; a capped rate is written as its number.</summary>
    private static readonly (string Name, FrameRateChoice Choice)[] Named =
        [("auto", FrameRateChoice.Automatic), ("vsync", FrameRateChoice.VerticalSync), ("unlimited", FrameRateChoice.Unlimited)];

    public static string Expected =>
        $"\"auto\", \"vsync\", \"unlimited\" or frames a second from {FrameRateChoice.MinCap} to {FrameRateChoice.MaxCap}";

    public static bool TryRead(JsonElement json, out FrameRateValue value)
    {
        FrameRateChoice? choice = json.ValueKind switch
        {
            JsonValueKind.String => Named.FirstOrDefault(n => n.Name == json.GetString()) is { Name: not null } named ? named.Choice : null,
            JsonValueKind.Number when json.TryGetInt32(out var cap) && cap is >= FrameRateChoice.MinCap and <= FrameRateChoice.MaxCap =>
                FrameRateChoice.Capped(cap),
            _ => null,
        };
        value = new FrameRateValue(choice ?? default);
        return choice is not null;
    }

    /// <summary>Writes the choice under <paramref name="key"/> as <see cref="TryRead"/> reads it.</summary>
    public void Write(Utf8JsonWriter json, string key)
    {
        var mode = Choice.Mode;
        if (mode == FrameRateMode.Capped)
            json.WriteNumber(key, Choice.Cap);
        else
            json.WriteString(key, Named.First(n => n.Choice.Mode == mode).Name);
    }
}
