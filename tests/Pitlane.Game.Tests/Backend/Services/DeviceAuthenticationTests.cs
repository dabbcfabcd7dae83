/*
 * Checks two rules of signing in by device: the first BackendManager stays the only live one, and
 * the authentication request leaves device id and system unset.
 */
using Pitlane.Engine;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Tests.Backend.Services;

[Collection(BackendCollection.Name)]
public sealed class DeviceAuthenticationTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose()
    {
        // The static would outlive the test, and a later test's first BackendManager could then be
        // taken for a second one.
        BackendManager.instance = null;
        _world.Dispose();
    }

    [Fact]
    public void A_second_backend_object_removes_itself_and_the_first_stays()
    {
        var first = new SceneObject("Backend").AddComponent<BackendManager>();
        var second = new SceneObject("Backend again").AddComponent<BackendManager>();

        Assert.Same(first, BackendManager.instance);
        Assert.True(Objects.IsAlive(first));
        Assert.False(Objects.IsAlive(second));
    }

    [Fact]
    public void The_game_sends_the_request_without_a_device_id_or_system_of_its_own()
    {
        var request = new CustomDeviceAuthenticationRequest();
        request.Send(_ => { });

        Assert.Equal((null, null), (request.DeviceId, request.DeviceOS));
        Assert.Equal(1, _world.Server.Authentications);
        // The setters come last so that they cannot influence the null check above.
        Assert.Equal(("d", "os"), (request.SetDeviceId("d").DeviceId, request.SetDeviceOS("os").DeviceOS));
    }
}
