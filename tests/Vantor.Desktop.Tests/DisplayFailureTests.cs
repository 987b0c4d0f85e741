/*
 * Checks how start-up exceptions are sorted into display failures and other faults, and how a
 * chain of exceptions becomes one text.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Vantor.Desktop.Tests;

public class DisplayFailureTests
{
    /// <summary>
    /// InvalidOperationException appears with both results, so its type alone cannot decide: the
    /// message counts, and so does a wrapped NoSuitableGraphicsDeviceException.
    /// </summary>
    public static TheoryData<Exception, bool> Failures => new()
    {
        { new NoSuitableGraphicsDeviceException("Failed to create graphics device!"), true },
        { new InvalidOperationException("start-up failed", new NoSuitableGraphicsDeviceException("no device")), true },
        { new InvalidOperationException("No available video device"), true },
        { new InvalidOperationException("Could not create GL context"), true },
        { new InvalidOperationException("The scene list is empty."), false },
        { new NullReferenceException(), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Tells_a_missing_display_or_OpenGL_from_other_faults(Exception failure, bool isDisplay)
    {
        Assert.Equal(isDisplay, DisplayFailure.Matches(failure));
    }

    [Fact]
    public void Describes_the_failure_with_its_causes()
    {
        var failure = new InvalidOperationException("outer", new NoSuitableGraphicsDeviceException("inner"));

        // Messages run from the outermost exception inwards, joined by a space.
        Assert.Equal("outer inner", DisplayFailure.Describe(failure));
    }
}
