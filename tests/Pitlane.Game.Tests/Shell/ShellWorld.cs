/*
 * Builds the headquarters' interface without a display, on top of a ClockWorld that supplies the
 * fake backend, the engine host and the player. The constructor first sets static state (developer
 * flags, localiser, kept services, the player's currencies), then makes the camera, runs the
 * caller's hook and builds the shell. Tests reach controls by name and tap them at their place on
 * the screen. Dispose destroys the kept objects and resets the developer flags, so one world is to
 * be disposed before another is built.
 */
using System.Numerics;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.DevTools;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Clock;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

/// <summary>
/// The headquarters' interface built headless over fake player services: a player at a tutorial
/// state, the 3D view's camera, the shell, and taps on controls found by name.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 3, 10, 0, 0, DateTimeKind.Utc);

    private readonly ClockWorld _clock;

    public ShellWorld(TutorialState state = TutorialState.DONE, Action<ShellWorld>? beforeBuild = null)
    {
        _clock = new ClockWorld(Start, state);
        DeveloperAccess.BuildGrants = true;
        DeveloperAccess.Switch = false;
        DeveloperMode.Activated = false;
        Localiser.Current = new Localiser();
        KeptServices.EnsureCreated();
        User.username = "Rivet Racing";
        User.SetCurrency("SOFT", 1000);
        User.SetCurrency("HARD", 50);
        _ = _clock.Time;
        Camera = SceneKit.Camera("Main Camera", new Vector3(0f, 30f, -30f), Vector3.Zero, Color.Black);
        // The hook runs with the player and the camera ready but before the shell is built, so Ui
        // is still null there and Bar and Top cannot be read.
        beforeBuild?.Invoke(this);
        Ui = HqShellBuilder.Build();
        Host.RunFrames(3);
    }

    public BackendWorld World => _clock.World;

    public ClockWorld Clock => _clock;

    public Engine.Hosting.HeadlessHost Host => World.Engine.Host;

    public User User => World.Users.User!;

    public Camera Camera { get; }

    public UIService Ui { get; }

    public BottomPanelController Bar => Ui.bottomPanelController!;

    public TopPanelController Top => Ui.topPanelController!;

    public SceneObject Find(string name) => Objects.FindByName(name, includeInactive: true) ?? throw new InvalidOperationException("no object named " + name);

    /// <summary>Taps the middle of the control named <paramref name="name"/> (under <paramref name="within"/> when given) and lets the frames of the tap run.</summary>
    public void Tap(string name, SceneObject? within = null)
    {
        var target = within is null ? Find(name) : Under(within, name);
        var rect = target.GetComponent<RectTransform>()!;
        // The tap is aimed at a screen point and not at the object, so the control must already
        // have been laid out by earlier frames.
        Host.ScriptedInput.Tap(rect.ScreenRect.Center);
        Host.RunFrames(3);
    }

    /// <summary>
    /// Looks only at objects that carry a RectTransform, inactive ones included; with duplicate
    /// names the first found wins, and no match throws.
    /// </summary>
    public static SceneObject Under(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(includeInactive: true).Select(r => r.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException("no object named " + name + " under " + root.Name);

    public void Dispose()
    {
        Objects.DestroyAllKept();
        DeveloperAccess.BuildGrants = DeveloperAccess.DebugBuild;
        DeveloperAccess.Switch = false;
        DeveloperMode.Activated = false;
        _clock.Dispose();
    }
}
