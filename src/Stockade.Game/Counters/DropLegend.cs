using Stockade.Engine.UI;
using Stockade.Reading;

namespace Stockade.Game.Counters;

/// <summary>
/// Says what the letters on the counters stand for: a line with the icon and the name of every
/// drop kind the level deals in (what its nodes yield, its sites ask for, its buildings take and
/// make, its deals swap, its crates bring and its towers fire), in the order the hub lists the
/// kinds, and under them the authored lines that explain the marks on the ground. The panel is as
/// tall as what it holds; its control opens and closes it. Open while a level begins, it folds
/// away by itself when the first wave starts (<c>foldsAtFirstWave</c>), leaving the screen to the fight.
/// </summary>
public sealed class DropLegend : Component
{
    [Authored] private GameVaultManager vaultManager;
    [Authored] private UIRect panel;
    [Authored] private Transform rows;
    [Authored] private Template<LegendRow> rowPrefab;

    /// <summary>The lines about the marks on the ground, placed under the kinds.</summary>
    [Authored] private UIRect? marks;

    /// <summary>The panel's height over its rows: its title and its padding.</summary>
    [Authored, Range(0, 400)] private float headerHeight = 34f;
    [Authored, Range(1, 200)] private float rowHeight = 24f;
    [Authored, Range(0, 400)] private float bottomPadding = 8f;
    [Authored] private TextLabel? toggleLabel;
    [Authored] private string openText = "Hide legend";
    [Authored] private string closedText = "Legend";
    [Authored] private bool foldsAtFirstWave = true;

    private readonly List<DropInfo> kinds = [];

    /// <summary>The kinds listed, in the hub's order.</summary>
    public IReadOnlyList<DropInfo> Kinds => kinds;

    public bool IsOpen => panel.SceneObject.ActiveSelf;

    /// <summary>Opens the legend if it is closed, closes it if it is open.</summary>
    public void Toggle()
    {
        panel.SceneObject.SetActive(!IsOpen);
        ShowToggle();
    }

    protected override void OnStart()
    {
        var used = LevelKinds.Of(new SceneLevel(Scene));
        foreach (var kind in vaultManager.AllKinds)
        {
            if (!used.Contains(kind))
                continue;
            kinds.Add(kind);
            var row = Scene.Create(rowPrefab, rows);
            row.Fill(kind);
            if (row.GetComponent<UIRect>() is { } rect)
                rect.Position = new Vector2(rect.Position.X, (kinds.Count - 1) * rowHeight);
        }
        Fit();
        ShowToggle();
        vaultManager.OnStartWave += OnStartWave;
    }

    private void OnStartWave(int wave)
    {
        if (wave != 1 || !foldsAtFirstWave || !IsOpen)
            return;
        Toggle();
    }

    /// <summary>The marks' lines go under the kinds, and the panel is as tall as what it holds.</summary>
    private void Fit()
    {
        var height = headerHeight + kinds.Count * rowHeight;
        if (marks is not null)
        {
            marks.Position = new Vector2(marks.Position.X, height);
            height += marks.Size.Y;
        }
        panel.Size = new Vector2(panel.Size.X, height + bottomPadding);
    }

    private void ShowToggle()
    {
        if (toggleLabel is not null)
            toggleLabel.Text = IsOpen ? openText : closedText;
    }
}
