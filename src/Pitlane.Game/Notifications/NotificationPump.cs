/*
 * Adds up unscaled frame time and, once a full second has gathered, has the current platform show
 * its due notifications, provided it is a DesktopNotificationScheduler.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Notifications;

/// <summary>Shows the desktop's due notifications once a second, across scene loads.</summary>
public sealed class NotificationPump : Component
{
    public const float Interval = 1f;

    private float m_since;

    public void Tick(float deltaTime)
    {
        m_since += deltaTime;
        if (m_since < Interval)
        {
            return;
        }

        // Back to zero, not reduced by Interval, so a long frame of 3.5 seconds causes one check,
        // not three.
        m_since = 0f;
        (NotificationService.Platform as DesktopNotificationScheduler)?.ShowDue();
    }

    protected override void Awake() => Objects.KeepAcrossScenes(this);

    protected override void Update() => Tick(Time.UnscaledDeltaTime);
}
