using Stockade.Hosting.Devices;

namespace Stockade.Host.Tests;

public class PointerReadingTests
{
    // Before the poll the touch copy of the button was set to the opposite of the mouse copy; the
    // answers are raylib's after it: a copy is down, a copy is up.
    [Theory]
    [InlineData("nothing happened while up", false, true, true, false, false, false)]
    [InlineData("nothing happened while held", true, true, true, true, false, false)]
    [InlineData("a press", false, true, false, true, true, false)]
    [InlineData("a press and its release (a tap)", false, false, true, false, true, true)]
    [InlineData("a release", true, false, true, false, false, true)]
    [InlineData("a release and a new press", true, true, false, true, true, true)]
    public void A_poll_is_read_from_the_two_copies_of_the_button(string scenario, bool wasDown, bool eitherDown, bool eitherUp,
        bool down, bool pressed, bool released)
    {
        var reading = PointerReading.AfterPoll(wasDown, eitherDown, eitherUp);

        Assert.True(new PointerReading(down, pressed, released) == reading, $"{scenario}: {reading}");
    }
}
