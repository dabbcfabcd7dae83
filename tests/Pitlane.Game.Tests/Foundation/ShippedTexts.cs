using Pitlane.Engine.Localisation;

namespace Pitlane.Game.Tests.Foundation;

/// <summary>The game's own text files in one language for the scope's life; the localiser in use before comes back after.</summary>
internal sealed class ShippedTexts : IDisposable
{
    private readonly Localiser m_before = Localiser.Current;

    public ShippedTexts(string language)
    {
        Localiser.Current = Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
        if (!Localiser.Current.SetLanguage(language))
        {
            Localiser.Current = m_before;
            throw new ArgumentException("no shipped texts in " + language, nameof(language));
        }
    }

    public void Dispose() => Localiser.Current = m_before;

    /// <summary>
    /// Brings back, at the end of its scope, the localiser in use now. Taken before a test world
    /// that puts a localiser of its own in place and leaves it there, it keeps that localiser's
    /// texts from the tests that run next.
    /// </summary>
    public static IDisposable KeepCurrent() => new Kept(Localiser.Current);

    private sealed class Kept(Localiser before) : IDisposable
    {
        public void Dispose() => Localiser.Current = before;
    }
}
