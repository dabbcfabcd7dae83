/*
 * Turns each new reliability value into a look and into alarm effects. SetValue is the way in: it
 * picks colour and fill from the value itself, then compares it with the previous value to find a
 * crossing of the alarm limit, which goes to EnterAlarm or LeaveAlarm. Those start and stop a
 * blink routine for a player's car, and share with it the running flags that keep its loop alive.
 */
using System.Collections;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// A car's reliability: the icon fills and takes its band's colour; falling under the alarm limit
/// flashes it, blinks the player's car markers and lets the car smoke; a rising value shows the
/// recovering sprite.
/// </summary>
public sealed class ReliabilityIcon : Component
{
    /// <summary>Each half of a marker blink.</summary>
    public const float BlinkHalfSeconds = 0.15f;

    public float value = 1f;
    /// <summary>
    /// Band limits in rising order: band i runs from entry i to entry i + 1 and takes m_colors[i],
    /// so there is one more limit than colours. Entry 1 is also the alarm limit.
    /// </summary>
    public float[] m_thresholds = [0f, 0.15f, 0.5f, 1f];
    public Color[] m_colors = [Engine.Art.Palette.Danger, Engine.Art.Palette.Warning, Engine.Art.Palette.Success];
    public Image? m_image;
    public Image? m_border;
    public SceneObject? m_flashAnim;
    public SceneObject? m_recoverAnim;
    /// <summary>
    /// The value of the previous SetValue call; starting at 1 makes a first value under the limit
    /// count as a fall into alarm.
    /// </summary>
    public float oldVal = 1f;
    public bool isRecovering;
    public Duel.DuelRanking.TeamInfo? playerInfos;

    private static readonly WaitForSeconds BlinkWait = new(BlinkHalfSeconds);

    private readonly bool[] m_blinkIsRunning = new bool[2];
    private Routine? firstBlink;
    private Routine? secondBlink;

    /// <summary>The minimap markers and car smoke the alarm works on; none in a gallery.</summary>
    public IReliabilityAlarm? Alarm { get; set; }

    /// <summary>The player's team record, read at each alarm change.</summary>
    public Func<Duel.DuelRanking.TeamInfo?> PlayerTeam { get; set; } = () => null;

    public bool[] BlinkIsRunning => m_blinkIsRunning;

    /// <summary>Marker blinks started since the component was created (first and second car together).</summary>
    public int BlinksStarted { get; private set; }

    public void SetValue(float newVal, int carIndex)
    {
        value = newVal;
        for (var i = 0; i < m_colors.Length && i + 1 < m_thresholds.Length; i++)
        {
            // Both ends count and the loop runs on, so a value on a shared limit ends with the
            // upper band: 0.15 is tinted Danger, then Warning.
            if (m_thresholds[i] <= newVal && newVal <= m_thresholds[i + 1])
            {
                Tint(m_colors[i]);
            }
        }

        var alarm = m_thresholds.Length > 1 ? m_thresholds[1] : 0f;
        if (m_image is not null)
        {
            // Under the limit the icon is full instead of nearly empty: with a limit of 0.15, a
            // value of 0.1 fills 1 and 0.2 fills 0.2.
            m_image.FillAmount = newVal < alarm ? 1f : newVal;
        }

        // Only a crossing acts: 0.2 to 0.1 enters the alarm, while 0.1 to 0.05 starts no second
        // blink.
        if (newVal < alarm && alarm <= oldVal)
        {
            EnterAlarm(carIndex);
        }
        else if (newVal > alarm && alarm >= oldVal)
        {
            LeaveAlarm(carIndex);
        }

        // An unchanged value is not rising, so repeating it hides the recovering sprite.
        var rising = newVal > oldVal;
        if (rising != isRecovering)
        {
            isRecovering = rising;
            m_recoverAnim?.SetActive(rising);
        }

        oldVal = newVal;
    }

    private void EnterAlarm(int carIndex)
    {
        m_flashAnim?.SetActive(true);
        playerInfos = PlayerTeam();
        if (playerInfos is null)
        {
            return;
        }

        // A car outside the player's team gets the flash alone, without blink or smoke.
        var slot = carIndex == playerInfos.firstCarIndex ? 0 : carIndex == playerInfos.secondCarIndex ? 1 : -1;
        if (slot < 0)
        {
            return;
        }

        var routine = StartRoutine(Blink(slot));
        if (slot == 0)
        {
            firstBlink = routine;
        }
        else
        {
            secondBlink = routine;
        }

        Alarm?.PlaySmoke(carIndex);
    }

    private void LeaveAlarm(int carIndex)
    {
        m_flashAnim?.SetActive(false);
        playerInfos = PlayerTeam();
        if (m_blinkIsRunning[0])
        {
            if (playerInfos is not null && carIndex == playerInfos.firstCarIndex && firstBlink is not null)
            {
                StopBlink(ref firstBlink, 0, carIndex);
            }

            // Clearing the flag also ends a blink not stopped above, as its loop tests the flag
            // after each full cycle.
            m_blinkIsRunning[0] = false;
        }
        else if (m_blinkIsRunning[1])
        {
            if (playerInfos is not null && carIndex == playerInfos.secondCarIndex && secondBlink is not null)
            {
                StopBlink(ref secondBlink, 1, carIndex);
            }

            m_blinkIsRunning[1] = false;
        }
    }

    private void StopBlink(ref Routine? routine, int slot, int carIndex)
    {
        StopRoutine(routine);
        routine = null;
        // The routine may be stopped in its hidden half, before its own closing line, so the
        // markers are shown again here.
        Alarm?.ShowMarkers(slot, true);
        Alarm?.StopSmoke(carIndex);
    }

    private IEnumerator Blink(int slot)
    {
        m_blinkIsRunning[slot] = true;
        BlinksStarted++;
        while (m_blinkIsRunning[slot])
        {
            Alarm?.ShowMarkers(slot, false);
            yield return BlinkWait;
            Alarm?.ShowMarkers(slot, true);
            yield return BlinkWait;
        }

        Alarm?.ShowMarkers(slot, true);
    }

    private void Tint(Color colour)
    {
        if (m_image is not null)
        {
            m_image.Color = colour;
        }

        if (m_border is not null)
        {
            m_border.Color = colour;
        }
    }
}
