using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Turns a short tap on the race picture into leaving the top view. The finger's offsets from
/// where it began are summed over every frame it moves; a touch begun on the interface, or one
/// that strays further than a tenth of the screen's width in that sum, is no tap.
/// </summary>
public sealed class CarTapping(RacingCamera sceneCamera, Func<int> tutorialState)
{
    public bool tapped;
    public Vector3 touchPosition;
    public float totalDistance;
    public bool clickedOnUi;
    private bool m_resetAtFrameEnd;

    /// <summary>Whether the screen point lies on an interface element.</summary>
    public Func<Vector2, bool> IsOverInterface { get; set; } = static _ => false;

    /// <summary>One frame, after every component has updated: the first touch of the frame, if any.</summary>
    public void OnFrame(ReadOnlySpan<Touch> touches, int screenWidth)
    {
        if (m_resetAtFrameEnd)
        {
            // The reset waits for the end of the frame the touch ended in.
            m_resetAtFrameEnd = false;
            tapped = false;
            touchPosition = Vector3.Zero;
        }

        if (tutorialState() < (int)Player.TutorialState.FIRSTRACE_PROMPT_TOPVIEW || touches.Length == 0)
        {
            return;
        }

        var touch = touches[0];
        if (touchPosition == Vector3.Zero && touch.Phase == TouchPhase.Began)
        {
            clickedOnUi = IsOverInterface(touch.Position);
            touchPosition = new Vector3(touch.Position, 0f);
            totalDistance = 0f;
        }

        if (touch.Phase == TouchPhase.Moved)
        {
            totalDistance += Vector2.Distance(touch.Position, new Vector2(touchPosition.X, touchPosition.Y));
        }

        if (tapped || touchPosition == Vector3.Zero)
        {
            return;
        }

        if (touch.Phase == TouchPhase.Ended)
        {
            if (!clickedOnUi && totalDistance <= screenWidth / 10)
            {
                tapped = true;
                sceneCamera.DoubleTapped(false);
            }

            m_resetAtFrameEnd = true;
        }
        else if (touch.Phase == TouchPhase.Canceled)
        {
            // A cancelled touch is no tap, and the next touch is followed from its own start.
            m_resetAtFrameEnd = true;
        }
    }
}
