using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public static class InputHelper
{
    /// <summary>A new list of this frame's touches, in the engine's order.</summary>
    public static List<Touch> GetTouches()
    {
        var touches = new List<Touch>(Input.TouchCount);
        for (var index = 0; index < Input.TouchCount; index++)
        {
            touches.Add(Input.GetTouch(index));
        }

        return touches;
    }
}
