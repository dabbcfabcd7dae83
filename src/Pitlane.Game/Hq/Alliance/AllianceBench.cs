using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>
/// The alliance screens over the headquarters without the social page ("--scene Alliance"): the
/// alliance panel, the create form and the search, switched by three buttons, opened on the tab
/// the launcher names. It stands in as the page the alliance service redraws. The headquarters'
/// tab bar stays uncovered below it, as on the social page, and any tab leaves the screens.
/// </summary>
public sealed class AllianceBench : Component, ISocialRefresh
{
    public const string SceneName = "Alliance";
    public const string OpenValue = "alliance";
    public const string TabKey = "allianceTab";
    public const int SortOrder = 30;

    private AlliancePanelController? m_panel;
    private CreateAlliancePanelController? m_create;
    private FindPanelController? m_find;
    private bool m_built;
    private SceneObject? m_canvas;
    private bool m_listening;

    public AlliancePanelController? Panel => m_panel;

    protected override void Start()
    {
        SocialRefresh.Current = this;
        AllianceService.Instance.LoadAlliances(Build);
    }

    private void Build()
    {
        if (m_built)
        {
            return;
        }

        m_built = true;
        var canvas = UiFactory.Canvas("Alliance Canvas", SortOrder);
        m_canvas = canvas.SceneObject;
        var root = canvas.GetComponent<RectTransform>()!;
        // Down to the top of the tab bar's panel: the raised selected tab still shows over it.
        UiFactory.Image(root, "Back", Palette.Background).RectTransform.Stretch(0f, Shell.BottomPanelButton.UnselectedHeight);
        var header = UiFactory.Element(root, "Header");
        header.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1060f, 100f), new Vector2(0.5f, 1f));
        var row = header.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        var body = UiFactory.Element(root, "Body");
        body.Stretch(0f, Shell.BottomPanelController.Height + 20f, 0f, 150f);
        m_panel = AlliancePanelController.Build(body);
        m_create = CreateAlliancePanelController.Build(body);
        m_find = FindPanelController.Build(body);
        AllianceUi.Button(header, "ShowAlliance", "Alliance.TabAlliance", Palette.Accent, 28f).OnClick.AddListener(() => Show("chat"));
        AllianceUi.Button(header, "ShowCreate", "Alliance.TabCreate", Palette.Secondary, 28f).OnClick.AddListener(() => Show("create"));
        AllianceUi.Button(header, "ShowFind", "Alliance.TabFind", Palette.Warning, 28f).OnClick.AddListener(() => Show("find"));
        UpdateMenu();
        Show(FixtureScene.GetString(TabKey) ?? "chat");
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<OnBottomTabChanged>(Leave);
            m_listening = true;
        }
    }

    /// <summary>Whether the screens are up (a tab of the bar leaves them).</summary>
    public bool IsShown => m_canvas is { } canvas && Objects.IsAlive(canvas);

    private void Leave(OnBottomTabChanged tab)
    {
        if (m_canvas is { } canvas && Objects.IsAlive(canvas))
        {
            Objects.Destroy(canvas);
        }
        m_canvas = null;
    }

    /// <summary>Shows the alliance panel on one of its tabs, or the create form, or the search.</summary>
    public void Show(string tab)
    {
        var page = tab.ToLowerInvariant();
        m_panel!.SceneObject.SetActive(page is not ("create" or "find"));
        m_create!.SceneObject.SetActive(page == "create");
        m_find!.SceneObject.SetActive(page == "find");
        var inner = page switch
        {
            "applicants" => AllianceTab.Applicants,
            "invitations" => AllianceTab.Invitations,
            "applications" => AllianceTab.Applications,
            "rank" => AllianceTab.Rank,
            _ => (AllianceTab?)null,
        };
        if (inner is { } selected && m_panel.IsTabShown(selected))
        {
            m_panel.Select(selected);
        }
    }

    public void UpdateMenu()
    {
        if (!m_built)
        {
            return;
        }

        m_panel!.UpdatePanel();
        m_find!.UpdatePanel();
    }

    protected override void OnDestroy()
    {
        if (m_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<OnBottomTabChanged>(Leave);
        }

        if (ReferenceEquals(SocialRefresh.Current, this))
        {
            SocialRefresh.Current = null;
        }
    }
}
