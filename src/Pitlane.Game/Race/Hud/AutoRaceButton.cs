using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The press-and-hold fast-forward: down at once on the press, up on the release but never
/// before <see cref="minPressTime"/> has passed, so a tap still fast-forwards a little.
/// </summary>
public sealed class AutoRaceButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public float minPressTime = 0.5f;
    public float timeElasped;
    public bool pressed;
    public bool releasedEarly;

    /// <summary>Where the two events go; the scene's bus when not set.</summary>
    public EventService? Events { get; set; }

    /// <summary>Whether the in-race tips are over; while they are not, a press marks the fast-forward tip done.</summary>
    public Func<bool> PostTutorialDone { get; set; } = () => true;

    /// <summary>Marks the fast-forward tip done.</summary>
    public Action FastTrackTipDone { get; set; } = () => { };

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void Press()
    {
        if (pressed)
        {
            return;
        }

        pressed = true;
        timeElasped = 0f;
        Bus()?.TriggerEvent(new OnAutoRaceButtonDown());
        if (!PostTutorialDone())
        {
            FastTrackTipDone();
        }
    }

    public void Release()
    {
        if (!pressed)
        {
            return;
        }

        if (timeElasped > minPressTime)
        {
            pressed = false;
            Bus()?.TriggerEvent(new OnAutoRaceButtonUp());
        }
        else
        {
            releasedEarly = true;
        }
    }

    public void Tick(float delta)
    {
        if (!pressed)
        {
            return;
        }

        timeElasped += delta;
        if (timeElasped > minPressTime && releasedEarly)
        {
            pressed = false;
            releasedEarly = false;
            Bus()?.TriggerEvent(new OnAutoRaceButtonUp());
        }
    }

    // The fast-forward is held in real time: a paused or sped-up race does not stretch the press.
    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    private EventService? Bus() => Events ?? EventService.Instance;
}
