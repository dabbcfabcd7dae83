using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A building model on the plaza: a tap on a site under construction opens its fast-tracking, a
/// tap on a built building enters it (during the tutorial only the building the tutorial asks for).
/// </summary>
public sealed class BuildingModel : Component, IScenePointerHandler
{
    /// <summary>How long (real seconds) a site waits before another tap opens its fast-tracking again.</summary>
    public const float FastTrackCooldown = 3f;

    public BuildingType m_buildingType;

    public ParticleSystem? constructionDust;

    public SceneObject? underConstructionObject;

    public List<SceneObject> toDeactivateDuringConstruction = [];

    public FacilitiesManager? m_manager;

    public Routine? showFTRoutine;

    private Vector3 m_pressCameraPosition;

    public bool UnderConstruction => underConstructionObject?.ActiveSelf ?? false;

    public void SetUnderConstruction(bool underConstruction)
    {
        underConstructionObject?.SetActive(underConstruction);
        foreach (var obj in toDeactivateDuringConstruction)
        {
            obj.SetActive(!underConstruction);
        }
    }

    public void PlayDust() => constructionDust?.Play();

    public void OnScenePress(ScenePointer pointer) => m_pressCameraPosition = Engine.Rendering.Camera.Main?.Transform.Position ?? Vector3.Zero;

    public void OnSceneTap(ScenePointer pointer)
    {
        var camera = Engine.Rendering.Camera.Main?.Transform.Position ?? Vector3.Zero;
        Tap(dragged: Vector3.DistanceSquared(camera, m_pressCameraPosition) > 1e-6f);
    }

    /// <summary>
    /// A tap on the building or on its billboard. A finger that moved the plaza's camera on its way
    /// still fast-tracks a site but enters no building: it was looking around, not choosing.
    /// </summary>
    public void Tap(bool dragged = false)
    {
        if (m_manager is not { } manager || !manager.AcceptsTaps())
        {
            return;
        }
        var users = UserService.Instance;
        if (users.BuildingLevels.GetValueOrDefault(m_buildingType) <= 0)
        {
            if (showFTRoutine is null)
            {
                showFTRoutine = StartRoutine(ShowFastTracking());
            }
            return;
        }
        if (dragged)
        {
            return;
        }
        var state = users.GetUserTutorialState();
        if (state >= (int)TutorialState.DONE)
        {
            manager.EnterBuilding(m_buildingType);
            return;
        }
        var allowed = state switch
        {
            (int)TutorialState.HQ_ENTER_DRIVER => BuildingType.DRIVER,
            (int)TutorialState.HQ_ENTER_FACTORY => BuildingType.FACTORY,
            (int)TutorialState.HQ_ENTER_MARKETING => BuildingType.MARKETING,
            _ => BuildingType.EMPTY,
        };
        if (allowed == m_buildingType)
        {
            manager.EnterBuilding(m_buildingType);
            users.DelayedIncrementTutorialStep();
        }
    }

    private IEnumerator ShowFastTracking()
    {
        if (UserService.Instance.BuildingLevels.GetValueOrDefault(m_buildingType) <= 0)
        {
            m_manager?.OpenSiteFastTracking(m_buildingType);
        }
        yield return new WaitForSecondsRealtime(FastTrackCooldown);
        showFTRoutine = null;
    }
}
