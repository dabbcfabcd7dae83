/*
 * Keeps one model slot in carModels for each place in allCars and shows the car at
 * carSelectedIndex, with its neighbours loaded but hidden. Arrow clicks go through the private
 * Step(int), which selects the next car and starts a slide; Update calls Step(float) once a frame,
 * which turns the podium car and lets Slide finish the move. Models and cars are paired by index
 * alone, so after the list is sorted again AlignModels has to run before a slot can be trusted to
 * hold its car's model. podiumCar is the model that turns, and previousEulerAngles hands its
 * rotation to the next one.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Garage;

/// <summary>The podium: one model per car made when first needed, the shown car turned by dragging, the slide between cars.</summary>
public sealed partial class GarageManager
{
    /// <summary>
    /// Distance in local units that a car travels along X during one slide. The new car starts this
    /// far from the middle and the old one leaves by the same amount on the other side.
    /// </summary>
    public const float SlideDistance = 8f;

    /// <summary>
    /// Runs parallel to allCars: slot i belongs to car i. A slot is null until its car is first
    /// needed, and may also hold a model that has been destroyed, so test it with Objects.IsAlive
    /// before use.
    /// </summary>
    public List<SceneObject?> carModels = [];
    public Transform? podium;
    public CarLiverySwapper? podiumCar;
    public SceneObject? currentCar;
    public SceneObject? prevCar;
    public SceneObject? nextCar;
    /// <summary>
    /// Direction of the running slide: 1 towards the next car, -1 towards the previous one, 0 when
    /// no slide runs. Slide multiplies by it, so the sign also sets the way the cars move.
    /// </summary>
    public int isSliding;
    public float SlideRemainingTime;
    public float slidingTime = 0.3f;
    public float rotationSpeedMultiplier = 1f;
    /// <summary>
    /// Factor applied to angle once per frame after release, not scaled by time. From 1 degree the
    /// turn shrinks to 0.85, then 0.72, and stops after about 29 frames, when it falls to 0.01 or
    /// below.
    /// </summary>
    public float easingSpeedMultiplier = 0.85f;
    public int rotationDirection = 1;
    /// <summary>
    /// Degrees of the last drag step. It outlives the gesture so that the turn can run on and fade
    /// after release.
    /// </summary>
    public float angle;
    public float idleTime;
    public bool screenIsTouched;
    public bool clickedOnUi;
    public Vector2 lastPointerPosition;
    /// <summary>
    /// Holds a quaternion, despite the name: the last rotation Turn gave the podium car, which
    /// PutOnPodium copies to the car that follows.
    /// </summary>
    public Quaternion previousEulerAngles = Quaternion.Identity;

    /// <summary>The idle camera path of the headquarters cameras; while it plays the podium stands still.</summary>
    public Func<bool> IdleCameraPathing { get; set; } = static () => false;

    /// <summary>Degrees the idle turn makes each second.</summary>
    public float idleTurnSpeed = 1f;

    public SceneObject? SelectedModel => carSelectedIndex >= 0 && carSelectedIndex < carModels.Count ? carModels[carSelectedIndex] : null;

    /// <summary>
    /// Counts the hidden neighbours as well as the car on show.
    /// </summary>
    public int LoadedModelCount => carModels.Count(Objects.IsAlive);

    /// <summary>Makes the car's model under the podium at full detail, wearing the livery the player uses on it.</summary>
    public SceneObject? InstantiateCar(int carIndex)
    {
        if (carIndex < 0 || carIndex >= allCars.Count)
        {
            return null;
        }

        var car = allCars[carIndex];
        // Clears the highlight flag of the car's category, then has the workshop read its labels
        // again. Neighbours loaded in hiding pass through here too.
        Settings.SetInt(HighlightKey + car.gTcategory, 0);
        workshop?.RefreshNewLabels();
        // A car without a record still gets a model, through a stand-alone record with no
        // liveries, a GT class held to 0..3 and a name such as "Car 12".
        var record = CarRecords(car.id) ?? new CarVO { Id = car.id, Name = "Car " + car.id, GT = Math.Clamp(car.gTcategory, 0, 3), Liveries = [] };
        var name = record.Name ?? "Car " + car.id;
        Log.Info("Instantiating car " + name);
        var resources = EngineRuntime.RequireCurrent().Resources;
        // The template has to be registered before Instantiate looks it up by folder and name. If
        // that still yields nothing, the model is built directly from the record.
        CarBuilder.RegisterTemplates(resources, [record]);
        var parent = podium ?? Transform;
        var model = Objects.Instantiate(CarBuilder.TemplateFolder + name, parent);
        if (model is null)
        {
            model = new SceneObject(name, parent);
            CarBuilder.Build(model, record);
        }

        // AlignModels recognises a model by this name, so both places must form it the same way:
        // the record's name, or "Car " and the id.
        model.Name = name;
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Layer = CarLayer;
        if (model.GetComponent<CarLiverySwapper>() is { } swapper && swapper.AreMaterialsOK())
        {
            GarageLivery.Wear(swapper, record, GarageLivery.UsedIndex(record, UserService.Instance.User));
        }

        if (model.GetComponent<LodGroup>() is { } lod)
        {
            lod.Force(0);
        }

        MainView.ShadowPatchByQuality.Fit(model);
        // Pads with nulls so that the slot exists even when the car list has grown since the
        // models were last lined up.
        while (carModels.Count <= carIndex)
        {
            carModels.Add(null);
        }

        carModels[carIndex] = model;
        return model;
    }

    public const int CarLayer = 9;

    public void LoadNextCar(int index) => LoadHidden(index + 1);

    public void LoadPreviousCar(int index) => LoadHidden(index - 1);

    public void LoadNeighbours(int index)
    {
        LoadNextCar(index);
        LoadPreviousCar(index);
    }

    /// <summary>
    /// Does nothing past either end of the list or when the slot already holds a live model, so
    /// callers may ask freely and the shown car is not replaced or hidden.
    /// </summary>
    private void LoadHidden(int index)
    {
        if (index >= 0 && index < allCars.Count && !Objects.IsAlive(ModelAt(index)))
        {
            InstantiateCar(index)?.SetActive(false);
        }
    }

    private SceneObject? ModelAt(int index) => index >= 0 && index < carModels.Count ? carModels[index] : null;

    /// <summary>
    /// Changes car at once, without a slide. The target is made or activated first, the old model
    /// is hidden while carSelectedIndex still points at it, and only then does the index move.
    /// podiumCar is left alone, so callers follow up with PutOnPodium.
    /// </summary>
    public void SwitchToCar(int index)
    {
        if (ModelAt(index) is { } model && Objects.IsAlive(model))
        {
            model.SetActive(true);
            model.Transform.LocalScale = Vector3.One;
        }
        else
        {
            InstantiateCar(index);
        }

        if (index != carSelectedIndex)
        {
            SelectedModel?.SetActive(false);
            carSelectedIndex = index;
        }

        if (SelectedModel is { } shown)
        {
            shown.Transform.LocalPosition = Vector3.Zero;
        }

        LoadNeighbours(index);
    }

    public void OnRightClicked()
    {
        SwitchToNextCar();
        SoundManager.Instance.PlaySound("Transition_02", 0.2f);
    }

    public void OnLeftClicked()
    {
        SwitchToPreviousCar();
        SoundManager.Instance.PlaySound("Transition_02", 0.2f);
    }

    /// <summary>
    /// The integer argument picks the private Step(int). Step(float) advances the podium by a
    /// frame, so a change of literal type here would call a different method.
    /// </summary>
    public void SwitchToNextCar() => Step(1);

    public void SwitchToPreviousCar() => Step(-1);

    // One step along the list with a slide; a step asked for during a slide only restores the paint and arrows.
    private void Step(int direction)
    {
        // Must run while podiumCar is still the car being left; PutOnPodium below replaces it.
        RestorePodiumLivery();
        if (workshop is { } screen)
        {
            // Moving right means there is a car to the left to go back to, and the reverse. The
            // arrow at the end just reached is switched off further down.
            if (direction > 0)
            {
                screen.LeftButtonStatus = true;
            }
            else
            {
                screen.RightButtonStatus = true;
            }
        }

        if (isSliding == 0)
        {
            var target = carSelectedIndex + direction;
            if (target >= 0 && target < allCars.Count)
            {
                var old = SelectedModel;
                carSelectedIndex = target;
                if (workshop is { } arrows)
                {
                    if (direction > 0 && carSelectedIndex >= allCars.Count - 1)
                    {
                        arrows.RightButtonStatus = false;
                    }

                    if (direction < 0 && carSelectedIndex <= 0)
                    {
                        arrows.LeftButtonStatus = false;
                    }
                }

                // carSelectedIndex has already moved, so SelectedModel here is the target's slot,
                // usually filled earlier by LoadNeighbours.
                var model = Objects.IsAlive(SelectedModel) ? SelectedModel : InstantiateCar(carSelectedIndex);
                if (model is not null)
                {
                    // Going right, the new car starts at X = -8 and moves up to 0 while the old
                    // one moves from 0 towards +8. Going left mirrors this.
                    model.Transform.LocalPosition = new Vector3(direction > 0 ? -SlideDistance : SlideDistance, 0f, 0f);
                    model.SetActive(true);
                }

                // The car being left goes into one field and the other is cleared, so Slide
                // neither moves nor hides a car from an earlier step.
                prevCar = direction > 0 ? old : null;
                nextCar = direction > 0 ? null : old;
                currentCar = model;
                isSliding = direction;
                SlideRemainingTime = slidingTime;
                UpdateUI();
                workshop?.ValueAnimationCarSelection();
                if (model is not null)
                {
                    PutOnPodium(model);
                }
            }
        }

        // Loads one car further in the direction of travel, so the next step finds its model
        // ready. This also runs when the step was refused.
        if (direction > 0)
        {
            LoadNextCar(carSelectedIndex);
        }
        else
        {
            LoadPreviousCar(carSelectedIndex);
        }
    }

    /// <summary>The model becomes the podium car, carrying the turn of the car before it.</summary>
    public void PutOnPodium(SceneObject? model)
    {
        // A null model, or one without a livery swapper, leaves the previous podiumCar in place.
        if (model?.GetComponent<CarLiverySwapper>() is not { } swapper)
        {
            return;
        }

        podiumCar = swapper;
        swapper.Transform.LocalRotation = previousEulerAngles;
        Presentation.SwitchMaterial(swapper);
    }

    // Leaves the paint-switch mode. An owned car wears its worn livery; one not owned yet keeps
    // the livery previewed on it (the row's choice belongs to the car it was made for).
    private void RestorePodiumLivery()
    {
        if (podiumCar is not { } swapper || !Objects.IsAlive(swapper))
        {
            return;
        }

        Presentation.ResetMaterial(swapper);
        // Cars with a single livery need no repainting once their material is reset. For the rest,
        // an index outside the record's list is turned into 0 by GarageLivery.Wear.
        if (swapper.liveryCount > 1 && RecordOfModel(swapper) is { } record)
        {
            // Never makes a player service of its own (this runs as the game closes too).
            var user = Objects.FindFirst<UserService>()?.User;
            var owned = user?.purchasedCars?.Contains(record.Id) ?? false;
            GarageLivery.Wear(swapper, record, owned ? GarageLivery.UsedIndex(record, user) : swapper.CarLiveryIndex);
        }
    }

    /// <summary>
    /// Finds the car through the slot its model sits in, so the answer holds only while carModels
    /// and allCars are in step. Null when the model is in no slot.
    /// </summary>
    private CarVO? RecordOfModel(CarLiverySwapper swapper)
    {
        for (var i = 0; i < carModels.Count && i < allCars.Count; i++)
        {
            if (ReferenceEquals(carModels[i], swapper.SceneObject))
            {
                return CarRecords(allCars[i].id);
            }
        }

        return null;
    }

    /// <summary>Brings the models in line with the car list (a reordered list drops them all) and shows the selected one alone.</summary>
    private void AlignModels()
    {
        var reordered = false;
        for (var i = 0; i < carModels.Count; i++)
        {
            // A live model is out of place when its slot lies past the list or its name differs
            // from what the car there would be given: "Car 7" in a slot that now belongs to car 9
            // fails. Empty slots do not count as a mismatch.
            if (Objects.IsAlive(carModels[i]) && (i >= allCars.Count || carModels[i]!.Name != (CarRecords(allCars[i].id)?.Name ?? "Car " + allCars[i].id)))
            {
                reordered = true;
                break;
            }
        }

        if (reordered)
        {
            for (var i = 0; i < carModels.Count; i++)
            {
                if (Objects.IsAlive(carModels[i]))
                {
                    Objects.DestroyImmediate(carModels[i]!);
                }

                carModels[i] = null;
            }
        }

        while (carModels.Count < allCars.Count)
        {
            carModels.Add(null);
        }

        if (!Objects.IsAlive(SelectedModel))
        {
            InstantiateCar(carSelectedIndex);
        }

        // Hides the neighbours and also any car left visible by a slide that was cut short;
        // isSliding is cleared below for the same reason.
        for (var i = 0; i < carModels.Count; i++)
        {
            if (Objects.IsAlive(carModels[i]))
            {
                carModels[i]!.SetActive(i == carSelectedIndex);
            }
        }

        if (SelectedModel is { } shown)
        {
            shown.Transform.LocalPosition = Vector3.Zero;
            shown.Transform.LocalScale = Vector3.One;
            currentCar = shown;
        }

        isSliding = 0;
    }

    /// <summary>Shows the arrows that lead somewhere, after the tutorial.</summary>
    public void RefreshArrows()
    {
        if (workshop is not { } screen)
        {
            return;
        }

        var done = UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE;
        screen.LeftButtonStatus = done && carSelectedIndex > 0;
        screen.RightButtonStatus = done && carSelectedIndex < allCars.Count - 1;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the podium: the turn under the finger, its easing and idle turn, the slide.</summary>
    public void Step(float dt)
    {
        var input = Input.TouchCount > 0 ? Input.GetTouch(0) : default;
        var touchBegan = Input.TouchCount > 0 && input.Phase == TouchPhase.Began;
        var mouseDown = Input.GetMouseButtonDown(0);
        if (touchBegan || mouseDown)
        {
            // A gesture that starts on a control turns nothing.
            clickedOnUi = EventSystem.Current?.IsPointerOverUi() ?? false;
        }

        // A gesture that began on a control keeps this branch until the button and all touches are
        // up. The idle turn goes on meanwhile, but dragging is ignored.
        if (clickedOnUi)
        {
            if (IdleCameraPathing())
            {
                ResetPodium();
            }
            else
            {
                Turn(rotationSpeedMultiplier * dt * rotationDirection * idleTurnSpeed);
            }

            if (!Input.GetMouseButton(0) && Input.TouchCount == 0)
            {
                clickedOnUi = false;
            }
        }
        else
        {
            var held = Input.GetMouseButton(0) || Input.TouchCount > 0;
            var pointer = Input.GetMouseButton(0) ? Input.MousePosition : Input.TouchCount > 0 ? input.Position : Vector2.Zero;
            if (touchBegan || mouseDown)
            {
                screenIsTouched = true;
                idleTime = 0f;
            }

            if (held)
            {
                // Zero means there is no earlier position. The first held frame therefore only
                // records the pointer, which keeps the car from jumping by the distance between
                // two gestures.
                if (lastPointerPosition != Vector2.Zero)
                {
                    // A drag of 20 to the right gives 20 * -0.1 = -2 degrees. rotationDirection
                    // takes the same sign, so the idle turn continues the way the player last
                    // dragged.
                    angle = rotationSpeedMultiplier * (pointer.X - lastPointerPosition.X) * -0.1f;
                    Turn(angle);
                    if (pointer.X != lastPointerPosition.X)
                    {
                        rotationDirection = lastPointerPosition.X - pointer.X >= 0.0001f ? 1 : -1;
                    }
                }

                lastPointerPosition = pointer;
            }
            else
            {
                lastPointerPosition = Vector2.Zero;
                idleTime += dt;
                if (IdleCameraPathing())
                {
                    ResetPodium();
                }

                // Before the first touch the idle turn waits for a full second; after one it
                // starts on the first frame without contact.
                if ((screenIsTouched ? idleTime > 0f : idleTime > 1f) && podiumCar is not null)
                {
                    Turn(rotationSpeedMultiplier * dt * rotationDirection * idleTurnSpeed);
                }
            }

            // A touch in its last frame still counts as held, so the position has just been stored
            // above. Clearing it here makes the next gesture start fresh.
            if (Input.GetMouseButtonUp(0) || (Input.TouchCount > 0 && input.Phase is TouchPhase.Ended or TouchPhase.Canceled))
            {
                lastPointerPosition = Vector2.Zero;
            }

            if (!held && MathF.Abs(angle) > 0.01f)
            {
                angle *= easingSpeedMultiplier;
                Turn(angle);
            }
        }

        Slide(dt);
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Moves the cars of a running slide; at its end the new car stands at the middle.</summary>
    public void Slide(float dt)
    {
        if (isSliding != 0)
        {
            // With dt 0.125 and slidingTime 0.3 the remaining time runs 0.3, 0.175, 0.05. Two
            // frames move the cars 3.33 each, from -8 to about -1.33, and the third snaps the new
            // car to 0 and hides the old one.
            if (SlideRemainingTime > dt)
            {
                SlideRemainingTime -= dt;
                var step = new Vector3(isSliding * SlideDistance * MathF.Min(dt / slidingTime, 1f), 0f, 0f);
                foreach (var model in (ReadOnlySpan<SceneObject?>)[prevCar, currentCar, nextCar])
                {
                    if (Objects.IsAlive(model))
                    {
                        model!.Transform.LocalScale = Vector3.One;
                        model.Transform.LocalPosition += step;
                    }
                }
            }
            else
            {
                isSliding = 0;
                if (Objects.IsAlive(currentCar))
                {
                    currentCar!.Transform.LocalPosition = Vector3.Zero;
                    currentCar.Transform.LocalScale = Vector3.One;
                }

                if (Objects.IsAlive(prevCar))
                {
                    prevCar!.SetActive(false);
                }

                if (Objects.IsAlive(nextCar))
                {
                    nextCar!.SetActive(false);
                }
            }
        }
        else if (SelectedModel is { } shown)
        {
            shown.Transform.LocalPosition = Vector3.Zero;
        }
    }

    private void Turn(float degrees)
    {
        if (podiumCar is not { } car || !Objects.IsAlive(car))
        {
            return;
        }

        // The new turn is the left factor, so it is applied after the car's present rotation,
        // about the parent's vertical axis.
        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * car.Transform.LocalRotation;
        previousEulerAngles = car.Transform.LocalRotation;
    }

    /// <summary>
    /// Puts the podium and its car back to the front and forgets the carried turn; otherwise the
    /// next car would take up the old angle. After the tutorial it also hides both arrows.
    /// </summary>
    private void ResetPodium()
    {
        if (workshop is { } screen && UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            screen.LeftButtonStatus = false;
            screen.RightButtonStatus = false;
        }

        if (podium is { } turntable)
        {
            turntable.LocalRotation = Quaternion.Identity;
        }

        if (podiumCar is { } car)
        {
            car.Transform.LocalRotation = Quaternion.Identity;
        }

        previousEulerAngles = Quaternion.Identity;
    }

    /// <summary>The podium car's yaw in degrees (0..360).</summary>
    public float PodiumYaw
    {
        get
        {
            if (podiumCar is not { } car)
            {
                return 0f;
            }

            // Turns the forward axis by the car's rotation and measures it on the ground plane. A
            // turn of -90 degrees gives forward (-1, 0, 0), a yaw of -90, returned as 270.
            var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.LocalRotation);
            var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            return yaw < 0f ? yaw + 360f : yaw;
        }
    }

    protected override void OnEnable()
    {
        if (workshop is { } screen)
        {
            screen.LeftButtonStatus = false;
        }

        screenIsTouched = false;
        idleTime = 0f;
        clickedOnUi = false;
        EnableBlueprintButton();
    }

    protected override void OnDisable()
    {
        RestorePodiumLivery();
        FirstOpen = true;
        // Never makes a player service of its own (the game may be closing).
        if (Objects.FindFirst<UserService>() is null)
        {
            return;
        }

        // Saves only when the equipped car differs from the one stored, so closing the garage
        // without a change sends no request.
        if (EquippedCar() is { } equipped && UserService.Instance.User is { } user && user.lastCarUsed != equipped.id)
        {
            user.lastCarUsed = equipped.id;
            UserService.Instance.RequestSaveUserToGS();
        }
    }
}
