using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Tweening;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The headquarters' 3D view answering the shell: the main view over the plaza, the facilities
/// seen from above, the garage up close; the camera glides between them.
/// </summary>
public sealed class HeadquartersViewCamera : Component
{
    public const float GlideTime = 0.6f;

    /// <summary>The main view: the owned cars in front of the plaza.</summary>
    public static readonly (Vector3 Position, Vector3 Target) Main = Hq.MainView.MainViewCarDisplay.CameraPose;
    public static readonly (Vector3 Position, Vector3 Target) Facilities = (new Vector3(0f, 58f, -6f), new Vector3(0f, 0f, 14f));
    public static readonly (Vector3 Position, Vector3 Target) Garage = (new Vector3(6f, 9f, -20f), new Vector3(0f, 1.5f, -2f));

    private Tween? m_glide;

    public (Vector3 Position, Vector3 Target) Pose { get; private set; } = Main;

    public bool IsGliding => m_glide is { IsActive: true, IsComplete: false };

    public void GlideTo((Vector3 Position, Vector3 Target) pose)
    {
        Pose = pose;
        m_glide?.Kill();
        var fromPosition = Transform.Position;
        var fromTarget = fromPosition + (Transform.Forward * Vector3.Distance(fromPosition, pose.Target));
        m_glide = Tweens.Value(0f, 1f, GlideTime, t =>
        {
            Transform.Position = Vector3.Lerp(fromPosition, pose.Position, t);
            Transform.LookAt(Vector3.Lerp(fromTarget, pose.Target, t));
        }).SetEase(Ease.InOutQuad);
    }

    /// <summary>
    /// Stands the camera at the pose at once, for a popup opening over the view this frame: its
    /// still picture of the world is taken now, and would catch a glide just begun.
    /// </summary>
    public void JumpTo((Vector3 Position, Vector3 Target) pose)
    {
        Pose = pose;
        m_glide?.Kill();
        Transform.Position = pose.Position;
        Transform.LookAt(pose.Target);
    }

    public void Handle(OnHQScenesLoaded eventData) => GlideTo(Main);

    public void Handle(OnBuildingTapped eventData) => GlideTo(SceneObject.GetComponent<Hq.Buildings.TouchCamera>()?.FacilitiesPose() ?? Facilities);

    public void Handle(OnCarTapped eventData) => GlideTo(Garage);

    protected override void Start()
    {
        var bus = EventService.Instance;
        bus?.AddListener<OnHQScenesLoaded>(Handle);
        bus?.AddListener<OnBuildingTapped>(Handle);
        bus?.AddListener<OnCarTapped>(Handle);
    }

    protected override void OnDestroy()
    {
        var bus = EventService.Instance;
        bus?.RemoveListener<OnHQScenesLoaded>(Handle);
        bus?.RemoveListener<OnBuildingTapped>(Handle);
        bus?.RemoveListener<OnCarTapped>(Handle);
        m_glide?.Kill();
    }
}
