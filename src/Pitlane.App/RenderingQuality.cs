using Pitlane.Engine;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.App;

/// <summary>
/// The rendering quality setting: 2 draws the window's picture supersampled (smooth edges) with the
/// sun's shadow map; 1, for machines that cannot draw that at the full frame rate (a software
/// renderer), draws a quarter of the pixels and the scene's cheaper path (blob shadows only, matte
/// surfaces lit per vertex). It is chosen at the first start from a short frame-time probe and kept
/// in the settings, where the options screen changes it; the window follows a change at the next
/// frame.
/// </summary>
public static class RenderingQuality
{
    public const string Key = "RenderingQuality";
    public const int Low = 1;
    public const int High = 2;

    /// <summary>
    /// A probe frame drawn at <see cref="High"/> slower than this (milliseconds, the median of the
    /// probe) chooses <see cref="Low"/>. Measured side by side under software GL with four raster
    /// threads, the race at <see cref="High"/> takes about twice the probe's frame; for it to hold
    /// 60 fps at <see cref="High"/> (its 99th percentile under 16.7 ms, about 1.4 times its median),
    /// the probe must take at most about 6 ms, which no software renderer on a few cores reaches.
    /// The budget keeps a margin below that: a graphics card draws the probe in well under it.
    /// </summary>
    public const double ProbeBudgetMs = 3.0;

    /// <summary>Sets the window's renderer to a quality: its supersampling and, at <see cref="Low"/>, the cheaper scene drawing and the thinner rain spray.</summary>
    public static void Apply(Engine.Raylib.RaylibRenderDevice renderer, int quality)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Target.RequestedSupersampling = quality;
        renderer.LowDetail = quality <= Low;
        CarFX.SprayShare = quality <= Low ? CarFX.LowQualitySprayShare : 1f;
    }

    /// <summary>The stored factor, or null when none is stored or the stored value is not a factor.</summary>
    public static int? Stored(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(Key))
        {
            return null;
        }

        var value = settings.GetInt(Key, 0);
        return value is Low or High ? value : null;
    }

    /// <summary>
    /// The stored factor; without one, the probe's verdict (its median frame time at
    /// <see cref="High"/>), stored and saved so the probe runs once.
    /// </summary>
    public static int Choose(ISettingsStore settings, Func<double> probeAtHigh, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(probeAtHigh);
        if (Stored(settings) is { } stored)
        {
            return stored;
        }

        var milliseconds = probeAtHigh();
        var chosen = milliseconds <= ProbeBudgetMs ? High : Low;
        settings.SetInt(Key, chosen);
        settings.Save();
        log?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Rendering quality: a probe frame at supersampling {High} took {milliseconds:F1} ms; supersampling {chosen} chosen."));
        return chosen;
    }
}
