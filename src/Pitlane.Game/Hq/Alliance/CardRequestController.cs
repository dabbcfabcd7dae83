/*
 * Shows one card request as a row in the alliance chat and lets other members give a copy. Build
 * makes the widgets, then SetInfo fills the fields and attaches the button; the display methods
 * read only those fields and the player's live inventory. A click runs Donate, which sends the
 * request and, once the reply is accepted, lowers the player's copies, saves them and moves the
 * bar. UpdateCount takes a new total from outside and redraws the bar and button.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>One card request in the chat: who asks, which card, how far along, and one copy to give.</summary>
public sealed class CardRequestController : Component
{
    public Label? m_askingUsernameText;
    public Label? m_cardName;
    public Image? m_cardImage;
    public Button? m_donateButton;
    public Label? m_selfCount;
    public Image? m_progressBarFill;
    public Label? m_progressBarText;
    public Item? m_item;
    public string m_askingUsername = "";
    public string m_askingId = "";
    public int m_currentCount;
    /// <summary>
    /// Target for the card's rarity, set by SetInfo; 0 when there is no item or its rarity has no
    /// wanted amount, which keeps the bar empty.
    /// </summary>
    public int m_askingCount;

    /// <summary>Copies wanted by rarity; legendary and blueprint cards are not asked for.</summary>
    public static int? Wanted(CardRarity rarity) => rarity switch
    {
        CardRarity.COMMON => 10,
        CardRarity.RARE => 5,
        CardRarity.EPIC => 1,
        _ => null,
    };

    /// <summary>
    /// Binds the row to a request and redraws it all. The target comes from the item's rarity, not
    /// from the caller: a RARE card with count 2 shows "2/5".
    /// </summary>
    public void SetInfo(string username, string playerId, Item? item, int count)
    {
        m_item = item;
        m_askingUsername = username;
        m_askingId = playerId;
        m_askingCount = item is null ? 0 : Wanted(item.cardRarity) ?? 0;
        m_currentCount = count;
        // Clearing first lets SetInfo run again on the same row; otherwise Donate would be
        // attached twice and one click would send two gifts.
        m_donateButton?.OnClick.RemoveAllListeners();
        m_donateButton?.OnClick.AddListener(Donate);
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        if (m_askingUsernameText is not null)
        {
            m_askingUsernameText.Text = Localiser.Current.Get("Alliance.Requesting", m_askingUsername);
        }

        if (m_cardName is not null)
        {
            m_cardName.Text = m_item?.Name?.ToUpperInvariant() ?? "";
        }

        // Without an item the picture keeps its previous sprite, while the name above is blanked.
        if (m_cardImage is not null && m_item is not null)
        {
            m_cardImage.Sprite = SpritePackerService.Instance.GetSprite(m_item.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        UpdateDonateButton();
        UpdateProgress();
    }

    /// <summary>
    /// With no user loaded the comparison is against null and gives false, so the row is treated as
    /// another player's.
    /// </summary>
    public bool IsOwn => m_askingId == UserService.Instance.User?.playerId;

    /// <summary>Copies of the card the player holds now.</summary>
    public int OwnCopies => m_item is null ? 0 : UserService.Instance.GetInventoryItem(m_item.id)?.Count ?? 0;

    /// <summary>
    /// The player's own request hides both the owned count and the button, so the rest is skipped.
    /// </summary>
    public void UpdateDonateButton()
    {
        var own = IsOwn;
        AllianceUi.Show(m_selfCount, !own);
        AllianceUi.Show(m_donateButton, !own);
        if (own)
        {
            return;
        }

        var copies = OwnCopies;
        if (m_selfCount is not null)
        {
            m_selfCount.Text = Localiser.Current.Get("Alliance.YouHave", copies);
        }

        if (m_donateButton is not null)
        {
            // Needs a copy to give and room left: 3 copies at 4/10 enables it, 10/10 does not. A
            // target of 0 disables it too, as 0 < 0 is false.
            m_donateButton.Interactable = copies != 0 && m_currentCount < m_askingCount;
        }
    }

    /// <summary>
    /// The cast avoids integer division, which would turn 4/10 into 0 instead of 0.4; the zero
    /// check avoids 0/0, which is NaN in floats.
    /// </summary>
    public float Progress => m_askingCount == 0 ? 0f : (float)m_currentCount / m_askingCount;

    public void UpdateProgress()
    {
        if (m_progressBarFill is not null)
        {
            m_progressBarFill.FillAmount = Progress;
        }

        if (m_progressBarText is not null)
        {
            m_progressBarText.Text = m_currentCount + "/" + m_askingCount;
        }
    }

    /// <summary>
    /// Redraws only the bar; Donate refreshes the button afterwards.
    /// </summary>
    public void IncrementCount()
    {
        m_currentCount++;
        UpdateProgress();
    }

    /// <summary>
    /// Takes the total, not a difference. The button is refreshed as well because reaching the
    /// target must disable it.
    /// </summary>
    public void UpdateCount(int count)
    {
        m_currentCount = count;
        UpdateProgress();
        UpdateDonateButton();
    }

    /// <summary>
    /// Gives one copy. The copy leaves the player's cards only when the backend took it; the move's
    /// id goes with the next inventory save, so the stored cards and the backend agree.
    /// </summary>
    public void Donate()
    {
        if (m_item is null || m_donateButton is null)
        {
            return;
        }

        // Disabled before sending, so a second click cannot start another gift while the reply is
        // pending.
        m_donateButton.Interactable = false;
        // The reply handler uses this local, so a SetInfo call in the meantime cannot change which
        // card is deducted.
        var item = m_item;
        BackendEnvironment.Backend.Send(new ScriptRequest("GiveCard").Set("targetPlayerId", m_askingId).Set("itemId", item.id), reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error Giving Card to Someone...");
                return;
            }

            // Order matters: an empty or "expired" reply stops before the ledger is asked to apply
            // the move's id, and a refused id leaves the cards untouched.
            if (reply.ScriptData.Keys.Any() && !reply.ScriptData.ContainsKey("expired")
                && InventoryDeltaLedger.Current.TryApply(reply.ScriptData.GetString("deltaId"))
                && UserService.Instance.GetInventoryItem(item.id) is { } card)
            {
                card.Count -= 1;
                UserService.Instance.SaveInventoryToGS();
                IncrementCount();
            }

            // The reply can arrive after the row was destroyed; the inventory change above still
            // stands, only the redraw is skipped.
            if (SceneObject is not null && Objects.IsAlive(this))
            {
                UpdateDonateButton();
            }
        });
    }

    /// <summary>
    /// Returns a row with blank texts and no click handler, so SetInfo must follow.
    /// </summary>
    public static CardRequestController Build(Component parent)
    {
        var row = AllianceUi.Row(parent, "CardRequest", 200f, Palette.PanelLight);
        var entry = row.SceneObject.AddComponent<CardRequestController>();
        entry.m_askingUsernameText = AllianceUi.Plain(row, "Requester", "", 26f, Palette.Credits);
        entry.m_askingUsernameText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(150f, -10f), new Vector2(700f, 34f), new Vector2(0f, 1f));
        entry.m_cardImage = UiFactory.Image(row, "Card", Color.White);
        entry.m_cardImage.PreserveAspect = true;
        entry.m_cardImage.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(116f, 170f), new Vector2(0f, 0.5f));
        entry.m_cardName = UiFactory.Label(row, "Name", "", 30f, Palette.Text);
        entry.m_cardName.Bold = true;
        entry.m_cardName.RectTransform.Place(new Vector2(0f, 1f), new Vector2(150f, -48f), new Vector2(700f, 40f), new Vector2(0f, 1f));
        var bar = UiFactory.Image(row, "Bar", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        bar.RectTransform.Place(new Vector2(0f, 0f), new Vector2(150f, 24f), new Vector2(460f, 44f), new Vector2(0f, 0f));
        entry.m_progressBarFill = UiFactory.Image(bar, "Fill", Palette.Success, "UI/Gauge/Fill", ImageType.Filled);
        entry.m_progressBarFill.FillMethod = FillMethod.Horizontal;
        entry.m_progressBarFill.RectTransform.Stretch();
        entry.m_progressBarText = UiFactory.Label(bar, "Progress", "", 28f, Palette.Text, TextAlignment.MiddleCenter);
        entry.m_progressBarText.Bold = true;
        entry.m_progressBarText.RectTransform.Stretch();
        entry.m_selfCount = UiFactory.Label(row, "YouHave", "", 24f, Palette.TextMuted, TextAlignment.MiddleCenter);
        entry.m_selfCount.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -56f), new Vector2(260f, 34f), new Vector2(1f, 1f));
        entry.m_donateButton = AllianceUi.Button(row, "Donate", "Alliance.Donate", Palette.Success);
        entry.m_donateButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(260f, 80f), new Vector2(1f, 0f));
        return entry;
    }
}
