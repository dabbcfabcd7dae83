using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Hosting;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Garage;

namespace Pitlane.Benchmarks;

/// <summary>
/// Counts the bytes the workshop allocates per frame once it stands idle: the showroom with the
/// shipped catalogue's first car on the turntable (turning by itself), the screen over it, drawn
/// by the headless renderer. A car carousel step before the count loads the neighbours.
/// </summary>
internal static class WorkshopProbe
{
    public static void Run(TextWriter output, int frames = 600)
    {
        Log.Fallback.MinimumLevel = LogLevel.Error;
        using var host = new HeadlessHost(new EngineOptions { Settings = new MemorySettingsStore(), Credentials = new MemoryCredentialStore(), LogSinks = [] });
        host.Renderer.RecordFrames = false;
        var catalogue = JsonNode.Parse(File.ReadAllText(BenchRace.Locate(Path.Combine("src", "Pitlane.Backend.Server", "Data", "Catalogue.json"))
            ?? throw new FileNotFoundException("Catalogue.json")))!.AsArray();
        DatabaseService.Instance.LoadCatalogue(catalogue);
        var garage = GarageShowroom.Build();
        host.RunFrames(2);
        var tab = Objects.FindFirst<WorkshopTab>()!;
        tab.Open();
        garage.OnRightClicked();
        host.RunFrames(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine("workshop idle, " + garage.allCars.Count.ToString(CultureInfo.InvariantCulture) + " cars, "
            + garage.LoadedModelCount.ToString(CultureInfo.InvariantCulture) + " models loaded: "
            + ((double)bytes / frames).ToString("F1", CultureInfo.InvariantCulture) + " bytes a frame over " + frames.ToString(CultureInfo.InvariantCulture) + " frames");
    }
}
