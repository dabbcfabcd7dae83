/*
 * Asks the player to confirm a livery purchase and carries it out. Register hands Build to
 * PopupController under the template name, and must have run before Open can get this popup. Open
 * fills the texts and picture from the manager's first purchased car and selected button.
 * Confirming calls CheckUserCredits, which goes either to PurchaseLivery and the debit or to the
 * popup that names the shortfall. The selected button is read again at purchase time, not stored
 * when the popup opens.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Customization;

/// <summary>The question before a livery is bought for 400 credits.</summary>
public sealed class ValidationPopup : PopupInfo
{
    public const string TemplateName = "ValidationPopup";
    /// <summary>
    /// One constant feeds the price label, the balance check and the debit, so what is shown and
    /// what is charged stay equal.
    /// </summary>
    public const int Price = 400;

    public RawImage? m_carImage;
    public Label? m_liveryTitle;
    public Label? m_validationText;
    public CustomizationManager? manager;

    public static void Register() => PopupController.RegisterTemplate(TemplateName, Build);

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<ValidationPopup>(holder, "Customization.LiveryTitle", null, "Customization.Buy", new Vector2(960f, 860f));
        popup.m_liveryTitle = popup.Title;
        popup.m_validationText = popup.MainText;
        popup.MainText!.RectTransform.Stretch(56f, 190f, 56f, 430f);
        popup.m_carImage = UiFactory.Element(holder, "Car Image").SceneObject.AddComponent<RawImage>();
        popup.m_carImage.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(300f, 200f), new Vector2(0.5f, 1f));
        var price = PopupLayout.Line(holder, "Price", -240f, 40f, Palette.Credits);
        price.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(400f, 60f), new Vector2(0.5f, 0f));
        price.Text = TopPanelController.Money(Price, "CREDITS");
        // The confirm button pays; it does not only close.
        popup.ConfirmButton!.OnClick.RemoveAllListeners();
        popup.ConfirmButton.OnClick.AddListener(popup.CheckUserCredits);
        return popup;
    }

    /// <summary>Opens the question for the livery selected on the screen.</summary>
    public static ValidationPopup? Open(CustomizationManager manager)
    {
        // Gives null when the controller returns no panel or one of another type, so callers must
        // allow for that.
        if (PopupController.Ensure().OpenPanel(TemplateName, false, false, true) is not ValidationPopup popup)
        {
            return null;
        }

        popup.manager = manager;
        // The name stays empty when no car is purchased or the car has no record.
        var name = manager.purchasedCarsID.Count > 0 ? manager.CarRecords(manager.purchasedCarsID[0])?.Name ?? string.Empty : string.Empty;
        var letter = manager.selectedButton?.LiveryName ?? string.Empty;
        popup.m_liveryTitle!.Text = Localiser.Current.Get("Customization.LiveryTitle", name).ToUpperInvariant();
        popup.m_validationText!.Text = Localiser.Current.Get("Customization.BuyQuestion", name, letter);
        if (popup.m_carImage is { } image)
        {
            // Borrows the texture already on the selected button's icon; without a button the
            // picture is cleared.
            image.Texture = manager.selectedButton?.m_carIcon?.Texture;
        }

        return popup;
    }

    public int LiveryPrice() => Price;

    /// <summary>The confirm button: buys when the credits suffice, else shows how many are missing.</summary>
    public void CheckUserCredits()
    {
        var balance = UserService.Instance.GetCurrency(EconomyService.Hard);
        // An exact balance is enough: 400 buys, 399 goes to the shortfall popup.
        if (balance < LiveryPrice())
        {
            OpenNotEnoughCurrencyPopup(LiveryPrice());
            return;
        }

        ClosePopup();
        PurchaseLivery();
        EconomyService.Instance.AddCash(EconomyService.Hard, -LiveryPrice(), false, true);
    }

    public void ClosePopup() => PopupController.Instance?.ClosePopup();

    public void PurchaseLivery()
    {
        var manager = this.manager ?? CustomizationManager.Instance;
        if (manager.selectedButton is not { } selected || manager.purchasedCarsID.Count == 0 || UserService.Instance.User is not { } user)
        {
            return;
        }

        user.ownedLiveries ??= [];
        // Keeps each id in the list once, even when the livery is bought again.
        if (!user.ownedLiveries.Contains(selected.buttonId))
        {
            user.ownedLiveries.Add(selected.buttonId);
        }

        (user.usedLiveries ??= [])[manager.purchasedCarsID[0]] = selected.buttonId;
        // The button is updated in place because InitButton, which otherwise sets these marks, is
        // not run again here.
        selected.CheckMark = true;
        selected.CreditsLabel = false;
        manager.ActivateBuyButton = false;
        // Called after the worn livery is written to the user, so the new choice is already there
        // to be read.
        manager.Equip();
        UserService.Instance.RequestSaveUserToGS();
    }

    public void OpenNotEnoughCurrencyPopup(int price)
    {
        // ClosePopup names no popup, so it has to come before the next one opens or it could close
        // that one instead.
        ClosePopup();
        // Passes the missing amount, not the price: with 150 credits against 400 it is 250.
        ShellPopups.NotEnough(EconomyService.Hard, price - UserService.Instance.GetCurrency(EconomyService.Hard));
    }
}
