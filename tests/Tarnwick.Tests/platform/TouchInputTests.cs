/*
 * Tests how touches are kept in slots across frames. Touch events arrive between calls to
 * BeginFrame, which clears the Began marks and drops fingers already lifted.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public sealed class TouchInputTests
{
    [Fact]
    public void A_new_finger_takes_the_lowest_free_slot_and_a_tap_inside_one_frame_is_still_seen()
    {
        var input = new InputState();
        input.TouchDown(1, new Vector2(10, 10));
        input.TouchDown(2, new Vector2(20, 20));
        input.TouchDown(3, new Vector2(30, 30));
        input.BeginFrame();
        input.TouchUp(1);
        // Finger 1 is removed only here, not in TouchUp, and that frees its slot.
        input.BeginFrame();
        Assert.Equal([2, 3], input.Touches.Select(t => t.Id));
        Assert.All(input.Touches, t => Assert.False(t.Began));

        input.TouchDown(4, new Vector2(40, 40));
        input.TouchUp(4);
        // Finger 4 went into the slot finger 1 left, ahead of 2 and 3.
        Assert.Equal([4, 2, 3], input.Touches.Select(t => t.Id));
        var tap = input.TouchById(4)!.Value;
        // Down and up both came before the next BeginFrame, so the touch reads as begun but no
        // longer pressed.
        Assert.True(tap.Began);
        Assert.False(tap.Pressed);
        input.BeginFrame();
        Assert.Null(input.TouchById(4));
    }

    [Fact]
    public void Losing_focus_lifts_every_finger()
    {
        var input = new InputState();
        input.TouchDown(1, Vector2.Zero);
        input.ReleaseAll();
        // The touch is still listed after the release, so the lift can be noticed.
        Assert.False(input.TouchById(1)!.Value.Pressed);
    }
}
