/*
 * Offers alliances in two ways: a single result row filled by a name search, and a scroll list of
 * suggestions. Both take their data from AllianceService and draw it with
 * AllianceInformationController rows. Build creates the result row hidden and the list empty;
 * UpdatePanel fills the list and has to be called again when the player's membership or the loaded
 * alliances change. Search leaves the suggestions alone and only switches between the result row
 * and the text for no results.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>The alliance search by exact name, and the suggested alliances for a player without one.</summary>
public sealed class FindPanelController : Component
{
    public RectTransform? m_findPanel;
    public InputField? m_searchInputField;
    public Button? m_searchButton;
    public Label? m_noResults;
    public AllianceInformationController? m_searchResult;
    public Label? m_suggestedAlliancesTitle;
    public ScrollRect? m_suggestedAlliancesList;
    public int m_nameCharactersLimit = CreateAlliancePanelController.NameLimit;

    private readonly List<AllianceInformationController> m_suggestions = [];

    public IReadOnlyList<AllianceInformationController> Suggestions => m_suggestions;

    public void OpenPanel() => AllianceUi.Open(m_findPanel, true, m_searchInputField);

    public void ClosePanel() => AllianceUi.Open(m_findPanel, false, m_searchInputField);

    /// <summary>Suggestions for a player without alliance: every loaded alliance in list order.</summary>
    public void UpdatePanel()
    {
        // A user not yet loaded, or one with a null team id, counts as having no alliance and gets
        // the suggestions.
        var free = (UserService.Instance.User?.teamId ?? AllianceService.NoTeam) == AllianceService.NoTeam;
        AllianceUi.Show(m_suggestedAlliancesTitle, free);
        AllianceUi.Show(m_suggestedAlliancesList, free);
        // Stands before the early return so that the old rows are also dropped for a player who
        // has joined an alliance since the last call.
        AllianceUi.DestroyAll(m_suggestions);
        if (!free)
        {
            return;
        }

        // A list that has not been loaded gives no rows, only the title above an empty list.
        foreach (var team in AllianceService.Instance.teamList ?? [])
        {
            var entry = AllianceInformationController.Build(m_suggestedAlliancesList!.Content!);
            entry.SetAlliance(team);
            m_suggestions.Add(entry);
        }
    }

    /// <summary>Finds the alliance whose name is exactly the input, letter case included; an empty input does nothing.</summary>
    public void Search()
    {
        var name = m_searchInputField?.Text ?? "";
        // Returning here leaves the previous result, or the text for no results, on screen.
        if (name.Length == 0)
        {
            return;
        }

        var found = AllianceService.Instance.FindWithName(name);
        // The row and the text exclude each other, so they can share the same area of the panel.
        // When nothing is found the row is hidden but keeps its old alliance until the next hit.
        AllianceUi.Show(m_searchResult, found is not null);
        AllianceUi.Show(m_noResults, found is null);
        if (found is not null)
        {
            m_searchResult!.SetAlliance(found);
        }
    }

    public static FindPanelController Build(RectTransform host)
    {
        var root = UiFactory.Element(host, "FindAlliance");
        root.Stretch(20f, 20f, 20f, 20f);
        var find = root.SceneObject.AddComponent<FindPanelController>();
        find.m_findPanel = root;
        find.m_searchInputField = UiFactory.InputField(root, "Search", Localiser.Current.Get("Alliance.SearchHint"));
        find.m_searchInputField.CharacterLimit = find.m_nameCharactersLimit;
        find.m_searchInputField.TextComponent!.RichText = false;
        find.m_searchInputField.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(0f, -10f), new Vector2(760f, 96f), new Vector2(0f, 1f));
        find.m_searchInputField.OnSubmit.AddListener(_ => find.Search());
        find.m_searchButton = AllianceUi.Button(root, "SearchButton", "Alliance.Search", Palette.Accent, 30f);
        find.m_searchButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(0f, -10f), new Vector2(260f, 96f), new Vector2(1f, 1f));
        find.m_searchButton.OnClick.AddListener(find.Search);
        find.m_noResults = AllianceUi.Text(root, "NoResults", "Alliance.NoResults", 30f, Palette.TextMuted, TextAlignment.MiddleCenter);
        find.m_noResults.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(1000f, 110f), new Vector2(0.5f, 1f));
        find.m_searchResult = AllianceInformationController.Build(root);
        // The found alliance lines up with the suggested rows below it, inside the list's inset and scroll bar.
        var result = find.m_searchResult.GetComponent<RectTransform>()!;
        // Half the difference of the insets moves the centre, and their sum is taken off the
        // width. With insets of 10 on the left and 30 on the right, for example, the row shifts by
        // -10 and is 40 narrower than the panel, so its edges meet both insets.
        result.Place(new Vector2(0.5f, 1f), new Vector2((UiFactory.ScrollInsetLeft - UiFactory.ScrollInsetRight) / 2f, -120f), new Vector2(-(UiFactory.ScrollInsetLeft + UiFactory.ScrollInsetRight), 110f), new Vector2(0.5f, 1f));
        // Spreading the anchors over both top corners makes the negative width above count against
        // the panel's width; with a single anchor point it would be the row's whole size.
        result.AnchorMin = new Vector2(0f, 1f);
        result.AnchorMax = new Vector2(1f, 1f);
        find.m_suggestedAlliancesTitle = AllianceUi.Text(root, "Suggested", "Alliance.Suggested", 32f, Palette.Text);
        find.m_suggestedAlliancesTitle.Bold = true;
        find.m_suggestedAlliancesTitle.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -265f), new Vector2(1000f, 50f), new Vector2(0f, 1f));
        find.m_suggestedAlliancesList = UiFactory.ScrollView(root, "SuggestedList", Palette.Panel, 10f);
        // The title starts 265 down and is 50 high, so it ends at 315, and the list begins 20
        // below it.
        find.m_suggestedAlliancesList.GetComponent<RectTransform>()!.Stretch(0f, 0f, 0f, 335f);
        // Before the first search neither outcome applies, so both start hidden.
        find.m_noResults.SceneObject.SetActive(false);
        find.m_searchResult.SceneObject.SetActive(false);
        return find;
    }
}
