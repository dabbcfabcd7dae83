/*
 * Works the account form of a booted headquarters by scripted taps and typing, then checks the
 * form's text, the player services and the credential store. Seed puts a player on the server
 * under a device id, and must come before Headquarters boots a world as that device. OpenForm,
 * Fill, SignIn, Confirm and CreateAccount then drive the popup. Backend and folder belong to the
 * test instance, so worlds booted one after another in a test meet the same accounts. The game
 * side is read through static instances, which is why an owner's world is disposed before the
 * second device boots.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Backend.Accounts;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Boot;

namespace Pitlane.Game.Tests.Accounts;

/// <summary>The account form worked by the pointer and the keyboard, against the real backend hosted in-process.</summary>
[Collection(BackendCollection.Name)]
public sealed class AccountFlowTests : IDisposable
{
    /// <summary>
    /// Used both to create accounts and to sign in. The first test also searches log lines and
    /// settings for it, so it must stay a text that would not turn up there by chance.
    /// </summary>
    private const string Password = "grid-walk-2026";
    /// <summary>
    /// xUnit makes a new instance for each test and theory row, so none of them shares a folder or
    /// database. The initialiser runs before the constructor body, which needs the path. Picture
    /// files are written here too.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-accounts-").FullName;
    private readonly InProcessBackend _backend;

    public AccountFlowTests() => _backend = new InProcessBackend(_folder);

    public void Dispose()
    {
        // The backend goes first: a file it still held open in the folder could make the recursive
        // delete fail. The worlds are already gone, since each test disposes its own before
        // returning.
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Creating_an_account_keeps_the_team_rewards_once_and_keeps_the_token_only_in_the_credential_store()
    {
        Seed("device-A", "Rivet Racing");
        var settings = new InspectableSettings();
        using var world = Headquarters("device-A", settings: settings);
        // Balances are read before the account exists, so the rewards are checked as a difference
        // and not against the fixture's amounts.
        var cash = EconomyService.Instance.GetCurrency(EconomyService.Soft);
        var credits = EconomyService.Instance.GetCurrency(EconomyService.Hard);

        var form = OpenForm(world);
        // The repeated password differs, so the form must answer with its own line. The spaces
        // around the name are typed on purpose and must not prevent the creation below.
        Fill(world, form, "  Rivet_Racer  ", Password, "not the same");
        world.Tap(form.createButton!);
        Assert.Equal(Localiser.Current.Get("Account.PasswordsDiffer"), form.problem!.Text);

        Fill(world, form, "  Rivet_Racer  ", Password, Password);
        world.Tap(form.createButton!);
        // The pattern also fails on a null User, so the wait can't throw while no user is set. The
        // form's problem line becomes the failure message.
        Assert.True(world.RunUntil(() => UserService.Instance.User is { kVAuthentified: true }, 300), form.problem.Text);
        world.RunFrames(30);

        var token = Credentials.Get(AccountToken.Key);
        Assert.False(string.IsNullOrEmpty(token));
        // The account name is separate from the team name: typing Rivet_Racer leaves the seeded
        // team's name as it was.
        Assert.Equal("Rivet Racing", UserService.Instance.User!.username);
        // Exact sums, so a reward granted twice fails as surely as one that is missing.
        Assert.Equal(cash + KorvaneSignIn.CashReward, EconomyService.Instance.GetCurrency(EconomyService.Soft));
        Assert.Equal(credits + KorvaneSignIn.CreditsReward, EconomyService.Instance.GetCurrency(EconomyService.Hard));
        // The same form instance must have changed from its signed-out rows to the sign-out
        // button, without being reopened.
        Assert.False(form.nameField!.SceneObject.ActiveSelf);
        Assert.True(form.signOutButton!.SceneObject.ActiveSelf);
        // Substring searches, so a secret inside a longer line is caught as well.
        Assert.DoesNotContain(world.Lines.Concat(world.AllLines), l => l.Contains(Password, StringComparison.Ordinal) || l.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(settings.Texts, t => t.Contains(token, StringComparison.Ordinal) || t.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public void Wrong_details_then_repeated_tries_each_get_their_own_line_and_nothing_changes()
    {
        Seed("device-A", "Rivet Racing");
        // The block ends the owner's world before device-B boots. The account outlives it because
        // it is kept by the shared backend.
        using (var owner = Headquarters("device-A"))
        {
            CreateAccount(owner, "Owner.One");
        }

        Seed("device-B", "Other Team");
        using var world = Headquarters("device-B");
        var form = OpenForm(world);

        // An unknown name must get the same line as a wrong password, so the answer doesn't reveal
        // which names exist.
        Fill(world, form, "nobody-here", Password);
        SignIn(world, form);
        Assert.Equal(Localiser.Current.Get("Account.WrongDetails"), form.problem!.Text);

        // Five different wrong passwords, for i from 0 to 4, are each still answered as wrong
        // details. The next try on this name is the sixth.
        for (var i = 0; i < 5; i++)
        {
            Fill(world, form, "owner.one", "wrong-password-" + i);
            SignIn(world, form);
            Assert.Equal(Localiser.Current.Get("Account.WrongDetails"), form.problem.Text);
        }

        // The password is right this time, so only the lock can explain the refusal.
        Fill(world, form, "owner.one", Password);
        SignIn(world, form);
        Assert.Equal(Localiser.Current.Get("Account.Locked"), form.problem.Text);
        Assert.Equal("Other Team", UserService.Instance.User!.username);
        Assert.Null(Credentials.Get(AccountToken.Key));
    }

    [Fact]
    public void Signing_in_elsewhere_restarts_into_the_account_team_and_signing_out_brings_the_device_team_back()
    {
        Seed("device-A", "Rivet Racing");
        using (var owner = Headquarters("device-A"))
        {
            CreateAccount(owner, "Owner.Two");
        }

        Seed("device-B", "Other Team");
        using var world = Headquarters("device-B");
        var form = OpenForm(world);
        // The account was created as Owner.Two; signing in with capitals shows that names match
        // whatever their case.
        Fill(world, form, "OWNER.TWO", Password);
        SignIn(world, form);

        // Both conditions are needed. The headquarters scenes were loaded before the sign-in too,
        // so the scene check alone could pass while the device's own team is still there.
        Assert.True(world.RunUntil(() => world.Loaded.SequenceEqual(SceneNames.Headquarters) && UserService.Instance.User?.username == "Rivet Racing", 900), string.Join("\n", world.Lines));
        Assert.False(string.IsNullOrEmpty(Credentials.Get(AccountToken.Key)));

        // The next start signs in with the token, which is replaced at each use.
        var first = Credentials.Get(AccountToken.Key);
        UserService.Instance.RestartApp();
        Assert.True(world.RunUntil(() => world.Loaded.SequenceEqual(SceneNames.Headquarters) && UserService.Instance.User?.username == "Rivet Racing", 900), string.Join("\n", world.Lines));
        Assert.NotEqual(first, Credentials.Get(AccountToken.Key));

        world.RunFrames(10);
        // The restarts have replaced the scene the earlier form was opened in, so a new form is
        // opened before anything is tapped.
        form = OpenForm(world);
        Assert.True(form.signOutButton!.SceneObject.ActiveSelf);
        world.Tap(form.signOutButton);
        Confirm(world);
        // The team name must go back to the one seeded for device-B, which shows that signing in
        // did not overwrite the device's own player.
        Assert.True(world.RunUntil(() => world.Loaded.SequenceEqual(SceneNames.Headquarters) && UserService.Instance.User?.username == "Other Team", 900), string.Join("\n", world.Lines));
        Assert.Null(Credentials.Get(AccountToken.Key));
    }

    [Fact]
    public void A_refused_token_is_deleted_at_start_up_the_player_is_told_and_the_device_team_loads()
    {
        Seed("device-C", "Third Team");
        // The store is filled before the boot, because the token is used at start-up. Headquarters
        // itself asserts that the scenes load, so a refused token that blocked the start would
        // fail there.
        var credentials = new MemoryCredentialStore();
        credentials.Set(AccountToken.Key, "a-token-the-backend-never-issued");

        using var world = Headquarters("device-C", credentials);

        Assert.Equal("Third Team", UserService.Instance.User!.username);
        Assert.Null(credentials.Get(AccountToken.Key));
        Assert.Contains(world.Lines, l => l.Contains("account sign-in of this device was refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picked_picture_is_cut_uploaded_shown_and_fetched_back_and_a_text_file_is_refused_with_its_reason()
    {
        Seed("device-D", "Picture Team");
        using var world = Headquarters("device-D");
        var form = OpenForm(world);
        // The name ends in .jpg but the content is words, so the refusal has to come from the
        // content.
        var text = Path.Combine(_folder, "holiday.jpg");
        File.WriteAllText(text, "not a picture at all");

        Type(world, form.pictureField!, text);
        world.Tap(form.pictureButton!);
        world.RunFrames(5);
        Assert.Equal(Localiser.Current.Get("Picture.NotAPicture"), form.problem!.Text);
        Assert.Null(UserService.Instance.User!.pictureUploadID);

        var photo = Path.Combine(_folder, "team.jpg");
        // Neither square nor small, so the picture must be both cut and scaled down to reach 256 x
        // 256.
        WriteJpeg(photo, 2000, 1500);
        Type(world, form.pictureField!, photo);
        world.Tap(form.pictureButton!);
        // The refused file left the id null, so a value here can only come from this upload.
        Assert.True(world.RunUntil(() => UserService.Instance.User!.pictureUploadID is not null, 120), form.problem.Text);
        var uploaded = UserService.Instance.User!.pictureUploadID;
        Assert.Equal((256, 256), (UserService.Instance.profilePicture!.Width, UserService.Instance.profilePicture.Height));
        Assert.True(TopPanelController.Instance!.m_picture!.SceneObject.ActiveSelf);

        // Dropped on the window, a picture replaces the one before.
        PopupController.Ensure().ClosePopup();
        // The same photo is dropped again, so the replacement shows only as a changed upload id.
        world.Host.ScriptedInput.DropFiles(photo);
        Assert.True(world.RunUntil(() => UserService.Instance.User!.pictureUploadID != uploaded, 120));
        world.RunFrames(60);

        // The next start fetches it back from the backend.
        UserService.Instance.profilePicture = null;
        UserService.Instance.RestartApp();
        // The picture was set to null before the restart, so one found here was loaded again.
        // Without that step the condition could hold before anything was fetched.
        Assert.True(world.RunUntil(() => world.Loaded.SequenceEqual(SceneNames.Headquarters) && UserService.Instance.profilePicture is not null, 900), string.Join("\n", world.Lines));
        Assert.Equal(256, UserService.Instance.profilePicture!.Width);
    }

    private static void WriteJpeg(string path, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i += 3)
        {
            // Red rises from left to right and blue from top to bottom. Multiplying before
            // dividing keeps the integer division from giving 0: in a 2000-wide picture, column
            // 1000 gives 1000 * 255 / 2000 = 127.
            rgb[i] = (byte)(i / 3 % width * 255 / width);
            rgb[i + 1] = 120;
            rgb[i + 2] = (byte)(i / 3 / width * 255 / height);
        }

        using var file = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, file, 85);
    }

    private void Seed(string device, string teamName)
    {
        // The fixture is parsed anew at each call, so changing the name touches no other seed.
        // Everything but the name is the same for all seeded players.
        var state = JsonNode.Parse(File.ReadAllText(Path.Combine(BootWorld.ShippedData, "..", "fixtures", "hq-returning-player.json")))!.AsObject();
        state["playerPref"]!["name"] = teamName;
        PlayerSeed.Seed(_backend.Server, device, state);
    }

    // Signed out and signed in, with and without a refusal line (a text file given as the picture).
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_form_ends_a_margin_under_its_last_row_the_refusal_line_taking_room_only_while_it_shows(bool signedIn, bool refused)
    {
        Seed("device-A", "Rivet Racing");
        using var world = Headquarters("device-A");
        if (signedIn)
        {
            CreateAccount(world, "Frame.Check");
        }
        var form = OpenForm(world);
        if (refused)
        {
            var text = Path.Combine(_folder, "notes.png");
            File.WriteAllText(text, "not a picture at all");
            // The account's welcome pack may still cover the form; the layout is what is looked at here.
            form.pictureField!.SetTextWithoutNotify(text);
            form.OnPicturePressed();
            world.RunFrames(5);
            Assert.Equal(Localiser.Current.Get("Picture.NotAPicture"), form.problem!.Text);
        }

        // Hidden rows are dropped, so the lowest row depends on the signed-in state. The problem
        // line counts only in the refused cases.
        var rows = new Component?[] { form.nameField, form.passwordField, form.repeatField, form.rules, form.pictureField, form.pictureButton, refused ? form.problem : null }
            .Where(c => c is not null && c.SceneObject.ActiveSelf).Select(c => c!.SceneObject.GetComponent<RectTransform>()!).ToList();
        // Rows are placed downwards from the top with negative Y, so -Y plus the height is a row's
        // bottom edge: Y -200 and height 40 end at 240.
        var lastRow = rows.Max(r => -r.AnchoredPosition.Y + r.SizeDelta.Y);
        var button = (signedIn ? form.signOutButton! : form.signInButton!).GetComponent<RectTransform>()!;
        // Buttons are placed upwards from the bottom, so their top edge is turned into a distance
        // from the top to compare with the rows. In a frame 600 high, a button at Y 40 and 60 tall
        // starts at 500, and the last row must then end at 452.
        var buttonsTop = form.FrameSize.Y - (button.AnchoredPosition.Y + button.SizeDelta.Y);

        Assert.Equal(48f, buttonsTop - lastRow, 0.5f);
    }

    private BootWorld Headquarters(string device, MemoryCredentialStore? credentials = null, MemorySettingsStore? settings = null)
    {
        var world = new BootWorld(_backend, device, settings: settings, credentials: credentials);
        // Set for each world, so Confirm finds the type it casts to and starts with no dialog left
        // from an earlier world.
        BackendEnvironment.Dialogs = new HeadlessAlertDialogs();
        // Waits for the exact scene list and for loading to end, since the scenes can be listed
        // while a change is still running. The caller owns the returned world and disposes it.
        Assert.True(world.RunUntil(() => world.Loaded.SequenceEqual(SceneNames.Headquarters) && !ChangeScene.Instance.isLoading, 900), string.Join("\n", world.Lines));
        world.RunFrames(5);
        return world;
    }

    private static AccountFormPopup OpenForm(BootWorld world)
    {
        // Closes whatever popup is showing, so that the form is the one that receives the taps.
        PopupController.Ensure().ClosePopup();
        var form = (AccountFormPopup)PopupController.Ensure().OpenPanel(AccountFormPopup.TemplateName, false, true, true)!;
        world.RunFrames(20);
        return form;
    }

    private static void Fill(BootWorld world, AccountFormPopup form, string name, string password, string? repeated = null)
    {
        Type(world, form.nameField!, name);
        Type(world, form.passwordField!, password);
        // Without a repeat the field is still emptied, so no text stays from an earlier Fill.
        Type(world, form.repeatField!, repeated ?? string.Empty);
    }

    private static void Type(BootWorld world, InputField field, string text)
    {
        // Typing adds to the field that has the focus, so the field is emptied and tapped first.
        // The check at the end stops the test here if a tap missed or characters were lost.
        field.SetTextWithoutNotify(string.Empty);
        world.Tap(field);
        world.Host.ScriptedInput.Type(text);
        world.RunFrames(2);
        Assert.Equal(text, field.Text);
    }

    private static void SignIn(BootWorld world, AccountFormPopup form)
    {
        world.Tap(form.signInButton!);
        Confirm(world);
        // A refusal makes the button usable again, while a success restarts the game and destroys
        // the form. Either ends the wait, and the callers check which one happened.
        world.RunUntil(() => form.signInButton!.Interactable || !Objects.IsAlive(form), 300);
    }

    private static void Confirm(BootWorld world)
    {
        var dialogs = (HeadlessAlertDialogs)BackendEnvironment.Dialogs;
        // Exactly one dialog may be open; none, or a second one, fails here. The button is found
        // by its localised text.
        Assert.Single(dialogs.Open);
        dialogs.Open[0].Press(Localiser.Current.Get("Generic.Ok"));
        world.RunFrames(2);
    }

    private static void CreateAccount(BootWorld world, string name)
    {
        var form = OpenForm(world);
        Fill(world, form, name, Password, Password);
        world.Tap(form.createButton!);
        // On failure the message gives the form's state and the last 60 log lines, leaving out two
        // frequent kinds that would push the useful ones away.
        Assert.True(world.RunUntil(() => UserService.Instance.User is { kVAuthentified: true }, 300), form.problem!.Text + "|" + form.nameField!.Text + "|" + string.Join("\n", world.AllLines.Where(l => !l.StartsWith("[Singleton]", StringComparison.Ordinal) && !l.StartsWith("Missing text", StringComparison.Ordinal)).TakeLast(60)));
        world.RunFrames(60);
    }

    private sealed class InspectableSettings : MemorySettingsStore
    {
        /// <summary>
        /// Read from the store at each access, so values written after the boot are included.
        /// </summary>
        public IEnumerable<string> Texts => Strings.Values;
    }
}
