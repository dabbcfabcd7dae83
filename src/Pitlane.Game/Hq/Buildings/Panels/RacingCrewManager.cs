using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The racing crew's manager view: the crew chief (the card seated in the crew's first slot) with
/// its face and its first two stats as bars, and the way to change it. Without a chief only the
/// change control shows, over the whole block.
/// </summary>
public sealed class RacingCrewContentController : Component
{
    public Image? m_managerPhoto;
    public Button? m_changeManagerButton;
    public List<CharacterStats> managerStats = [];
    public Item? manager;
    public Label? m_managerName;
    public Label? m_managerStat1Text;
    public Label? m_managerStat2Text;
    public Image? m_managerStat1Progress;
    public Image? m_managerStat2Progress;
    public int managerIndex;

    public int ManagerIndex => managerIndex;

    // The change control's own place with a chief shown, kept before the empty view stretches it.
    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size)? m_changePlace;

    /// <summary>Shows the chief seated in the crew's first slot, or the empty view.</summary>
    public void Show(Item? chief)
    {
        manager = chief;
        managerStats = chief is null ? [] : [.. chief.itemStats.Where(s => !Extensions.AlmostEquals(s.value, 0f, 0.0001f)).Take(2)];
        UpdateMangerInformation(chief is null);
    }

    public void UpdateMangerInformation(bool emptyManager)
    {
        if (m_changePlace is null && m_changeManagerButton?.SceneObject.GetComponent<RectTransform>() is { } own)
        {
            m_changePlace = (own.AnchorMin, own.AnchorMax, own.Pivot, own.AnchoredPosition, own.SizeDelta);
        }

        var stats = Child("ManagerStats");
        var progress = Child("ProgressSlot");
        if (emptyManager || manager is null)
        {
            stats?.SetActive(false);
            progress?.SetActive(false);
            if (m_managerPhoto is not null)
            {
                m_managerPhoto.Enabled = false;
            }

            if (m_changeManagerButton?.SceneObject.GetComponent<RectTransform>() is { } whole)
            {
                whole.AnchorMin = Vector2.Zero;
                whole.AnchorMax = Vector2.One;
                whole.Pivot = new Vector2(0.5f, 0.5f);
                whole.AnchoredPosition = Vector2.Zero;
                whole.SizeDelta = Vector2.Zero;
            }

            // Over the whole block a blue "CHANGE" read as a bar with nothing to change: the empty
            // seat looks like the other empty slots and says what the tap does.
            DressChangeControl(EmptyKey, Palette.PanelLight, Palette.TextMuted);
            return;
        }

        DressChangeControl(ChangeKey, Palette.Secondary, Color.White);

        stats?.SetActive(true);
        progress?.SetActive(true);
        if (m_managerName is not null)
        {
            m_managerName.Text = (manager.Name ?? "").ToUpperInvariant();
        }

        foreach (var (i, text, bar) in new[] { (0, m_managerStat1Text, m_managerStat1Progress), (1, m_managerStat2Text, m_managerStat2Progress) })
        {
            var stat = i < managerStats.Count ? managerStats[i] : null;
            if (text is not null)
            {
                // Written as the cards write it, unit included ("Pit stop 5" stood beside the crew's "5%").
                text.Text = stat is null ? "" : Localiser.Current.Get("ItemStat." + stat.name.ToUpperInvariant()) + " " + Packs.ItemRewardController.StatValueText(stat);
            }

            if (bar is not null)
            {
                bar.FillAmount = stat is null ? 0f : Math.Clamp(stat.value / 100f, 0f, 1f);
            }
        }

        if (m_managerPhoto is not null)
        {
            m_managerPhoto.Enabled = true;
            m_managerPhoto.SpritePath = CrewFaces.Ensure(Engine.Art.SpriteRegistry.Current, manager.id);
        }

        if (m_changeManagerButton?.SceneObject.GetComponent<RectTransform>() is { } corner && m_changePlace is { } place)
        {
            (corner.AnchorMin, corner.AnchorMax, corner.Pivot, corner.AnchoredPosition, corner.SizeDelta) = place;
        }
    }

    public const string ChangeKey = "BuildingUI.ChangeCrewChief";
    public const string EmptyKey = "BuildingUI.ChooseCrewChief";

    private void DressChangeControl(string key, Color back, Color text)
    {
        if (m_changeManagerButton is not { } button)
        {
            return;
        }

        if (button.TargetGraphic is { } graphic)
        {
            graphic.Color = back;
        }

        if (button.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Color = text;
            if (label.SceneObject.GetComponent<LocalisedText>() is { } localised)
            {
                localised.Key = key;
            }
        }
    }

    private SceneObject? Child(string name)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.Name == name)
            {
                return Transform.GetChild(i).SceneObject;
            }
        }

        return null;
    }
}

/// <summary>
/// A racing-crew slot's view holder: it finds the content views of its one or two places each
/// time it shows, and changes nothing on them.
/// </summary>
public sealed class RacingCrewSlotController : Component
{
    public SceneObject? Content1;
    public SceneObject? Content2;
    public int slotLevel = 1;
    public BuildingType targetBuilding = BuildingType.RACING_CREW;

    public (RacingCrewContentController? First, RacingCrewContentController? Second) Contents { get; private set; }

    protected override void OnEnable() =>
        Contents = (Content1?.GetComponent<RacingCrewContentController>(), slotLevel > 1 ? Content2?.GetComponent<RacingCrewContentController>() : null);
}
