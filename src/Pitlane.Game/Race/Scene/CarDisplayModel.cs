using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Each race car's scene parts by car index (0..13), for the cameras, the HUD, the AI driving and
/// the effects. The car display fills it; entries past the race's cars stay empty. The collision
/// boxes are the simulation's own.
/// </summary>
public sealed class CarDisplayModel
{
    public Transform?[] RacingCarsTransforms { get; set; } = [];

    public MeshRenderer?[] CarMesh { get; set; } = [];

    public LodGroup?[] CarLOD { get; set; } = [];

    public Color[] CarColor { get; set; } = [];

    /// <summary>The car's marker above it, when the race has markers.</summary>
    public Component?[] CarSelectionUI { get; set; } = [];

    /// <summary>Where the car's grid panel hangs.</summary>
    public Transform?[] CarGridPanelBase { get; set; } = [];

    public CarWheel[]?[] CarWheels { get; set; } = [];

    public WheelSkid?[] CarSkidmarks { get; set; } = [];

    public CarFX?[] CarFX { get; set; } = [];

    public FreeLookCamera?[] VirtualCarCam { get; set; } = [];

    public VirtualCamera[]?[] GridCam { get; set; } = [];

    public CarLPRenderer?[] CarLPRenderer { get; set; } = [];

    public Animator?[] CarAnimator = [];

    public CollisionBox[] m_carCollider = [];
    public CollisionBox[] m_carLeftTrigger = [];
    public CollisionBox[] m_carRightTrigger = [];
    public CollisionBox[] m_carFrontTrigger = [];
}
