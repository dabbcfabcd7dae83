using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>Where the pit crew stands at each wheel: the component's first four children.</summary>
public sealed class PitCarWheel : Component
{
    public const string ObjectName = "Crew Anchors";

    public Vector3[] wheelPos = new Vector3[4];
    public Vector3[] wheelLocalPos = new Vector3[4];

    public void SetPos()
    {
        for (var i = 0; i < 4 && i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            wheelPos[i] = child.Position;
            wheelLocalPos[i] = child.LocalPosition;
        }
    }
}
