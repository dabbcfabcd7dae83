/*
 * Checks how mouse input becomes touches: one finger for the held button, two for the wheel turned
 * with a gesture key down. Each test makes its own emulator and calls Update once per simulated
 * frame with the pointer, the button, the wheel notches, the pinch key and the twist key. Touches
 * then holds the fingers of that update alone, so it is read between calls. Fingers and their
 * spread carry over from one update to the next, which makes the order of calls matter.
 */
using System.Numerics;
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class TouchEmulatorTests
{
    private static readonly Vector2 Pointer = new(300, 500);

    [Fact]
    public void Left_button_is_one_finger_that_begins_moves_rests_and_ends()
    {
        var emulator = new TouchEmulator();
        var phases = new List<EmulatedTouch>();

        emulator.Update(Pointer, true, 0, false, false);
        phases.AddRange(emulator.Touches);
        emulator.Update(Pointer + new Vector2(5, -3), true, 0, false, false);
        phases.AddRange(emulator.Touches);
        emulator.Update(Pointer + new Vector2(5, -3), true, 0, false, false);
        phases.AddRange(emulator.Touches);
        emulator.Update(Pointer + new Vector2(5, -3), false, 0, false, false);
        phases.AddRange(emulator.Touches);
        // A lifted finger is reported as Ended for one update only; this further one, with the
        // button still up, must leave the list empty.
        emulator.Update(Pointer, false, 0, false, false);

        Assert.Equal([EmulatedPhase.Began, EmulatedPhase.Moved, EmulatedPhase.Stationary, EmulatedPhase.Ended], phases.Select(t => t.Phase));
        Assert.All(phases, t => Assert.Equal(0, t.Id));
        Assert.Equal(new Vector2(5, -3), phases[1].Delta);
        Assert.Empty(emulator.Touches);
    }

    [Fact]
    public void Wheel_without_the_key_makes_no_fingers()
    {
        var emulator = new TouchEmulator();
        emulator.Update(Pointer, false, 2, false, false);
        Assert.Empty(emulator.Touches);
    }

    [Fact]
    public void Pinch_spreads_two_fingers_about_the_pointer_and_lifts_them_with_the_key()
    {
        var emulator = new TouchEmulator();

        // The notch that starts the gesture already counts, so the fingers begin at StartSpread
        // times SpreadPerNotch, and the second notch multiplies the distance again.
        emulator.Update(Pointer, false, 1, true, false);
        var began = emulator.Touches.ToArray();
        emulator.Update(Pointer, false, 1, true, false);
        var spread = emulator.Touches.ToArray();
        emulator.Update(Pointer, false, 0, true, false);
        var resting = emulator.Touches.ToArray();
        emulator.Update(Pointer, false, 0, false, false);
        var lifted = emulator.Touches.ToArray();

        Assert.Equal([EmulatedPhase.Began, EmulatedPhase.Began], began.Select(t => t.Phase));
        Assert.Equal(Pointer, (began[0].Position + began[1].Position) / 2);
        Assert.Equal(TouchEmulator.StartSpread * TouchEmulator.SpreadPerNotch, Vector2.Distance(began[0].Position, began[1].Position), 3);
        Assert.Equal(TouchEmulator.StartSpread * TouchEmulator.SpreadPerNotch * TouchEmulator.SpreadPerNotch, Vector2.Distance(spread[0].Position, spread[1].Position), 3);
        Assert.All(spread, t => Assert.Equal(EmulatedPhase.Moved, t.Phase));
        Assert.All(resting, t => Assert.Equal(EmulatedPhase.Stationary, t.Phase));
        Assert.Equal([EmulatedPhase.Ended, EmulatedPhase.Ended], lifted.Select(t => t.Phase));
        Assert.Equal([0, 1], lifted.Select(t => t.Id));
    }

    [Fact]
    public void Twist_turns_the_fingers_without_changing_their_distance()
    {
        var emulator = new TouchEmulator();
        emulator.Update(Pointer, false, 0.5f, false, true);
        emulator.Update(Pointer, false, 9, false, true);

        var fingers = emulator.Touches;
        Assert.Equal(TouchEmulator.StartSpread, Vector2.Distance(fingers[0].Position, fingers[1].Position), 3);
        var direction = Vector2.Normalize(fingers[1].Position - fingers[0].Position);
        // The half notch that starts the gesture and the nine after it add up to 9.5. The fingers
        // start level along x, so their direction after the turn is the cosine and sine of the
        // whole angle.
        var turned = 9.5f * TouchEmulator.TwistPerNotch;
        Assert.Equal(MathF.Cos(turned), direction.X, 4);
        Assert.Equal(MathF.Sin(turned), direction.Y, 4);
    }

    [Fact]
    public void Pinch_never_closes_the_fingers_onto_each_other()
    {
        var emulator = new TouchEmulator();
        // All 200 inward notches arrive in the very first update, so the lower limit has to hold
        // for the spread a gesture begins with.
        emulator.Update(Pointer, false, -200, true, false);
        Assert.Equal(TouchEmulator.MinSpread, Vector2.Distance(emulator.Touches[0].Position, emulator.Touches[1].Position), 3);
    }

    [Fact]
    public void A_held_finger_lifts_before_a_gesture_begins()
    {
        var emulator = new TouchEmulator();
        emulator.Update(Pointer, true, 0, false, false);
        // The button is still down, yet the pinch key takes over. This update only ends the held
        // finger and the pair begins at the next one, because both use id 0, which would otherwise
        // end and begin in the same frame.
        emulator.Update(Pointer, true, 1, true, false);
        Assert.Equal([new EmulatedTouch(0, EmulatedPhase.Ended, Pointer, Vector2.Zero)], emulator.Touches);

        emulator.Update(Pointer, true, 1, true, false);
        Assert.Equal([EmulatedPhase.Began, EmulatedPhase.Began], emulator.Touches.Select(t => t.Phase));
    }
}
