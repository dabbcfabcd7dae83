/*
 * Builds a popup whose buttons ask DeveloperGrants for cards or cash and report the outcome in one
 * text label. Build lays out the rows and wires each button to its handler. A handler checks its
 * input, sends the request and returns; the callbacks it passed then raise the card events through
 * EventService and show the result. The reset button grants nothing: it closes the popup and leads
 * to the reset panel of the options menu.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;

namespace Pitlane.Game.DevTools;

/// <summary>
/// The developer's card panel: every missing card of the catalogue, cash, or one card by its id,
/// each given by the backend's developer grants and taken in as a real gain (the card events);
/// the progress reset is the options' own. Digits only in both boxes.
/// </summary>
public sealed class CardTestingPopup : PopupInfo
{
    public const string TemplateName = "CardTesting";

    public Label? debugContent;
    public Button? m_hardReset;
    public Button? m_grantAllInventory;
    public Button? m_acceptCash;
    public Button? m_acceptID;
    public InputField? m_grantCash;
    public InputField? m_grantCardByID;

    public void GrantAll()
    {
        var users = UserService.Instance;
        // Missing means that UserService finds no owned card under the catalogue id; this list
        // also supplies the card objects for the events below.
        var missing = DatabaseService.Instance.GetAllItems().Where(c => users.GetItemById(c.id) is null).ToList();
        Show("This will take some time");
        if (missing.Count == 0)
        {
            Show("Done");
            return;
        }

        DeveloperGrants.GrantCards([.. missing.Select(c => c.id)], granted =>
        {
            // Events are raised only for ids the backend reports as granted, so a partial grant
            // announces just the cards that came through.
            foreach (var card in missing.Where(c => granted.Contains(c.id)))
            {
                Log.Info("Adding : " + card.name);
                EventService.Instance?.TriggerEvent(new OnCardAcquired(card, true));
            }
        }, problem => Show(problem ?? "Done"));
    }

    public void AddCash()
    {
        // NumberStyles.None takes digits alone: a sign, a space, a separator, an empty box or a
        // missing field fails the parse, and the press does nothing.
        if (!int.TryParse(m_grantCash?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
        {
            return;
        }

        // Read before the box is cleared below, because the callback needs the text for its
        // message; it shows the digits as typed, so 007 gives "ADDED 007 $".
        var typed = m_grantCash!.Text;
        DeveloperGrants.GrantCurrency(Economy.EconomyService.Soft, amount, problem => Show(problem ?? "ADDED " + typed + " $"));
        m_grantCash.SetTextWithoutNotify(string.Empty);
    }

    public void AddCardById()
    {
        if (!int.TryParse(m_grantCardByID?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return;
        }

        // The id is checked against the catalogue first, so an unknown one is answered here and no
        // request is sent.
        if (DatabaseService.Instance.GetItemFromDB(id) is not { } card)
        {
            Show("Wrong ID entered, try again");
            return;
        }

        DeveloperGrants.GrantCards([id], _ =>
        {
            // Ownership is looked up when the grant is reported, not when the button is pressed. A
            // card found among the user's cards raises OnCardAdded with a count of 1; otherwise
            // the catalogue card is announced through OnCardAcquired.
            if (UserService.Instance.GetItemById(id) is { } owned)
            {
                Show("Added existing card to " + owned.name + " of type " + owned.itemType);
                EventService.Instance?.TriggerEvent(new OnCardAdded(owned, 1));
            }
            else
            {
                Show("Added new card " + card.name + " of type " + card.itemType);
                EventService.Instance?.TriggerEvent(new OnCardAcquired(card, false));
            }
        }, problem =>
        {
            // Only a problem is shown: success comes as null, and the message naming the card must
            // not be overwritten.
            if (problem is not null)
            {
                Show(problem);
            }
        });
    }

    private void Show(string text)
    {
        // Grant callbacks can outlive the popup, so text for a missing or destroyed label is
        // dropped.
        if (debugContent is { } label && Objects.IsAlive(label))
        {
            label.Text = text;
        }
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<CardTestingPopup>(holder, "Shell.CardTesting", null, "Generic.Ok", new Vector2(960f, 1000f));
        popup.debugContent = popup.MainText;
        popup.debugContent!.Text = "Cards and cash come from the backend's developer grants.";
        popup.debugContent.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(860f, 110f), new Vector2(0.5f, 1f));
        // Rows hang from the top centre at steps of 140, which leaves 44 between buttons 96 high.
        popup.m_grantAllInventory = Row(holder, "Grant All", "Grant every card", -280f, null, out _);
        popup.m_grantAllInventory.OnClick.AddListener(popup.GrantAll);
        popup.m_acceptCash = Row(holder, "Cash", "Add cash", -420f, "Cash", out var cash);
        popup.m_grantCash = cash;
        popup.m_acceptCash.OnClick.AddListener(popup.AddCash);
        popup.m_acceptID = Row(holder, "Card", "Add card", -560f, "Card id", out var card);
        popup.m_grantCardByID = card;
        popup.m_acceptID.OnClick.AddListener(popup.AddCardById);
        popup.m_hardReset = UiFactory.Button(holder, "Reset", "Reset progress...", Palette.Danger, Palette.Text, 30f);
        popup.m_hardReset.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(560f, 96f), new Vector2(0.5f, 1f));
        popup.m_hardReset.OnClick.AddListener(() =>
        {
            // The order matters: the options menu has to be shown before FindFirst looks for it,
            // and without a menu no reset panel opens.
            popup.ExitPopup();
            UIService.Instance?.ShowOptionsMenu(true);
            Objects.FindFirst<OptionsMenu>()?.OpenResetPanel();
        });
        return popup;
    }

    /// <summary>
    /// Without a placeholder the row is one wide button and the field comes back null; with one, a
    /// number box stands to the left of a narrower button.
    /// </summary>
    private static Button Row(RectTransform holder, string name, string label, float y, string? placeholder, out InputField? field)
    {
        field = null;
        var button = UiFactory.Button(holder, name, label, Palette.Secondary, Palette.Text, 30f);
        var rect = button.GetComponent<RectTransform>()!;
        if (placeholder is null)
        {
            rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 96f), new Vector2(0.5f, 1f));
            return button;
        }

        field = UiFactory.InputField(holder, name + " Field", placeholder);
        field.ContentType = ContentType.IntegerNumber;
        // Eight digits give at most 99999999, which fits the int both handlers parse into.
        field.CharacterLimit = 8;
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-170f, y), new Vector2(420f, 96f), new Vector2(0.5f, 1f));
        // The box spans -380 to 40 around the centre and the button 80 to 380, so the pair is
        // centred with a gap of 40.
        rect.Place(new Vector2(0.5f, 1f), new Vector2(230f, y), new Vector2(300f, 96f), new Vector2(0.5f, 1f));
        return button;
    }
}
