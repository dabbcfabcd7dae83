using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// A team's picture in a list or on a card. A team that has uploaded none (most of them) gets a
/// disc in a colour drawn from its name with its initials, so rows and cards tell teams apart;
/// once a picture of its own is put into the image, the initials step aside and it shows untinted.
/// </summary>
public sealed class TeamAvatar : Component
{
    /// <summary>The disc the initials stand on; any other sprite in the image is the team's own picture.</summary>
    public const string DiscSprite = "UI/Circle";

    // Colours white initials read well on, distinct from one another at a glance.
    private static readonly Color[] Tints =
    [
        Palette.Secondary, Palette.Accent, Palette.Success, Palette.Experience,
        Palette.AllianceOwn, Palette.MedalBronze, Palette.HqCrew, Palette.HqLab,
    ];

    public Image? picture;
    public Label? initials;

    private string m_team = string.Empty;

    public string Team => m_team;

    /// <summary>The team's own picture while the image shows one, else null.</summary>
    public Sprite? OwnPicture => picture?.Sprite is { } sprite && !IsDisc(sprite) ? sprite : null;

    /// <summary>An avatar of <paramref name="size"/> units under <paramref name="parent"/>; the caller places its image.</summary>
    public static TeamAvatar Build(Component parent, string name, float size)
    {
        var image = UiFactory.Image(parent, name, Palette.PanelBorder, DiscSprite);
        image.PreserveAspect = true;
        var label = UiFactory.Label(image, "Initials", string.Empty, size * 0.4f, Palette.Text, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.Wrap = false;
        label.RichText = false;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        var avatar = image.SceneObject.AddComponent<TeamAvatar>();
        avatar.picture = image;
        avatar.initials = label;
        return avatar;
    }

    /// <summary>Whose avatar this is: the disc takes the team's colour and initials (a neutral, empty disc for no name).</summary>
    public void SetTeam(string? team)
    {
        m_team = team?.Trim() ?? string.Empty;
        Refresh();
    }

    /// <summary>Back to the disc, for the same team (a picture of a previous team must not stay).</summary>
    public void ShowDisc()
    {
        if (picture is not null)
        {
            picture.SpritePath = DiscSprite;
        }

        Refresh();
    }

    /// <summary>Up to two letters: the first of each of the first two words, or the first letter of a single word.</summary>
    public static string Initials(string? team)
    {
        var letters = new List<string>(2);
        foreach (var word in (team ?? string.Empty).Split([' ', '-', '_', '.', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var elements = StringInfo.GetTextElementEnumerator(word);
            while (elements.MoveNext())
            {
                var element = (string)elements.Current;
                if (char.IsLetterOrDigit(element, 0))
                {
                    letters.Add(element.ToUpperInvariant());
                    break;
                }
            }

            if (letters.Count == 2)
            {
                break;
            }
        }

        return string.Concat(letters);
    }

    /// <summary>The disc's colour for a name: the same name gives the same colour on every screen and every run.</summary>
    public static Color Tint(string? team)
    {
        if (string.IsNullOrWhiteSpace(team))
        {
            return Palette.PanelBorder;
        }

        // FNV-1a over the name's characters: string hash codes change from run to run.
        var hash = 2166136261u;
        foreach (var c in team.Trim().ToUpperInvariant())
        {
            hash = (hash ^ c) * 16777619u;
        }

        return Tints[hash % (uint)Tints.Length];
    }

    // A downloaded picture arrives in the image by itself, frames later.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (picture is null)
        {
            return;
        }

        var disc = picture.Sprite is not { } sprite || IsDisc(sprite);
        picture.Color = disc ? Tint(m_team) : Color.White;
        if (initials is not null)
        {
            var text = disc ? Initials(m_team) : string.Empty;
            if (initials.Text != text)
            {
                initials.Text = text;
            }
        }
    }

    /// <summary>Whether a sprite is the disc itself rather than a picture of a team.</summary>
    public static bool IsDisc(Sprite sprite) => ReferenceEquals(sprite, SpriteRegistry.Current.Get(DiscSprite));
}
