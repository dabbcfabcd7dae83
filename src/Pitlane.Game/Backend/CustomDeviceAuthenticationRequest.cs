using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>
/// The game's device authentication. The game sends it as built: the backend client fills the
/// device id (this device's only credential) and operating system by itself.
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

    public void Send(Action<AuthenticationReply> onReply) =>
        BackendEnvironment.Backend.AuthenticateDevice(DeviceId, DeviceOS, onReply);
}
