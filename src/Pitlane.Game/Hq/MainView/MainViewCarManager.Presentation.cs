using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Banners;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.MainView;

/// <summary>
/// The new-car presentation: a fade through the car's logo, the car rolling back into place with
/// its wheels turning, a camera path around it, and from 3.6 s a tap that ends it.
/// </summary>
public sealed partial class MainViewCarManager
{
    public const float LogoFadeIn = 2.7f;
    public const float OverlayFadeIn = 2f;
    public const float OverlayFadeOut = 4f;
    public const float LogoFadeOut = 1f;
    public const float CutWait = 0.9f;
    public const float RollBack = 5f;
    public const float RollTime = 5f;
    public const float PanelSlideIn = 0.5f;
    public const float PanelSlideOut = 0.6f;
    public const float CloseWait = 0.3f;
    public const float MenuFadeIn = 0.2f;

    /// <summary>How far below its place the car panel waits before it slides in.</summary>
    public const float PanelDrop = 900f;

    private readonly TweenManager _tweens = new();
    private readonly List<CarWheel> _wheels = [];
    private Sequence? _sequence;
    private Tween? _roll;
    private float _cutTimer = -1f;

    public SceneObject? idleSplines;

    /// <summary>The main view's idle camera; a presentation gives the view back from it first.</summary>
    public Hq.Cameras.IdleCameraPathing? idleCamera;
    public List<CameraPathPlayer> onPurchaseSpline = [];
    public int ActualSpline = -1;
    public Vector3 savedCameraPosition;
    public Quaternion savedCameraRotation = Quaternion.Identity;
    public bool newPurchaseMode;
    public bool splineLaunched;
    public bool EndSequence = true;
    public bool TempoWaitForCut;
    public bool WaitForCut;
    public bool IsCut;
    public bool useCut = true;

    /// <summary>The full-screen overlay and the logo faded over the view.</summary>
    public CanvasGroup? m_fadeOut;
    public CanvasGroup? m_logo;

    /// <summary>The team badge and initial inside <see cref="m_logo"/>.</summary>
    public Image? m_logoBadge;
    public Label? m_logoLetter;

    /// <summary>"Tap to continue", shown once a tap can end the presentation.</summary>
    public SceneObject? tapToContinue;

    /// <summary>The car panel of the presentation (name, team, stats), sliding in and out.</summary>
    public RectTransform? m_carPanel;
    public Label? m_carPanelName;
    public Label? m_carPanelTeam;

    /// <summary>Where the workshop's stats panel stands while the car is shown.</summary>
    public RectTransform? m_statsPlaceholderBuyCar;

    /// <summary>The workshop's stats panel and the parent and place it is given back to.</summary>
    public RectTransform? m_statsReference;
    public (Transform? Parent, Vector2 Position) m_statsOriginalPos;

    /// <summary>The workshop screen, whose stats panel the presentation borrows; null without one.</summary>
    public Func<WorkshopUI?> Workshop { get; set; } = static () => Objects.FindFirst<WorkshopUI>(includeInactive: true);

    /// <summary>Raised when a presentation has ended and every control is back (<see cref="EndSequence"/> set again).</summary>
    public event Action? PresentationEnded;

    private Tween? _panelSlide;
    private Tween? _menuFade;
    private bool _fromOtherPage;

    /// <summary>Interface hidden while the car is shown (the shell's bars).</summary>
    public Func<IEnumerable<SceneObject>> m_hideObjects { get; set; } = static () => [];

    /// <summary>Ends tutorial step "HQ_EQUIP_CAR_ANIM"; the tutorial's own step advance.</summary>
    public Action AdvanceTutorial { get; set; } = static () => UserService.Instance.Advance(TutorialState.HQ_EQUIP_CAR_ANIM);

    public List<CarWheel> wheels => _wheels;

    public bool GetEndSequence() => EndSequence;

    /// <summary>Starts the presentation; a start while one runs is ignored.</summary>
    public void StartNewPurchaseModeAnim()
    {
        if (!EndSequence)
        {
            Log.Info("A car presentation is already running; the second start is ignored");
            return;
        }

        idleCamera?.Stop();
        if (Camera.Main is { } camera)
        {
            savedCameraPosition = camera.Transform.Position;
            savedCameraRotation = camera.Transform.Rotation;
        }

        EndSequence = false;
        useCut = true;
        IsCut = false;
        SetPurchaseFlag(true);
        custoButton?.DeactivateButton();
        ShowTeamLogo();
        SetAlpha(m_logo, 0f);
        SetAlpha(m_fadeOut, 0f);
        _sequence = _tweens.Add(new Sequence());
        _sequence.Insert(0f, Tweens.Value(0f, 1f, LogoFadeIn, a => SetAlpha(m_logo, a)));
        _sequence.Insert(0f, Tweens.Value(0f, 1f, OverlayFadeIn, a => SetAlpha(m_fadeOut, a)));
        _sequence.InsertCallback(LogoFadeIn, () =>
        {
            TempoWaitForCut = true;
            // The display is shown again here, so the car just bought or equipped is the one in the centre.
            CreateCarModel();
            custoButton?.DeactivateButton();
            if (carModel is { } model)
            {
                model.Transform.LocalPosition -= Vector3.UnitZ * RollBack;
            }

            // Bought in the workshop: the headquarters page comes back under the fade. The workshop
            // shares the headquarters' page, so its tab tells it apart; the first run's script leads
            // the player out of the workshop itself.
            _fromOtherPage = (UIService.Instance is { } ui && ui.currentPanelIndex != (int)PanelTag.HQ)
                || (UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE
                    && BottomPanelController.Instance is { } bar && bar.SelectedButton is { } tab && !ReferenceEquals(tab, bar.HqButton));
            if (_fromOtherPage)
            {
                BottomPanelController.Instance?.OnHqClicked();
            }

            StartNewPurchaseMode();
            LaunchAnim();
            newPurchaseMode = true;
        });
        _sequence.Insert(LogoFadeIn, Tweens.Value(1f, 0f, OverlayFadeOut, a => SetAlpha(m_fadeOut, a)));
        _sequence.Insert(LogoFadeIn, Tweens.Value(1f, 0f, LogoFadeOut, a => SetAlpha(m_logo, a)));
        _sequence.InsertCallback(LogoFadeIn + OverlayFadeOut, () => useCut = false);
    }

    /// <summary>The panel's "LaunchAnim": the car panel slides up into place and the next presentation path starts.</summary>
    public void LaunchAnim()
    {
        SlidePanel(shown: true, PanelSlideIn);
        StartPurchaseSpline();
    }

    /// <summary>The panel's "CloseAnim": the car panel slides back down.</summary>
    public void CloseAnim() => SlidePanel(shown: false, PanelSlideOut);

    public void StartNewPurchaseMode()
    {
        idleCamera?.Stop();
        idleSplines?.SetActive(false);
        splineLaunched = false;
        foreach (var hidden in m_hideObjects())
        {
            hidden.SetActive(false);
        }

        if (UIService.Instance?.group is { } group)
        {
            group.Interactable = false;
        }

        _menuFade?.Kill();
        if (UIService.Instance?.bottomPanelController?.HomeView is { } home)
        {
            home.Alpha = 0f;
        }

        BorrowStats();
        if (Banners() is { } banners)
        {
            banners.Enabled = false;
        }

        if (ActualSpline >= 0 && ActualSpline < onPurchaseSpline.Count && carModel is not null)
        {
            onPurchaseSpline[ActualSpline].LookAt = carModel.Transform;
        }
    }

    /// <summary>Plays the next presentation path (wrapping), aimed at the central car.</summary>
    public void StartPurchaseSpline()
    {
        if (onPurchaseSpline.Count == 0)
        {
            return;
        }

        ActualSpline = (ActualSpline + 1) % onPurchaseSpline.Count;
        if (Camera.Main is { } camera)
        {
            savedCameraPosition = camera.Transform.Position;
            savedCameraRotation = camera.Transform.Rotation;
        }

        var path = onPurchaseSpline[ActualSpline];
        path.LookAt = carModel?.Transform;
        path.Play();
        splineLaunched = true;
    }

    /// <summary>A tap before the fades end: they stop where they are and the car rolls home quicker.</summary>
    public void CutAnimBuyCar()
    {
        IsCut = true;
        _sequence?.Kill();
        SetAlpha(m_logo, 0f);
        SetAlpha(m_fadeOut, 0f);
        Roll(3f);
        WaitForCut = false;
    }

    /// <summary>
    /// Closes the presentation: the car panel slides away (not after a cut), 0.6 s later the view
    /// is given back ("FinishBuyCar") and 0.3 s after that the presentation has ended.
    /// </summary>
    public void StopNewPurchaseModeAnim()
    {
        newPurchaseMode = false;
        tapToContinue?.SetActive(false);
        if (!IsCut)
        {
            CloseAnim();
        }

        var closing = _tweens.Add(new Sequence());
        closing.InsertCallback(PanelSlideOut, StopNewPurchaseMode);
        closing.InsertCallback(PanelSlideOut + CloseWait, () =>
        {
            IsCut = false;
            EndSequence = true;
            SetPurchaseFlag(false);
            m_carPanel?.SceneObject.SetActive(false);
            PresentationEnded?.Invoke();
        });
    }

    public void StopNewPurchaseMode()
    {
        idleSplines?.SetActive(true);
        foreach (var path in onPurchaseSpline)
        {
            path.Stop();
        }

        if (Camera.Main is { } camera)
        {
            camera.Transform.Position = savedCameraPosition;
            camera.Transform.Rotation = savedCameraRotation;
            if (_fromOtherPage)
            {
                // The pose saved was the workshop's, taken while the page changed.
                camera.SceneObject.GetComponent<Scenes.HeadquartersViewCamera>()?.GlideTo(Scenes.HeadquartersViewCamera.Main);
                _fromOtherPage = false;
            }
        }

        _wheels.Clear();
        if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.HQ_EQUIP_CAR_ANIM)
        {
            AdvanceTutorial();
        }

        GiveStatsBack();
        if (UIService.Instance?.group is { } group)
        {
            group.Interactable = true;
        }

        foreach (var hidden in m_hideObjects())
        {
            hidden.SetActive(true);
        }

        _menuFade?.Kill();
        if (UIService.Instance?.bottomPanelController?.HomeView is { } home)
        {
            _menuFade = _tweens.Add(Tweens.Value(home.Alpha, 1f, MenuFadeIn, a => home.Alpha = a));
        }

        if (carModel is not null)
        {
            custoButton?.ActivateButton();
        }

        useCut = true;
        if (Banners() is { } banners)
        {
            banners.Enabled = true;
            banners.ResetAnim();
        }

        SetPurchaseFlag(false);
        m_carPanel?.SceneObject.SetActive(false);
    }

    /// <summary>Runs the presentation's clock on by <paramref name="seconds"/> in frames of <paramref name="step"/>, without input.</summary>
    public void Advance(float seconds, float step)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            PresentationFrame(step);
            foreach (var path in onPurchaseSpline)
            {
                path.Advance(step);
            }
        }
    }

    private void PresentationFrame(float dt)
    {
        _tweens.Update(dt, dt);
        if (!newPurchaseMode)
        {
            return;
        }

        if (_wheels.Count == 0 && carModel is { } model)
        {
            _wheels.AddRange(model.GetComponentsInChildren<CarWheel>());
            Roll(RollTime);
        }

        var pressed = Input.TouchCount > 0 || Input.GetMouseButton(0);
        if (WaitForCut && pressed)
        {
            if (useCut)
            {
                CutAnimBuyCar();
            }

            StopNewPurchaseModeAnim();
            showCustoButton = true;
        }
        else if (splineLaunched)
        {
            showCustoButton = true;
        }

        if (_roll is { IsActive: true })
        {
            foreach (var wheel in _wheels)
            {
                wheel.UpdateWheel(5f, dt);
            }
        }

        if (TempoWaitForCut)
        {
            TempoWaitForCut = false;
            _cutTimer = CutWait;
        }

        if (_cutTimer >= 0f)
        {
            _cutTimer -= dt;
            if (_cutTimer < 0f)
            {
                WaitForCut = true;
                tapToContinue?.SetActive(true);
            }
        }
    }

    // The car rolls to its place at the display's centre.
    private void Roll(float seconds)
    {
        if (carModel is not { } model)
        {
            return;
        }

        _roll?.Kill();
        var from = model.Transform.LocalPosition;
        _roll = _tweens.Add(Tweens.Value(0f, 1f, seconds, t => model.Transform.LocalPosition = Vector3.Lerp(from, Vector3.Zero, t)).SetEase(Ease.OutQuad));
    }

    private static BannersController? Banners() => Objects.FindFirst<BannersController>(includeInactive: true);

    private static void SetPurchaseFlag(bool value)
    {
        if (BottomPanelController.Instance is { } bar)
        {
            bar.ConsiderPurchase = value;
        }
    }

    // The badge takes the presented car's team colour and initial.
    private void ShowTeamLogo()
    {
        var team = GarageManager.EquippedCar() is { } car ? CarRecords(car.id)?.Team : null;
        if (m_logoBadge is { } badge)
        {
            badge.Color = TeamLogo.Colour(team);
        }

        if (m_logoLetter is { } letter)
        {
            letter.Text = TeamLogo.Initial(team);
        }
    }

    // The workshop's stats panel shows the presented car in the car panel, then goes home.
    private void BorrowStats()
    {
        var car = GarageManager.EquippedCar();
        if (m_carPanelName is { } name)
        {
            name.Text = car is null ? string.Empty : GarageManager.Title(car);
        }

        if (m_carPanelTeam is { } teamLabel)
        {
            teamLabel.Text = TeamLogo.Name(car is null ? null : CarRecords(car.id)?.Team);
        }

        if (m_statsPlaceholderBuyCar is null || Workshop() is not { } workshop || workshop.m_stats.Length == 0
            || workshop.m_stats[0].Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } stats)
        {
            return;
        }

        if (m_statsReference is null)
        {
            m_statsReference = stats;
            m_statsOriginalPos = (stats.Transform.Parent, stats.AnchoredPosition);
        }

        if (car is not null)
        {
            var own = GarageManager.OwnCard(car);
            workshop.DisplayStats(own, isEquipped: true);
            // The workshop's own count-up runs only on its page: here the PI is written at once.
            workshop.StartCount = false;
            workshop.DisplayStats(own, isEquipped: true);
        }

        stats.SetParent(m_statsPlaceholderBuyCar.Transform, worldPositionStays: false);
        stats.AnchoredPosition = Vector2.Zero;
    }

    private void GiveStatsBack()
    {
        if (m_statsReference is not { } stats || m_statsOriginalPos.Parent is not { } parent || !Objects.IsAlive(parent.SceneObject))
        {
            return;
        }

        stats.SetParent(parent, worldPositionStays: false);
        stats.AnchoredPosition = m_statsOriginalPos.Position;
    }

    private void SlidePanel(bool shown, float seconds)
    {
        if (m_carPanel is not { } panel)
        {
            return;
        }

        _panelSlide?.Kill();
        panel.SceneObject.SetActive(true);
        var from = panel.AnchoredPosition.Y;
        var to = shown ? 0f : -PanelDrop;
        if (shown)
        {
            from = -PanelDrop;
        }

        _panelSlide = _tweens.Add(Tweens.Value(from, to, seconds, y => panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, y))
            .SetEase(shown ? Ease.OutBack : Ease.InQuad));
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
            group.SceneObject.SetActive(alpha > 0f);
        }
    }
}
