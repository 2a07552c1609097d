/*
 * Checks when GamepadVibration asks the motors to rumble and for how long, without a gamepad or
 * real waiting. FakeMotors records the length of each request and SteppedTime stands still until a
 * test moves it. A test makes a request, jumps ahead with At, which also runs an update, and
 * compares the recorded lengths.
 */
using Stockade.Hosting.Devices;

namespace Stockade.Host.Tests;

public class GamepadVibrationTests
{
    private readonly FakeMotors motors = new();
    private readonly SteppedTime time = new();
    private readonly GamepadVibration vibration;

    public GamepadVibrationTests() => vibration = new GamepadVibration(motors, time);

    /// <summary>The rumbles asked for, as milliseconds rounded to whole ones.</summary>
    private List<int> Rumbles => motors.Rumbles.Select(r => (int)Math.Round(r * 1000)).ToList();

    private void At(int milliseconds)
    {
        // The time is absolute, counted from zero and not from the last call, and must be set
        // before the update that reads it.
        time.Milliseconds = milliseconds;
        vibration.Update();
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(50)]
    public void A_vibration_is_one_rumble_of_its_length(int milliseconds)
    {
        vibration.Vibrate(milliseconds);

        Assert.Equal([milliseconds], Rumbles);
    }

    [Fact]
    public void A_pattern_starts_each_pulse_when_its_time_comes()
    {
        // Lengths alternate between rumble and pause, so the pulses of 40, 30 and 10 start at 0,
        // 100 (40 + 60) and 150 (100 + 30 + 20).
        vibration.VibratePattern([40, 60, 30, 20, 10]);
        Assert.Equal([40], Rumbles);

        At(16);
        At(99);
        Assert.Equal([40], Rumbles);

        At(100);
        Assert.Equal([40, 30], Rumbles);

        At(150);
        Assert.Equal([40, 30, 10], Rumbles);
        Assert.False(vibration.IsPlayingPattern);
    }

    /// <summary>
    /// The second pulse lasts from 100 to 140: an update at 110 leaves 30 of its 40 milliseconds,
    /// and one at 140 leaves nothing to rumble.
    /// </summary>
    [Theory]
    [InlineData(110, new[] { 40, 30 })]
    [InlineData(140, new[] { 40 })]
    public void A_pulse_reached_late_gets_what_is_left_of_it(int frameAt, int[] expected)
    {
        vibration.VibratePattern([40, 60, 40]);

        At(frameAt);

        Assert.Equal(expected, Rumbles);
        Assert.False(vibration.IsPlayingPattern);
    }

    [Fact]
    public void A_new_request_replaces_the_pattern_still_playing()
    {
        vibration.VibratePattern([40, 60, 40]);
        vibration.Vibrate(10);

        // The replaced pattern would have started its second pulse at this moment.
        At(100);

        Assert.Equal([40, 10], Rumbles);
    }

    [Fact]
    public void Without_a_gamepad_nothing_rumbles()
    {
        motors.IsConnected = false;

        vibration.Vibrate(50);
        vibration.VibratePattern([40, 60, 40]);
        At(100);

        Assert.Empty(motors.Rumbles);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_vibration_of_no_length_does_not_reach_the_motors(int milliseconds)
    {
        vibration.Vibrate(milliseconds);
        vibration.VibratePattern([]);

        Assert.Empty(motors.Rumbles);
    }

    private sealed class FakeMotors : IGamepadMotors
    {
        public bool IsConnected { get; set; } = true;

        public List<float> Rumbles { get; } = [];

        public void Rumble(float strength, float seconds)
        {
            // Throws into the code under test, so a strength out of range fails whichever test
            // asked for it.
            Assert.InRange(strength, 0.1f, 1f);
            Rumbles.Add(seconds);
        }
    }

    /// <summary>Real time that moves only when the test says, in whole milliseconds.</summary>
    private sealed class SteppedTime : TimeProvider
    {
        public long Milliseconds { get; set; }

        /// <summary>
        /// With 1000 ticks to the second, one tick is one millisecond and GetTimestamp can return
        /// Milliseconds unchanged.
        /// </summary>
        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => Milliseconds;
    }
}
