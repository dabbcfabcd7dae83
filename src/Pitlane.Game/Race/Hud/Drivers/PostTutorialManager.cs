using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud.Drivers;

public enum PostTutoStep
{
    FUEL,
    RELIABILITY,
    FAST_TRACK,
    ZOOM,
    SECOND_DRIVER,
    FUEL_LAST_LAP,
}

public enum PostTutoState
{
    NEVER_SEEN,
    FIRST_TIME,
    SEEN_ONCE,
    SECOND_TIME,
    DONE,
}

/// <summary>
/// The race tips a player gets in the races after the tutorial: each tip's state (kept in the
/// local settings when the game runs) and the tip itself, shown in the race's bottom message box.
/// </summary>
public sealed class PostTutorialManager
{
    /// <summary>Seconds a tip stays in the message box.</summary>
    public const int TipSeconds = 6;

    private readonly PostTutoState?[] m_steps = new PostTutoState?[Enum.GetValues<PostTutoStep>().Length];

    /// <summary>Whether the player is past the tips; the tips run only while this is false.</summary>
    public Func<bool> IsDoneCheck { get; set; } = () => true;

    /// <summary>Shows a tip's text; the HUD sets it to its bottom message box.</summary>
    public Action<string>? ShowTip { get; set; }

    /// <summary>Every tip shown, with the player's car slot it was for (−1 for none).</summary>
    public List<(PostTutoStep Step, int Driver)> Shown { get; } = [];

    public bool IsDone() => IsDoneCheck();

    /// <summary>A tip may be shown when it was never seen or was seen once.</summary>
    public static bool MayShow(PostTutoState state) => state is PostTutoState.NEVER_SEEN or PostTutoState.SEEN_ONCE;

    /// <summary>A tip is on screen in its first and second showings.</summary>
    public static bool IsShowing(PostTutoState state) => state is PostTutoState.FIRST_TIME or PostTutoState.SECOND_TIME;

    public PostTutoState GetStep(PostTutoStep step)
    {
        var i = (int)step;
        m_steps[i] ??= EngineRuntime.Current is null ? PostTutoState.NEVER_SEEN : (PostTutoState)Math.Clamp(LocalSettingsKeys.PostTutorialTips[i].Get(), 0, (int)PostTutoState.DONE);
        return m_steps[i]!.Value;
    }

    /// <summary>Stores a tip's state; the last-lap fuel tip takes the fuel tip with it.</summary>
    public void SetStep(PostTutoStep step, PostTutoState state)
    {
        m_steps[(int)step] = state;
        if (EngineRuntime.Current is not null)
        {
            LocalSettingsKeys.PostTutorialTips[(int)step].Set((int)state);
        }

        if (step == PostTutoStep.FUEL_LAST_LAP)
        {
            SetStep(PostTutoStep.FUEL, state);
        }
    }

    /// <summary>Shows the tip of a step for a player's car slot (−1 for none) when it may show.</summary>
    public void HandleStep(PostTutoStep step, int driver)
    {
        if (!MayShow(GetStep(step)))
        {
            return;
        }

        Shown.Add((step, driver));
        ShowTip?.Invoke(GameTexts.Get("PostTuto." + step, step.ToString()));
    }
}
