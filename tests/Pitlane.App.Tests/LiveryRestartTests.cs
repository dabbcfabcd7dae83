/*
 * Buys a livery in one run of the game, starts the game again over the same data folder and checks
 * that the centre car wears it. BuyingFixture writes a player whose scene block presses the buy
 * button, and a child process opens the purchase scene on it. The second run happens in the test
 * process with neither scene nor fixture, so the livery it shows has to come from the data folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Pitlane.Game.Hq.MainView;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.App.Tests;

/// <summary>A livery bought in one run of the game is the one the main view shows after a restart.</summary>
[Collection(GameRuns.Name)]
public sealed class LiveryRestartTests : IDisposable
{
    private const int CentreCar = 1014;
    /// <summary>
    /// A livery of the centre car, expected at index 1 of that car's list.
    /// </summary>
    private const int LiveryB = 101402;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-livery-" + Guid.NewGuid().ToString("N"));

    public LiveryRestartTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Has to come before the delete, so that no pooled connection still holds the database
        // file when its folder goes.
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Path.Combine(_folder, "backend.db"));
        Directory.Delete(_folder, recursive: true);
    }

    // The four-car player of the main view's pictures, told to buy livery B of the centre car once its question shows.
    private string BuyingFixture()
    {
        // Shipped does not check that the file exists, so any name will do: dropping "x" and then
        // "fixtures" leaves the repository root.
        var root = Path.GetDirectoryName(Path.GetDirectoryName(FixtureLaunchTests.Shipped("x")))!;
        var data = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "tests", "Pitlane.Game.Tests", "Hq", "Fixtures", "four-cars.json")))!.AsObject();
        data["scene"] = new JsonObject { ["press"] = "buy" };
        var path = Path.Combine(_folder, "buying.json");
        File.WriteAllText(path, data.ToJsonString());
        return path;
    }

    [Fact]
    public async Task The_livery_bought_in_one_process_is_worn_by_the_centre_car_when_the_game_starts_again()
    {
        // The first run is a process of its own, so nothing it kept in memory reaches the second.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Pitlane.App.dll"), "--scene", "CarCustomizationPurchase", "--fixture", BuyingFixture(), "--headless", "--frames", "300", "--data-dir", _folder })
        {
            start.ArgumentList.Add(arg);
        }

        using (var process = Process.Start(start)!)
        {
            // Both streams are read while the child runs; with a full pipe it would block and
            // never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            await process.WaitForExitAsync(timeout.Token);
            Assert.True(process.ExitCode == Program.Success, await stderr);
            await stdout;
        }

        using var error = new StringWriter();
        (int? Worn, bool Owned, int Credits, int Shown, int Expected) seen = default;
        // With no --scene the run begins at Boot, and 300 frames let it reach the main view before
        // the values are read.
        var code = Program.Run(["--headless", "--frames", "300", "--data-dir", _folder], TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, _ =>
        {
            var user = UserService.Instance.User;
            var centre = MainViewCarManager.instance?.carModel?.GetComponentInChildren<CarLiverySwapper>();
            var record = MainViewCarManager.instance?.CarRecords(CentreCar);
            // The fallbacks differ, so a missing car (-1) and a missing record (-2) cannot pass
            // for a match.
            seen = (user?.usedLiveries?.GetValueOrDefault(CentreCar), user?.ownedLiveries?.Contains(LiveryB) ?? false,
                UserService.Instance.GetCurrency("HARD"), centre?.CarLiveryIndex ?? -1, record?.Liveries?.IndexOf(LiveryB) ?? -2);
        });

        Assert.True(code == Program.Success, error.ToString());
        Assert.Equal(LiveryB, seen.Worn);
        Assert.True(seen.Owned);
        // 400 credits paid for it.
        Assert.Equal(0, seen.Credits);
        // Needed before the comparison below: IndexOf also gives -1 for a livery not in the list,
        // which would equal the -1 of a missing car.
        Assert.Equal(1, seen.Expected);
        Assert.Equal(seen.Expected, seen.Shown);
    }
}
