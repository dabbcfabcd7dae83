using System.Collections;
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Progression.Tracks;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Tutorial;

/// <summary>
/// Runs the tutorial script (<see cref="TutorialSteps"/>) for the state just entered, on the
/// overlay of the race HUD or of the headquarters. An operation whose anchor is not on screen
/// waits for it a little; an anchor that never comes is logged once and the state is passed, so
/// a missing screen element never leaves a player without a way on.
/// </summary>
public sealed class TutorialDirector : Component
{
    /// <summary>Seconds a step waits for its anchor to come on screen before passing the state.</summary>
    public const float AnchorWait = 2f;

    public const string FinalPopup = "EndOnboarding";
    public const string PlayerCarsAnchor = Race.Scene.RaceCameraRig.TutorialPlayerCarsName;
    public const string OpponentCarsAnchor = Race.Scene.RaceCameraRig.TutorialOpponentCarsName;
    public const float CameraMoveSeconds = 1f;
    public const float LightsAdvanceDelay = 5f;

    private readonly HashSet<(int, string)> m_missingLogged = [];
    private IReadOnlyList<TutorialOp> m_ops = [];
    private TutorialOverlay m_overlay;
    private int m_next;
    private float m_waited;

    public static TutorialDirector? Current { get; private set; }

    public UserService Users { get; private set; } = null!;

    /// <summary>The state whose operations ran last (or wait for an anchor).</summary>
    public int ShownState { get; private set; } = -1;

    /// <summary>Whether the state's operations wait for an anchor to come on screen.</summary>
    public bool Waiting => m_next < m_ops.Count;

    /// <summary>What the shown prompt asks the player to press: the lifted element or the bubble's target.</summary>
    public RectTransform? Target { get; private set; }

    /// <summary>What a level step asks the player to press, with no overlay up: the announcement's continue, then the milestone's claim.</summary>
    public RectTransform? ClaimTarget { get; private set; }

    /// <summary>The confirm of the final popup while it shows.</summary>
    public Button? PopupConfirm { get; private set; }

    /// <summary>Makes the script the player service's and returns it; the same director when there is one.</summary>
    public static TutorialDirector Install(UserService users)
    {
        ArgumentNullException.ThrowIfNull(users);
        var director = users.SceneObject.GetComponent<TutorialDirector>() ?? users.SceneObject.AddComponent<TutorialDirector>();
        director.Users = users;
        users.TutorialScript = director.Run;
        Current = director;
        return director;
    }

    /// <summary>Runs the state's operations; true when they ended the run early.</summary>
    public bool Run(int state)
    {
        if (state < 0 || state >= TutorialSteps.All.Count)
        {
            return false;
        }

        CloseOverlays();
        var step = TutorialSteps.Of(state);
        ShownState = state;
        Target = null;
        ClaimTarget = null;
        PopupConfirm = null;
        m_ops = step.Ops;
        m_overlay = step.Overlay;
        m_next = 0;
        m_waited = 0f;
        m_held = false;
        return Continue();
    }

    protected override void Update()
    {
        if (m_watch is { } watch && Users.GetUserTutorialState() == m_watchState && watch())
        {
            m_watch = null;
            Users.AdvanceAfter(m_watchState, m_watchDelay);
        }

        if (!Waiting)
        {
            return;
        }

        if (Users.GetUserTutorialState() != ShownState)
        {
            m_ops = [];
            return;
        }

        m_waited += Time.DeltaTime;
        Continue();
    }

    private bool Continue()
    {
        var state = ShownState;
        while (m_next < m_ops.Count)
        {
            var op = m_ops[m_next];
            RectTransform? anchor = null;
            var overlayOp = IsOverlayOp(op);
            if (overlayOp && !HasOverlay())
            {
                m_next++;
                continue;
            }

            if (overlayOp && op.Anchor is { } name)
            {
                anchor = TutorialAnchors.Find(name);
                if (anchor is null)
                {
                    if (m_waited < TutorialAnchors.WaitFor(name))
                    {
                        return false;
                    }

                    m_ops = [];
                    if (m_missingLogged.Add((state, name)))
                    {
                        BackendEnvironment.Log.Error("Tutorial state " + TutorialStates.NameOf(state) + ": its anchor " + name + " is not on screen; the state is passed");
                    }

                    Users.Advance(state);
                    return false;
                }
            }

            m_next++;
            var flow = Execute(op, anchor, state);
            if (flow == TutorialFlow.Wait && Users.GetUserTutorialState() == state)
            {
                m_next--;
                return false;
            }

            if (flow != TutorialFlow.Continue || Users.GetUserTutorialState() != state)
            {
                if (ShownState == state)
                {
                    m_ops = [];
                }

                return flow == TutorialFlow.EndRun;
            }
        }

        return false;
    }

    private TutorialFlow Execute(TutorialOp op, RectTransform? anchor, int state)
    {
        switch (op)
        {
            case TutorialOp.Do code:
                return code.Action(this, state);
            case TutorialOp.Pause:
                SetRacePaused(true);
                break;
            case TutorialOp.Resume:
                SetRacePaused(false);
                break;
            case TutorialOp.Event e:
                BackendEnvironment.Analytics.SendEvent(e.Name);
                break;
            case TutorialOp.AdvanceAfter after:
                Users.AdvanceAfter(state, after.Seconds);
                break;
            default:
                Apply(Overlay(), op, anchor, state);
                break;
        }

        return TutorialFlow.Continue;
    }

    private void Apply(OnboardingHighlight overlay, TutorialOp op, RectTransform? anchor, int state)
    {
        switch (op)
        {
            case TutorialOp.Open:
                overlay.Open();
                break;
            case TutorialOp.Close:
                overlay.Close();
                break;
            case TutorialOp.Mask m:
                overlay.HideRect(m.Top, m.Bottom, m.Left, m.Right);
                break;
            case TutorialOp.HideTop h:
                overlay.HideTop(h.Ratio);
                break;
            case TutorialOp.Highlight h:
                overlay.HighlightElement(anchor!, h.Light, h.Transparent, h.Blink, h.LongBeam, h.Width);
                if (h.Light || Target is null)
                {
                    Target = anchor;
                }

                break;
            case TutorialOp.Text t:
                overlay.SetText(Text(t.Key), t.Closable, anchor, t.Alignment, Callback(t.OnClose, state), t.Sliding, OnboardingHighlight.CharacterPause, t.Offset);
                Target ??= anchor;
                break;
            case TutorialOp.BigText b:
                overlay.SetBigText(Text(b.Key), b.Closable, Callback(b.OnClose, state), anchor);
                break;
            case TutorialOp.Bubble b:
                overlay.SetBaseBubbleText(Text(b.Key), 0.2f, b.Closable, null);
                break;
            case TutorialOp.Point:
                Target = anchor;
                break;
            case TutorialOp.Block:
                overlay.BlockRaycast(true);
                break;
        }
    }

    // A prompt's callback belongs to its state: closing the overlay after the state moved on runs nothing.
    private Action? Callback(Action<TutorialDirector, int>? onClose, int state) =>
        onClose is null ? null : () =>
        {
            if (Users.GetUserTutorialState() == state)
            {
                onClose(this, state);
            }
        };

    private static bool IsOverlayOp(TutorialOp op) => op is not (TutorialOp.Do or TutorialOp.Pause or TutorialOp.Resume or TutorialOp.Event or TutorialOp.AdvanceAfter);

    private static string Text(string key) => BackendEnvironment.Localize(key);

    private bool HasOverlay() => m_overlay == TutorialOverlay.Race ? RaceRoot() is not null : UIService.Instance is { } ui && Objects.IsAlive(ui);

    private OnboardingHighlight Overlay() => m_overlay == TutorialOverlay.Race ? RaceRoot()!.Hud.OnboardingController : HqOverlay();

    private static OnboardingHighlight HqOverlay()
    {
        var overlay = UIService.Instance!.OnboardingController;
        if (overlay.BubblesManager is { KeepClear: null } bubbles)
        {
            bubbles.KeepClear = HqKeepClear;
        }

        return overlay;
    }

    /// <summary>
    /// What a headquarters bubble leaves clear (window pixels): the top bar while it shows, the
    /// bottom bar and a popup open over the view, each unless the bubble speaks of something in
    /// it; and for a billboard, the building it names, which is what the player taps.
    /// </summary>
    public static IEnumerable<Rect> HqKeepClear(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        RectTransform? top = TopPanelController.Instance is { } bar && Objects.IsAlive(bar) && bar.cg is not { Alpha: < 0.5f } ? bar.SceneObject.GetComponent<RectTransform>() : null;
        RectTransform? bottom = BottomPanelController.Instance is { } tabs && Objects.IsAlive(tabs) ? tabs.SceneObject.GetComponent<RectTransform>() : null;
        RectTransform? popup = PopupController.Instance is { IsShown: true, m_popupRect: { } frame } popups && Objects.IsAlive(popups) ? frame : null;
        foreach (var part in new[] { top, bottom, popup })
        {
            if (part is not null && part.SceneObject.ActiveInHierarchy && !target.Transform.IsChildOf(part.Transform))
            {
                yield return part.ScreenRect;
            }
        }

        if (target.SceneObject.GetComponentInParent<BuildingBillboard>() is { } billboard)
        {
            if (BuildingScreenRect(billboard) is { } building)
            {
                yield return building;
            }

            // Its own name and countdown beside the icon (the pill's end under the icon stays free
            // for the bubble's tail): the construction prompt speaks of that countdown. An entering
            // prompt puts the pill away to speak from its place.
            if (billboard.rightParent is { ActiveInHierarchy: true } pill && pill.GetComponent<RectTransform>() is { } pillRect && billboard.display is { } display)
            {
                var name = pillRect.ScreenRect;
                var from = Math.Max(name.X, display.ScreenRect.XMax);
                if (name.XMax > from)
                {
                    yield return new Rect(from, name.Y, name.XMax - from, name.Height);
                }
            }

            // The bubble speaks of one building: its neighbours' badges and timers stay readable.
            foreach (var part in NeighbourBadges(billboard))
            {
                yield return part;
            }
        }

        if (target.SceneObject.GetComponent<Hq.Packs.CardAnimController>() is { countHolder: { } count } && CountScreenRect(target, count) is { } copies)
        {
            yield return copies;
        }

        // A building screen's section titles: a bubble over a slot would cover their first letters.
        // Only the open screen's departments can show, and a shown bubble asks every frame, so the
        // screen's own list is walked rather than the whole scene searched.
        var departments = BuildingUIController.Instance is { currentPanel: { } panel } screen && Objects.IsAlive(screen) ? panel.departments : [];
        foreach (var department in departments)
        {
            if (department.title is { } title && title.SceneObject.ActiveInHierarchy && WordsScreenRect(title) is { } words)
            {
                yield return words;
            }
        }
    }

    /// <summary>
    /// The icons, level badges and timers of the billboards beside this one (window pixels). They
    /// float side by side on one canvas and a shown bubble asks every frame, so the canvas's
    /// children are walked rather than the whole scene searched.
    /// </summary>
    private static IEnumerable<Rect> NeighbourBadges(BuildingBillboard billboard)
    {
        if (billboard.Transform.Parent is not { } canvas)
        {
            yield break;
        }

        for (var i = 0; i < canvas.ChildCount; i++)
        {
            if (canvas.GetChild(i).SceneObject.GetComponent<BuildingBillboard>() is not { } other
                || ReferenceEquals(other, billboard) || !other.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var part in new[] { other.icon?.RectTransform, other.level?.RectTransform, other.display })
            {
                if (part is { SceneObject.ActiveInHierarchy: true })
                {
                    yield return part.ScreenRect;
                }
            }
        }
    }

    /// <summary>Where a left-aligned label's words stand (window pixels): its box cut to the width of its text; null for an empty one.</summary>
    public static Rect? WordsScreenRect(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var pixels = OnboardingBubble.PixelsPerUnit(label.RectTransform);
        if (pixels <= 0f || string.IsNullOrEmpty(label.Text))
        {
            return null;
        }

        var box = label.RectTransform.ScreenRect;
        return new Rect(box.X, box.Y, Math.Min(box.Width, label.PreferredSize.X * pixels), box.Height);
    }

    /// <summary>
    /// Where a turned card's copy count stands below it once grown in (window pixels): it grows
    /// from nothing as the card turns, so its place is kept from the start.
    /// </summary>
    public static Rect? CountScreenRect(RectTransform card, RectTransform count)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(count);
        var pixels = OnboardingBubble.PixelsPerUnit(card);
        if (pixels <= 0f)
        {
            return null;
        }

        var rect = card.ScreenRect;
        var size = count.Size * Hq.Packs.CardAnimController.CountScale * pixels;
        var drop = (size.Y + Math.Abs(count.AnchoredPosition.Y * pixels));
        return new Rect(rect.Center.X - (size.X * 0.5f), rect.Y - drop, size.X, drop);
    }

    /// <summary>
    /// Roughly where a billboard's building stands on the screen: from its foot to its roof, as
    /// wide as it is tall (window pixels); null while it is not in view.
    /// </summary>
    public static Rect? BuildingScreenRect(BuildingBillboard billboard)
    {
        ArgumentNullException.ThrowIfNull(billboard);
        if (Engine.Rendering.Camera.Main is not { } camera || billboard.building is not { } building || !Objects.IsAlive(building.SceneObject))
        {
            return null;
        }

        var space = billboard.SceneObject.Runtime.ScreenSpace;
        var foot = camera.WorldToScreenPoint(building.Position, space);
        var roof = camera.WorldToScreenPoint(building.Position + new Vector3(0f, billboard.buildingHeight, 0f), space);
        if (foot.Z <= camera.NearClip || roof.Z <= camera.NearClip)
        {
            return null;
        }

        // The billboard floats over the roof: seen from high above, the roof's point falls short of
        // the walls drawn under the billboard, which a bubble below it covered.
        var height = Math.Abs(roof.Y - foot.Y);
        if (billboard.HighlightTarget is { SceneObject.ActiveInHierarchy: true } icon)
        {
            var edge = icon.ScreenRect;
            height = Math.Max(height, roof.Y >= foot.Y ? edge.Y - foot.Y : foot.Y - edge.YMax);
        }

        height = Math.Max(1f, height);
        return new Rect(foot.X - (height * 0.5f), roof.Y >= foot.Y ? foot.Y : foot.Y - height, height, height);
    }

    /// <summary>The overlay actually open now (race or headquarters), if any.</summary>
    public OnboardingHighlight? OpenOverlay =>
        RaceRoot() is { } root && root.Hud.OnboardingController is { IsOpen: true } race ? race
        : UIService.Instance is { } ui && Objects.IsAlive(ui) && ui.OnboardingController is { IsOpen: true } hq ? hq : null;

    private static void CloseOverlays()
    {
        if (RaceRoot() is { } root && Objects.FindFirst<RaceHud>() is not null)
        {
            root.Hud.OnboardingController.Close();
        }

        if (UIService.Instance is { } ui && Objects.IsAlive(ui))
        {
            ui.OnboardingController.Close();
        }
    }

    private static RaceSceneRoot? RaceRoot() => Objects.FindFirst<RacingService>()?.Root;

    private static void SetRacePaused(bool paused)
    {
        if (RaceRoot() is { } root)
        {
            root.Session.RaceModel.Paused = paused;
        }
    }

    public TutorialFlow AdvanceNow(int state)
    {
        Users.Advance(state);
        return TutorialFlow.Stop;
    }

    public void DelayedAdvance() => Users.DelayedIncrementTutorialStep();

    public void DelayedAdvance(float seconds) => Users.DelayedIncrementTutorialStep(seconds);

    public void FreeMemory() => Users.FreeMemory();

    // The race: the first race runs on the circuit the boot loaded, which the minimap reads too.
    public TutorialFlow FirstRaceLoaded(int state)
    {
        BackendEnvironment.Log.Warning("FIRST RACE");
        var handOver = SceneTransitionController.Instance;
        if (handOver.RaceID > 0)
        {
            handOver.CircuitID = handOver.RaceID;
        }

        return SROptions.current.FixedPostion ? AdvanceNow(state) : TutorialFlow.Continue;
    }

    public void SetRegisterDate() =>
        BackendEnvironment.Analytics.SetUserAttributes([new("register_date", Clock.TimeService.Instance.GetTime().Date.ToString(CultureInfo.CurrentCulture))]);

    public void SendBrandImpressions()
    {
        BackendEnvironment.Analytics.SendEvent("brand_impression_korvane", [new("source", "rivida_onboarding")]);
        BackendEnvironment.Analytics.SendEvent("brand_impression_korvane", [new("source", "profile_picture_onboarding")]);
    }

    public void MoveToPlayersCamera() => MoveCameraTo(PlayerCarsAnchor);

    public void MoveToOpponentsCamera() => MoveCameraTo(OpponentCarsAnchor);

    /// <summary>
    /// The first race's grid start: in the state that waits for the cars, the camera turns to the
    /// player's cars and the presentation follows. In any other state the tutorial takes no part
    /// and the grid goes on to its lights (a start the script is not waiting for would wait forever).
    /// </summary>
    public bool PresentPlayersCars()
    {
        var state = Users.GetUserTutorialState();
        if (state != (int)TutorialState.FIRSTRACE_WAIT_CARS_READY)
        {
            BackendEnvironment.Log.Warning("Tutorial: the grid starts at " + TutorialStates.NameOf(state) + ", not at the cars' presentation; the lights start at once");
            return false;
        }

        MoveToPlayersCamera();
        return true;
    }

    /// <summary>The grid sequence is over: the race's countdown lights start and the tutorial moves on after them.</summary>
    public void StartRacingLightsSequence()
    {
        ShowShot(null);
        if (RaceRoot() is { } root)
        {
            root.Events.TriggerEvent(new OnGridSequenceEnded());
        }

        Users.DelayedIncrementTutorialStep(LightsAdvanceDelay);
    }

    // The anchor is a shot of the race's camera driver: the driver turns the camera to it. An
    // anchor without a shot (or a camera without a driver) is reached by moving the camera itself.
    private void MoveCameraTo(string anchorName)
    {
        var anchor = Objects.FindByName(anchorName);
        var camera = Engine.Rendering.Camera.Main;
        if (anchor is null || camera is null)
        {
            BackendEnvironment.Log.Warning("Tutorial camera: no " + (anchor is null ? anchorName : "main camera") + " in the race scene; the camera stays");
            Users.DelayedIncrementTutorialStep();
            return;
        }

        if (anchor.GetComponent<Engine.Rendering.Cameras.VirtualCamera>() is { } shot
            && Objects.FindFirst<Engine.Rendering.Cameras.CameraDriver>() is { IsActiveAndEnabled: true })
        {
            ShowShot(shot);
            StartRoutine(AdvanceAfterMove());
            return;
        }

        StartRoutine(MoveCamera(camera.Transform, anchor.Transform));
    }

    // Only the named presentation shot is live; null hands the camera back to the grid's own shots.
    private static void ShowShot(Engine.Rendering.Cameras.VirtualCamera? shot)
    {
        foreach (var name in new[] { PlayerCarsAnchor, OpponentCarsAnchor })
        {
            if (Objects.FindByName(name)?.GetComponent<Engine.Rendering.Cameras.VirtualCamera>() is { } each && !ReferenceEquals(each, shot))
            {
                each.Enabled = false;
            }
        }

        if (shot is not null)
        {
            shot.Enabled = true;
        }
    }

    private IEnumerator AdvanceAfterMove()
    {
        for (var t = 0f; t < CameraMoveSeconds; t += Time.DeltaTime)
        {
            yield return null;
        }

        Users.DelayedIncrementTutorialStep();
    }

    private IEnumerator MoveCamera(Transform camera, Transform target)
    {
        var from = camera.Position;
        var fromRotation = camera.Rotation;
        for (var t = 0f; t < CameraMoveSeconds; t += Time.DeltaTime)
        {
            var k = t / CameraMoveSeconds;
            camera.Position = Vector3.Lerp(from, target.Position, k);
            camera.Rotation = Quaternion.Slerp(fromRotation, target.Rotation, k);
            yield return null;
        }

        camera.Position = target.Position;
        camera.Rotation = target.Rotation;
        Users.DelayedIncrementTutorialStep();
    }

    public void SetMinimapTouches(bool on)
    {
        if (TutorialAnchors.Find(TutorialAnchors.MinimapButton)?.SceneObject.GetComponent<Selectable>() is { } button)
        {
            button.Interactable = on;
        }
    }

    public void StartMinimap() => RaceRoot()?.Hud.MinimapLaunch?.Invoke();

    public TutorialFlow AdvanceIfBoostReady(int state) =>
        TutorialAnchors.Find(TutorialAnchors.Boost)?.SceneObject.GetComponent<Selectable>() is { Interactable: true } ? AdvanceNow(state) : TutorialFlow.Continue;

    /// <summary>The boost prompt shows only when the boost came before the timer; the timer's arrival jumps past it.</summary>
    public TutorialFlow BoostPromptOrJump(int state)
    {
        _ = state;
        if (Users.IsIncrementPending)
        {
            Users.CancelPendingIncrement();
            return TutorialFlow.Continue;
        }

        Users.SetTutorialStep((int)TutorialState.FIRSTRACE_WAIT_TIRE_GAUGE);
        return TutorialFlow.Stop;
    }

    public void CloseRaceMessageBox() => Race.Hud.Messages.RaceMessagesController.Instance?.CloseMessage();

    public void GoToRewards() => Objects.FindFirst<Race.Selection.RaceResultPanel>()?.GoToRewards();

    /// <summary>The result makes room for the host's last words, so they cover nothing of it.</summary>
    public void MakeRoomForHost() => Objects.FindFirst<Race.Selection.RaceResultPanel>()?.ReserveHostSpot();

    // The headquarters.
    // The pack opens once the headquarters stand alone: built while the race scene is still
    // loaded, it would go with that scene.
    public void QueueStarterBooster() => StartRoutine(QueueStarterBoosterWhenHome((int)TutorialState.WELCOME_PACK));

    private IEnumerator QueueStarterBoosterWhenHome(int state)
    {
        while (!InHeadquarters())
        {
            yield return null;
        }

        yield return null;
        if (Users.GetUserTutorialState() == state && UIService.Instance is { } ui && Objects.IsAlive(ui))
        {
            ui.PackOpeningPanel.AddBoosterToQueue(BundleService.Instance.GetStarterPack(), BundleService.StarterPackName);
        }
    }

    /// <summary>
    /// The arrival home moves the state on even when the headquarters finished loading before the
    /// scene change's own advance (the load's advance, made for this state too, is then dropped).
    /// </summary>
    public void AdvanceOnceHome() => StartRoutine(AdvanceWhenHome((int)TutorialState.HEADQUARTERS));

    private IEnumerator AdvanceWhenHome(int state)
    {
        while (!InHeadquarters())
        {
            yield return null;
        }

        if (Users.GetUserTutorialState() == state)
        {
            Users.Advance(state);
        }
    }

    private static bool InHeadquarters() =>
        SceneNames.Headquarters.All(SceneManager.IsLoaded) && RaceRoot() is null && UIService.Instance is { } ui && Objects.IsAlive(ui);

    /// <summary>
    /// Readies the welcome pack's car and opens the workshop. Without a car card to ready, or with a
    /// car that lists no livery, the catalogue's car is credited and livery A is used, so the
    /// tutorial goes on.
    /// </summary>
    public TutorialFlow ReadyWelcomeCar(int state)
    {
        if (Users.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).Count > 0)
        {
            Users.SetTutorialStep((int)TutorialState.HQ_ENTER_RACE);
            return TutorialFlow.Stop;
        }

        var car = WelcomeCar();
        if (car is not null && Users.User is { } user)
        {
            car.LevelUp(1);
            user.purchasedCars ??= [];
            if (!user.purchasedCars.Contains(car.id))
            {
                user.purchasedCars.Add(car.id);
            }

            var livery = PickLivery(car.id);
            user.ownedLiveries ??= [];
            if (!user.ownedLiveries.Contains(livery))
            {
                user.ownedLiveries.Add(livery);
            }

            user.usedLiveries ??= [];
            user.usedLiveries[car.id] = livery;
        }

        // The workshop opens on the readied car, whose equip control the next step points at.
        if (car is not null && Hq.Garage.GarageManager.instance is { } garage)
        {
            garage.CarToShow = car;
        }

        BottomPanelController.Instance?.OnWorkshopClicked();
        if (car is not null && Hq.Garage.GarageManager.instance is { } shown)
        {
            shown.SelectCar(car);
        }

        return AdvanceNow(state);
    }

    // The catalogue's cars all have the DEFAULT subcategory, so the card the pack brought (an
    // unequipped car) is taken next, the first run's usual way and no fault; the catalogue's
    // starter car when the player has none.
    private Item? WelcomeCar()
    {
        if (Users.GetItems(InventoryItem.CAR, Subcategory.DEFAULT, true).FirstOrDefault() is { } eligible)
        {
            return eligible;
        }

        if (Users.GetItems(InventoryItem.CAR, Subcategory.DEFAULT, false).FirstOrDefault(c => !c.isUsed) is { } packCar)
        {
            BackendEnvironment.Log.Info("Tutorial: no CAR card outside the DEFAULT subcategory; the pack's car " + packCar.id + " is readied instead");
            return packCar;
        }

        var id = BundleService.StarterCars[0];
        BackendEnvironment.Log.Error("Tutorial: no car card to ready for the workshop; the catalogue's car " + id + " is credited instead");
        BundleService.CreditCards([id]);
        return Users.GetInventoryItem(id);
    }

    /// <summary>Livery A, the first of every car.</summary>
    public const int FirstLivery = 0;

    private static int PickLivery(int carId)
    {
        var liveries = Hq.Garage.GarageManager.DefaultRecord(carId)?.Liveries ?? [];
        if (liveries.Count == 0)
        {
            BackendEnvironment.Log.Error("Tutorial: car " + carId + " lists no livery; livery A is used");
            return FirstLivery;
        }

        return liveries[Random.Shared.Next(liveries.Count)];
    }

    /// <summary>
    /// The new-car presentation (started by the equip itself, or here) moves the state on when the
    /// player ends it; without a main view to present the car, the state moves on after a second.
    /// </summary>
    public TutorialFlow NewCarAnimation(int state)
    {
        LevelUpService.Instance.UpdateXP(false);
        if (Hq.MainView.MainViewCarManager.instance is { } cars && Objects.IsAlive(cars))
        {
            cars.StartNewPurchaseModeAnim();
            if (!cars.EndSequence)
            {
                return TutorialFlow.Continue;
            }
        }

        BackendEnvironment.Log.Info("Tutorial: the main view shows no new-car presentation; the workshop step moves on");
        Users.AdvanceAfter(state, 1f);
        return TutorialFlow.Continue;
    }

    /// <summary>The experience the server gives for entering the factory; nothing earns any before it.</summary>
    public const int FactoryExperience = 10;

    public void EnterFactory()
    {
        // A player back at this checkpoint after a restart has had it: asked again, the server
        // refuses with an error line in the log and changes nothing.
        if (Users.PlayerXP < FactoryExperience)
        {
            ProgressionRequests.TutorialXp((int)TutorialState.HQ_ENTER_FACTORY);
        }

        SaveCheckpoint();
        BottomPanelController.Instance?.OnFacilitiesClicked();
        LocalSettingsKeys.IntroShown.Set("true");
    }

    /// <summary>
    /// Writes the record and the inventory now: a save left to the once-a-second throttle would
    /// run in a later state, which is no checkpoint, and the checkpoint would never be stored.
    /// </summary>
    public void SaveCheckpoint()
    {
        Users.SaveUserToGS();
        Users.SaveInventoryToGS();
    }

    /// <summary>Closes the card's details, once its upgrade clip is over (the view stays open while the clip plays).</summary>
    /// <summary>
    /// The card details close once the upgrade has played out; until then the card stays lit, so
    /// the player sees its level and stats change.
    /// </summary>
    public void CancelCardDetails()
    {
        var state = ShownState;
        var card = CardDetailsShown() && Hq.Cards.CardCanvasController.Instance!.Upgrading && HasOverlay() ? TutorialAnchors.Find(TutorialAnchors.CardPanel) : null;
        var overlay = card is null ? null : Overlay();
        overlay?.HighlightElement(card!, false, false, false, false, TutorialSteps.PromptWidth);
        StartRoutine(CancelCardDetailsAfterUpgrade(state, overlay, card));
    }

    private IEnumerator CancelCardDetailsAfterUpgrade(int state, OnboardingHighlight? overlay, RectTransform? card)
    {
        while (CardDetailsShown() && Hq.Cards.CardCanvasController.Instance!.Upgrading && Users.GetUserTutorialState() == state)
        {
            yield return null;
        }

        // Put back before the details close, so the card goes with them.
        if (overlay is not null && card is not null && Objects.IsAlive(overlay))
        {
            overlay.StopHighlighting(card);
        }

        if (CardDetailsShown() && Users.GetUserTutorialState() == state)
        {
            Hq.Cards.CardCanvasController.Instance!.cancelButton?.OnClick.Invoke();
        }
    }

    /// <summary>
    /// While the building's fast-tracking panel is open over the plaza, the construction step's
    /// bubble speaks from the panel's free finish, the control the step now needs, rather than
    /// from the building behind the panel; it goes back to the building if the panel is closed.
    /// </summary>
    public void PointAtFastTracking(int state, string key, string building)
    {
        if (HasOverlay())
        {
            StartRoutine(FastTrackingPrompt(state, Overlay(), key, building));
        }
    }

    /// <summary>Where the bubble of a construction step speaks from in its panel: below the free finish, over the panel's empty foot.</summary>
    public const BubbleAlignment FinishSide = BubbleAlignment.BOT;

    private IEnumerator FastTrackingPrompt(int state, OnboardingHighlight overlay, string key, string building)
    {
        var onPanel = false;
        while (Users.GetUserTutorialState() == state && ShownState == state && Objects.IsAlive(overlay) && overlay.IsOpen && overlay.BubblesManager is { } bubbles)
        {
            var finish = FastTrackingPanelController.Current is { creditsButton: { } button } panel && Objects.IsAlive(panel) && button.SceneObject.ActiveInHierarchy
                ? button.SceneObject.GetComponent<RectTransform>()
                : null;
            if (finish is not null && !onPanel)
            {
                bubbles.OpenBubble(FinishSide, finish, Text(key), false, OnboardingHighlight.CharacterPause, 0);
                onPanel = true;
            }
            else if (finish is null && onPanel && TutorialAnchors.Find(building) is { } billboard)
            {
                bubbles.OpenBubble(BubbleAlignment.BOT, billboard, Text(key), true, OnboardingHighlight.CharacterPause, 20);
                onPanel = false;
            }

            yield return null;
        }
    }

    /// <summary>
    /// The level milestone the experience has reached: the level track opens on it (over the
    /// facilities too, where the track's queue would wait for the home view) and its claim moves
    /// the state on; the claim's granted building moves it too, and the first of the two counts.
    /// A level-up announcement on show is left to the player, whose continue opens the track.
    /// The experience of the step may still be on its way from the server, so the milestone is
    /// looked for a while; without one to claim, or with a claim not offered within
    /// <see cref="MilestoneWait"/> seconds, the state moves on with a line.
    /// </summary>
    public TutorialFlow LevelMilestone(int state) => LevelMilestone(state, NoMilestoneWait);

    private TutorialFlow LevelMilestone(int state, float lookFor)
    {
        var waited = 0f;
        Progression.Tracks.Milestone? reached = null;
        AdvanceWhen(state, () =>
        {
            waited += Time.DeltaTime;
            reached ??= UnclaimedLevelMilestone();
            if (reached is null)
            {
                if (waited < lookFor)
                {
                    return false;
                }

                BackendEnvironment.Log.Info("Tutorial: no level milestone to claim at " + TutorialStates.NameOf(state) + "; the state is passed");
                return true;
            }

            if (reached.isClaimed)
            {
                return true;
            }

            if (ShowLevelTrack(reached) is { } claim)
            {
                ClaimTarget = claim;
                waited = 0f;
                return false;
            }

            if (waited < MilestoneWait)
            {
                return false;
            }

            BackendEnvironment.Log.Error("Tutorial: the claim of " + reached.id + " was not offered at " + TutorialStates.NameOf(state) + "; the state is passed");
            return true;
        }, DefaultTutorialDelay);
        return TutorialFlow.Continue;
    }

    /// <summary>Seconds a level step waits for the claim of its milestone to be offered on screen (and the second level for its experience).</summary>
    public const float MilestoneWait = 5f;

    /// <summary>Seconds the first level step looks for a milestone reached before it passes.</summary>
    public const float NoMilestoneWait = 1f;

    private static Progression.Tracks.Milestone? UnclaimedLevelMilestone()
    {
        var milestones = LevelProgressionController.GetMilestones();
        if (milestones.Count == 0)
        {
            return null;
        }

        var reached = milestones[ProgressionController.CurrentIndex(milestones, LevelProgressionController.PlayerPoints())];
        return reached is { isClaimed: false, IsStart: false } ? reached : null;
    }

    /// <summary>
    /// Puts the level track on show for the milestone and returns its claim once offered. The
    /// queued requests of the level track go, so no announcement of the level comes back later
    /// over another step; an announcement already on show is left up with its continue.
    /// </summary>
    private static RectTransform? ShowLevelTrack(Progression.Tracks.Milestone reached)
    {
        if (LevelUpAnnouncement() is { } next)
        {
            return next;
        }

        ProgressionManager.Instance?.Queue.RemoveTrack(level: true);
        if (!LevelProgressionController.IsOpen)
        {
            LevelProgressionController.Show(true);
        }

        return Objects.FindAll<Progression.Tracks.Screens.MilestoneUiElement>()
            .FirstOrDefault(e => ReferenceEquals(e.milestone, reached) && e.claim is { Interactable: true } c && c.SceneObject.ActiveInHierarchy)?
            .claim?.SceneObject.GetComponent<RectTransform>();
    }

    /// <summary>The continue of the level-up announcement while it shows.</summary>
    public static RectTransform? LevelUpAnnouncement() =>
        Objects.FindAll<Progression.Tracks.Screens.LevelUpPopup>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy)?.ConfirmButton is { } go
        && Objects.IsAlive(go) && go.SceneObject.ActiveInHierarchy ? go.SceneObject.GetComponent<RectTransform>() : null;

    /// <summary>
    /// What a claim announces (a car category, the daily races, a circuit) opens over the
    /// facilities; the building steps wait for it to be confirmed, pointing at its confirm, so
    /// their prompt never shows under it.
    /// </summary>
    public TutorialFlow AfterAnnouncements(int state)
    {
        _ = state;
        PopupConfirm = Announcement();
        return HoldWhile(PopupConfirm is not null);
    }

    /// <summary>
    /// A building finished while an announcement stood over the home view leaves the player
    /// there, and the construction step never came to order its departments: the step at the
    /// building orders them and brings the plaza back once the announcement is put away.
    /// </summary>
    public void ShowBuilt(BuildingType building)
    {
        BuildDepartments(building);
        if (BottomPanelController.Instance is { IsInFacilities: false } bar)
        {
            bar.OnFacilitiesClicked();
        }
    }

    /// <summary>The popups a milestone claim opens to announce what it unlocked.</summary>
    public static readonly IReadOnlyList<string> Announcements =
        [Progression.Tracks.Screens.TrackPopups.NewCategory, Progression.Tracks.Screens.TrackPopups.DailyRaces, Hq.Shell.Popups.NewTrackPopupController.TemplateName];

    /// <summary>
    /// The panels the home serves in turn once the player is back on it (the ranked league's
    /// first explanation and the league track it opens, a level-up or a level track, or a claim's
    /// announcement): the step that points at the race button lets them go first.
    /// </summary>
    public static readonly IReadOnlyList<string> HomePanels =
        [.. Announcements, Progression.Tracks.Screens.TrackPopups.RankedLeague, Progression.Tracks.Screens.LeagueTrackPopup.TemplateName,
            Progression.Tracks.Screens.LevelUpPopup.TemplateName, Progression.Tracks.Screens.LevelTrackPopup.TemplateName];

    /// <summary>How long the race-button step waits for a panel the home has queued to come up.</summary>
    public const float QueuedPanelWait = 3f;

    /// <summary>
    /// The home's own panels before the step's prompt: while one shows the step waits for the
    /// player to put it away (its button is what the autoplay presses), and one queued is given
    /// <see cref="QueuedPanelWait"/> seconds to come up, so no prompt stands over a panel.
    /// </summary>
    public TutorialFlow AfterHomePanels(int state)
    {
        _ = state;
        PopupConfirm = Announcement(HomePanels);
        var queued = Progression.Tracks.ProgressionManager.Instance is { } progression && Objects.IsAlive(progression)
            && (progression.isSomethingOpen || progression.Queue.progression.Count > 0);
        return HoldWhile(PopupConfirm is not null || (queued && m_waited < QueuedPanelWait));
    }

    /// <summary>
    /// Waits while a panel stands over the step; the step's anchors get their own wait once it
    /// is gone, as a player who reads the panel longer than that wait would otherwise find the
    /// step passed the moment they put it away.
    /// </summary>
    private TutorialFlow HoldWhile(bool held)
    {
        if (held)
        {
            m_held = true;
            return TutorialFlow.Wait;
        }

        if (m_held)
        {
            m_held = false;
            m_waited = 0f;
        }

        return TutorialFlow.Continue;
    }

    private bool m_held;

    private static Button? Announcement() => Announcement(Announcements);

    private static Button? Announcement(IReadOnlyList<string> names)
    {
        if (PopupController.Instance is not { IsShown: true, m_panelsParent: { } parent } host || !Objects.IsAlive(host))
        {
            return null;
        }

        foreach (var name in names)
        {
            if (host.PanelIndex(name) is var index && index >= 0
                && parent.Transform.GetChild(index).SceneObject is { ActiveSelf: true } popup
                && popup.GetComponent<PopupInfo>()?.ConfirmButton is { } confirm && Objects.IsAlive(confirm))
            {
                return confirm;
            }
        }

        return null;
    }

    public TutorialFlow PassIfBuilt(int state, BuildingType building)
    {
        if (Users.BuildingLevels.GetValueOrDefault(building) > 0)
        {
            Users.Advance(state);
            return TutorialFlow.EndRun;
        }

        return TutorialFlow.Continue;
    }

    /// <summary>The drivers' two seats, the slots the race reads its drivers from.</summary>
    public static readonly IReadOnlyList<BuildingType> DriverSeats = [BuildingType.FIRST_DRIVER, BuildingType.SECOND_DRIVER];

    /// <summary>The departments a tutorial building's steps fill, which come with the building.</summary>
    public static IReadOnlyList<BuildingType> StepDepartments(BuildingType building) => building == BuildingType.DRIVER ? DriverSeats : [BuildingType.SPONSOR];

    /// <summary>
    /// The drivers' (or marketing) building for its steps: its construction runs (started here,
    /// with an error line, when no level milestone ordered it) and the departments the steps fill
    /// come with it; a building built already passes the step.
    /// </summary>
    public TutorialFlow ReadyBuilding(int state, BuildingType building)
    {
        var creation = Objects.FindFirst<CreationService>();
        if (Users.BuildingLevels.GetValueOrDefault(building) <= 0 && !CreationService.IsOrdered(building))
        {
            BackendEnvironment.Log.Error("Tutorial: the " + building + " building was never ordered; its construction starts now");
            creation?.CreateBuilding(building, true);
        }

        BuildDepartments(building);

        // The step's prompt points at the building on the plaza.
        if (Users.BuildingLevels.GetValueOrDefault(building) <= 0)
        {
            BottomPanelController.Instance?.OnFacilitiesClicked();
        }

        return PassIfBuilt(state, building);
    }

    private void BuildDepartments(BuildingType building)
    {
        var creation = Objects.FindFirst<CreationService>();
        foreach (var department in StepDepartments(building).Where(s => Users.BuildingLevels.GetValueOrDefault(s) <= 0))
        {
            // A first department is built at once when ordered.
            if (creation is null)
            {
                Users.BuildingLevels[department] = 1;
            }
            else
            {
                creation.CreateBuilding(department, true);
            }
        }
    }

    /// <summary>
    /// Entering the building needs it built: when its construction step was passed without the
    /// construction being finished, it is finished now, with an error line.
    /// </summary>
    public void FinishBuilding(int state, BuildingType building)
    {
        if (Users.BuildingLevels.GetValueOrDefault(building) > 0)
        {
            return;
        }

        BackendEnvironment.Log.Error("Tutorial: the " + building + " building is not finished at " + TutorialStates.NameOf(state) + "; it is finished now");
        var clock = Clock.TimeService.Instance;
        if (clock.GetTimedEvents(CreationService.ConstructEventId).Find(e => e.ItemID == (int)building) is { } order)
        {
            clock.SetEventDone(order);
            clock.SaveTimeEvents();
            Users.BuildingLevels[building] = 1;
            return;
        }

        if (Objects.FindFirst<CreationService>() is { } creation)
        {
            creation.EndCreateBuilding(building);
        }
        else
        {
            Users.BuildingLevels[building] = 1;
        }
    }

    /// <summary>
    /// The second race needs two seated drivers. The drivers' steps seat the welcome pack's two;
    /// when a step was passed without its swap, the free drivers are seated here through the same
    /// swap, and a player without driver cards is credited the pack's two, each with an error line.
    /// A restart at these steps gets here while the headquarters loads, before the saved cards are
    /// back: the check waits for them, or it would credit the pack's drivers to an empty hand and
    /// leave the restored drivers unseated.
    /// </summary>
    public TutorialFlow SeatDrivers()
    {
        if (!Users.InventoryRestored)
        {
            return TutorialFlow.Wait;
        }

        int[] seats = [Hq.Buildings.DriverSlotController.FirstSeat, Hq.Buildings.DriverSlotController.SecondSeat];
        foreach (var seat in seats)
        {
            if (Users.Drivers.Exists(d => d.isUsed && d.slot == seat))
            {
                continue;
            }

            var free = Users.Drivers.Find(d => !d.isUsed);
            if (free is null && Users.Drivers.Count == 0)
            {
                BackendEnvironment.Log.Error("Tutorial: the player has no driver card; the welcome pack's drivers are credited");
                BundleService.CreditCards(BundleService.StarterDrivers);
                free = Users.Drivers.Find(d => !d.isUsed);
            }

            if (free is null)
            {
                continue;
            }

            BackendEnvironment.Log.Error("Tutorial: seat " + seat + " was left empty by the drivers' steps; driver " + free.id + " is seated there");
            Users.SwapItemFromSlot(null, free, seat);
        }

        return TutorialFlow.Continue;
    }

    public void HideBillboardRight(BuildingType building)
    {
        if (Objects.FindByName(BuildingBillboard.NamePrefix + building)?.GetComponent<BuildingBillboard>()?.rightParent is { } right
            && right.Transform.ChildCount > 0)
        {
            var hidden = right.Transform.GetChild(0).SceneObject;
            hidden.SetActive(false);
            StartRoutine(ShowAgainAfter(ShownState, hidden));
        }
    }

    // The building's name and level are out of the way only while its entering prompt shows;
    // left hidden, the billboard would stand nameless for good.
    private IEnumerator ShowAgainAfter(int state, SceneObject hidden)
    {
        while (Users.GetUserTutorialState() == state && Objects.IsAlive(hidden))
        {
            yield return null;
        }

        if (Objects.IsAlive(hidden))
        {
            hidden.SetActive(true);
        }
    }

    /// <summary>
    /// A tap on the prompt's slot opens the card chooser for it. The slot is taken before the
    /// overlay lifts its tile out of the building screen, where the screen could no longer tell
    /// which slot the tile is.
    /// </summary>
    public void OpenChooserOnTap(string anchor)
    {
        m_chooserSlot = TutorialAnchors.Slot(anchor);
        m_chooserState = ShownState;
        // The game drops every listener between the headquarters and a race, so the tap is listened
        // for again at each prompt.
        if (EventService.Instance is { } events && !events.HasListener<OnCardClicked>(OnSlotTapped))
        {
            events.AddListener<OnCardClicked>(OnSlotTapped);
        }
    }

    private Func<bool>? m_watch;
    private int m_watchState = -1;
    private float m_watchDelay;

    /// <summary>Moves the state on, after <paramref name="delay"/>, once <paramref name="condition"/> holds (checked every frame while the state lasts).</summary>
    public void AdvanceWhen(int state, Func<bool> condition, float delay)
    {
        m_watch = condition;
        m_watchState = state;
        m_watchDelay = delay;
    }

    private static bool CardDetailsShown() =>
        Hq.Cards.CardCanvasController.Instance is { } details && Objects.IsAlive(details) && details.SceneObject.ActiveInHierarchy;

    /// <summary>The card's details opening moves the state on (the upgrade prompt and its passing step follow).</summary>
    public void AdvanceOnCardDetails(int state) => AdvanceWhen(state, CardDetailsShown, 0.05f);

    /// <summary>
    /// The card's level going up moves the state on: the button only starts the upgrade's clip,
    /// which pays and levels the card part way through, and a payment refused leaves the prompt up.
    /// </summary>
    public void AdvanceOnUpgrade(int state)
    {
        if (Hq.Cards.CardCanvasController.Instance is { item: { } card })
        {
            var level = card.level;
            AdvanceWhen(state, () => card.level > level, DefaultTutorialDelay);
        }
    }

    public const float DefaultTutorialDelay = UserService.DefaultTutorialDelay;

    private SlotController? m_chooserSlot;
    private int m_chooserState = -1;

    private void OnSlotTapped(OnCardClicked e)
    {
        if (Users.GetUserTutorialState() != m_chooserState || m_chooserSlot is not { department: { } department } slot
            || !ReferenceEquals(e.Item, slot.itemController))
        {
            return;
        }

        department.ChooseCardFor(slot);
    }

    /// <summary>The drivers' screen scrolls its list down by itself; without that screen on show the state moves on.</summary>
    public TutorialFlow ScrollDrivers(int state)
    {
        if (Objects.FindFirst<DriverPanelController>() is { scroll: not null } panel && panel.SceneObject.ActiveInHierarchy)
        {
            return TutorialFlow.Continue;
        }

        BackendEnvironment.Log.Info("Tutorial: the drivers' screen is not on show to scroll; the state is passed");
        Users.AdvanceAfter(state, 1f);
        return TutorialFlow.Continue;
    }

    public TutorialFlow SecondLevel(int state)
    {
        ProgressionRequests.TutorialXp((int)TutorialState.HQ_GAIN_2ND_LEVEL);
        // The milestone is the one the server's experience reaches, which is on its way.
        return LevelMilestone(state, MilestoneWait);
    }

    /// <summary>The tutorial's last word, its frame as tall as its text in the language shown.</summary>
    public static void RegisterFinalPopup()
    {
        if (!PopupController.HasTemplate(FinalPopup))
        {
            PopupController.RegisterTemplate(FinalPopup, holder =>
                Hq.Shell.Popups.PopupLayout.FitToText(Hq.Shell.Popups.PopupLayout.Standard<PopupInfo>(holder, "Onboarding.EndTitle", "Onboarding.EndText", "Onboarding.EndConfirm", new Vector2(960f, 760f))));
        }
    }

    public TutorialFlow OpenFinalPopup(int state)
    {
        RegisterFinalPopup();

        // The last word comes alone: a level-up, a track or an announcement still up goes first.
        ProgressionManager.CloseAllPanels();
        foreach (var left in Announcements.Append(Progression.Tracks.Screens.LevelUpPopup.TemplateName))
        {
            ProgressionManager.ShowPanel(left, false);
        }

        var popup = PopupController.Ensure().OpenPanel(FinalPopup, false, false, true);
        if (popup?.ConfirmButton is not { } confirm)
        {
            BackendEnvironment.Log.Error("Tutorial: the final popup has no confirm; the tutorial ends without it");
            return AdvanceNow(state);
        }

        confirm.OnClick.RemoveAllListeners();
        confirm.OnClick.AddListener(() =>
        {
            PopupController.Instance?.ExitPopup();
            Users.Advance(state);
            BottomPanelController.Instance?.OnShopClicked();
        });
        PopupConfirm = confirm;
        Target = confirm.SceneObject.GetComponent<RectTransform>();
        return TutorialFlow.Continue;
    }

    public void Done()
    {
        BackendEnvironment.Log.Info("DONE WITH TUTORIAL");
        Race.Hud.Messages.RaceMessagesController.Instance?.CloseMessage();
        UIService.Instance?.CloseMessageBox();
        if (Users.User is { } user)
        {
            user.StartCareerDate = Clock.TimeService.Instance.GetTime();
        }

        SaveCheckpoint();
        SROptions.current.FixedPostion = false;
        LocalSettingsKeys.ChallengesNewLabel.Set(1);
        Settings.Save();
        BottomPanelController.Instance?.RefreshButtons();
    }
}
