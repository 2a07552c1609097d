/*
 * Checks that RecordingVibration keeps requests in call order and that VibrationRequest compares
 * by value. The first test depends on that equality, since it compares the recorded list with
 * freshly built requests. The last test guards the shape of the shared short pattern.
 */
using Stockade.Engine.Services;

namespace Stockade.Engine.Tests.Services;

public class RecordingVibrationTests
{
    [Fact]
    public void Every_request_single_or_patterned_is_kept_in_order()
    {
        var vibration = new RecordingVibration();

        vibration.Vibrate(10);
        vibration.Vibrate(20);
        vibration.VibratePattern(VibrationPatterns.Short);
        vibration.Vibrate(50);
        vibration.VibratePattern([100, 20, 100, 20]);

        Assert.Equal(
        [
            VibrationRequest.Single(10),
            VibrationRequest.Single(20),
            VibrationRequest.Pattern(VibrationPatterns.Short),
            VibrationRequest.Single(50),
            VibrationRequest.Pattern(100, 20, 100, 20),
        ], vibration.Requests);
    }

    /// <summary>
    /// The second pair has the same duration, 50, on both sides, so only the kind of request can
    /// tell them apart.
    /// </summary>
    public static TheoryData<VibrationRequest, VibrationRequest, bool> Pairs => new()
    {
        { VibrationRequest.Pattern(40, 60, 40), VibrationRequest.Pattern(40, 60, 40), true },
        { VibrationRequest.Single(50), VibrationRequest.Pattern(50), false },
        { VibrationRequest.Pattern(40, 60, 40), VibrationRequest.Pattern(40, 60), false },
        { VibrationRequest.Single(10), VibrationRequest.Single(20), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Recorded_requests_are_equal_when_their_kind_and_durations_are(VibrationRequest a, VibrationRequest b, bool equal)
    {
        Assert.Equal(equal, a.Equals(b));
        // Equal requests must share a hash code; the unequal pairs here are also expected to have
        // different ones.
        Assert.Equal(equal, a.GetHashCode() == b.GetHashCode());
    }

    [Fact]
    public void The_short_pattern_is_more_than_one_pulse_so_it_never_feels_like_a_single_buzz()
    {
        var pattern = VibrationPatterns.Short;

        // Durations alternate between on and off, so two separate pulses need at least three
        // entries. A zero in the middle would run them together.
        Assert.True(pattern.Length >= 3, "a pattern needs on, off, on");
        Assert.All(pattern.ToArray(), duration => Assert.True(duration > 0));
    }
}
