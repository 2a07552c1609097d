using Stockade.Engine.Services;

namespace Stockade.Host.Tests;

/// <summary>
/// In frame <c>atFrame</c>, puts a folder where the save file is (as a full or failing disk would
/// refuse the writes), and changes the save every frame, so that every write after it fails.
/// </summary>
public sealed class SaveTakenAway : Component, IFrameStep
{
    [Authored] private int atFrame = 2;

    void IFrameStep.FrameStep()
    {
        var path = Scene.Engine.Platform.Preferences.Path!;
        if (Clock.FrameCount == atFrame)
        {
            // The writes already under way finish first: from here on every write meets the folder.
            Scene.Engine.Save.WaitForWrites();
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        Scene.Engine.Platform.Preferences.SetInt("frame", (int)Clock.FrameCount);
    }
}
