using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>
/// The game's device authentication. The game sends it as built: the backend client fills the
/// device id and operating system by itself; an account token, when the device holds one, goes first.
/// </summary>
public sealed class CustomDeviceAuthenticationRequest
{
    public string? DeviceId { get; private set; }

    public string? DeviceOS { get; private set; }

    public CustomDeviceAuthenticationRequest SetDeviceId(string deviceId)
    {
        DeviceId = deviceId;
        return this;
    }

    public CustomDeviceAuthenticationRequest SetDeviceOS(string deviceOs)
    {
        DeviceOS = deviceOs;
        return this;
    }

    /// <summary>Signs in as this device's player, or as the account's player while the device holds an account token.</summary>
    public void Send(Action<AuthenticationReply> onReply) =>
        Accounts.AccountToken.Authenticate(DeviceId, DeviceOS, onReply);
}
