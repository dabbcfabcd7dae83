/*
 * Keeps the chosen headquarters view and its buttons in step: the three public view methods go
 * through Choose, which stores the view, raises that view's game event and repaints the buttons.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Shell;

/// <summary>The headquarters' three views.</summary>
public enum HQ_VIEW
{
    MAIN = 0,
    TOP = 1,
    GARAGE = 2,
}

/// <summary>The three view buttons of the headquarters' 3D view: the chosen one shows pressed, the others pressable.</summary>
public sealed class GarageViewButtons : Component
{
    /// <summary>
    /// Fill this before Start runs; a button added later keeps its own look until the next choice.
    /// </summary>
    public readonly Dictionary<HQ_VIEW, Button> Buttons = [];

    private HQ_VIEW m_currentView = HQ_VIEW.TOP;

    public HQ_VIEW CurrentView => m_currentView;

    public void ToTopView() => Choose(HQ_VIEW.TOP, new OnBuildingTapped());

    public void ToGarageView() => Choose(HQ_VIEW.GARAGE, new OnCarTapped());

    public void ToMainView() => Choose(HQ_VIEW.MAIN, new OnHQScenesLoaded());

    protected override void Start() => Paint();

    private void Choose(HQ_VIEW view, IGameEvent gameEvent)
    {
        m_currentView = view;
        // The view is stored first, so a handler reading CurrentView during the event sees the new
        // one; without an event service the buttons still change.
        EventService.Instance?.TriggerEvent(gameEvent);
        Paint();
    }

    private void Paint()
    {
        foreach (var (view, button) in Buttons)
        {
            var pressed = view == m_currentView;
            button.Interactable = !pressed;
            if (button.TargetGraphic is Image back)
            {
                back.Color = pressed ? Palette.Secondary : Palette.Panel;
            }
        }
    }
}
