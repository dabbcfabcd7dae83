namespace Pitlane.Engine.Tests;

/// <summary>Records every lifecycle callback as "objectName:Callback" into the journal of the test's thread.</summary>
public class Probe : Component
{
    [ThreadStatic]
    private static List<string>? t_journal;

    public static List<string> Journal => t_journal ??= [];

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    /// <summary>Runs at the end of each Update, for tests that act mid-frame.</summary>
    public Action<Probe>? DuringUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Name}:Awake");

    protected override void OnEnable() => Journal.Add($"{Name}:OnEnable");

    protected override void Start() => Journal.Add($"{Name}:Start");

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        Journal.Add($"{Name}:FixedUpdate");
    }

    protected override void Update()
    {
        Updates++;
        Journal.Add($"{Name}:Update");
        DuringUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Name}:LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Name}:OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Name}:OnDestroy");

    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Name}:Pause({paused})");

    protected override void OnApplicationQuit() => Journal.Add($"{Name}:Quit");
}

/// <summary>A second probe type, for ordering between types.</summary>
[ExecutionOrder(100)]
public sealed class LateProbe : Probe
{
}

[ExecutionOrder(-100)]
public sealed class EarlyProbe : Probe
{
}
