/*
 * Fills the workshop's button row for one mode at a time and passes each press on to the mini
 * inventory. SetUp is the entry: on a change of mode it clears the row, then the set-up method for
 * that mode wires its buttons through Show and makes a first selection. A selection asks
 * miniInventory for its list and lets Highlight repaint the row. buttons and texts are parallel
 * arrays, so one index names a button, its label and the selection.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// The row of buttons over the workshop's strip. In customisation: "LIVERY" lists the podium car's
/// liveries and "COLOR 1" to "COLOR 3" the paint colours, each colour button pressable only when
/// the worn livery paints that many colours.
/// </summary>
public sealed class WorkshopInventoryModeSelector : Component
{
    public static readonly string[] CarCategories = ["GT4", "GT3", "GTE"];

    public Button[] buttons = [];
    public Label[] texts = [];
    public MiniInventoryController? miniInventory;
    public Color selectedButtonColor = Palette.Text;
    public Color unselectedButtonColor = Palette.PanelLight;
    public Color unselectableButtonColor = Palette.PanelBorder;
    public Color selectedTextColor = Palette.TextDark;
    public Color unselectedTextColor = Palette.TextMuted;
    public WorkshopInventoryMode currentMode;

    /// <summary>The colours the worn livery paints, as last counted.</summary>
    public int ColorCount { get; private set; }

    public void SetUp(WorkshopInventoryMode newMode)
    {
        // Asking for the current mode again does nothing, so the livery's colours are recounted
        // only after another mode, such as HIDDEN, has come between.
        if (newMode == currentMode)
        {
            return;
        }

        currentMode = newMode;
        // Show only adds listeners, so the old ones must go first, or a press would also run the
        // previous mode's action.
        foreach (var button in buttons)
        {
            button.SceneObject.SetActive(false);
            button.OnClick.RemoveAllListeners();
        }

        switch (newMode)
        {
            case WorkshopInventoryMode.HIDDEN:
                HideInventory();
                break;
            case WorkshopInventoryMode.CAR_CATEGORY:
                SetUpCarSelection();
                break;
            case WorkshopInventoryMode.CUSTOMISATION:
                SetUpCusto();
                break;
        }
    }

    public void SetUpCusto()
    {
        Show(0, "LIVERY", SetLiverySelection, clickable: true);
        ColorCount = WornLiveryColorCount();
        Log.Info("this livery has " + ColorCount.ToString(CultureInfo.InvariantCulture) + " colors");
        // Button 0 is the livery button, so colour n sits at index n. With a ColorCount of 2,
        // COLOR 1 and COLOR 2 can be pressed, while COLOR 3 is visible but disabled.
        for (var i = 1; i < 4 && i < buttons.Length; i++)
        {
            // Each listener needs its own copy: the loop variable is shared by the closures and
            // would have moved on by the time of a press.
            var colour = i;
            Show(i, "COLOR " + i.ToString(CultureInfo.InvariantCulture), () => SetColorSelection(colour), clickable: i <= ColorCount);
        }

        // Selected last, because Highlight picks its colours from the Interactable flags that Show
        // has just set.
        SetLiverySelection();
    }

    public void SetLiverySelection()
    {
        // Without a garage the id passed is -1.
        miniInventory?.ShowLiveryInventory(GarageManager.instance?.SelectedCarId ?? -1);
        Highlight(0);
    }

    public void SetColorSelection(int colorID)
    {
        miniInventory?.ShowColorInventory();
        Highlight(colorID);
    }

    public void SetUpCarSelection()
    {
        for (var i = 0; i < CarCategories.Length && i < buttons.Length; i++)
        {
            var category = CarCategories[i];
            Show(i, category, () => SetCategory(category), clickable: true);
        }

        SetCategory(CarCategories[0]);
    }

    /// <summary>The car list; the category's own button is the one lit.</summary>
    public void SetCategory(string categoryID)
    {
        miniInventory?.ShowCarInventory();
        // IndexOf gives -1 for an unknown category, which Max turns into 0, so the first button
        // lights.
        Highlight(Math.Max(0, Array.IndexOf(CarCategories, categoryID)));
    }

    public void HideInventory() => miniInventory?.HideInventory(true);

    // The worn livery of the podium car, by its name in the default liveries.
    private static int WornLiveryColorCount()
    {
        // The steps run from podium car to record, worn livery, model and name. A break at any of
        // them counts as 0 colours, which disables all three colour buttons.
        if (GarageManager.instance is not { } garage || garage.CarRecords(garage.SelectedCarId) is not { } record
            || LiveryIds.Worn(record, UserService.Instance.User) is not { } livery
            || ApplicationManager.instance is not { } manager || !manager.LiveryModel.Exists(livery)
            || manager.LiveryModel.Get(livery)?.Name is not { } name)
        {
            return 0;
        }

        return GarageManager.GetLiveryColorCount(name);
    }

    private void Show(int index, string text, Action action, bool clickable)
    {
        if (index >= buttons.Length)
        {
            return;
        }

        var button = buttons[index];
        button.SceneObject.SetActive(true);
        button.Interactable = clickable;
        button.OnClick.AddListener(() => action());
        // texts may be shorter than buttons; a button without a label still works.
        if (index < texts.Length)
        {
            texts[index].Text = text;
        }
    }

    private void Highlight(int selected)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var on = i == selected;
            if (buttons[i].TargetGraphic is { } graphic)
            {
                // Being selected outranks being disabled: the chosen button takes the selected
                // colour whatever its Interactable flag says.
                graphic.Color = on ? selectedButtonColor : buttons[i].Interactable ? unselectedButtonColor : unselectableButtonColor;
            }

            if (i < texts.Length)
            {
                texts[i].Color = on ? selectedTextColor : unselectedTextColor;
            }
        }
    }
}
