using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The five start lights over the grid: lit one after the other with their sounds and the race
/// music, out at the start, then the HUD and the drivers panel appear. Each sequence runs in game
/// time, stepped with the race's fixed steps; the first tutorial race plays its own three parts.
/// </summary>
public sealed partial class RacingUI
{
    public const int LightCount = 5;

    /// <summary>Seconds between the HUD's appearance and the drivers panel's.</summary>
    public const float PanelAfterHudSeconds = 4.5f;

    public SceneObject?[] m_racingLight = new SceneObject?[LightCount];
    public SceneObject?[] m_racingLightOn = new SceneObject?[LightCount];
    public SceneObject? m_racingLightbackground;

    private readonly List<LightRoutine> m_lightRoutines = [];

    /// <summary>When the start lights were last asked for: wait time and duration.</summary>
    public (float WaitTime, float Time)? LightSequence { get; private set; }

    /// <summary>Whether the lamps were shown again after the countdown.</summary>
    public bool LightsShown { get; private set; }

    /// <summary>The minimap's entrance when the drivers panel comes; the minimap's picture sets it.</summary>
    public Action? MinimapLaunch { get; set; }

    /// <summary>Sequences still running.</summary>
    public int LightRoutinesRunning => m_lightRoutines.Count;

    /// <summary>Shows the background and the five lamp housings, unlit.</summary>
    public void DisplayLights()
    {
        LightsShown = true;
        m_racingLightbackground?.SetActive(true);
        foreach (var housing in m_racingLight)
        {
            housing?.SetActive(true);
        }
    }

    /// <summary>The start of the race: five lamps <paramref name="time"/> / 5 apart after <paramref name="waitTime"/>, then lights out.</summary>
    public void StartRacingLightSequence(float waitTime, float time)
    {
        LightSequence = (waitTime, time);
        foreach (var housing in m_racingLight)
        {
            housing?.SetActive(true);
        }

        var s = time / LightCount;
        var stages = new List<(float, Action)>
        {
            (waitTime, () =>
            {
                m_racingLightbackground?.SetActive(true);
                Lamp(0, 0.4f);
            }),
        };
        for (var lamp = 1; lamp < LightCount - 1; lamp++)
        {
            var captured = lamp;
            stages.Add((waitTime + (lamp * s), () => Lamp(captured, 0.4f)));
        }

        stages.Add((waitTime + (4 * s), LastLamp));
        stages.Add((waitTime + (5 * s), LightsOut));
        stages.Add((waitTime + (6 * s), LightsGone));
        stages.Add((waitTime + (6 * s) + PanelAfterHudSeconds, () =>
        {
            MinimapLaunch?.Invoke();
            m_driversPanel?.ShowPanels(true);
            m_driversPanel?.OnStartGridSwitch();
        }));
        m_lightRoutines.Add(new LightRoutine(stages));
    }

    /// <summary>The first tutorial race's first part: lamps 0 and 1, then the tutorial's next step.</summary>
    public void RacingLightSequenceTutoStart(float totalTime = 5f)
    {
        var s = totalTime / LightCount;
        m_lightRoutines.Add(new LightRoutine(
        [
            (s, () => Lamp(0, 0.4f)),
            (2 * s, () =>
            {
                Lamp(1, 0.4f);
                m_raceModel.Services.IncrementTutorialStep();
            }),
        ]));
    }

    public void CoRacingLightSequenceTutoMiddle() => RacingLightSequenceTutoMiddle();

    public void CoRacingLightSequenceTutoEnd() => RacingLightSequenceTutoEnd();

    /// <summary>The middle part: lamps 2 and 3, then the tutorial's next step.</summary>
    public void RacingLightSequenceTutoMiddle(float totalTime = 5f)
    {
        var s = totalTime / LightCount;
        m_lightRoutines.Add(new LightRoutine(
        [
            (s, () => Lamp(2, 0.4f)),
            (2 * s, () =>
            {
                Lamp(3, 0.4f);
                m_raceModel.Services.IncrementTutorialStep();
            }),
        ]));
    }

    /// <summary>The end part: the last lamp, lights out, the HUD, a delayed tutorial step and the scenery camera off.</summary>
    public void RacingLightSequenceTutoEnd(float totalTime = 5f)
    {
        var s = totalTime / LightCount;
        m_lightRoutines.Add(new LightRoutine(
        [
            (s, LastLamp),
            (2 * s, LightsOut),
            (3 * s, () =>
            {
                LightsGone();
                m_raceModel.Services.After(TutorialStepDelay, m_raceModel.Services.IncrementTutorialStep);
                m_events.TriggerEvent(new OnTurnOffSceneryCam());
            }),
        ]));
    }

    /// <summary>Seconds before the tutorial advances after the tutorial lights.</summary>
    public const float TutorialStepDelay = 1f;

    /// <summary>One fixed step of the running light sequences.</summary>
    public void StepLights(float delta)
    {
        for (var i = 0; i < m_lightRoutines.Count; i++)
        {
            if (m_lightRoutines[i].Step(delta))
            {
                m_lightRoutines.RemoveAt(i--);
            }
        }
    }

    private void Lamp(int index, float volume)
    {
        m_racingLight[index]?.SetActive(true);
        m_racingLightOn[index]?.SetActive(true);
        m_events.TriggerEvent(new OnRacingLightTurningOn(index));
        Device?.PlaySound("1_2_3_4", volume);
    }

    // The race music starts with the last lamp whatever the effects volume: the music manager
    // applies the player's music volume to it.
    private void LastLamp()
    {
        Lamp(LightCount - 1, 0.5f);
        Device?.PlayMusicLoop(MusicManager.InRace, 0.3f);
    }

    private void LightsOut()
    {
        for (var i = 0; i < LightCount; i++)
        {
            m_racingLightOn[i]?.SetActive(false);
            m_racingLight[i]?.SetActive(true);
        }

        m_racingLightbackground?.SetActive(true);
        Device?.PlaySound("5", 0.8f);
    }

    private void LightsGone()
    {
        for (var i = 0; i < LightCount; i++)
        {
            m_racingLightOn[i]?.SetActive(false);
            m_racingLight[i]?.SetActive(false);
        }

        m_racingLightbackground?.SetActive(false);
        foreach (var group in m_hideBeforeStart)
        {
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
    }

    /// <summary>A timed list of stages; a stage runs in the step its time is reached.</summary>
    private sealed class LightRoutine(List<(float At, Action Do)> stages)
    {
        private float m_elapsed;
        private int m_next;

        /// <summary>Runs the stages now due, then lets the time pass; true once every stage has run.</summary>
        public bool Step(float delta)
        {
            while (m_next < stages.Count && m_elapsed >= stages[m_next].At - 1e-4f)
            {
                stages[m_next++].Do();
            }

            m_elapsed += delta;
            return m_next >= stages.Count;
        }
    }
}
