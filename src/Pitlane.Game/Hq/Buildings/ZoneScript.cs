using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Physics;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A ground zone of the plaza (one per plot): a tap on open ground, without moving the camera,
/// closes the card inventory that is open. Its glow planes can light the zone up.
/// </summary>
public sealed class ZoneScript : Component, IScenePointerHandler
{
    public int id;
    public bool accessible;
    public int inputIndex = -1;
    public SceneObject? glowPlane;
    public SceneObject? intenseGlowPlane;

    private Vector3 m_pressCameraPosition;
    private float m_pressOrthographicSize;

    public bool Accessible
    {
        get => accessible;
        set => accessible = value;
    }

    public void StartGlowing() => glowPlane?.SetActive(true);

    public void StopGlowing() => glowPlane?.SetActive(false);

    public void StartIntenseGlowing() => intenseGlowPlane?.SetActive(true);

    public void StopIntenseGlowing() => intenseGlowPlane?.SetActive(false);

    public void OnScenePress(ScenePointer pointer)
    {
        var camera = Engine.Rendering.Camera.Main;
        m_pressCameraPosition = camera?.Transform.Position ?? Vector3.Zero;
        m_pressOrthographicSize = camera?.OrthographicSize ?? 0f;
    }

    // The picker sends no tap for a touch begun over the interface.
    public void OnSceneTap(ScenePointer pointer)
    {
        inputIndex = pointer.PointerId;
        var camera = Engine.Rendering.Camera.Main;
        var moved = camera is not null
            && (Vector3.DistanceSquared(camera.Transform.Position, m_pressCameraPosition) > 1e-6f || camera.OrthographicSize != m_pressOrthographicSize);
        if (!moved && UIService.Instance is { IsInventoryOpen: true } ui)
        {
            ui.CloseInventory();
        }
    }

    protected override void Awake() => accessible = id == 0;

    /// <summary>A zone lying flat over a plot, under whatever stands on it (so a tap on a building reaches the building).</summary>
    public static ZoneScript Build(Transform plot, int id, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(plot);
        var obj = new SceneObject("Zone") { Layer = BuildingArt.BuildingsLayer };
        obj.Transform.SetParent(plot, worldPositionStays: false);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size with { Y = 0.1f };
        collider.Center = new Vector3(0f, 0.05f, 0f);
        var zone = obj.AddComponent<ZoneScript>();
        zone.id = id;
        zone.accessible = id == 0;
        return zone;
    }
}
