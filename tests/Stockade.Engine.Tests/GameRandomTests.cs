/*
 * Checks GameRandom with fixed seeds, so that each run sees the same draws: equal seeds repeat
 * their sequence, values keep to their ranges, and rotations favour no direction.
 */
namespace Stockade.Engine.Tests;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_another_seed_other_ones()
    {
        static string Draws(int seed)
        {
            var random = new GameRandom(seed);
            return string.Join(";", Enumerable.Range(0, 20).Select(_ =>
                $"{random.Value}|{random.Range(0, 10)}|{random.InsideUnitSphere()}|{random.Rotation()}"));
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
    }

    [Fact]
    public void Draws_stay_in_their_ranges()
    {
        var random = new GameRandom(7);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Value, 0f, 0.9999999f);
            // The upper end of an integer range is exclusive, so 6 is not drawn; the empty range
            // from 4 to 4 below returns its lower end.
            Assert.InRange(random.Range(3, 6), 3, 5);
            Assert.InRange(random.Range(-2f, 2f), -2f, 2f);
            Assert.True(random.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.Equal(1f, random.Rotation().Length(), 4);
        }
        Assert.Equal(4, random.Range(4, 4));
    }

    [Fact]
    public void Rotations_point_every_way_alike()
    {
        // A uniform rotation turns the forward axis to any direction equally often: each octant of
        // the sphere gets about an eighth of the draws.
        var random = new GameRandom(11);
        var octants = new int[8];
        const int draws = 80_000;
        for (var i = 0; i < draws; i++)
        {
            var d = Vector3.Transform(Vector3.UnitZ, random.Rotation());
            // The signs of X, Y and Z add 1, 2 and 4 to the index, so a direction with positive X
            // and Z and negative Y counts in octant 5.
            octants[(d.X > 0 ? 1 : 0) + (d.Y > 0 ? 2 : 0) + (d.Z > 0 ? 4 : 0)]++;
        }

        // An even share is 10,000 draws, and 9,500 to 10,500 pass. Chance alone strays by about
        // 94, so a count outside these limits points to a real bias.
        Assert.All(octants, count => Assert.InRange(count, draws / 8 * 0.95, draws / 8 * 1.05));
    }
}
