/*
 * Pins down how keys, a stick and the mouse become the tilt, touches and key presses that the game
 * reads. TiltRamp, PointerTracker and KeyTaps keep state from one frame to the next, so each test
 * makes its own object and feeds it frame by frame, and the order of those calls is part of what
 * is tested. The key map holds no such state and is compared with the Key enum as a whole. Time is
 * passed in as a fixed step, so nothing here waits on a clock.
 */
using System.Numerics;
using Mirovel.Desktop.Input;
using Mirovel.Engine;

namespace Mirovel.Desktop.Tests;

public class TiltRampTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Calls Update once for each sixtieth of a second and returns the last value. The small margin
    /// keeps float rounding from adding a frame: 0.1 s is six updates, and 0.1 s less one frame is
    /// five.
    /// </summary>
    private static float Hold(TiltRamp ramp, bool left, bool right, float seconds, float? stick = null)
    {
        var value = ramp.Value;
        for (var t = 0f; t < seconds - 1e-6f; t += Frame)
        {
            value = ramp.Update(left, right, stick, Frame);
        }

        return value;
    }

    [Theory]
    [InlineData(false, true, 0.5f)]
    [InlineData(true, false, -0.5f)]
    [InlineData(true, true, 0f)]
    public void Holding_a_key_ramps_to_its_tilt_at_three_g_a_second(bool left, bool right, float target)
    {
        var ramp = new TiltRamp();

        var afterOneFrame = ramp.Update(left, right, null, Frame);
        var afterTenth = Hold(ramp, left, right, 0.1f - Frame);
        var settled = Hold(ramp, left, right, 1f);

        // At 3 a second one frame adds 0.05, and the five frames after it bring the tilt to 0.3.
        // With both keys down the target is 0, Math.Sign gives 0 and each expected value is 0 too.
        Assert.Equal(Math.Sign(target) * 3f * Frame, afterOneFrame, 4);
        Assert.Equal(Math.Sign(target) * 0.3f, afterTenth, 3);
        Assert.Equal(target, settled, 6);
    }

    [Fact]
    public void Releasing_the_key_brings_the_tilt_back_to_zero_smoothly()
    {
        var ramp = new TiltRamp();
        Hold(ramp, false, true, 1f);

        // From 0.5, six frames of 0.05 leave 0.2. The resting value is compared without a
        // tolerance, so the ramp must stop on zero and not swing around it.
        var halfway = Hold(ramp, false, false, 0.1f);
        var rest = Hold(ramp, false, false, 0.5f);

        Assert.Equal(0.2f, halfway, 3);
        Assert.Equal(0f, rest);
    }

    [Fact]
    public void Switching_sides_passes_through_zero_without_a_jump()
    {
        var ramp = new TiltRamp();
        Hold(ramp, true, false, 1f);

        var previous = ramp.Value;
        // From -0.5 to 0.5 takes 20 frames at 0.05 each; the other ten show that the value then
        // stays at its target.
        for (var i = 0; i < 30; i++)
        {
            var v = ramp.Update(false, true, null, Frame);
            Assert.True(v - previous <= 3f * Frame + 1e-5f, $"jumped from {previous} to {v}");
            previous = v;
        }

        Assert.Equal(0.5f, previous, 6);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(-0.6f, -0.3f)]
    [InlineData(0.1f, 0f)]
    public void A_stick_sets_the_tilt_at_once_outside_its_dead_zone(float stick, float expected)
    {
        var ramp = new TiltRamp();

        // A single update reaches the full value, which is half the stick's: -0.6 gives -0.3. A
        // stick at 0.1 counts as centred.
        var value = ramp.Update(false, false, stick, Frame);

        Assert.Equal(expected, value, 5);
    }
}

public class PointerTrackerTests
{
    [Fact]
    public void A_press_drag_hold_and_release_is_one_finger_with_its_phases()
    {
        var tracker = new PointerTracker();
        var a = new Vector2(100, 200);
        var b = new Vector2(130, 210);

        // The elements are evaluated from top to bottom, so the array is seven frames in a row.
        // Reordering them changes the phases, since each phase comes from comparing a frame with
        // the one before.
        var frames = new[]
        {
            tracker.Update(false, a),
            tracker.Update(true, a),
            tracker.Update(true, a),
            tracker.Update(true, b),
            tracker.Update(true, b),
            tracker.Update(false, b),
            tracker.Update(false, b),
        };

        Assert.Null(frames[0]);
        Assert.Equal(new Touch(0, a, TouchPhase.Began), frames[1]);
        Assert.Equal(new Touch(0, a, TouchPhase.Stationary), frames[2]);
        Assert.Equal(new Touch(0, b, TouchPhase.Moved), frames[3]);
        Assert.Equal(new Touch(0, b, TouchPhase.Stationary), frames[4]);
        Assert.Equal(new Touch(0, b, TouchPhase.Ended), frames[5]);
        Assert.Null(frames[6]);
    }

    [Fact]
    public void The_release_is_reported_where_the_button_came_up()
    {
        var tracker = new PointerTracker();
        tracker.Update(true, new Vector2(10, 10));

        var up = tracker.Update(false, new Vector2(50, 60));

        Assert.Equal(new Touch(0, new Vector2(50, 60), TouchPhase.Ended), up);
    }
}

public class DesktopKeyMapTests
{
    /// <summary>A key the game reads but the desktop never fills can never be pressed (the effects' mute key P was one).</summary>
    [Fact]
    public void Every_key_the_game_reads_is_filled_from_the_keyboard_once()
    {
        var mapped = DesktopInput.KeyMap.Select(k => k.Key).ToArray();

        // Sorting both sides makes a missing key and a doubled one fail alike. The next check
        // stops two game keys from sharing one keyboard key.
        Assert.Equal(Enum.GetValues<Key>().Order(), mapped.Order());
        Assert.Equal(mapped.Length, DesktopInput.KeyMap.Select(k => k.Raylib).Distinct().Count());
    }
}

public class KeyTapsTests
{
    /// <summary>
    /// Stands in for a polled key queue: each call hands out the next code, and 0 means that
    /// nothing is left.
    /// </summary>
    private static Func<int> Queue(params int[] keys)
    {
        var queue = new Queue<int>(keys);
        return () => queue.Count > 0 ? queue.Dequeue() : 0;
    }

    // A tap pressed and released between two frames is up when sampled; its queued press still counts once.
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, false, false)]
    public void A_key_is_down_for_the_frame_its_press_arrived_even_if_already_up(bool heldNow, bool queued, bool downNow, bool downNext)
    {
        const int enter = 257;
        var taps = new KeyTaps();

        taps.Collect(queued ? Queue(enter) : Queue());
        var first = taps.Down(enter, heldNow);
        // Collecting an empty queue forgets the earlier press, so the second answer rests on
        // heldNow alone.
        taps.Collect(Queue());
        var second = taps.Down(enter, heldNow);

        Assert.Equal(downNow, first);
        Assert.Equal(downNext, second);
    }

    [Fact]
    public void Every_queued_press_of_the_frame_counts_and_none_carries_over()
    {
        var taps = new KeyTaps();
        taps.Collect(Queue(256, 301, 258));

        Assert.True(taps.Pressed(256) && taps.Pressed(301) && taps.Pressed(258));
        Assert.False(taps.Pressed(257));

        taps.Collect(Queue());
        Assert.False(taps.Pressed(301));
    }
}
