namespace Pitlane.App;

/// <summary>How the game was asked to start, from the command line.</summary>
public sealed record LaunchOptions
{
    public const string DefaultScene = "Boot";

    public string Scene { get; init; } = DefaultScene;

    /// <summary>A JSON file of the player state the scene opens over; absolute.</summary>
    public string? FixturePath { get; init; }

    /// <summary>Run this many frames, then quit with success; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG written after the last frame; absolute.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    public bool NoAudio { get; init; }

    /// <summary>The window's clock advances 1/60 s per frame, so a picture at frame N is the same on any machine.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Settings, saved data and the local backend's database live here instead of the user's folders; absolute.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Turns on the developer switch that marks the tutorial done at the next tutorial step.</summary>
    public bool SkipTutorial { get; init; }

    /// <summary>Developer switch: the first run plays itself, pressing what each prompt points at, and the run ends once the tutorial is done.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Developer switch: the tutorial state at which the autoplay stops pressing, so a picture shows that state's prompt.</summary>
    public int? AutoplayUntil { get; init; }

    /// <summary>Developer access: the developer rows of the options and the developer actions.</summary>
    public bool Developer { get; init; }

    /// <summary>Developer switch: a file that gets each frame's work and interval times; absolute.</summary>
    public string? FrameLogPath { get; init; }

    /// <summary>A standalone backend to speak to (ws://HOST:PORT); none hosts the backend in-process unless the setting "BackendAddress" names one.</summary>
    public string? BackendAddress { get; init; }

    /// <summary>Developer switch: "host" or "join" plays the nearby screen by itself once the headquarters is up.</summary>
    public string? Nearby { get; init; }

    /// <summary>Developer switch: the circuit the nearby host picks.</summary>
    public int NearbyCircuit { get; init; } = 22;

    /// <summary>Developer switch: game time runs this many times faster than real time.</summary>
    public float TimeScale { get; init; } = 1f;

    /// <summary>The inner tab a screen opens on ("--tab"; the alliance screen: chat, applicants, invitations, applications, rank, create, find).</summary>
    public string? Tab { get; init; }

    /// <summary>The details the "Social" scene opens over the page: "alliance" or "player".</summary>
    public string? SocialDetails { get; init; }

    public bool ShowHelp { get; init; }
}
