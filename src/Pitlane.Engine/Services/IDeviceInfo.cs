namespace Pitlane.Engine;

/// <summary>Facts about the device and the build, behind one interface so tests can pose as any device.</summary>
public interface IDeviceInfo
{
    /// <summary>The game's version, "x.y.z".</summary>
    string Version { get; }

    /// <summary>"Windows", "Linux", "OSX" or "Other".</summary>
    string Platform { get; }

    int SystemMemoryMb { get; }

    SystemLanguage SystemLanguage { get; }
}
