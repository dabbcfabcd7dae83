/*
 * Builds the four mechanics and moves them when a race event concerns one of the player's cars.
 * Build makes the bodies and animators, then calls Listen, which subscribes the two handlers that
 * OnDestroy removes. HandleStop stores each mechanic's start and target and sets m_run to zero;
 * Update then carries them across through Advance, frame by frame. HandleExit changes only the
 * animation.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The player's pit crew: four mechanics made in code who run to the wheels of a player's car
/// that stops at its own team's box ("StartWork") and stand back when a player's car leaves by any
/// garage exit ("StopWork"). A rival's stop, or the player's car at another team's box, leaves
/// them where they are.
/// </summary>
public sealed class PitCrewAnimation : Component
{
    public const string ObjectName = "Pit Crew";
    public const int CrewCount = 4;
    public const float RunSeconds = 0.5f;
    public const string IdleState = "Idle";
    public const string WorkState = "Work";

    /// <summary>
    /// Build registers the transitions under these names and the handlers fire triggers by them, so
    /// both must agree.
    /// </summary>
    public string startTriggerName = "StartWork";
    public string stopTriggerName = "StopWork";

    /// <summary>
    /// World positions captured when the car stops; the run does not follow a car that moves
    /// afterwards.
    /// </summary>
    private readonly Vector3[] m_from = new Vector3[CrewCount];
    private readonly Vector3[] m_to = new Vector3[CrewCount];
    /// <summary>
    /// Seconds into the current run; negative means nobody is running.
    /// </summary>
    private float m_run = -1f;
    private EventService? m_events;
    private RaceModel? m_raceModel;

    /// <summary>Each mechanic's animation controller (the clips "Idle" and "Work").</summary>
    public Animator[] wheelGunner { get; private set; } = [];

    /// <summary>Work starts and stops so far.</summary>
    public int Starts { get; private set; }

    public int Stops { get; private set; }

    /// <summary>Makes the crew in the player's bay and listens to the race's stops.</summary>
    public static PitCrewAnimation Build(Transform? parent, Vector3 bay, EventService events, RaceModel raceModel)
    {
        var root = new SceneObject(ObjectName, parent);
        var crew = root.AddComponent<PitCrewAnimation>();
        var suit = new Material("Crew Suit", Palette.Accent, MaterialKind.Lit);
        var helmet = new Material("Crew Helmet", Palette.LineWhite, MaterialKind.Lit);
        var body = MeshBuilder.Box(new Vector3(0.5f, 1.2f, 0.35f));
        var head = MeshBuilder.Box(new Vector3(0.32f, 0.32f, 0.32f));
        crew.wheelGunner = new Animator[CrewCount];
        for (var i = 0; i < CrewCount; i++)
        {
            var member = new SceneObject("Mechanic " + i, root.Transform);
            // Spaces the crew 1.2 apart along world x, centred on the bay: offsets -1.8, -0.6, 0.6
            // and 1.8.
            member.Transform.Position = bay + new Vector3((i - 1.5f) * 1.2f, 0f, 0f);
            var torso = new SceneObject("Body", member.Transform);
            torso.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            torso.AddComponent<MeshFilter>().Mesh = body;
            torso.AddComponent<MeshRenderer>().Material = suit;
            var top = new SceneObject("Helmet", member.Transform);
            top.Transform.LocalPosition = new Vector3(0f, 1.38f, 0f);
            top.AddComponent<MeshFilter>().Mesh = head;
            top.AddComponent<MeshRenderer>().Material = helmet;
            var animator = member.AddComponent<Animator>();
            animator.Machine
                .AddState(new AnimationClip(IdleState, 1f, loop: true))
                .AddState(new AnimationClip(WorkState, 1f, loop: true))
                .AddTriggerTransition(null, WorkState, crew.startTriggerName)
                .AddTriggerTransition(null, IdleState, crew.stopTriggerName);
            animator.Machine.Play(IdleState);
            crew.wheelGunner[i] = animator;
        }

        // Comes last, so a handler finds the crew array already filled.
        crew.Listen(events, raceModel);
        return crew;
    }

    /// <summary>
    /// Call once per instance, as Build does: OnDestroy unsubscribes only from the service stored
    /// last.
    /// </summary>
    public void Listen(EventService events, RaceModel raceModel)
    {
        m_events = events;
        m_raceModel = raceModel;
        events.AddListener<OnPitstopPointTrigger>(HandleStop);
        events.AddListener<OnGarageExitTrigger>(HandleExit);
    }

    /// <summary>
    /// Clears both triggers before a handler sets one, so a request still pending from an earlier
    /// event cannot compete with the new one.
    /// </summary>
    public void ResetAnimatorTriggers()
    {
        foreach (var a in wheelGunner)
        {
            a.Machine.ResetTrigger(startTriggerName);
            a.Machine.ResetTrigger(stopTriggerName);
        }
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>The run to the wheels, a frame at a time.</summary>
    public void Advance(float delta)
    {
        if (m_run < 0f)
        {
            return;
        }

        // Clamped so the last step lands exactly on the target: with steps of 0.2, m_run goes 0.2,
        // 0.4, 0.5 and t goes 0.4, 0.8, 1.
        m_run = MathF.Min(m_run + delta, RunSeconds);
        var t = m_run / RunSeconds;
        for (var i = 0; i < wheelGunner.Length; i++)
        {
            wheelGunner[i].Transform.Position = Vector3.Lerp(m_from[i], m_to[i], t);
        }

        if (m_run >= RunSeconds)
        {
            m_run = -1f;
        }
    }

    protected override void OnDestroy()
    {
        m_events?.RemoveListener<OnPitstopPointTrigger>(HandleStop);
        m_events?.RemoveListener<OnGarageExitTrigger>(HandleExit);
    }

    /// <summary>
    /// The unsigned comparison rejects negative indices along with those past the end. The result
    /// is also false before Listen or while the player has no id.
    /// </summary>
    private bool IsPlayers(int car) =>
        m_raceModel is { } model && (uint)car < (uint)model.AlignedParticipantIds.Length
        && model.PlayerModel?.Id is { } id && model.AlignedParticipantIds[car] == id;

    private void HandleStop(OnPitstopPointTrigger e)
    {
        // IsPlayers must be tested first: it establishes the model and player id that the second
        // test dereferences.
        if (!IsPlayers(e.indexCar) || m_raceModel!.Participants[m_raceModel.PlayerModel!.Id!].index != e.indexGarage)
        {
            return;
        }

        // An index outside CarRoots, which is empty by default, falls back to the event's
        // transform. A null root inside the array does not.
        var car = (uint)e.indexCar < (uint)CarDisplayModelOf().Length ? CarDisplayModelOf()[e.indexCar] : e.transform;
        var anchors = car?.SceneObject.GetComponentInChildren<PitCarWheel>(includeInactive: true);
        ResetAnimatorTriggers();
        // Without an anchor for each mechanic nobody runs, but the work animation still starts and
        // the stop is counted.
        if (anchors is not null && anchors.Transform.ChildCount >= wheelGunner.Length)
        {
            // Refreshes wheelPos, which is read just below.
            anchors.SetPos();
            for (var i = 0; i < wheelGunner.Length; i++)
            {
                // Starting from the current position lets a stop that arrives mid-run redirect the
                // crew without a jump.
                m_from[i] = wheelGunner[i].Transform.Position;
                m_to[i] = anchors.wheelPos[i];
            }

            m_run = 0f;
        }

        foreach (var a in wheelGunner)
        {
            a.Machine.SetTrigger(startTriggerName);
        }

        Starts++;
    }

    /// <summary>
    /// Leaves m_run alone, so a run still under way finishes, and the mechanics stay where it ends.
    /// </summary>
    private void HandleExit(OnGarageExitTrigger e)
    {
        if (!IsPlayers(e.indexCar))
        {
            return;
        }

        ResetAnimatorTriggers();
        foreach (var a in wheelGunner)
        {
            a.Machine.SetTrigger(stopTriggerName);
        }

        Stops++;
    }

    /// <summary>The race cars' roots, by car index, when the scene has them.</summary>
    public Func<Transform?[]> CarRoots { get; set; } = static () => [];

    /// <summary>
    /// Asks the delegate afresh on each call, so roots that appear after Build are seen.
    /// </summary>
    private Transform?[] CarDisplayModelOf() => CarRoots();
}
