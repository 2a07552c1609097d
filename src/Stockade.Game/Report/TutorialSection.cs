/*
 * Writes the tutorial field from the first tutorial found in the scene, as one object, or as null
 * when there is none or no scene.
 */
using System.Text.Json;
using Stockade.Reading;

namespace Stockade.Game.Report;

/// <summary>The tutorial's running step, its steps, the text on screen and the steps passed.</summary>
internal sealed class TutorialSection : IReportSection
{
    public void Write(Utf8JsonWriter writer, ReportSubject subject)
    {
        if (subject.FindFirst<ITutorial>() is not { } tutorial)
        {
            writer.WriteNull("tutorial");
            return;
        }
        writer.WriteStartObject("tutorial");
        writer.WriteNumber("step", tutorial.Step);
        writer.WriteNumber("of", tutorial.StepCount);
        writer.WriteString("text", tutorial.Text);
        writer.WriteStartArray("passed");
        // Bare numbers in the order the tutorial holds them; with none passed the array is empty.
        foreach (var step in tutorial.Passed)
            writer.WriteNumberValue(step);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
