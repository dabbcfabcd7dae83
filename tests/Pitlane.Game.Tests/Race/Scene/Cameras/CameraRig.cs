/*
 * Sets up the racing and scenery cameras with a race model and plain scene objects, so that camera
 * tests can drive them without loading a circuit's scene. The constructor fills the model's
 * arrays, builds the cars and their cameras, links the two main cameras to each other and aims at
 * the player's first car. Tests then change State or Tutorial, feed touches through Step and read
 * the cameras or the log.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>A race camera over a race's model and fourteen bare car objects, each with its free-look and four grid cameras, on an event bus of its own.</summary>
internal sealed class CameraRig : IDisposable
{
    /// <summary>
    /// Seconds per step, used for both the race update and the displayed frame.
    /// </summary>
    public const float Frame = 0.02f;

    private readonly EngineScope _engine = new();

    public CameraRig(int tutorial = (int)Pitlane.Game.Player.TutorialState.DONE)
    {
        // Set before the race is built because the services read it. They read the property at
        // each call, so a later change by a test takes effect at once.
        Tutorial = tutorial;
        Race = new RaceFlowFixture(services: new RaceModelServices
        {
            TutorialState = () => Tutorial,
            IncrementTutorialStep = () => Tutorial++,
        });
        Race.Model.InitMemoryAlignedArrays(debug: true);
        var n = RaceModel.MaxCars;
        Display = new CarDisplayModel
        {
            RacingCarsTransforms = new Transform?[n],
            VirtualCarCam = new FreeLookCamera?[n],
            GridCam = new VirtualCamera[]?[n],
        };
        for (var i = 0; i < n; i++)
        {
            var car = new SceneObject("Car " + i);
            // Cars stand 10 units apart along X, so car 3 is at 30 and a camera's position tells
            // which car it follows.
            car.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            Display.RacingCarsTransforms[i] = car.Transform;
            var look = new SceneObject("Look", car.Transform).AddComponent<FreeLookCamera>();
            look.Follow = car.Transform;
            // Car cameras start switched off, so one found enabled was switched on by the code
            // under test.
            look.Enabled = false;
            Display.VirtualCarCam[i] = look;
            var cams = new VirtualCamera[4];
            for (var k = 0; k < cams.Length; k++)
            {
                var cam = new SceneObject("Grid " + k, car.Transform).AddComponent<VirtualCamera>();
                cam.Transform.LocalPosition = new Vector3(k + 1f, 1f, 2f);
                cam.ScreenX = 0.3f;
                cam.Enabled = false;
                cams[k] = cam;
            }

            Display.GridCam[i] = cams;
        }

        // The two cameras refer to each other, so the second link is set after both exist and
        // before Init. FlowState is a function, so a change of State is seen without rebuilding.
        Camera = new RacingCamera(Events, Race.Model, Display) { FlowState = () => State };
        Scenery = new SceneryCamera(Events, Race.Model, Display) { racingCamera = Camera, FlowState = () => State };
        Camera.m_sceneryCamera = Scenery;
        Camera.Init(null, null);
        Camera.SwitchCameraTarget(PlayerCars[0]);
    }

    public int Tutorial { get; set; }

    public RacingState State { get; set; } = RacingState.RACE;

    public RaceFlowFixture Race { get; }

    public EventService Events { get; } = new();

    public CarDisplayModel Display { get; }

    public RacingCamera Camera { get; }

    public SceneryCamera Scenery { get; }

    public List<string> Log => _engine.Lines;

    public int[] PlayerCars => [.. Race.Model.Participants[Race.Session.PlayerModel.Id!].Positions];

    /// <summary>
    /// Goes from car to participant to that participant's index, so both cars of a team give the
    /// same garage.
    /// </summary>
    public int Garage(int car) => Race.Model.Participants[Race.Model.AlignedParticipantIds[car]].index;

    /// <summary>One race step and the displayed frame after it, with these touches.</summary>
    public void Step(params Touch[] touches)
    {
        // Touches go in first so that this step's update already sees them. Without arguments the
        // array is empty, not null.
        Camera.UpdateTouches(touches);
        Camera.UpdateCamera(Frame);
        Camera.OnFrame(Frame);
    }

    /// <summary>One displayed frame of the engine: the window camera's driver picks and places its shot.</summary>
    public void RunEngineFrame() => _engine.Host.RunFrame();

    public static Touch Finger(int id, TouchPhase phase, float x, float y, float dx = 0f, float dy = 0f) => new(id, phase, new Vector2(x, y), new Vector2(dx, dy));

    public void Dispose() => _engine.Dispose();
}
