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
}
