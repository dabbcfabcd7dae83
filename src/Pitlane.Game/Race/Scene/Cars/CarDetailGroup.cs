using Pitlane.Engine;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>A car's two levels of detail (0 detailed, 1 simple); one is shown at a time.</summary>
public sealed class CarDetailGroup : Component
{
    public SceneObject[] Levels { get; set; } = [];

    public int Level { get; private set; }

    public void ForceLevel(int level)
    {
        Level = Math.Clamp(level, 0, Math.Max(0, Levels.Length - 1));
        for (var i = 0; i < Levels.Length; i++)
        {
            Levels[i].SetActive(i == Level);
        }
    }
}
