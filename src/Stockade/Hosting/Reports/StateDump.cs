using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Stockade.Autoplay;
using Stockade.Engine.Preferences;
using Stockade.Game.Report;
using Stockade.Hosting.Scripted;
using Stockade.Reading;

namespace Stockade.Hosting.Reports;

/// <summary>
/// The JSON summary a run writes when it ends (<c>--dump-state</c>): the game's state as the read
/// model shows it (<see cref="GameStateReport"/>), the run itself (seed, frames, game time) and, with a script,
/// what the script played. Nothing in it depends on the wall clock, so two runs with the same
/// seed, script and options write the same bytes. The file is replaced atomically.
/// </summary>
internal static class StateDump
{
    public const string Format = "stockade-state";
    public const int Version = 1;

    /// <summary>Decimals kept of game times: enough to tell frames apart at any frame rate a run uses.</summary>
    private const int TimeDecimals = 4;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file could not be written.</exception>
    public static void Write(string path, IGame game, GameEngine engine, int seed, InputScriptPlayer? script,
        Autoplayer? autoplayer = null)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("format", Format);
            writer.WriteNumber("version", Version);
            GameStateReport.WriteFields(writer, game, engine.Save);

            writer.WriteStartObject("run");
            writer.WriteNumber("seed", seed);
            writer.WriteNumber("frames", engine.Clock.FrameCount);
            writer.WriteNumber("time", Math.Round(engine.Clock.TimeAsDouble, TimeDecimals));
            writer.WriteEndObject();

            if (script is not null)
                WriteScript(writer, script);
            if (autoplayer is not null)
                WriteAutoplay(writer, autoplayer);
            writer.WriteEndObject();
        }
        AtomicFile.Write(path, [.. buffer.WrittenSpan, (byte)'\n']);
    }

    private static void WriteAutoplay(Utf8JsonWriter writer, Autoplayer autoplayer)
    {
        writer.WriteStartObject("autoplay");
        writer.WriteNumber("levelsWon", autoplayer.LevelsWon);
        if (autoplayer.Doing is { } doing)
            writer.WriteString("doing", doing);
        else
            writer.WriteNull("doing");
        if (autoplayer.Failure is { } failure)
            writer.WriteString("failure", failure);
        else
            writer.WriteNull("failure");
        writer.WriteStartArray("levels");
        foreach (var outcome in autoplayer.Outcomes)
        {
            writer.WriteStartObject();
            writer.WriteString("scene", outcome.Scene);
            writer.WriteNumber("level", outcome.Level);
            writer.WriteBoolean("won", outcome.Won);
            writer.WriteNumber("time", Math.Round(outcome.GameTime, TimeDecimals));
            writer.WriteNumber("try", outcome.Attempt);
            writer.WriteNumber("wave", outcome.Wave);
            writer.WriteNumber("sceneObjects", outcome.SceneObjects);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteScript(Utf8JsonWriter writer, InputScriptPlayer script)
    {
        writer.WriteStartObject("input");
        writer.WriteString("script", script.Script.Path);
        writer.WriteStartArray("played");
        foreach (var played in script.Played)
        {
            writer.WriteStartObject();
            writer.WriteNumber("entry", played.Action.Index);
            writer.WriteString("action", played.Action.ToString());
            writer.WriteNumber("at", played.Action.At);
            writer.WriteNumber("frame", played.Frame);
            writer.WriteNumber("time", Math.Round(played.Time, TimeDecimals));
            if (played.Action is WalkToAction)
            {
                if (played.Reached is { } reached)
                    writer.WriteNumber("reached", Math.Round(reached, TimeDecimals));
                else
                    writer.WriteNull("reached");
            }
            if (played.Warning is { } warning)
                writer.WriteString("warning", warning);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("unplayed");
        foreach (var action in script.Unplayed)
            writer.WriteNumberValue(action.Index);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
