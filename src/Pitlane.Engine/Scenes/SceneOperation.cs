namespace Pitlane.Engine;

/// <summary>
/// A scene load, unload or resource release that completes over one or more frames. A routine can
/// yield it to wait for completion. A load's progress climbs to 0.9 while it "loads" and jumps to
/// 1.0 when the scene is built; with <see cref="AllowActivation"/> false it holds at 0.9.
/// </summary>
public sealed class SceneOperation : IWaitCondition
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(SceneOperationKind kind, string sceneName, LoadMode mode, int frames)
    {
        Kind = kind;
        SceneName = sceneName;
        Mode = mode;
        FramesNeeded = Math.Max(1, frames);
    }

    public SceneOperationKind Kind { get; }

    public string SceneName { get; }

    public LoadMode Mode { get; }

    /// <summary>0..1; reaches 1.0 exactly when <see cref="IsDone"/> becomes true.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>Why the operation did nothing (unknown scene, nothing to unload); null on success.</summary>
    public string? Error { get; internal set; }

    /// <summary>The scene loaded or unloaded, once known.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>When false, a load stops at 0.9 until it is set to true.</summary>
    public bool AllowActivation { get; set; } = true;

    bool IWaitCondition.KeepWaiting => !IsDone;

    /// <summary>Called once on completion; a handler added after completion is called at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    internal int FramesNeeded { get; }

    internal int FramesElapsed { get; set; }

    internal void Complete(EngineRuntime runtime)
    {
        if (IsDone)
        {
            return;
        }
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }
        try
        {
            handlers(this);
        }
        catch (Exception ex) when (!runtime.Options.RethrowCallbackErrors)
        {
            runtime.Logger.Exception(ex, $"completion of {Kind} '{SceneName}'");
        }
    }
}
