namespace Pitlane.Engine;

/// <summary>Application-level state of a runtime: focus, quit request, frame rate and quality level.</summary>
public sealed class ApplicationState
{
    private static readonly string[] s_qualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    private int _targetFrameRate;
    private int _qualityLevel = 3;

    internal ApplicationState(int targetFrameRate)
    {
        _targetFrameRate = targetFrameRate;
    }

    /// <summary>Raised when game code asks for a new frame rate; the window host applies it.</summary>
    public event Action<int>? TargetFrameRateChanged;

    public event Action<int>? QualityLevelChanged;

    public bool IsFocused { get; internal set; } = true;

    /// <summary>True while the application is in the background (window unfocused or minimised).</summary>
    public bool IsPaused { get; internal set; }

    public bool QuitRequested { get; private set; }

    public bool IsQuitting { get; internal set; }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (_targetFrameRate != value)
            {
                _targetFrameRate = value;
                TargetFrameRateChanged?.Invoke(value);
            }
        }
    }

    public IReadOnlyList<string> QualityNames => s_qualityNames;

    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            var level = Math.Clamp(value, 0, s_qualityNames.Length - 1);
            if (level != _qualityLevel)
            {
                _qualityLevel = level;
                QualityLevelChanged?.Invoke(level);
            }
        }
    }

    public void RequestQuit() => QuitRequested = true;
}
