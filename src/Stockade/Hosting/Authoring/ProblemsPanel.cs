using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Rendering;

namespace Stockade.Hosting.Authoring;

/// <summary>
/// The changed content's problems over the game in a watch run, as --check-content words them
/// (file, JSON path, message), on a dark band at the top of the window, until they are mended.
/// </summary>
internal static class ProblemsPanel
{
    /// <summary>More lines than this would cover the level; the count says how many more there are.</summary>
    private const int MostShown = 8;

    public static void Draw(UiFont font, IReadOnlyList<string> problems, float interfaceScale)
    {
        if (problems.Count == 0)
            return;
        var width = Raylib.GetScreenWidth();
        var scale = UILayout.ScreenScale(new Vector2(width, Raylib.GetScreenHeight()), interfaceScale);
        var line = 24 * scale;
        var shown = Math.Min(problems.Count, MostShown);
        var height = (shown + 2) * line + 12 * scale;
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, height), new Color(40, 8, 8, 225));
        Raylib.DrawRectangleRec(new Rectangle(0, height - 4 * scale, width, 4 * scale), new Color(232, 72, 60, 255));
        var left = 16 * scale;
        MenuText.Draw(font, $"The changed content has {problems.Count} problem{(problems.Count == 1 ? "" : "s")}; the game goes on with the last good content",
            new RectF(left, 6 * scale, width - 2 * left, line), 20 * scale, new Color(255, 216, 74, 255), align: 0);
        for (var i = 0; i < shown; i++)
        {
            MenuText.Draw(font, problems[i], new RectF(left, 6 * scale + (i + 1) * line, width - 2 * left, line), 17 * scale, Color.White, align: 0);
        }
        var more = problems.Count > shown ? $"and {problems.Count - shown} more (--check-content lists them all)   " : "";
        MenuText.Draw(font, more + "Save the file mended and the level is rebuilt; F5 reloads by hand",
            new RectF(left, 6 * scale + (shown + 1) * line, width - 2 * left, line), 16 * scale, new Color(220, 200, 200, 255), align: 0);
    }
}
