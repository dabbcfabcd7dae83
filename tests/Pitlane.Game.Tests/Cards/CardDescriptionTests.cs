/*
 * Checks that CardDescription.Shown turns an English catalogue sentence into the player's
 * language. It recognises the sentence's fixed wording, then puts the name or category back into
 * the translated sentence, translated too where a translation exists. The tests use the shipped
 * texts through Texts, so they also fail when a text there is changed or missing. The last test
 * runs the same call over the shipped catalogue, to catch descriptions that no sentence covers.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Cards;
using Pitlane.Game.Tests.Content;

namespace Pitlane.Game.Tests.Cards;

public partial class CardDescriptionTests
{
    /// <summary>
    /// Loads the shipped texts anew for each call, so choosing a language in one test does not
    /// affect another. An unavailable language fails here with its code as the message.
    /// </summary>
    private static Localiser Texts(string language)
    {
        var texts = Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
        Assert.True(texts.SetLanguage(language), language);
        return texts;
    }

    /// <summary>
    /// The values are translated as well as the sentence: "GT Prototype" becomes "Prototype GT",
    /// while "Club" and driver names stay as they are. The English rows must come back unchanged,
    /// which shows that taking a sentence apart and rebuilding it loses nothing.
    /// </summary>
    [Theory]
    [InlineData("Race driver Clara Weissmoor.", "fr", "Pilote de course Clara Weissmoor.")]
    [InlineData("A coupe of the GT3 category.", "fr", "Un coupé de la catégorie GT3.")]
    [InlineData("A prototype of the GT Prototype category.", "fr", "Un prototype de la catégorie Prototype GT.")]
    [InlineData("An engine block for GT Prototype cars.", "fr", "Un bloc moteur pour les voitures Prototype GT.")]
    [InlineData("A brake kit for Club cars.", "fr", "Un kit de freins pour les voitures Club.")]
    [InlineData("Paint scheme C of the Ulva GT prototype.", "fr", "Livrée C pour Ulva prototype GT.")]
    [InlineData("Paint scheme A of the Alcyon club coupe.", "fr", "Livrée A pour Alcyon coupé club.")]
    [InlineData("Head of the engine department.", "fr", "Responsable du département moteur.")]
    [InlineData("The welcome pack's sponsor: it brings cash every day.", "fr", "Le sponsor du pack de bienvenue : il rapporte de l'argent chaque jour.")]
    [InlineData("Brings cash every day.", "fr", "Rapporte de l'argent chaque jour.")]
    [InlineData("MIRA QUELL is a manager", "fr", "MIRA QUELL est manager")]
    [InlineData("This is the driver JONAS VELT", "fr", "Voici le pilote JONAS VELT")]
    // A value that names no card and no category is shown as written.
    [InlineData("Race driver Nobody Known.", "fr", "Pilote de course Nobody Known.")]
    [InlineData("Race driver Clara Weissmoor.", "en", "Race driver Clara Weissmoor.")]
    [InlineData("A prototype of the GT Prototype category.", "en", "A prototype of the GT Prototype category.")]
    [InlineData("Paint scheme A of the Alcyon club coupe.", "en", "Paint scheme A of the Alcyon club coupe.")]
    public void A_catalogue_sentence_is_shown_in_the_players_language_with_its_values_put_back(string english, string language, string shown) =>
        Assert.Equal(shown, CardDescription.Shown(english, Texts(language)));

    /// <summary>
    /// Matching is strict: lower case, a missing full stop or an empty value is enough to make a
    /// sentence unknown. Such text is returned as it came, even in French, and null becomes an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("A mystery card from a newer catalogue.")]
    [InlineData("race driver clara weissmoor.")]
    [InlineData("Race driver Clara Weissmoor")]
    [InlineData("Race driver .")]
    [InlineData("")]
    [InlineData(null)]
    public void A_description_no_sentence_fits_is_shown_as_the_catalogue_wrote_it(string? english) =>
        Assert.Equal(english ?? string.Empty, CardDescription.Shown(english, Texts("fr")));

    // Words of the catalogue's sentences that no French text or card name carries.
    [GeneratedRegex(@"\b(the|of|for|cars|category|driver|Paint|scheme|coupe|Head|Brings|cash|every|member|Researcher|developer|Helps|Finish|welcome)\b")]
    private static partial Regex EnglishWord();

    [Fact]
    public void Every_catalogue_description_reads_in_French_with_no_English_left()
    {
        var french = Texts("fr");
        var english = Texts("en");
        // A new description in the catalogue is tested as soon as it is added, so it needs a known
        // sentence and a French text.
        foreach (var card in ShippedContent.Array("Catalogue.json").OfType<JsonObject>())
        {
            var description = (string)card["Description"]!;
            var shown = CardDescription.Shown(description, french);
            // Unknown sentences come back unchanged, so equality here means that no sentence
            // matched.
            Assert.NotEqual(description, shown);
            // Catches a half-translated result, where the sentence is French but a value inside it
            // stayed English. The pattern matches whole words and is case-sensitive.
            Assert.False(EnglishWord().IsMatch(shown), $"{card["Id"]}: \"{description}\" shows \"{shown}\"");
            Assert.Equal(description, CardDescription.Shown(description, english));
        }
    }
}
