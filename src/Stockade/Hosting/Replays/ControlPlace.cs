using Stockade.Engine.UI;

namespace Stockade.Hosting.Replays;

/// <summary>
/// Where a control stands, so that a click recorded on it finds it again: its path of names from
/// the scene's root and, since copies of a row share names, which of the controls with that path it
/// is in the scene's order.
/// </summary>
internal static class ControlPlace
{
    public static (string Path, int Ordinal) Of(Button button)
    {
        var path = button.Transform.HierarchyPath();
        var ordinal = 0;
        foreach (var other in button.Scene.FindAll<Button>())
        {
            if (ReferenceEquals(other, button))
                break;
            if (other.Transform.HierarchyPath() == path)
                ordinal++;
        }
        return (path, ordinal);
    }

    /// <summary>The control at <paramref name="path"/> and <paramref name="ordinal"/> in <paramref name="scene"/>; null when there is none.</summary>
    public static Button? Find(Scene? scene, string path, int ordinal)
    {
        if (scene is null)
            return null;
        var seen = 0;
        foreach (var button in scene.FindAll<Button>())
        {
            if (button.Transform.HierarchyPath() != path)
                continue;
            if (seen++ == ordinal)
                return button;
        }
        return null;
    }
}
