/*
 * Feeds scripted or hand-made device states into the engine, runs one frame per state and checks
 * what the Input queries report after it. Buttons and keys turn into down, held and up flags; the
 * left button, or the wheel with a modifier key, also turns into touches with phases. The script
 * or source must be set before the frame that is to see it. The last test needs no input: it
 * checks how window pixels map to the reference layout.
 */
using System.Numerics;

namespace Pitlane.Engine.Tests;

public sealed class InputTests : EngineTest
{
    /// <summary>
    /// One scripted press spans two frames: down and held in the first, up in the second. The third
    /// frame shows that the up flag does not linger.
    /// </summary>
    [Fact]
    public void Key_presses_are_down_for_one_frame_held_while_held_and_up_for_one_frame()
    {
        Host.ScriptedInput.PressKey(Key.F5);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 3; i++)
        {
            Host.RunFrame();
            seen.Add((Input.GetKeyDown(Key.F5), Input.GetKey(Key.F5), Input.GetKeyUp(Key.F5)));
        }
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], seen);
    }

    /// <summary>A device whose button went down and up again between two polls, as a fast click or a touchpad tap does.</summary>
    private sealed class QuickClickSource : IInputSource
    {
        public Queue<(bool Held, bool Pressed)> Polls { get; } = new();

        /// <summary>
        /// Takes one queued poll per call; when the queue is empty it reports a button that is
        /// neither held nor newly pressed.
        /// </summary>
        public void Poll(InputFrame frame)
        {
            var (held, pressed) = Polls.Count > 0 ? Polls.Dequeue() : (false, false);
            frame.PointerPosition = new Vector2(40, 50);
            frame.SetButton(MouseButton.Left, held);
            if (pressed)
            {
                // Tells the frame about a press that the held state alone would miss: with (false,
                // true) the button is already up again by the time of the poll.
                frame.NotePress(MouseButton.Left);
            }
        }
    }

    /// <summary>
    /// A press that is over before the poll must still show as down and held for one frame, with
    /// the release moved to the next, so that game code sees both edges.
    /// </summary>
    [Fact]
    public void A_button_pressed_and_let_go_within_one_poll_is_pressed_for_one_frame_then_released()
    {
        // Polls as (held now, went down since the last poll): a quick click, a held press that ends
        // with another quick press in the same poll, then a quick click again.
        var source = new QuickClickSource();
        // One entry for each of the six frames below; the queue and the expected list have to stay
        // the same length and order.
        foreach (var poll in new[] { (false, true), (false, false), (true, true), (false, true), (false, false), (false, true) })
        {
            source.Polls.Enqueue(poll);
        }
        Runtime.InputOverride = source;
        var seen = new List<(bool Down, bool Held, bool Up, TouchPhase? Touch)>();
        for (var i = 0; i < 6; i++)
        {
            Host.RunFrame();
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.TouchCount > 0 ? Input.GetTouch(0).Phase : null));
        }

        Assert.Equal(
            [
                (true, true, false, TouchPhase.Began),
                (false, false, true, TouchPhase.Ended),
                (true, true, false, TouchPhase.Began),
                // Already held last frame: the release shows now rather than the hold being prolonged.
                (false, false, true, TouchPhase.Ended),
                (false, false, false, null),
                (true, true, false, TouchPhase.Began),
            ],
            seen);
    }

    /// <summary>
    /// A drag of 60 units over 2 frames moves 30 per frame. With the press before it, the release
    /// after it and one empty frame, that makes the five frames recorded.
    /// </summary>
    [Fact]
    public void The_left_mouse_button_is_the_first_touch_with_phases_and_deltas()
    {
        Host.ScriptedInput.Drag(new Vector2(100, 100), new Vector2(100, 160), frames: 2);
        var touches = new List<Touch?>();
        // The touch is gone in the last frame, so null is stored there instead of asking for a
        // touch that does not exist.
        for (var i = 0; i < 5; i++)
        {
            Host.RunFrame();
            touches.Add(Input.TouchCount > 0 ? Input.GetTouch(0) : null);
        }

        Assert.Equal(
            [TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended, null],
            touches.Select(t => t?.Phase));
        Assert.Equal(new Vector2(0, 30), touches[1]!.Value.DeltaPosition);
        Assert.Equal(new Vector2(100, 160), touches[3]!.Value.Position);
        Assert.True(Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0));
    }

    /// <summary>
    /// Goes through the whole life of the simulated pair in order: begun, spread, turned, resting,
    /// ended, gone. Each stage builds on the keys still held from the one before.
    /// </summary>
    [Fact]
    public void The_wheel_with_the_pinch_key_makes_two_touches_that_move_apart_and_the_twist_key_turns_them()
    {
        var input = Host.ScriptedInput;
        input.PointerPosition = new Vector2(200, 300);
        input.Hold(Key.LeftControl);
        input.Scroll(1);
        Host.RunFrame();
        Assert.Equal(2, Input.TouchCount);
        Assert.All(Runtime.Input.Touches.ToArray(), t => Assert.Equal(TouchPhase.Began, t.Phase));
        var startGap = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);

        input.Scroll(2);
        Host.RunFrame();
        // Kept as the baseline for the twist below, which must turn the pair without changing this
        // distance.
        var gap = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(1).Phase);
        Assert.True(gap > startGap);

        input.Hold(Key.LeftAlt);
        input.Scroll(3);
        Host.RunFrame();
        var direction = Input.GetTouch(1).Position - Input.GetTouch(0).Position;
        // Three notches turn the pair by 30 degrees, measured from the first touch to the second.
        Assert.Equal(30f, MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI, 3);
        Assert.Equal(gap, direction.Length(), 3);

        Host.RunFrame();
        // No scrolling was scripted for this frame, but the pinch key is still held, so the
        // touches stay and only rest.
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        input.Release(Key.LeftControl);
        // Letting go of the pinch key ends both touches for exactly one frame; the next has none.
        Host.RunFrame();
        Assert.All(Runtime.Input.Touches.ToArray(), t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Host.RunFrame();
        Assert.Equal(0, Input.TouchCount);
    }

    /// <summary>
    /// With 3 frames the phases are Began, Moved, Moved, Ended and then no touches, so the loop
    /// runs frames + 2 times.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 3)]
    [InlineData(false, -1f, 3)]
    [InlineData(true, 1f, 3)]
    public void A_scripted_pinch_or_twist_begins_moves_and_ends_its_two_touches(bool twist, float notches, int frames)
    {
        Host.ScriptedInput.Pinch(new Vector2(280, 560), notches, frames, twist);
        var phases = new List<string>();
        var gaps = new List<float>();
        var angles = new List<float>();
        for (var f = 0; f < frames + 2; f++)
        {
            Host.RunFrame();
            // Writes the bare count when there are not two touches, so a single stray touch would
            // appear as "1" and fail the comparison.
            phases.Add(Input.TouchCount == 2 ? Input.GetTouch(0).Phase.ToString() : $"{Input.TouchCount}");
            if (Input.TouchCount == 2)
            {
                var d = Input.GetTouch(1).Position - Input.GetTouch(0).Position;
                gaps.Add(d.Length());
                angles.Add(MathF.Atan2(d.Y, d.X));
            }
        }

        Assert.Equal(["Began", .. Enumerable.Repeat("Moved", frames - 1), "Ended", "0"], phases);
        if (twist)
        {
            Assert.All(gaps, g => Assert.Equal(gaps[0], g, 3));
            // Index frames - 1 is the last Moved frame, as Began takes index 0; the Ended frame
            // adds one more entry after it.
            Assert.True(angles[frames - 1] > angles[0]);
        }
        else
        {
            Assert.Equal(notches > 0, gaps[frames - 1] > gaps[0]);
        }
    }

    /// <summary>
    /// The scale is the smaller of width / 1126 and height / 2236, and the rest is split evenly.
    /// For 1920 x 1080 the height decides: 1080 / 2236 = 0.483, the canvas is 1126 x 0.483 = 543.86
    /// wide, and (1920 - 543.86) / 2 = 688.07 is left on each side.
    /// </summary>
    [Theory]
    [InlineData(563, 1118, 0.5f, 0f, 0f)]
    [InlineData(1126, 2236, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 0.48300537f, 688.068f, 0f)]
    public void The_reference_layout_fits_the_window_uniformly_and_centred(int w, int h, float scale, float left, float bottom)
    {
        var space = new ScreenSpace(w, h);
        Assert.Equal(scale, space.Scale, 4);
        Assert.Equal(left, space.Canvas.X, 2);
        Assert.Equal(bottom, space.Canvas.Y, 2);
        var units = new Vector2(563, 2000);
        // Converting to the screen and back must give the same point; the tolerance allows for
        // float rounding.
        Assert.True(Vector2.Distance(units, space.ScreenToReference(space.ReferenceToScreen(units))) < 1e-3f);
        // Flipping the vertical axis measures from the other edge: a rectangle at y 10 with height
        // 20 ends up at h - 10 - 20 = h - 30.
        Assert.Equal(new Rect(0, h - 30, 10, 20), space.ToYDown(new Rect(0, 10, 10, 20)));
    }
}
