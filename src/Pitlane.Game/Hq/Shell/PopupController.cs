using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The one host of the game's popups, kept across scenes. A popup is opened by its template's
/// name (any letter case); the first opening builds it from the registered template and later
/// openings show the same instance again. While the host shows, the 3D cameras are off and a
/// still picture of what they showed stands behind the dimming, so a popup dims the world as the
/// options do instead of blacking it out; closing closes every popup and brings back the cameras
/// that were on.
/// A popup opened over others leaves them open, but only the last one opened is seen and pressed:
/// they share one frame, sized to the popup on top, so the ones under it would be squeezed into
/// it and drawn through it.
/// </summary>
public sealed class PopupController : Component
{
    public const int SortOrder = 40;

    /// <summary>The canvas of the world's picture behind a popup: below every interface canvas.</summary>
    public const int BackdropOrder = -1000;

    private static readonly Dictionary<string, Func<RectTransform, PopupInfo>> s_templates = new(StringComparer.OrdinalIgnoreCase);

    private readonly List<Camera> mainCams = [];

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<PopupController> s_instance = new();


    public static PopupController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public RectTransform? m_panelsParent;
    public Image? m_background;
    public Button? quitButton;
    public RectTransform? m_popupRect;
    public Image? m_blackbackground;
    public RawImage? m_backdrop;
    public string lastOpenedPanel = string.Empty;

    public Button? QuitButton => quitButton;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The cameras switched off while the host shows.</summary>
    public IReadOnlyList<Camera> SwitchedOffCameras => mainCams;

    /// <summary>Makes a template openable by name; a later registration under the same name replaces it.</summary>
    public static void RegisterTemplate(string name, Func<RectTransform, PopupInfo> build) => s_templates[name] = build;

    public static bool HasTemplate(string name) => s_templates.ContainsKey(name);

    /// <summary>The host, made (hidden, kept across scenes) on first use.</summary>
    public static PopupController Ensure()
    {
        if (Instance is { } live && Objects.IsAlive(live) && ReferenceEquals(live.SceneObject.Runtime, EngineRuntime.Current))
        {
            return live;
        }

        return Build();
    }

    /// <summary>
    /// Shows the popup of that template and returns it for the opener to fill; a name with no
    /// template opens nothing, logs an error and leaves the host closed.
    /// </summary>
    public PopupInfo? OpenPanel(string panelName, bool useAltBackground, bool enableQuitButton, bool enableMask)
    {
        lastOpenedPanel = panelName;
        if (panelName.Contains("Panel_", StringComparison.Ordinal))
        {
            BackendEnvironment.Analytics.SendEvent("opens_facility_info_popup", [new("facility_name", UserService.Instance.currentBuilding.ToString())]);
        }

        var index = PanelIndex(panelName);
        PopupInfo? popup;
        if (index >= 0)
        {
            var existing = m_panelsParent!.Transform.GetChild(index).SceneObject;
            existing.SetActive(true);
            existing.Transform.SetAsLastSibling();
            popup = existing.GetComponent<PopupInfo>();
        }
        else if (s_templates.TryGetValue(panelName, out var build))
        {
            var holder = UiFactory.Element(m_panelsParent!, panelName);
            holder.Stretch();
            holder.SceneObject.AddComponent<CanvasGroup>();
            popup = build(holder);
        }
        else
        {
            Log.Error("There is no popup template named \"" + panelName + "\"; nothing was opened.");
            if (!AnyPopupShown())
            {
                SceneObject.SetActive(false);
            }

            return null;
        }

        EnableQuitButton(enableQuitButton, null);
        if (popup is not null)
        {
            popup.OpenedWithQuit = enableQuitButton;
            popup.OpenedWithMask = enableMask;
        }

        ShowTopPopupOnly();
        SceneObject.SetActive(true);
        SoundManager.Instance.PlaySound("PopUp_Open", 0.3f);
        if (m_blackbackground is { } mask)
        {
            mask.SceneObject.SetActive(enableMask);
        }

        if (m_background is { } background)
        {
            background.Color = useAltBackground ? Palette.PanelLight : Palette.Panel;
        }

        if (m_popupRect is { } frame)
        {
            SizeFrame(frame, popup?.FrameSize ?? frame.SizeDelta);
            Tweens.Kill(frame.Transform);
            frame.Transform.LocalScale = Vector3.Zero;
            frame.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutQuad);
        }

        if (m_blackbackground is { } dim)
        {
            Tweens.Kill(dim);
            dim.Color = Color.Black.WithAlpha(0f);
            dim.FadeTo(0.8f, 0.2f);
        }

        return popup;
    }

    private SceneObject? m_topPopup;

    /// <summary>The popup seen and pressed: the last open one in the host, the others under it hidden.</summary>
    public PopupInfo? TopPopup => m_topPopup?.GetComponent<PopupInfo>();

    private SceneObject? ShowTopPopupOnly()
    {
        SceneObject? top = null;
        if (m_panelsParent is { } parent)
        {
            for (var i = parent.Transform.ChildCount - 1; i >= 0 && top is null; i--)
            {
                if (parent.Transform.GetChild(i).SceneObject is { ActiveSelf: true } child)
                {
                    top = child;
                }
            }

            for (var i = 0; i < parent.Transform.ChildCount; i++)
            {
                var child = parent.Transform.GetChild(i).SceneObject;
                if (child.GetComponent<CanvasGroup>() is { } group)
                {
                    var shown = ReferenceEquals(child, top);
                    group.Alpha = shown ? 1f : 0f;
                    group.BlocksRaycasts = shown;
                    group.Interactable = shown;
                }
            }
        }

        m_topPopup = top;
        return top;
    }

    // A popup on top that closes by itself uncovers the one under it, which takes the frame back.
    protected override void LateUpdate()
    {
        var before = m_topPopup;
        if (before is { ActiveSelf: true } || ShowTopPopupOnly() is not { } uncovered || ReferenceEquals(before, uncovered))
        {
            return;
        }

        Uncover(uncovered);
    }

    // The popup under one that closed takes the frame back, with the close button and mask it opened with.
    private void Uncover(SceneObject uncovered)
    {
        if (uncovered.GetComponent<PopupInfo>() is not { } popup)
        {
            return;
        }

        if (m_popupRect is { } frame)
        {
            SizeFrame(frame, popup.FrameSize);
        }

        EnableQuitButton(popup.OpenedWithQuit, null);
        m_blackbackground?.SceneObject.SetActive(popup.OpenedWithMask);
    }

    /// <summary>
    /// Closes the popups opened over the highest open screen and shows that screen again; false,
    /// closing nothing, when the top popup is itself a screen or no screen is open under it.
    /// </summary>
    private bool CloseDownToScreen()
    {
        if (m_panelsParent is not { } parent || m_topPopup?.GetComponent<PopupInfo>() is not { IsScreen: false })
        {
            return false;
        }

        var below = -1;
        for (var i = parent.Transform.ChildCount - 1; i >= 0 && below < 0; i--)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && !ReferenceEquals(child, m_topPopup) && child.GetComponent<PopupInfo>() is { IsScreen: true })
            {
                below = i;
            }
        }

        if (below < 0)
        {
            return false;
        }

        for (var i = below + 1; i < parent.Transform.ChildCount; i++)
        {
            parent.Transform.GetChild(i).SceneObject.SetActive(false);
        }

        if (ShowTopPopupOnly() is { } screen)
        {
            Uncover(screen);
        }

        return true;
    }

    /// <summary>Sizes the frame to the popup on screen when it changes its size while open.</summary>
    public void FitFrame(PopupInfo popup)
    {
        if (m_popupRect is { } frame && popup.SceneObject.ActiveInHierarchy && (m_topPopup is null || ReferenceEquals(popup.SceneObject, m_topPopup)))
        {
            SizeFrame(frame, popup.FrameSize);
        }
    }

    private const float QuitSize = 88f, QuitInset = 20f;

    /// <summary>How far in from the frame's right edge the close button reaches: a centred title keeps this clear on both sides.</summary>
    public const float QuitReach = QuitSize + QuitInset;

    private void SizeFrame(RectTransform frame, Vector2 size) => frame.SizeDelta = size;

    /// <summary>
    /// Where the close button sits from the frame's top right corner: inside it, clear of the
    /// edges. Hanging over the corner it looked loose on every popup and, near the top of the
    /// window, covered the header's buttons behind.
    /// </summary>
    public static readonly Vector2 QuitOffset = new(-QuitInset, -QuitInset);

    /// <summary>The position of the popup made from that template among the host's popups, ignoring letter case; -1 when none.</summary>
    public int PanelIndex(string panelName)
    {
        if (m_panelsParent is not { } parent)
        {
            return -1;
        }

        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            if (string.Equals(parent.Transform.GetChild(i).SceneObject.Name, panelName, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    public void ClosePopup()
    {
        if (m_panelsParent is { } parent)
        {
            for (var i = 0; i < parent.Transform.ChildCount; i++)
            {
                parent.Transform.GetChild(i).SceneObject.SetActive(false);
            }
        }

        SceneObject.SetActive(false);
        if (lastOpenedPanel == "Panel_RacingCrew" && LocalSettingsKeys.HasSeenRacingCrew.Get() == 1)
        {
            OpenPanel("WeatherCondition", false, true, false);
            LocalSettingsKeys.HasSeenRacingCrew.Set(3);
        }
    }

    /// <summary>
    /// The popups' close and confirm buttons: everything closes, except that a popup opened over a
    /// screen closes back to that screen.
    /// </summary>
    public void ExitPopup()
    {
        if (!CloseDownToScreen())
        {
            ClosePopup();
        }

        SoundManager.Instance.PlaySoundCancel();
    }

    /// <summary>Shows or hides the close button; its action is set afresh at each opening (closing, then the given callback).</summary>
    public void EnableQuitButton(bool enableQuitButton, Action? callback)
    {
        if (quitButton is not { } quit)
        {
            return;
        }

        quit.SceneObject.SetActive(enableQuitButton);
        quit.OnClick.RemoveAllListeners();
        quit.OnClick.AddListener(ExitPopup);
        if (callback is not null)
        {
            quit.OnClick.AddListener(callback);
        }
    }

    protected override void Awake()
    {
        if (Instance is { } other && Objects.IsAlive(other) && !ReferenceEquals(other, this) && ReferenceEquals(other.SceneObject.Runtime, SceneObject.Runtime))
        {
            Objects.Destroy(SceneObject);
            return;
        }

        Instance = this;
        Objects.KeepAcrossScenes(this);
    }

    protected override void OnEnable()
    {
        TakeBackdrop();
        mainCams.Clear();
        // A camera whose object is off now may be switched on behind the popup (the home view's
        // idle camera takes over after a while): it is kept off too.
        foreach (var camera in Objects.FindAll<Camera>(includeInactive: true))
        {
            if (camera.Enabled)
            {
                mainCams.Add(camera);
                camera.Enabled = false;
            }
        }
    }

    // The picture is drawn once, at the end of this frame, from the camera about to be switched off.
    private void TakeBackdrop()
    {
        if (m_backdrop is not { } backdrop)
        {
            return;
        }

        backdrop.SceneObject.SetActive(false);
        var shown = Camera.Main is { Enabled: true } main ? main : Objects.FindAll<Camera>().FirstOrDefault(c => c.Enabled);
        if (shown is null)
        {
            return;
        }

        var capture = Foundation.Rendering.ScreenshotCapture.TakeScreenshot(shown, Math.Max(1, Screen.Width / 2), Math.Max(1, Screen.Height / 2));
        if (capture is null)
        {
            return;
        }

        capture.Completed += done =>
        {
            if (done.Picture is { } picture && Objects.IsAlive(backdrop) && SceneObject.ActiveSelf)
            {
                backdrop.Texture = picture;
                backdrop.SceneObject.SetActive(true);
            }
        };
    }

    protected override void OnDisable()
    {
        m_backdrop?.SceneObject.SetActive(false);
        foreach (var camera in mainCams)
        {
            if (Objects.IsAlive(camera))
            {
                camera.Enabled = true;
            }
        }

        mainCams.Clear();
    }

    protected override void OnDestroy()
    {
        if (m_backdrop is { } backdrop && Objects.IsAlive(backdrop))
        {
            Objects.Destroy(backdrop.Transform.Parent!.SceneObject);
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public bool AnyPopupShown()
    {
        if (m_panelsParent is not { } parent)
        {
            return false;
        }

        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            if (parent.Transform.GetChild(i).SceneObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    private static PopupController Build()
    {
        var canvas = UiFactory.Canvas("PopupController", SortOrder);
        var host = canvas.SceneObject.AddComponent<PopupController>();
        // Under every interface canvas, in the 3D world's place: the screen's own interface stays
        // drawn over the picture as it was over the world.
        var under = UiFactory.Canvas("PopupController Backdrop", BackdropOrder);
        Objects.KeepAcrossScenes(under.SceneObject);
        var backdrop = UiFactory.Element(under, "Backdrop").SceneObject.AddComponent<RawImage>();
        backdrop.RectTransform.Stretch();
        // A popup without its mask lets taps through to the screen behind, picture or not.
        backdrop.RaycastTarget = false;
        backdrop.SceneObject.SetActive(false);
        host.m_backdrop = backdrop;
        var dim = UiFactory.Image(canvas, "Mask", Color.Black.WithAlpha(0.8f));
        dim.RectTransform.Stretch();
        dim.SceneObject.AddComponent<Onboarding.DarkeningBleed>();
        var frame = UiFactory.Panel(canvas, "Frame", Palette.Panel);
        frame.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(960f, 900f));
        var border = UiFactory.Image(frame, "Border", Palette.PanelBorder, "UI/PanelOutline", ImageType.Sliced);
        border.RaycastTarget = false;
        border.RectTransform.Stretch();
        var panels = UiFactory.Element(frame, "Panels");
        panels.Stretch();
        var quit = ShellUi.Round(frame, "Quit", "Icons/Close", Palette.Accent, 88f);
        quit.GetComponent<RectTransform>()!.Place(ShellUi.TopRight, QuitOffset, new Vector2(QuitSize), Vector2.One);
        host.m_panelsParent = panels;
        host.m_background = frame;
        host.quitButton = quit;
        host.m_popupRect = frame.RectTransform;
        host.m_blackbackground = dim;
        canvas.SceneObject.SetActive(false);
        Popups.ShellPopups.RegisterAll();
        Shop.ShopPopups.RegisterAll();
        return host;
    }
}
