using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>One blueprint card of the research screen: the part a researcher works on, with its picture.</summary>
public sealed class ResearchBlueprint : Component
{
    public Subcategory blueprintType;
    public Label? typeText;
    public Image? chassisImage;
    public Image? motorImage;
    public Image? spoilerImage;

    public void ChangeCardType(Subcategory type)
    {
        blueprintType = type;
        Refresh();
    }

    /// <summary>Shows the picture and the words of the blueprint's part; another type shows none.</summary>
    public void Refresh()
    {
        foreach (var image in new[] { chassisImage, motorImage, spoilerImage })
        {
            image?.SceneObject.SetActive(false);
        }

        var (text, picture) = blueprintType switch
        {
            Subcategory.RESEARCHER_CHASSIS => ("\n" + GameTexts.Get("ResearchBuilding.ChassisPart", "CHASSIS PART"), chassisImage),
            Subcategory.RESEARCHER_ENGINE => ("\n" + GameTexts.Get("ResearchBuilding.EnginePart", "MOTOR PART"), motorImage),
            Subcategory.RESEARCHER_AERO => ("\n" + GameTexts.Get("ResearchBuilding.AeroPart", "AERO PART"), spoilerImage),
            _ => ((string?)null, (Image?)null),
        };
        if (text is null)
        {
            Log.Error("Wrong card type !");
            return;
        }

        if (typeText is not null)
        {
            typeText.Text = text;
        }

        picture?.SceneObject.SetActive(true);
    }

    /// <summary>The researcher subcategories that research a part.</summary>
    public static bool IsPartResearcher(Subcategory type) => type is Subcategory.RESEARCHER_CHASSIS or Subcategory.RESEARCHER_ENGINE or Subcategory.RESEARCHER_AERO;
}

/// <summary>
/// The research department's display: a blueprint for each researcher in a slot (the part it will
/// research), then the panel's odds and time gathered again.
/// </summary>
public sealed class ResearchStatController : AbstractStatController
{
    public ResearchPanelController? controller;
    public SceneObject? blueprintTemplate;

    public override void ComputeStats(List<Item> bonusItems)
    {
        ArgumentNullException.ThrowIfNull(bonusItems);
        controller ??= SceneObject.GetComponentInParent<ResearchPanelController>();
        if (controller is not { } research)
        {
            return;
        }

        if (bonusItems.Count > 0)
        {
            // Swap mode's preview has nothing to show here.
            Log.Warning("<color=#ffffff>Hop hop hop, on m'appel à la rescousse !</color>");
            return;
        }

        foreach (var slot in slotControllers)
        {
            if (slot is null || slot.ItemController is null)
            {
                Log.Warning("<color=#ffffff>Ceci n'était pas censé arriver :(</color>");
                continue;
            }

            if (slot.SlotItem is { } card && !string.IsNullOrEmpty(card.Name) && ResearchBlueprint.IsPartResearcher(card.subcategory))
            {
                research.AddBlueprints(blueprintTemplate ?? research.GetBlueprintTemplate(), slot.slotLevel, card.subcategory);
            }
            else
            {
                research.RemoveBlueprints(slot.slotLevel);
            }
        }

        research.UpdateBars();
    }
}
