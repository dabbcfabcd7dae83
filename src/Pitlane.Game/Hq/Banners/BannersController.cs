using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Ads;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Banners;

/// <summary>
/// The main view's banner strip: each showable banner slides in for 12 seconds, one pass per
/// showing of the view. Slot 0 invites to sign in (offered once account linking is there),
/// slot 1 advertises the ad streak, slot 2 (a daily gift) is never offered.
/// </summary>
public sealed class BannersController : Component
{
    public const float SlideSeconds = 1f;

    /// <summary>Account sign-in is not offered in this edition yet; the accounts work turns it on.</summary>
    public static bool SignInOffered { get; set; }

    public int notificationTimer = 12;
    public List<RectTransform> banners = [];
    public Vector2 rightShowPosition = new(-20f, 0f);
    public Vector2 rightHidePosition = new(620f, 0f);
    public int numberOfRightBanners = 3;
    public bool[] canShowRightNotifications = [];

    private readonly Queue<int> m_pass = new();
    private float m_wait = -1f;
    private int m_shown = -1;

    /// <summary>The slot on screen, or -1.</summary>
    public int Shown => m_shown;

    public bool IsRunning => m_wait >= 0f;

    public void RefreshBanners()
    {
        if (canShowRightNotifications.Length != numberOfRightBanners)
        {
            canShowRightNotifications = new bool[numberOfRightBanners];
        }

        var user = UserService.Instance.User;
        canShowRightNotifications[2 % numberOfRightBanners] = false;
        canShowRightNotifications[0] = SignInOffered && user is { kVAuthentified: false };
        if (user is not null && TimeService.Instance.GetTime() > GameDates.Add(user.lastAdStreak, AdStreak.StreakLength))
        {
            user.adStreakStage = 0;
        }

        if (numberOfRightBanners > 1)
        {
            canShowRightNotifications[1] = user is { adStreakStage: < 5 } && AdStreak.LeagueRewards(AdStreak.PlayerLeague) is not null;
        }
    }

    /// <summary>The next slot after <paramref name="actualIndex"/> that may show, wrapping (the slot itself last); -1 when none.</summary>
    public static int GetIndexOfNextElem(int actualIndex, bool[] array)
    {
        var index = actualIndex;
        for (var i = 0; i <= array.Length; i++)
        {
            index = (index + 1) % array.Length;
            if (array[index])
            {
                return index;
            }
        }

        BackendEnvironment.Log.Warning("This function should not return -1 unless you have no banners available");
        return -1;
    }

    /// <summary>The slots one pass shows, in order: each showable slot's next showable slot.</summary>
    public static List<int> Pass(bool[] slots)
    {
        var order = new List<int>();
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] && GetIndexOfNextElem(i, slots) is var next and >= 0)
            {
                order.Add(next);
            }
        }

        return order;
    }

    /// <summary>Puts every banner away and starts a pass after <paramref name="wait"/> seconds, when the tutorial is done.</summary>
    public void ResetAnim(float wait = 3f)
    {
        HideAll();
        RefreshBanners();
        m_pass.Clear();
        m_wait = -1f;
        if (UserService.Instance.GetUserTutorialState() >= (int)TutorialState.DONE)
        {
            foreach (var slot in Pass(canShowRightNotifications))
            {
                m_pass.Enqueue(slot);
            }

            m_wait = wait;
        }
    }

    protected override void OnEnable() => ResetAnim(1.5f);

    protected override void OnDisable()
    {
        m_wait = -1f;
        HideAll();
    }

    protected override void Update()
    {
        if (m_wait < 0f)
        {
            return;
        }

        m_wait -= Time.DeltaTime;
        if (m_wait > 0f)
        {
            return;
        }

        if (m_shown >= 0)
        {
            Slide(m_shown, show: false);
        }

        if (m_pass.Count == 0)
        {
            m_shown = -1;
            m_wait = -1f;
            return;
        }

        m_shown = m_pass.Dequeue();
        Slide(m_shown, show: true);
        m_wait = notificationTimer;
    }

    private void Slide(int slot, bool show)
    {
        if (slot < 0 || slot >= banners.Count)
        {
            return;
        }

        var banner = banners[slot];
        Tweens.Kill(banner);
        if (show)
        {
            banner.SceneObject.SetActive(true);
            banner.AnchoredPosition = rightHidePosition;
            banner.AnchorMoveTo(rightShowPosition, SlideSeconds);
        }
        else
        {
            // Put away, not left waiting beside the layout where a wide window still shows it.
            banner.AnchorMoveTo(rightHidePosition, SlideSeconds).OnComplete(() => banner.SceneObject.SetActive(false));
        }
    }

    private void HideAll()
    {
        foreach (var banner in banners)
        {
            Tweens.Kill(banner);
            banner.AnchoredPosition = rightHidePosition;
            banner.SceneObject.SetActive(false);
        }

        m_shown = -1;
    }

    /// <summary>The strip on the home view: the sign-in, ad-streak and gift banners, right-aligned above the race button.</summary>
    public static BannersController Build(RectTransform home)
    {
        var strip = UiFactory.Element(home, "Banners");
        strip.Place(new Vector2(1f, 0f), new Vector2(0f, 620f), new Vector2(600f, 170f), new Vector2(1f, 0f));
        // The banners slide in from the layout's edge; a window wider than the layout must not show them coming.
        strip.SceneObject.AddComponent<Mask>();
        var controller = strip.SceneObject.AddComponent<BannersController>();
        (string Key, Color Colour, string Icon, Action Press)[] slots =
        [
            ("Banner.SignIn", Palette.Secondary, "Icons/View/Main", () =>
            {
                PopupController.Ensure().OpenPanel(Shell.Popups.KorvaneSignInPopup.TemplateName, false, true, true);
                LocalSettingsKeys.KorvaneConnectSeen.Set(1);
            }),
            ("Banner.AdStreak", Palette.Success, "Text/CHRONO", () => PopupController.Ensure().OpenPanel(AdStreak.TemplateName, false, true, true)),
            ("Banner.Gift", Palette.Warning, "Text/CASH", () => { }),
        ];
        foreach (var (key, colour, icon, press) in slots)
        {
            var back = UiFactory.Image(strip, key, colour, "UI/Pill", ImageType.Sliced);
            back.RectTransform.Place(new Vector2(1f, 0.5f), controller.rightHidePosition, new Vector2(560f, 150f), new Vector2(1f, 0.5f));
            var button = back.SceneObject.AddComponent<Button>();
            button.TargetGraphic = back;
            button.OnClick.AddListener(press);
            var picture = UiFactory.Image(back, "Icon", Color.White, icon);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(100f, 100f), new Vector2(0f, 0.5f));
            var text = ShellUi.Text(back, "Text", key, 36f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
            text.Wrap = true;
            text.RectTransform.Stretch(140f, 10f, 40f, 10f);
            back.SceneObject.SetActive(false);
            controller.banners.Add(back.RectTransform);
        }

        controller.numberOfRightBanners = controller.banners.Count;
        controller.canShowRightNotifications = new bool[controller.numberOfRightBanners];
        return controller;
    }
}
