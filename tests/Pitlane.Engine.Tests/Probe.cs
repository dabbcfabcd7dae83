namespace Pitlane.Engine.Tests;

/// <summary>Records every lifecycle callback as "name:Callback" into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "probe";

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public Action<Probe>? OnAwakeAction { get; set; }

    protected override void Awake()
    {
        Journal.Add($"{Label}:Awake");
        OnAwakeAction?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Label}:OnEnable");

    protected override void Start() => Journal.Add($"{Label}:Start");

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        Journal.Add($"{Label}:FixedUpdate");
    }

    protected override void Update()
    {
        Updates++;
        Journal.Add($"{Label}:Update");
    }

    protected override void LateUpdate() => Journal.Add($"{Label}:LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Label}:OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}:OnDestroy");

    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Label}:Pause({paused})");

    protected override void OnApplicationQuit() => Journal.Add($"{Label}:Quit");
}
