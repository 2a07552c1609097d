/*
 * Checks the Curve type on its own and then as an authored field. The first tests evaluate curves
 * built in code: values at and between keys, behaviour outside the keys, explicit tangents, and
 * keys that must be refused. The later ones pass JSON through ContentFixture into a CurveHolder
 * and read the curve back, check that template copies share it, or look at the error for a
 * malformed list.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

/// <summary>A component with a curve, as a bullet's flight would have.</summary>
public sealed class CurveHolder : Component
{
    /// <summary>
    /// Content sets this private field by its name, so renaming it breaks the JSON in the tests
    /// below. Without authored keys it stays the empty curve, which evaluates to zero.
    /// </summary>
    [Authored] private Curve flyCurve = Curve.Empty;

    public Curve FlyCurve => flyCurve;
}

public class CurveTests
{
    private const float Tolerance = 1e-5f;

    // The bullet's arc: up to 0.2 at the middle and back down.
    private static readonly Curve Arc = new(new CurveKey(0, 0), new CurveKey(0.5f, 0.2f), new CurveKey(1, 0));

    /// <summary>
    /// Halfway to the peak a straight line would give 0.1; the expected 0.125 shows the curve
    /// bulging upward. It is what a cubic gives with slope 0.4 at the first key and a flat peak:
    /// 0.1 + 0.5 * 0.4 / 8. Times before the first key or after the last take that key's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.75f, 0.125f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void The_arc_passes_its_keys_and_rises_smoothly_between_them(float time, float expected) =>
        Assert.Equal(expected, Arc.Evaluate(time), Tolerance);

    /// <summary>
    /// Between the keys (0, 1) and (2, 3) the line is time + 1, so 0.5 gives 1.5. Outside them the
    /// value stays at 1 or 3 and doesn't follow the slope on.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(9f, 3f)]
    public void Two_keys_make_a_straight_line_held_flat_outside_it(float time, float expected) =>
        Assert.Equal(expected, new Curve(new CurveKey(0, 1), new CurveKey(2, 3)).Evaluate(time), Tolerance);

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_given_with_the_keys_ease_in_and_out(float time, float expected)
    {
        // The last two numbers of a key are its incoming and outgoing tangents. With both zero the
        // segment is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
        var eased = new Curve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0));

        Assert.Equal(expected, eased.Evaluate(time), Tolerance);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(100f)]
    public void An_empty_curve_is_zero_and_one_key_is_its_value_everywhere(float time)
    {
        // Compared without tolerance: with fewer than two keys there is nothing to interpolate, so
        // the result must be exact.
        Assert.Equal(0f, Curve.Empty.Evaluate(time));
        Assert.Equal(4f, new Curve(new CurveKey(2, 4)).Evaluate(time));
    }

    public static TheoryData<string, float[]> Shapes => new()
    {
        // Pairs of time and value.
        { "arc", [0, 0, 0.5f, 0.2f, 1, 0] },
        { "steep step", [0, 0, 1, 0, 1.01f, 1, 2, 1] },
        { "spike", [0, 0, 0.1f, 1, 1, 1.05f, 1.1f, 0] },
        { "uneven spacing", [0, 5, 0.01f, 4, 3, -2, 3.5f, 10, 10, 10.5f] },
        { "zigzag", [0, 0, 1, 1, 2, 0, 3, 1, 4, 0] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Between_two_keys_the_curve_stays_between_their_values_and_moves_one_way(string shape, float[] pairs)
    {
        // The flat array holds two numbers for each key, so its length must be even: the six
        // numbers of "arc" make three keys.
        var keys = new CurveKey[pairs.Length / 2];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = new CurveKey(pairs[2 * i], pairs[2 * i + 1]);
        var curve = new Curve(keys);

        for (var k = 0; k + 1 < keys.Length; k++)
        {
            var (from, to) = (keys[k], keys[k + 1]);
            var low = MathF.Min(from.Value, to.Value) - Tolerance;
            var high = MathF.Max(from.Value, to.Value) + Tolerance;
            // Starting from the key's own value makes the first step subject to the direction
            // check too.
            var previous = from.Value;
            for (var step = 1; step <= 200; step++)
            {
                var value = curve.Evaluate(from.Time + (to.Time - from.Time) * step / 200f);
                Assert.True(value >= low && value <= high, $"{shape}: {value} leaves [{low}, {high}] between keys {k} and {k + 1}");
                // The product is negative when a step goes against the direction of the segment.
                // On a segment from 0 to 1, a drop of 0.001 gives -0.001 and fails. Between keys
                // of equal value the product is zero, so there the band from low to high is the
                // sole check.
                Assert.True((value - previous) * (to.Value - from.Value) >= -Tolerance, $"{shape}: turns back between keys {k} and {k + 1}");
                previous = value;
            }
        }
    }

    /// <summary>
    /// The first row repeats a time, the second goes back in time and the third is not a number.
    /// Ordered comparisons with NaN are false, so a test for "not later than the key before" would
    /// not catch that row by itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(float.NaN, 2f)]
    public void Keys_out_of_time_order_or_not_finite_are_refused(float secondTime, float thirdTime) =>
        Assert.Throws<ArgumentException>(() =>
            new Curve(new CurveKey(0, 0), new CurveKey(secondTime, 1), new CurveKey(thirdTime, 0)));

    private static (string, string) Holder(string curveJson) => ("scenes/Main.json", $$"""
        { "objects": [ { "name": "Bullet", "components": { "CurveHolder": { "flyCurve": {{curveJson}} } } } ] }
        """);

    [Fact]
    public void Content_authors_a_curve_as_a_list_of_time_and_value_pairs()
    {
        var engine = ContentFixture.Engine("Main", Holder("[[0, 0], [0.5, 0.2], [1, 0]]"));

        var curve = engine.ActiveScene!.FindFirst<CurveHolder>()!.FlyCurve;

        Assert.Equal(0.2f, curve.Evaluate(0.5f), Tolerance);
        Assert.Equal(0.125f, curve.Evaluate(0.25f), Tolerance);
    }

    [Fact]
    public void Content_may_give_a_key_its_tangents()
    {
        var engine = ContentFixture.Engine("Main", Holder("[[0, 0, 0, 0], [1, 1, 0, 0]]"));

        var curve = engine.ActiveScene!.FindFirst<CurveHolder>()!.FlyCurve;

        Assert.Equal(0.15625f, curve.Evaluate(0.25f), Tolerance);
    }

    [Fact]
    public void Copies_of_a_template_share_its_curve()
    {
        var engine = ContentFixture.Engine(null,
            ("templates/bullet.json", """{ "name": "Bullet", "components": { "CurveHolder": { "flyCurve": [[0, 0], [1, 1]] } } }"""));
        var scene = engine.LoadEmptyScene("Test");
        var template = engine.Content.GetTemplate<CurveHolder>("bullet");

        var first = scene.Create(template);
        var second = scene.Create(template);

        // Same compares references, so a copy holding an equal but separate curve would fail.
        Assert.Same(template.Prototype.FlyCurve, first.FlyCurve);
        Assert.Same(first.FlyCurve, second.FlyCurve);
    }

    /// <summary>
    /// The second argument is the path below the field: empty for the whole value, "/1" for the
    /// second key, and "/2/0" for the time inside the third key, where the fault lies in that one
    /// number.
    /// </summary>
    [Theory]
    [InlineData("3", "", "CurveHolder.flyCurve expects a curve: a list of keys [time, value] or [time, value, inTangent, outTangent], found 3")]
    [InlineData("[[0, 0], [1, 2, 3]]", "/1", "CurveHolder.flyCurve[1] expects a key [time, value] or [time, value, inTangent, outTangent]")]
    [InlineData("[[0, \"up\"]]", "/0", "CurveHolder.flyCurve[0] expects a key")]
    [InlineData("[[0, 0], [0.5, 1], [0.5, 0]]", "/2/0", "CurveHolder.flyCurve[2] expects a time after the key before it (0.5), found 0.5")]
    public void A_malformed_curve_is_reported_at_its_json_path(string curveJson, string under, string message)
    {
        var errors = ContentFixture.Errors(Holder(curveJson));

        var error = Assert.Single(errors);
        Assert.Equal("content/scenes/Main.json", error.File);
        Assert.Equal("/objects/0/components/CurveHolder/flyCurve" + under, error.JsonPath);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
