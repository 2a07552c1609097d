namespace Stockade.Engine.Content;

/// <summary>Limits shared by the ranges of authored values.</summary>
public static class AuthoredLimits
{
    /// <summary>
    /// How far from the origin anything authored may reach, and how large a size or scale may be.
    /// A level is a few hundred units across; the physics engine refuses shapes whose bounds are
    /// many orders of magnitude larger.
    /// </summary>
    public const double WorldBound = 10_000;

    /// <summary>The most items an authored count may make at once (particles kept by one effect).</summary>
    public const double MaxItems = 100_000;

    /// <summary>
    /// The most game objects one authored count may stand for: drops spilled by a hit or a loot,
    /// given by a deal or a crate, asked for by a site or held by a building, enemies of a group or
    /// groups of a wave, models of a stack. Each is an object of its own with a model and often a
    /// body, so a count in the tens of thousands takes the run's memory; levels ask for tens.
    /// </summary>
    public const double MaxCount = 1_000;
}
