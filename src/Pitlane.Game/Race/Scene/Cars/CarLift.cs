using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>Raises the car's body on its jacks while the lift is "Up" and lowers it on "Down".</summary>
public sealed class CarLift : Component
{
    public const float LiftHeight = 0.14f;

    public Transform? body;

    protected override void Update()
    {
        if (body is null || SceneObject.GetComponent<Animator>() is not { } animator)
        {
            return;
        }

        var machine = animator.Machine;
        var up = machine.CurrentState == CarBuilder.UpTrigger;
        var t = Math.Clamp(machine.NormalizedTime, 0f, 1f);
        var height = up ? LiftHeight * t : LiftHeight * (1f - t);
        if (machine.CurrentState is null)
        {
            height = 0f;
        }

        body.LocalPosition = new Vector3(0f, height, 0f);
    }
}
