using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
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

    private readonly TweenManager _tweens = new();
    private readonly List<CarWheel> _wheels = [];
    private Sequence? _sequence;
    private Tween? _roll;
    private float _cutTimer = -1f;

    public SceneObject? idleSplines;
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

    /// <summary>"Tap to continue", shown once a tap can end the presentation.</summary>
    public SceneObject? tapToContinue;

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

        if (Camera.Main is { } camera)
        {
            savedCameraPosition = camera.Transform.Position;
            savedCameraRotation = camera.Transform.Rotation;
        }

        EndSequence = false;
        useCut = true;
        IsCut = false;
        custoButton?.DeactivateButton();
        SetAlpha(m_logo, 0f);
        SetAlpha(m_fadeOut, 0f);
        _sequence = _tweens.Add(new Sequence());
        _sequence.Insert(0f, Tweens.Value(0f, 1f, LogoFadeIn, a => SetAlpha(m_logo, a)));
        _sequence.Insert(0f, Tweens.Value(0f, 1f, OverlayFadeIn, a => SetAlpha(m_fadeOut, a)));
        _sequence.InsertCallback(LogoFadeIn, () =>
        {
            TempoWaitForCut = true;
            if (carModel is { } model)
            {
                model.Transform.LocalPosition -= Vector3.UnitZ * RollBack;
            }

            StartNewPurchaseMode();
            LaunchAnim();
            newPurchaseMode = true;
        });
        _sequence.Insert(LogoFadeIn, Tweens.Value(1f, 0f, OverlayFadeOut, a => SetAlpha(m_fadeOut, a)));
        _sequence.Insert(LogoFadeIn, Tweens.Value(1f, 0f, LogoFadeOut, a => SetAlpha(m_logo, a)));
        _sequence.InsertCallback(LogoFadeIn + OverlayFadeOut, () => useCut = false);
    }

    /// <summary>The panel's "LaunchAnim": starts the next presentation path.</summary>
    public void LaunchAnim() => StartPurchaseSpline();

    public void StartNewPurchaseMode()
    {
        idleSplines?.SetActive(false);
        splineLaunched = false;
        foreach (var hidden in m_hideObjects())
        {
            hidden.SetActive(false);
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

    public void StopNewPurchaseModeAnim()
    {
        newPurchaseMode = false;
        tapToContinue?.SetActive(false);
        var closing = _tweens.Add(new Sequence());
        closing.InsertCallback(0.6f, StopNewPurchaseMode);
        closing.InsertCallback(0.9f, () =>
        {
            IsCut = false;
            EndSequence = true;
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
        }

        _wheels.Clear();
        if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.HQ_EQUIP_CAR_ANIM)
        {
            AdvanceTutorial();
        }

        foreach (var hidden in m_hideObjects())
        {
            hidden.SetActive(true);
        }

        if (carModel is not null)
        {
            custoButton?.ActivateButton();
        }

        useCut = true;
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

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
            group.SceneObject.SetActive(alpha > 0f);
        }
    }
}
