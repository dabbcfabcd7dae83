/*
 * Turns the simulated race state into car objects in the scene and keeps the pose at which each
 * one is shown. The constructor allocates the per-car arrays, registers the game event handlers
 * and runs Reset, which builds the objects, places them and leaves their bodies hidden. Once
 * SubscribeUpdateEvent has been called, each published frame reaches OnCarUpdate, which stores a
 * start and an end pose; ApplyPositions or ApplyPositionsQualif must then be called step by step
 * to blend the two and push the result to the transforms. The arrays share one car index, and the
 * event handlers reach a car's effects through Fx, which gives null where there are none.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The 3D race cars: one car per race car under the cars' scene node, placed on the grid, moved
/// smoothly toward each published simulated pose, and dressed by the race's events (boost,
/// retirement, drive modes, weather, pit stops). Without a scene node (a headless race) it keeps
/// the poses only.
/// </summary>
public sealed class CarDisplay : IRaceSceneHooks
{
    public const int CAR_SIZE_X = 2;
    public const int CAR_SIZE_Y = 4;
    public const float CAR_LEFTRIGHT_OFFSET = 3.5f;
    public const int CAR_FRONT_OFFSET = 4;
    public const int CAR_FRONT_SIZEMAX = 8;
    public const int CAR_OVERTAKE_X = 3;
    public const int SHADOW_DISTANCE_MIN = 150;
    public const int SHADOW_DISTANCE_MAX = 400;
    public const string CarUiPath = "Prefabs/UI/Racing/CarUI";

    /// <summary>
    /// Headings are radians in the simulation and degrees in EulerAngles, so each crossing between
    /// the two needs one of these factors.
    /// </summary>
    private const float RadToDeg = 57.29578f;
    private const float DegToRad = 0.017453292f;

    private readonly RaceModel m_raceModel;
    private readonly RaceContext m_context;
    private readonly EventService m_events;
    private readonly Transform? m_carsNode;
    /// <summary>
    /// The two ends of the current blend. OnCarUpdate fills them and Apply reads them; the pose
    /// actually shown is in CarPositions and CarRotations.
    /// </summary>
    private readonly Vector3[] lastCarPositions = new Vector3[RaceModel.MaxCars];
    private readonly Quaternion[] lastCarAngles = new Quaternion[RaceModel.MaxCars];
    private readonly Vector3[] newCarPositions = new Vector3[RaceModel.MaxCars];
    private readonly Quaternion[] newCarAngles = new Quaternion[RaceModel.MaxCars];
    private readonly CarLights?[] m_lights = new CarLights?[RaceModel.MaxCars];
    /// <summary>
    /// The time the latest frame covers, which is the length of the blend; elapsedDelta is how much
    /// of it Apply has used so far.
    /// </summary>
    private float newCarUpdatesDelta;
    private float elapsedDelta;
    /// <summary>
    /// False until the first frame after a Reset. While it is false Apply does nothing, so the last
    /// and new arrays are not read before OnCarUpdate has filled them.
    /// </summary>
    private bool startToUpdateCars;
    private bool m_subscribed;
    /// <summary>
    /// Keeps the message about the missing marker template to one per display, however many cars
    /// are built or however often Reset runs.
    /// </summary>
    private bool m_missingMarkerLogged;
    private readonly DevTools.SROptions m_developerOptions;

    public CarDisplay(RaceContext context, Transform? carsNode = null, DevTools.SROptions? developerOptions = null)
    {
        // The chosen options object is kept in a field so that Destroy removes the callback from
        // the same object it was added to, even if the shared current one has been replaced
        // meanwhile.
        m_developerOptions = developerOptions ?? DevTools.SROptions.current;
        m_context = context;
        m_raceModel = context.RaceModel;
        m_events = context.Events;
        m_carsNode = carsNode;
        Model = new CarDisplayModel();
        for (var i = 0; i < RaceModel.MaxCars; i++)
        {
            // A default Quaternion is all zeros, which is not a rotation, and normalising it would
            // give NaN. Identity makes every entry usable before a car has been placed.
            CarRotations[i] = Quaternion.Identity;
            lastCarAngles[i] = Quaternion.Identity;
            newCarAngles[i] = Quaternion.Identity;
        }

        // The order matters: event handlers and Reset both index into the model's arrays, so these
        // must exist before either can run.
        AllocateModel();
        RegisterEvents();
        Reset();
    }

    /// <summary>The per-car scene parts.</summary>
    public CarDisplayModel Model { get; }

    /// <summary>Each car's shown local position under the cars' node: (sim y, height, sim x).</summary>
    public Vector3[] CarPositions { get; } = new Vector3[RaceModel.MaxCars];

    public Quaternion[] CarRotations { get; } = new Quaternion[RaceModel.MaxCars];

    /// <summary>Whether each car index is shown at all.</summary>
    public bool[] Visible { get; } = new bool[RaceModel.MaxCars];

    /// <summary>Each car's effects switched on by the practice run.</summary>
    public bool TrailsOn { get; private set; }

    /// <summary>
    /// True from the first frame received after a Reset until the next Reset.
    /// </summary>
    public bool HasUpdate => startToUpdateCars;

    /// <summary>
    /// Counts frames over the display's whole life; Reset does not set it back to zero.
    /// </summary>
    public int UpdatesReceived { get; private set; }

    /// <summary>The interpolation's progress after the last step.</summary>
    public float Progress { get; private set; }

    /// <summary>The renderer shadow distance the grid and the race ask for.</summary>
    public int ShadowDistance { get; private set; } = SHADOW_DISTANCE_MIN;

    /// <summary>Rebuilds the cars and puts them on the grid; they hold still until the next car update.</summary>
    public void Reset()
    {
        // The order matters: placing a car pushes its pose to the transform built here, the
        // collision boxes read the positions and angles set by the grid step, and the graphics
        // step searches the built objects and ends by hiding the bodies.
        CarsGameObjectInit();
        CarsGridInit();
        CarsCollidersInit();
        CarsGraphicsInit();
        startToUpdateCars = false;
    }

    /// <summary>The cars on the circuit's grid slots, car j on slot j mod n.</summary>
    public void CarsGridInit()
    {
        var slots = Slots();
        if (m_raceModel.RacingTrackService is { } track)
        {
            // The same placement a headless race makes, so both start from the same state.
            GridPlacement.PlaceCars(m_raceModel, track);
        }
        else if (slots.Length > 0)
        {
            // More cars than slots wrap round: with 20 slots, car 21 stands on slot 1. With no
            // track and no slots the cars keep the position the model already holds.
            for (var j = 0; j < m_raceModel.CarCount; j++)
            {
                var slot = slots[j % slots.Length];
                // Slot positions are already in simulation axes, so X and Y are taken over
                // unswapped; SetPositions does the swap to scene axes. A slot at (10, 3) is shown
                // at (3, 0, 10).
                m_raceModel.MemoryAlignedCars[j].position = new SimVector2(slot.position.X, slot.position.Y);
                m_raceModel.MemoryAlignedCars[j].angle = YawDegrees(slot.rotation) * DegToRad;
            }
        }

        SetPositions();
    }

    /// <summary>Practice: every car starts on the race line's first point with slot 0's heading.</summary>
    public void CarsGridInitQualif()
    {
        var slots = Slots();
        if (slots.Length > 0 && m_raceModel.RacingTrackService is { LineCount: > 1 } track)
        {
            // Track samples are in scene axes: the simulated point is (sample y, sample x).
            var p = new SimVector2(track.PointY(1, 0), track.PointX(1, 0));
            var heading = YawDegrees(slots[0].rotation) * DegToRad;
            for (var j = 0; j < m_raceModel.CarCount; j++)
            {
                m_raceModel.MemoryAlignedCars[j].position = p;
                m_raceModel.MemoryAlignedCars[j].angle = heading;
            }
        }

        SetPositions();
    }

    /// <summary>Every car shown where the simulation has it, at ground level, without easing.</summary>
    public void SetPositions()
    {
        // Writes the shown pose only, not the ends of the blend. If a frame has already come in
        // since the last Reset, the next Apply step replaces this pose with the blended one.
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            var car = m_raceModel.MemoryAlignedCars[i];
            CarPositions[i] = new Vector3(car.position.y, 0f, car.position.x);
            // The simulated angle is in radians, as CreateFromAxisAngle expects, and becomes a
            // turn about the vertical axis with no pitch or roll.
            CarRotations[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, car.angle);
            Push(i);
            // Placed, not driven there: shown at once.
            Model.RacingCarsTransforms[i]?.SceneObject.GetComponent<InterpolatedTransform>()?.Teleport();
        }
    }

    /// <summary>The four simulation boxes of every car, from its position and heading.</summary>
    public void CarsCollidersInit()
    {
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            var car = m_raceModel.MemoryAlignedCars[i];
            Model.m_carCollider[i] = new CollisionBox(car.position, new SimVector2(0f, 0f), car.angle, new SimVector2(CAR_SIZE_X, CAR_SIZE_Y));
            // Dividing by 2f keeps the fraction: 3 / 2f is 1.5, whereas an integer division would
            // give 1. The left and right boxes differ only in the sign of their offset, 3.5 to
            // either side.
            Model.m_carRightTrigger[i] = new CollisionBox(car.position, new SimVector2(CAR_LEFTRIGHT_OFFSET, 0f), car.angle, new SimVector2(CAR_OVERTAKE_X / 2f, 3f));
            Model.m_carLeftTrigger[i] = new CollisionBox(car.position, new SimVector2(-CAR_LEFTRIGHT_OFFSET, 0f), car.angle, new SimVector2(CAR_OVERTAKE_X / 2f, 3f));
            Model.m_carFrontTrigger[i] = new CollisionBox(car.position, new SimVector2(0f, CAR_FRONT_OFFSET), car.angle, new SimVector2(1f, 4f));
        }
    }

    public void HideCars() => SetMeshes(false, keepRetired: false);

    public void DisplayCars() => SetMeshes(true, keepRetired: false);

    /// <summary>Every car's body on or off, except retired cars, which stay as they are.</summary>
    public void EnableCarMesh(bool value) => SetMeshes(value, keepRetired: true);

    /// <summary>Only the cars of people (the player and the rival) are shown during a practice run.</summary>
    public void DisplayQualifCarTransform()
    {
        // Runs over every array entry, not just the cars in the race, so entries past CarCount are
        // marked as not visible too. A car without a known owner is not shown either.
        for (var i = 0; i < RaceModel.MaxCars; i++)
        {
            var shown = i < m_raceModel.CarCount && OwnerOf(i) is { Type: PlayerType.Real };
            Activate(i, shown);
        }
    }

    /// <summary>
    /// Makes every car of the race active again after DisplayQualifCarTransform. It does not touch
    /// the renderers, so bodies switched off by HideCars stay off until DisplayCars or
    /// EnableCarMesh turns them on.
    /// </summary>
    public void ResetCarTransform()
    {
        for (var i = 0; i < RaceModel.MaxCars; i++)
        {
            Activate(i, i < m_raceModel.CarCount);
        }
    }

    public void EnableQualifTrails(bool value)
    {
        TrailsOn = value;
        ForEachFx(fx => fx.EnableQualifTrailEmission(value));
    }

    public void EnableDriveModeTrailEmission(int indexCar, bool value) => Fx(indexCar)?.EnableDriveModeTrailEmission(value);

    public void EnableDriveModeTrail(bool value)
    {
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            if (Fx(i) is { } fx)
            {
                fx.EnableDriveModeTrail(value);
                // Emission needs both the switch and a drive mode that IsAttacking accepts, so
                // turning the trails back on does not start them on the other cars.
                fx.EnableDriveModeTrailEmission(value && IsAttacking(i));
            }
        }
    }

    public void EnableParticles(bool value)
    {
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            // Only cars in the middle of a boost are touched. This lets the top view stop the
            // effect and later start it again for cars still boosting, without starting it on the
            // rest.
            if (i < m_raceModel.RacingBoost.Length && m_raceModel.RacingBoost[i] is { IsBoosting: true })
            {
                Fx(i)?.PlayPushToPassFX(value);
            }
        }
    }

    /// <summary>
    /// Trail and effect colours by owner: the player's cars, the rival's, everybody else. The cars
    /// are found through each participant's grid positions, one per filled car entry, so an empty
    /// entry neither shifts the others nor reads past the list.
    /// </summary>
    public void ColorTrails()
    {
        var daily = m_raceModel.Services.LastRaceMode is RaceMode.DailyNormal or RaceMode.DailyFeatured;
        var playerId = m_raceModel.PlayerModel?.Id;
        foreach (var participant in m_raceModel.Participants.Values)
        {
            // The two lists are read in step, so the shorter one sets the limit.
            var count = Math.Min(participant.Cars.Count, participant.Positions.Count);
            for (var k = 0; k < count; k++)
            {
                if (participant.Cars[k].CarId == 0)
                {
                    continue;
                }

                var index = participant.Positions[k];
                if (Fx(index) is not { } fx)
                {
                    continue;
                }

                var mine = participant.Id == playerId;
                // The cases are tested in this order: a participant who is not a real player gets
                // the regular colours in any mode, the player's own cars always get the player
                // colours, and another real player gets the opponent colours except in the two
                // daily modes, where the regular ones are used.
                var type = participant.Type != PlayerType.Real ? CarFX.GradientType.regular
                    : mine ? CarFX.GradientType.player
                    : daily ? CarFX.GradientType.regular
                    : CarFX.GradientType.opponent;
                fx.SetFXGradient(type);
            }
        }

        // Set on every car with effects, including those whose colour was skipped above. Without a
        // push-to-pass table the duration is 0.
        var duration = m_raceModel.Tables.PushToPassModel?.Duration ?? 0f;
        ForEachFx(fx => fx.SetPushToPassFXDuration(duration));
    }

    public void InitWeather()
    {
        // Applies the weather that holds at the time of the call; OnWeatherChanged makes the same
        // two calls for later changes. With no weather object the effects keep their state.
        if (m_context.Weather is not { } weather)
        {
            return;
        }

        ForEachFx(fx =>
        {
            fx.EnableRainParticles(weather.current);
            fx.EnableGroundLight(weather.current);
        });
    }

    /// <summary>The developer option: every car marker there is shows picture <paramref name="index"/>.</summary>
    public void SwitchCarSelectionImage(int index)
    {
        SelectionImage = index;
    }

    /// <summary>The car markers' picture the developer option last asked for.</summary>
    public int SelectionImage { get; private set; }

    public void SubscribeUpdateEvent()
    {
        // The flag makes repeated calls harmless. A second subscription would run OnCarUpdate
        // twice per frame, turning the wheels twice as far and counting the frame twice.
        if (!m_subscribed)
        {
            m_raceModel.OnCarUpdate += OnCarUpdate;
            m_subscribed = true;
        }
    }

    public void UnsubscribeUpdateEvent()
    {
        m_raceModel.OnCarUpdate -= OnCarUpdate;
        m_subscribed = false;
    }

    /// <summary>The race's end: no more car updates, and the developer option's callback is let go.</summary>
    public void Destroy()
    {
        UnsubscribeUpdateEvent();
        m_developerOptions.m_OnSwitchCarUI -= SwitchCarSelectionImage;
        // The hook is cleared only if it is still this display, so ending an old display leaves
        // the hook of a newer one in place.
        m_context.SceneHooks = m_context.SceneHooks == this ? null : m_context.SceneHooks;
    }

    /// <summary>A published frame: each car eases from where it is shown now to the new pose over the frame's time.</summary>
    public void OnCarUpdate(object? sender, OnCarUdpateEventArgs e)
    {
        // The shortest of the frame's arrays and the car count sets the limit, so a frame that
        // carries fewer cars updates only those.
        var count = Math.Min(Math.Min(e.Positions.Length, e.Angles.Length), m_raceModel.CarCount);
        for (var i = 0; i < count; i++)
        {
            // The blend starts at the pose shown now, not at the former target. A frame that
            // arrives before the last blend has finished therefore carries on from the point the
            // car has reached.
            lastCarPositions[i] = CarPositions[i];
            lastCarAngles[i] = CarRotations[i];
            // The simulation is flat, so the target keeps the car's present height. Simulated (10,
            // 3) for a car shown at height 0.2 gives the target (3, 0.2, 10).
            newCarPositions[i] = new Vector3(e.Positions[i].y, lastCarPositions[i].Y, e.Positions[i].x);
            var euler = EulerAngles.FromQuaternion(lastCarAngles[i]);
            // Only the yaw comes from the frame, converted to degrees; the other two angles are
            // carried over from the shown rotation.
            newCarAngles[i] = EulerAngles.ToQuaternion(new Vector3(euler.X, e.Angles[i] * RadToDeg, euler.Z));
            ref var car = ref m_raceModel.MemoryAlignedCars[i];
            if (car.driving)
            {
                // The wheels turn for the whole span the frame covers, not one step of it.
                var speed = car.velocity.Magnitude;
                if (Model.CarWheels[i] is { } wheels)
                {
                    foreach (var wheel in wheels)
                    {
                        wheel.UpdateWheel(speed, e.Delta);
                    }
                }

                Model.CarLPRenderer[i]?.UpdateWheels(speed, e.Delta);
            }

            if (m_lights[i] is { } lights)
            {
                // A retired car never shows brake lights, even if its last simulated state still
                // has the brake applied.
                lights.SetBraking(car.brake > 0f && !car.retired);
                lights.Steer(car.steerAngle);
            }
        }

        startToUpdateCars = true;
        // Starts a new blend: elapsedDelta has to return to 0 together with the new span, or the
        // first step would already be part of the way along.
        newCarUpdatesDelta = e.Delta;
        elapsedDelta = 0f;
        UpdatesReceived++;
    }

    public void ApplyPositions(float delta) => Apply(delta, qualif: false);

    /// <summary>
    /// Differs from ApplyPositions only when the NoOffset option is set, in which case the cars of
    /// real players are spread sideways.
    /// </summary>
    public void ApplyPositionsQualif(float delta) => Apply(delta, qualif: true);

    /// <summary>One skid-mark segment under car <paramref name="indexCar"/>.</summary>
    public void AddSkidMark(int indexCar, float intensity)
    {
        // An index out of range, or a car with no skid component as in a headless race, is
        // ignored.
        if (indexCar >= 0 && indexCar < Model.CarSkidmarks.Length && Model.CarSkidmarks[indexCar] is { } skid)
        {
            skid.AddSkidMark(intensity);
        }
    }

    public void CarBroken(int indexCar) => Fx(indexCar)?.PlayBrokenCarFX(true);

    private void Apply(float delta, bool qualif)
    {
        if (!startToUpdateCars)
        {
            return;
        }

        elapsedDelta += delta;
        // With a frame time of 0.1, three steps of 0.04 give 0.4, 0.8 and 1.2. A frame time of
        // zero counts as complete, which puts the cars on their target at once and avoids a
        // division by zero.
        Progress = newCarUpdatesDelta > 0f ? elapsedDelta / newCarUpdatesDelta : 1f;
        // Past the end of the frame the cars wait on the target instead of running beyond it;
        // Progress itself keeps the unclamped value.
        var t = Math.Clamp(Progress, 0f, 1f);
        var shown = 0;
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            var position = Vector3.Lerp(lastCarPositions[i], newCarPositions[i], t);
            if (qualif && m_context.Options.NoOffset)
            {
                // The people's cars side by side while they all follow the same line.
                if (OwnerOf(i) is { Type: PlayerType.Real })
                {
                    // CarRotations is written further down, so the sideways direction comes from
                    // the rotation shown by the previous step.
                    var right = Vector3.Transform(Vector3.UnitX, CarRotations[i]);
                    // Counts only the cars that are moved, in index order: the first four land at
                    // -6, -2.75, 0.5 and 3.75 along the car's own sideways axis.
                    position += right * ((shown * 3.25f) - 6f);
                    shown++;
                }
            }

            CarPositions[i] = position;
            // Lerp takes the shorter way round, so easing from 350 to 10 degrees turns the car by
            // 20 degrees and not by 340.
            CarRotations[i] = Quaternion.Normalize(Quaternion.Lerp(lastCarAngles[i], newCarAngles[i], t));
            Push(i);
        }
    }

    private void Push(int i)
    {
        // The pose arrays are kept up to date either way; only the write to the scene is skipped
        // when there is no object or it has been destroyed.
        if (Model.RacingCarsTransforms[i] is { } root && Objects.IsAlive(root.SceneObject))
        {
            root.SetLocalPositionAndRotation(CarPositions[i], CarRotations[i]);
        }
    }

    private void AllocateModel()
    {
        // Sized for the most cars a race can have, so a car index can be used directly. In a
        // headless race the scene entries stay null, which is why readers test for null.
        var n = RaceModel.MaxCars;
        Model.RacingCarsTransforms = new Transform?[n];
        Model.CarLOD = new LodGroup?[n];
        Model.CarSelectionUI = new Component?[n];
        Model.CarSkidmarks = new WheelSkid?[n];
        Model.m_carCollider = new CollisionBox[n];
        Model.m_carLeftTrigger = new CollisionBox[n];
        Model.m_carRightTrigger = new CollisionBox[n];
        Model.m_carFrontTrigger = new CollisionBox[n];
        Model.CarWheels = new CarWheel[]?[n];
        Model.CarAnimator = new Animator?[n];
        Model.CarColor = new Color[n];
        Model.CarMesh = new MeshRenderer?[n];
        Model.CarFX = new CarFX?[n];
        Model.VirtualCarCam = new FreeLookCamera?[n];
        Model.GridCam = new VirtualCamera[]?[n];
        Model.CarGridPanelBase = new Transform?[n];
        Model.CarLPRenderer = new CarLPRenderer?[n];
    }

    private void CarsGameObjectInit()
    {
        if (m_carsNode is null)
        {
            return;
        }

        // Goes from the last child to the first, so that removing one does not shift the indexes
        // still to be visited.
        for (var c = m_carsNode.ChildCount - 1; c >= 0; c--)
        {
            Objects.DestroyImmediate(m_carsNode.GetChild(c).SceneObject);
        }

        // Drops the references to the objects just destroyed before new ones are stored.
        Array.Clear(Model.RacingCarsTransforms);
        var resources = EngineRuntime.RequireCurrent().Resources;
        CarBuilder.RegisterTemplates(resources, m_raceModel.MemoryAlignedCarStats.Take(m_raceModel.CarCount));
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            var stats = m_raceModel.MemoryAlignedCarStats[i];
            var car = stats.Name is { Length: > 0 } name ? Objects.Instantiate(CarBuilder.TemplateFolder + name, m_carsNode) : null;
            // A car with no name, or one for which no template could be instantiated, is built in
            // place from its stats, so every car in the race gets an object.
            if (car is null)
            {
                var root = new SceneObject("Car " + i, m_carsNode);
                CarBuilder.Build(root, stats);
                car = root;
            }

            Model.RacingCarsTransforms[i] = car.Transform;
            Model.CarLOD[i] = car.GetComponent<LodGroup>();
            car.GetComponentInChildren<PlanShadows>()?.DeactivateShadow();
            var owner = OwnerOf(i);
            if (car.GetComponent<CarLiverySwapper>() is { } swapper && swapper.AreMaterialsOK())
            {
                // At least 1, both for a missing livery list and for an empty one.
                swapper.liveryCount = Math.Max(1, stats.Liveries?.Count ?? 1);
                // Collects the livery lists of all the owner's cars, leaving out grid positions
                // that are not valid car indexes. Without an owner the result is empty and livery
                // 0 is used below.
                var team = owner?.Positions.Where(p => p >= 0 && p < m_raceModel.CarCount).Select(p => (IReadOnlyList<int>?)m_raceModel.MemoryAlignedCarStats[p].Liveries) ?? [];
                swapper.SwapLivery(owner is null ? 0 : Hq.Liveries.LiveryIds.IndexOn(stats.Liveries, owner.LiveryItemID, team));
                swapper.Paint(owner?.ColorsID ?? [0, 0, 0], Configuration.Instance.carPaintColors);
            }

            if (resources.HasTemplate(CarUiPath))
            {
                Model.CarSelectionUI[i] = Objects.Instantiate(CarUiPath, car.Transform)?.GetComponent<Component>();
            }
            else if (!m_missingMarkerLogged)
            {
                m_missingMarkerLogged = true;
                Log.Info("CarDisplay - no car marker template \"" + CarUiPath + "\": the cars race without markers.");
            }

            // Added afresh on each Reset, which is fine because the car object is new each time as
            // well.
            Model.CarSkidmarks[i] = car.AddComponent<WheelSkid>();
            Model.CarWheels[i] = car.GetComponentsInChildren<CarWheel>(includeInactive: true);
            Model.CarAnimator[i] = car.GetComponent<Animator>();
            m_lights[i] = car.GetComponent<CarLights>();
            var slot = owner is null ? 0 : Math.Max(0, owner.Positions.IndexOf(i));
            m_lights[i]?.SetNumber(RaceNumber(owner?.index ?? i / 2, slot));
        }

        // Reached only with a scene node, so a headless display does not register itself as the
        // scene's hooks.
        m_context.SceneHooks = this;
    }

    /// <summary>The race number painted on a car: team number x 2 + its place in the team + 1.</summary>
    public static int RaceNumber(int teamNumber, int slot) => (teamNumber * 2) + slot + 1;

    private void CarsGraphicsInit()
    {
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            var stats = m_raceModel.MemoryAlignedCarStats[i];
            Model.CarColor[i] = ParseColour(stats.HexColor);
            if (Model.RacingCarsTransforms[i] is not { } root)
            {
                continue;
            }

            var car = root.SceneObject;
            Model.CarMesh[i] = car.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            Model.CarFX[i] = car.GetComponentInChildren<CarFX>(includeInactive: true);
            if (car.GetComponentInChildren<FreeLookCamera>(includeInactive: true) is { } look)
            {
                look.Follow = root;
                // A target already set on the camera is kept; only an empty one falls back to the
                // car itself.
                look.LookAt ??= root;
                look.Bottom = look.Bottom with { XDamping = 0.2f };
                look.Middle = look.Middle with { XDamping = 0.2f };
                look.Top = look.Top with { XDamping = 0.2f };
                Model.VirtualCarCam[i] = look;
            }

            Model.GridCam[i] = car.GetComponentInChildren<GridCam>(includeInactive: true)?.cam;
            Model.CarGridPanelBase[i] = FindChild(root, GridCam.PanelAnchorName);
            Model.CarLPRenderer[i] = car.GetComponentInChildren<CarLPRenderer>(includeInactive: true);
        }

        HideCars();
    }

    /// <summary>The colour of a car's record ("RRGGBB..."), or white when it cannot be read.</summary>
    public static Color ParseColour(string? hex) =>
        hex is { Length: >= 6 } && Color.TryParseHex(hex[..6], out var c) ? c with { A = 1f } : Color.White;

    /// <summary>
    /// Looks at direct children only and returns the first whose name matches exactly.
    /// </summary>
    private static Transform? FindChild(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).SceneObject.Name == name)
            {
                return root.GetChild(i);
            }
        }

        return null;
    }

    /// <summary>
    /// The loaded track comes first, then the circuit looked up by id; if neither has slots the
    /// result is an empty array, never null.
    /// </summary>
    private GridPositions[] Slots() =>
        m_raceModel.RacingTrackService?.GridPositions ?? m_raceModel.Services.Circuit?.Invoke(m_raceModel.CircuitId)?.GridPositions ?? [];

    private static float YawDegrees(Quaternion rotation) => EulerAngles.FromQuaternion(rotation).Y;

    /// <summary>
    /// Gives null for an index out of range, for a car with no participant id and for an id that
    /// matches no participant, so callers need only one test.
    /// </summary>
    private RacePlayer? OwnerOf(int car)
    {
        var id = car >= 0 && car < m_raceModel.AlignedParticipantIds.Length ? m_raceModel.AlignedParticipantIds[car] : null;
        return id is not null && m_raceModel.Participants.TryGetValue(id, out var owner) ? owner : null;
    }

    /// <summary>
    /// Checks the upper bound only, so the index must not be negative. EnableDriveModeTrail counts
    /// up from 0, and OnPitStopGarageExit asks only after Fx has accepted the index.
    /// </summary>
    private bool IsAttacking(int car) =>
        car < m_raceModel.MemoryAlignedDriveModes.Length && m_raceModel.MemoryAlignedDriveModes[car] is DriverState.ONE or DriverState.TWO;

    private CarFX? Fx(int car) => car >= 0 && car < Model.CarFX.Length ? Model.CarFX[car] : null;

    private void ForEachFx(Action<CarFX> action)
    {
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            if (Fx(i) is { } fx)
            {
                action(fx);
            }
        }
    }

    private void SetMeshes(bool value, bool keepRetired)
    {
        for (var i = 0; i < RaceModel.MaxCars; i++)
        {
            // With keepRetired, a retired car keeps both its renderers and its Visible entry as
            // they were.
            if (i >= m_raceModel.CarCount || (keepRetired && m_raceModel.MemoryAlignedCars[i].retired))
            {
                continue;
            }

            Visible[i] = value;
            // The whole car model, both levels; its effects are left alone.
            if (Model.RacingCarsTransforms[i] is { } root)
            {
                foreach (var level in (ReadOnlySpan<string>)[CarBuilder.DetailedName, CarBuilder.SimpleName])
                {
                    if (FindChild(root, level) is { } part)
                    {
                        foreach (var renderer in part.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                        {
                            renderer.Enabled = value;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Switches the whole object, effects included, while SetMeshes switches only the body
    /// renderers. A body is drawn only when both are on; Visible holds whichever of the two was set
    /// last.
    /// </summary>
    private void Activate(int i, bool active)
    {
        Visible[i] = active;
        Model.RacingCarsTransforms[i]?.SceneObject.SetActive(active);
    }

    // The 18 events that switch the cars' effects; each is removed before it is added, so a
    // rebuilt display never listens twice.
    private void RegisterEvents()
    {
        void On<T>(EventDelegate<T> handler)
            where T : IGameEvent
        {
            m_events.RemoveListener(handler);
            m_events.AddListener(handler);
        }

        // EventCount is written by hand, so adding or removing a registration here means changing
        // it too.
        On<OnStartGrid>(OnStartGrid);
        On<OnTopView>(OnTopView);
        On<OnBoost>(OnBoost);
        On<OnEndBoost>(OnEndBoost);
        On<OnCarRetired>(OnCarRetired);
        On<OnRaceStarted>(OnRaceStarted);
        On<OnDriveModeConfirmed>(OnDriveModeConfirmed);
        On<OnTargetSwitchUI>(OnTargetSwitchUI);
        On<OnPitStopGarageEnter>(OnPitStopGarageEnter);
        On<OnPitStopGarageExit>(OnPitStopGarageExit);
        On<OnGarageExitTrigger>(OnGarageExitTrigger);
        On<OnStartGridSwitch>(OnStartGridSwitch);
        On<OnLastMetersReached>(OnLastMetersReached);
        On<OnTurnOffGridCam>(OnTurnOffGridCam);
        On<OnQualifBegin>(OnQualifBegin);
        On<OnWeatherChanged>(OnWeatherChanged);
        On<OnPitstopPointTrigger>(OnPitstopPointTrigger);
        On<OnPitstopPointPreviousExit>(OnPitstopPointPreviousExit);
        // Once per display, and let go at the race's end, so races do not pile them up.
        m_developerOptions.m_OnSwitchCarUI -= SwitchCarSelectionImage;
        m_developerOptions.m_OnSwitchCarUI += SwitchCarSelectionImage;
    }

    /// <summary>The number of game events the display listens to.</summary>
    public const int EventCount = 18;

    private void OnStartGrid(OnStartGrid e)
    {
        SetShadowDistance(SHADOW_DISTANCE_MIN);
        m_events.TriggerEvent(new OnSwitchPitstopLOD(0));
    }

    private void OnTurnOffGridCam(OnTurnOffGridCam e)
    {
        SetShadowDistance(SHADOW_DISTANCE_MAX);
        m_events.TriggerEvent(new OnSwitchPitstopLOD(1));
    }

    /// <summary>
    /// The value is recorded even in a headless race; only the renderer setting needs the scene
    /// node.
    /// </summary>
    private void SetShadowDistance(int distance)
    {
        ShadowDistance = distance;
        if (m_carsNode is not null)
        {
            m_carsNode.SceneObject.Runtime.Render.Lighting.ShadowDistance = distance;
        }
    }

    private void OnTopView(OnTopView e)
    {
        Log.Info("OnTopViewButton event received");
        // The view flag is inverted throughout: entering the top view turns bodies, boost effects
        // and trails off, and leaving it turns them on again. Retired cars keep the body state
        // they had.
        EnableCarMesh(!e.value);
        EnableParticles(!e.value);
        EnableDriveModeTrail(!e.value);
        if (m_raceModel.Services.TutorialState() == (int)Player.TutorialState.FIRSTRACE_PROMPT_TOPVIEW)
        {
            m_raceModel.Services.IncrementTutorialStep();
        }

        if (m_context.FlowState == RacingState.FREEPRACTICE && m_raceModel.PlayerModel?.GameMode is GameMode.RACE or GameMode.NEARBY)
        {
            EnableQualifTrails(!e.value);
        }
    }

    private void OnBoost(OnBoost e) => Fx(e.indexCar)?.PlayPushToPassFX(true);

    private void OnEndBoost(OnEndBoost e) => Fx(e.indexCar)?.PlayPushToPassFX(false);

    private void OnCarRetired(OnCarRetired e)
    {
        // Other kinds of retirement leave the effects as they are. For a broken car the rain
        // effect is switched to the sunny setting as well.
        if (e.retirementType == RetirementType.BROKEN && Fx(e.indexCar) is { } fx)
        {
            fx.PlayBrokenCarFX(true);
            fx.EnableRainParticles((int)Weather.Sunny);
        }
    }

    private void OnRaceStarted(OnRaceStarted e) => ForEachFx(fx => fx.PlayBurnTireCarFX(false));

    private void OnDriveModeConfirmed(OnDriveModeConfirmed e) =>
        EnableDriveModeTrailEmission(e.indexCar, e.driverState is DriverState.ONE or DriverState.TWO);

    private void OnTargetSwitchUI(OnTargetSwitchUI e)
    {
        var playerId = m_raceModel.PlayerModel?.Id;
        // Only an event about one of the player's own cars counts; anything else leaves the
        // cursors unchanged.
        if (playerId is null || !m_raceModel.Participants.TryGetValue(playerId, out var player) || !player.Positions.Contains(e.indexCar))
        {
            return;
        }

        foreach (var car in player.Positions)
        {
            // Each of the player's cars is told whether it is the target, so the former one is
            // cleared in the same pass. With cars 4 and 5 and an event for 5, car 4 gets false and
            // car 5 true.
            Fx(car)?.SetPlayerCursorColor(car == e.indexCar);
        }
    }

    private void OnPitStopGarageEnter(OnPitStopGarageEnter e)
    {
        if (Fx(e.indexCar) is { } fx)
        {
            fx.EnableGroundCursor(false);
            fx.EnableDriveModeTrailEmission(false);
            fx.EnableRainParticles((int)Weather.Sunny);
        }
    }

    private void OnPitStopGarageExit(OnPitStopGarageExit e)
    {
        if (Fx(e.indexCar) is { } fx)
        {
            fx.EnableGroundCursor(true);
            // Nothing was saved on entering the garage: trail and rain are worked out again from
            // the present drive mode and weather, so changes made during the stop are picked up.
            fx.EnableDriveModeTrailEmission(IsAttacking(e.indexCar));
            fx.EnableRainParticles(m_context.Weather?.current ?? m_context.CurrentWeather);
        }
    }

    private void OnGarageExitTrigger(OnGarageExitTrigger e)
    {
        // The car must belong to the team of that garage. OwnerOf checks the index against the
        // participant ids, not the car count, so that limit is tested separately.
        if (OwnerOf(e.indexCar) is not { } owner || owner.index != e.indexGarage || e.indexCar >= m_raceModel.CarCount)
        {
            return;
        }

        var euler = EulerAngles.FromQuaternion(CarRotations[e.indexCar]);
        CarPositions[e.indexCar] = CarPositions[e.indexCar] with { Y = 0f };
        CarRotations[e.indexCar] = EulerAngles.ToQuaternion(new Vector3(euler.X, euler.Y, 0f));
        // Both ends of the blend lose their height along with the shown position; otherwise the
        // next Apply step would lift the car back towards the old height.
        lastCarPositions[e.indexCar] = lastCarPositions[e.indexCar] with { Y = 0f };
        newCarPositions[e.indexCar] = newCarPositions[e.indexCar] with { Y = 0f };
        Push(e.indexCar);
    }

    private void OnStartGridSwitch(OnStartGridSwitch e) => ForEachFx(fx => fx.EnableGroundCursor(true));

    private void OnLastMetersReached(OnLastMetersReached e)
    {
    }

    private void OnQualifBegin(OnQualifBegin e)
    {
    }

    private void OnWeatherChanged(OnWeatherChanged e) => ForEachFx(fx =>
    {
        fx.EnableRainParticles(e.current);
        fx.EnableGroundLight(e.current);
    });

    private void OnPitstopPointTrigger(OnPitstopPointTrigger e)
    {
        // A car reacts only at its own team's garage. OwnerOf has already refused negative
        // indexes, so only the upper bound is left to test.
        if (OwnerOf(e.indexCar) is { } owner && owner.index == e.indexGarage && e.indexCar < Model.CarAnimator.Length)
        {
            Model.CarAnimator[e.indexCar]?.Machine.SetTrigger(CarBuilder.UpTrigger);
        }
    }

    private void OnPitstopPointPreviousExit(OnPitstopPointPreviousExit e)
    {
        // No garage is compared here, so the down trigger goes to whichever car the event names,
        // provided it has an animator.
        if (e.indexCar >= 0 && e.indexCar < Model.CarAnimator.Length)
        {
            Model.CarAnimator[e.indexCar]?.Machine.SetTrigger(CarBuilder.DownTrigger);
        }
    }
}
