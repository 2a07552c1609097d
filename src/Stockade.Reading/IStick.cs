namespace Stockade.Reading;

/// <summary>The joystick a player moves the character with.</summary>
public interface IStick
{
    /// <summary>The axes held now: x to the right, y forward, each from -1 to 1; zero when let go.</summary>
    Vector2 Axes { get; }

    /// <summary>Holds the stick at <paramref name="axes"/> until it is held otherwise or let go.</summary>
    void Hold(Vector2 axes);

    /// <summary>Lets go of the stick: the axes return to zero.</summary>
    void Release();
}
