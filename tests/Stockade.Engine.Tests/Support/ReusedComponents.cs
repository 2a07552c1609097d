namespace Stockade.Engine.Tests.Support;

/// <summary>Run-time state of each kind a pooled copy must put back to a new component's, and one field it keeps.</summary>
public sealed class Scratch : TickedObject
{
    private readonly List<string> seen = [];
    private readonly int[] slots = new int[3];
    private readonly Action count;
    private int[] grown = [];

    public Scratch() => count = () => Hits++;

    public int Hits { get; private set; }

    public string Note { get; set; } = "new";

    public Transform? Aim { get; set; }

    public event Action? Poked;

    /// <summary>Something built in a first life and used in every later one.</summary>
    [KeptOnReuse] public object? Built;

    public IReadOnlyList<string> Seen => seen;

    public IReadOnlyList<int> Slots => slots;

    public int Grown => grown.Length;

    public bool HasPokeHandlers => Poked is not null;

    /// <summary>Changes every run-time field.</summary>
    public void Use()
    {
        count();
        seen.Add("used");
        slots[1] = 7;
        grown = new int[5];
        Note = "used";
        Aim = Transform;
        Poked += () => { };
    }
}

/// <summary>Holds an object of its own that it could not be put back from: its template is never pooled.</summary>
public sealed class Hoarder : Component
{
    private readonly System.Text.StringBuilder notes = new("kept");

    public string Notes => notes.ToString();
}
