namespace Stockade.Autoplay.Tests.Fakes;

/// <summary>A level made of the parts it is given, in their order, over flat open ground: every way is straight.</summary>
public sealed class FakeLevel : ILevel, IWays
{
    public List<object> Parts { get; } = [];

    public string Name => "Test Level";

    public IWays Ways => this;

    public void FindAll<T>(List<T> into, bool alsoHidden = false) where T : class => into.AddRange(Parts.OfType<T>());

    public T? FindFirst<T>(bool alsoHidden = false) where T : class => Parts.OfType<T>().FirstOrDefault();

    public int CountObjects() => Parts.Count;

    public bool FindWay(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(from);
        corners.Add(to);
        return true;
    }
}

/// <summary>The game around one fake level: its time is set by the test.</summary>
public sealed class FakeGame(ILevel level) : IGame, IProgress
{
    public ILevel? Level => level;

    public IProgress Progress => this;

    public LevelState? State => LevelState.Game;

    public double Time { get; set; }

    public int Money => 0;

    public int LastLevel => 1;
}

/// <summary>A stick that keeps what it was last held at.</summary>
public sealed class FakeStick : IStick
{
    public Vector2 Axes { get; private set; }

    public void Hold(Vector2 axes) => Axes = axes;

    public void Release() => Axes = Vector2.Zero;
}
