namespace Pitlane.Backend.Server.Security;

/// <summary>
/// How many sign-ins (device, password, registration) one link and one network address may make
/// within <see cref="Window"/>. The defaults stay far above what a player's game makes and above a
/// loopback bench of a few hundred clients; <see cref="Off"/> lifts them for heavier benches.
/// </summary>
public sealed record SignInLimits(int PerConnection, int PerAddress, TimeSpan Window)
{
    public static SignInLimits Default { get; } = new(20, 600, TimeSpan.FromMinutes(1));

    public static SignInLimits Off { get; } = new(int.MaxValue, int.MaxValue, TimeSpan.FromMinutes(1));
}
