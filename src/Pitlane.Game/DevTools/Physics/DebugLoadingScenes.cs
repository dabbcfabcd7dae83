using Pitlane.Engine;

namespace Pitlane.Game.DevTools.Physics;

/// <summary>
/// The test scenes' loader: keypad 1 to 5 replace whatever runs with a test scene (a circuit's
/// physics test, or "test", the physics test as its file sets it). One per run, named "testscript"
/// and kept across scenes; a second one says so and goes.
/// </summary>
public sealed class DebugLoadingScenes : Component
{
    public const string ObjectName = "testscript";
    public const string AlreadyExists = "A testscript component already exists!";
    public const string TestingSuffix = "-Testing";
    public const string TestScene = "test";

    /// <summary>The circuits that have a testing scene, by name, in keypad order.</summary>
    public static readonly IReadOnlyList<string> TestingCircuits = ["Hungaroring", "LagunaSeca", "Catalunya", "Silverstone"];

    /// <summary>Keypad 1 to 5 and the scene each loads.</summary>
    public static readonly IReadOnlyList<(Key Key, string Scene)> Shortcuts =
    [
        (Key.Keypad1, TestingCircuits[0] + TestingSuffix),
        (Key.Keypad2, TestingCircuits[1] + TestingSuffix),
        (Key.Keypad3, TestingCircuits[2] + TestingSuffix),
        (Key.Keypad4, TestingCircuits[3] + TestingSuffix),
        (Key.Keypad5, TestScene),
    ];

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<DebugLoadingScenes> s_perRuntime = new();


    private static DebugLoadingScenes? s_instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    /// <summary>The loader, made when missing.</summary>
    public static DebugLoadingScenes Instance
    {
        get
        {
            if (s_instance is { } live && Objects.IsAlive(live) && ReferenceEquals(live.SceneObject.Runtime, EngineRuntime.Current))
            {
                return live;
            }

            var holder = new SceneObject(ObjectName);
            Objects.KeepAcrossScenes(holder);
            return holder.AddComponent<DebugLoadingScenes>();
        }
    }

    /// <summary>The scene loaded last by a shortcut.</summary>
    public string? Loaded { get; private set; }

    protected override void Awake()
    {
        if (s_instance is { } other && Objects.IsAlive(other) && !ReferenceEquals(other, this) && ReferenceEquals(other.SceneObject.Runtime, SceneObject.Runtime))
        {
            Log.Warning(AlreadyExists);
            Objects.Destroy(SceneObject);
            return;
        }

        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    protected override void Update()
    {
        var input = SceneObject.Runtime.Input;
        foreach (var (key, scene) in Shortcuts)
        {
            if (input.GetKeyDown(key))
            {
                Loaded = scene;
                SceneManager.LoadScene(scene, LoadMode.Single);
                return;
            }
        }
    }
}
