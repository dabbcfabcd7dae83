/*
 * Builds the whole options screen in code and hands its parts to an OptionsMenu component, which
 * then shows, hides and refreshes them. Build stacks the setting rows with a running offset, y,
 * that Row advances by reference, then adds the links, the developer block, the player id and
 * three hidden panels for language, reset and text. Some buttons get their listeners here, while
 * the close button, the language button and the toggles get theirs in the menu's Start from the
 * fields set here. The sizes are tied to constants in OptionsMenu, so a change of layout usually
 * touches both classes.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>Lays out the options screen: a panel of setting rows over the dimmed headquarters.</summary>
public static class OptionsMenuBuilder
{
    /// <summary>
    /// Content keeps 48 units clear on each side, so rows are 904 wide and the right-hand columns
    /// end at 952.
    /// </summary>
    public const float Width = 1000f;

    /// <summary>Where the language choice starts under the frame's top, and where its OK button ends.</summary>
    public const float LanguageTop = 150f;

    /// <summary>
    /// Shared by the button's size and LanguageOkBottom, so the frame height that OptionsMenu
    /// derives follows a change here.
    /// </summary>
    public const float LanguageOkHeight = 116f;

    /// <summary>
    /// Comes to 150 + 540 + 116 = 806 under the frame's top. OptionsMenu.LanguageFrameHeight adds a
    /// gap and UserIdRow to it to size the frame while the language choice shows.
    /// </summary>
    public const float LanguageOkBottom = LanguageTop + 540f + LanguageOkHeight;

    /// <summary>The player id's row at the frame's foot, its margin under it included.</summary>
    public const float UserIdRow = 70f;
    /// <summary>
    /// A row and its gap move y on by 126, so the six setting rows take 756.
    /// </summary>
    private const float RowHeight = 112f;
    private const float RowGap = 14f;

    /// <summary>
    /// Call order matters in here: y is threaded through the rows from top to bottom, so moving or
    /// adding a block shifts what follows. The screen comes back hidden and is opened with
    /// ShowOptionsMenu(true).
    /// </summary>
    public static OptionsMenu Build(Canvas canvas)
    {
        var root = UiFactory.Element(canvas, "OptionsMenu");
        root.Stretch();
        var menu = root.SceneObject.AddComponent<OptionsMenu>();
        // The dimmer has to stay the first child and the panel the second: ShowOptionsMenu
        // animates Transform.GetChild(1), so an element added before the panel would be scaled in
        // its place.
        var dim = UiFactory.Image(root, "Blocker", Color.Black.WithAlpha(0.6f));
        dim.RectTransform.Stretch();
        var panel = UiFactory.Panel(root, "Panel", Palette.Panel);
        // The centre is set from the top edge: 766 - 1762 / 2 = -115. PlaceFrame in OptionsMenu
        // uses the same sum for other heights, which keeps the top at 766.
        panel.RectTransform.Place(ShellUi.Centre, new Vector2(0f, OptionsMenu.PanelTop - (OptionsMenu.PanelHeight / 2f)), new Vector2(Width, OptionsMenu.PanelHeight));
        menu.panelRect = panel.RectTransform;
        var border = UiFactory.Image(panel, "Border", Palette.PanelBorder, "UI/PanelOutline", ImageType.Sliced);
        // The border is stretched over the frame as decoration and must not take presses.
        border.RaycastTarget = false;
        border.RectTransform.Stretch();
        var title = ShellUi.Text(panel, "Title", "Shell.Settings", 60f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        title.RectTransform.Place(ShellUi.TopLeft, new Vector2(48f, -40f), new Vector2(700f, 90f));
        var close = ShellUi.Round(panel, "Close", "Icons/Close", Palette.Accent, 96f);
        close.GetComponent<RectTransform>()!.Place(ShellUi.TopRight, new Vector2(-32f, -32f), new Vector2(96f, 96f));
        // Only stored here, because the menu's Start adds CloseMenu to it; a listener added here
        // as well would close the menu twice per press.
        menu.closeButton = close;

        // Rows, links and developer block share this group, so OpenLanguagePanel can hide them in
        // one call. The title and the player id hang on the panel itself and stay visible.
        var group = UiFactory.Element(panel, "Settings");
        group.Stretch(0f, 0f, 0f, 150f);
        menu.settingsGroup = group.SceneObject;
        var y = 0f;
        menu.soundToggle = ToggleRow(group, "Sound", "Shell.Sound", ref y);
        menu.musicToggle = ToggleRow(group, "Music", "Shell.Music", ref y);
        menu.notificationToggle = ToggleRow(group, "Notifications", "Shell.Notifications", ref y);
        menu.batteryToggle = ToggleRow(group, "Battery", "Shell.BatterySaving", ref y);

        var quality = Row(group, "Rendering Quality", "Shell.RenderingQuality", ref y);
        for (var i = 0; i < 2; i++)
        {
            // Declared inside the loop so each listener keeps its own factor; capturing i would
            // give both buttons its final value, 2.
            var factor = i + 1;
            var choice = UiFactory.Image(quality, factor == 1 ? "Standard" : "Sharp", Palette.Background, "UI/Pill", ImageType.Sliced);
            // Measured from the row's right edge: the first pill sits at -28 - 196 = -224 and the
            // second at -28. With 184 wide pills that leaves 12 between them, and the pair spans
            // 380, the same as the language button below.
            choice.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-28f - ((1 - i) * 196f), 0f), new Vector2(184f, 80f), new Vector2(1f, 0.5f));
            var button = choice.SceneObject.AddComponent<Button>();
            button.TargetGraphic = choice;
            var label = ShellUi.Text(choice, "Label", factor == 1 ? "Shell.QualityStandard" : "Shell.QualitySharp", 28f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
            label.RectTransform.Stretch(10f, 0f, 10f, 0f);
            button.OnClick.AddListener(() => menu.SetRenderingQuality(factor));
            // ShowQuality walks this list to colour the chosen factor's pill, so a choice left out
            // of it would never be highlighted.
            menu.qualityButtons.Add((factor, choice));
        }

        var language = Row(group, "Language", "Shell.LanguageRow", ref y);
        var languageButton = UiFactory.Image(language, "Language Button", Palette.Background, "UI/Pill", ImageType.Sliced);
        languageButton.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(380f, 80f), new Vector2(1f, 0.5f));
        menu.languageButton = languageButton.SceneObject.AddComponent<Button>();
        menu.languageButton.TargetGraphic = languageButton;
        // The flag is only a starting image; UpdateLanguageDisplay replaces it and fills the empty
        // name whenever the menu is shown.
        menu.currentFlag = UiFactory.Image(languageButton, "Flag", Color.White, "Map/Flags/GB_flag");
        menu.currentFlag.RaycastTarget = false;
        menu.currentFlag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(66f, 44f), new Vector2(0f, 0.5f));
        menu.currentLanguage = UiFactory.Label(languageButton, "Name", string.Empty, 30f, Palette.Text);
        menu.currentLanguage.Bold = true;
        menu.currentLanguage.Wrap = false;
        menu.currentLanguage.RectTransform.Stretch(110f, 0f, 20f, 0f);

        // Six rows have brought y to 756, so the links start at 768 inside the group.
        y += 12f;
        var links = new (string Name, string Key, Foundation.TextSetting? Link)[]
        {
            ("Help", "Shell.Help", ShellLinks.Help),
            ("Privacy", "Shell.Privacy", ShellLinks.Privacy),
            ("Terms", "Shell.Terms", ShellLinks.Terms),
            ("Community", "Shell.Community", ShellLinks.Community),
        };
        for (var i = 0; i < links.Length; i++)
        {
            var (name, key, link) = links[i];
            var button = ShellUi.Pill(group, name, key, Palette.Secondary, 32f);
            // Two columns filled row by row, with i / 2 as a whole-number division: i = 3 gives
            // column 1, row 1, so x = 508 and 118 further down. The second column ends at 508 +
            // 444 = 952.
            button.GetComponent<RectTransform>()!.Place(ShellUi.TopLeft, new Vector2(48f + (i % 2 * 460f), -y - (i / 2 * 118f)), new Vector2(444f, 104f));
            button.OnClick.AddListener(() => ShellLinks.Open(link!));
        }

        // Counts two rows of links by hand, giving 1004; a fifth link would need a third row here
        // and a taller panel.
        y += 2 * 118f;
        var credits = ShellUi.Pill(group, "Credits", "Shell.Credits", Palette.PanelBorder, 32f);
        credits.GetComponent<RectTransform>()!.Place(ShellUi.TopLeft, new Vector2(48f, -y), new Vector2(444f, 96f));
        credits.OnClick.AddListener(menu.OpenCredits);
        var account = ShellUi.Pill(group, "Account", "Account.Title", Palette.Secondary, 32f);
        account.GetComponent<RectTransform>()!.Place(ShellUi.TopLeft, new Vector2(508f, -y), new Vector2(444f, 96f));
        account.OnClick.AddListener(() =>
        {
            // The menu closes before the account form opens, so the two are not up together.
            menu.CloseMenu();
            PopupController.Ensure().OpenPanel(Popups.AccountFormPopup.TemplateName, false, true, true);
        });
        // Moves y to 1120, where the developer block begins. Everything that must remain without
        // developer access has to sit above this point, as Refresh then shortens the frame by
        // DeveloperRowsHeight.
        y += 116f;

        // One parent for the developer rows, so Refresh can show or hide them together according
        // to DeveloperAccess.Granted.
        var developer = UiFactory.Element(group, "Developer");
        developer.Stretch();
        menu.developerRows = developer.SceneObject;
        var devTitle = ShellUi.Text(developer, "Heading", "Shell.Developer", 28f, Palette.TextMuted, TextAlignment.MiddleLeft, upper: true, bold: true);
        devTitle.RectTransform.Place(ShellUi.TopLeft, new Vector2(56f, -y - 8f), new Vector2(300f, 44f));
        var modeLabel = ShellUi.Text(developer, "Developer Mode Label", "DevTools.DeveloperMode", 30f, Palette.Text, TextAlignment.MiddleRight, bold: true);
        modeLabel.RectTransform.Place(ShellUi.TopLeft, new Vector2(360f, -y - 4f), new Vector2(380f, 52f));
        menu.developerModeToggle = SwitchPill(developer, "Developer Mode", new Vector2(768f, -y), new Vector2(184f, 60f));
        y += 72f;
        // Each entry becomes one button in the loop below. Those that open another screen close
        // the menu first; the reset and the reward checks stay in it, as they show their result in
        // its own panels.
        var developerButtons = new (string Name, string Key, Color Colour, Action Press)[]
        {
            ("Reset", "Shell.ResetProgress", Palette.Danger, menu.OpenResetPanel),
            ("Next Day", "Shell.NextDay", Palette.PanelBorder, () => UIService.Instance?.NextDay()),
            ("Console", "Shell.Console", Palette.Secondary, () =>
            {
                menu.CloseMenu();
                DevTools.DeveloperConsole.Ensure().Open(true);
            }),
            ("Card Testing", "Shell.CardTesting", Palette.Secondary, () =>
            {
                menu.CloseMenu();
                PopupController.Ensure().OpenPanel(DevTools.CardTestingPopup.TemplateName, false, true, true);
            }),
            ("Collection", "DevTools.CollectionButton", Palette.Secondary, () =>
            {
                menu.CloseMenu();
                DevTools.CollectionManager.Open();
            }),
            ("Nearby Test", "DevTools.NearbyButton", Palette.Secondary, () =>
            {
                menu.CloseMenu();
                DevTools.DebugNearby.Open();
            }),
            ("Reward Mapping", "DevTools.RewardMappingButton", Palette.PanelBorder, menu.ShowRewardMapping),
            ("Reward Reading", "DevTools.RewardReadingButton", Palette.PanelBorder, menu.ShowRewardReading),
            ("End Race Rewards", "DevTools.EndRaceRewardsButton", Palette.PanelBorder, menu.ShowEndOfRaceRewards),
        };
        for (var i = 0; i < developerButtons.Length; i++)
        {
            var (name, key, colour, press) = developerButtons[i];
            var button = ShellUi.Pill(developer, name, key, colour, 28f);
            // Three columns 306 apart and rows 98 apart: i = 7 is column 1, row 2, so x = 354 and
            // y = 1192 + 196 = 1388. Nine buttons fill three rows and end at 1476 in the group; a
            // tenth starts a new row, for which PanelHeight and DeveloperRowsHeight must grow.
            button.GetComponent<RectTransform>()!.Place(ShellUi.TopLeft, new Vector2(48f + (i % 3 * 306f), -y - (i / 3 * 98f)), new Vector2(292f, 88f));
            button.OnClick.AddListener(() => press());
        }

        menu.userIdText = UiFactory.Label(panel, "User Id", string.Empty, 26f, Palette.TextMuted, TextAlignment.MiddleCenter);
        // The id is shown as it is written, without reading any of it as markup.
        menu.userIdText.RichText = false;
        menu.userIdText.Wrap = false;
        // Anchored to the frame's foot, from 30 to 70 above it, so it follows the bottom edge when
        // PlaceFrame changes the height.
        menu.userIdText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, UserIdRow - 40f), new Vector2(900f, 40f), new Vector2(0.5f, 0f));

        BuildLanguagePanel(panel, menu);
        // The reset and text panels are children of the root, added after the main panel, so they
        // lie over it and are not resized with it.
        BuildResetPanel(root, menu);
        BuildTextPanel(root, menu);
        root.SceneObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Places a row at y and then advances y past it and its gap, so the caller can place the next
    /// one directly. The label stops 420 short of the right edge, which leaves room for a control
    /// 380 wide with its margin of 28.
    /// </summary>
    internal static RectTransform Row(RectTransform group, string name, string key, ref float y)
    {
        var row = UiFactory.Panel(group, name, Palette.PanelLight);
        row.RectTransform.Place(ShellUi.TopLeft, new Vector2(48f, -y), new Vector2(Width - 96f, RowHeight));
        var label = ShellUi.Text(row, "Label", key, 36f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        label.RectTransform.Stretch(32f, 0f, 420f, 0f);
        y += RowHeight + RowGap;
        return row.RectTransform;
    }

    internal static Toggle ToggleRow(RectTransform group, string name, string key, ref float y)
    {
        var row = Row(group, name, key, ref y);
        var toggle = SwitchPill(row, "Switch", Vector2.Zero, new Vector2(184f, 80f));
        // SwitchPill places from the top left, which suits the developer row; here that place is
        // replaced by one at the row's right edge, centred in height.
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(184f, 80f), new Vector2(1f, 0.5f));
        return toggle;
    }

    /// <summary>The on/off pill of a setting, its state written on it.</summary>
    private static Toggle SwitchPill(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var back = UiFactory.Image(parent, name, Palette.Success, "UI/Pill", ImageType.Sliced);
        back.RectTransform.Place(ShellUi.TopLeft, position, size);
        // Left empty because the menu writes On or Off into the first label it finds under the
        // toggle; another label placed before this one would get the text instead.
        var label = UiFactory.Label(back, "State", string.Empty, 30f, Color.White, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.RectTransform.Stretch();
        var toggle = back.SceneObject.AddComponent<Toggle>();
        // The menu recolours this graphic for on and off, and only if it is an Image.
        toggle.TargetGraphic = back;
        var press = back.SceneObject.AddComponent<Buildings.AnimateToggle>();
        // The menu's own actions click; the press only shrinks the switch.
        press.toggle = toggle;
        return toggle;
    }

    /// <summary>
    /// Builds the choice shown in place of the settings group. A tile only records a pending
    /// language through SwitchLanguage; the OK button applies it.
    /// </summary>
    private static void BuildLanguagePanel(Image panel, OptionsMenu menu)
    {
        var languages = UiFactory.Element(panel, "Language Panel");
        languages.Stretch(0f, 0f, 0f, LanguageTop);
        var heading = ShellUi.Text(languages, "Heading", "Shell.ChooseLanguage", 40f, Palette.TextMuted, TextAlignment.MiddleCenter, upper: true, bold: true);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(800f, 60f), new Vector2(0.5f, 1f));
        for (var i = 0; i < OptionsMenu.Languages.Count; i++)
        {
            // A copy per pass, so each tile's listener switches to its own language.
            var code = OptionsMenu.Languages[i];
            var tile = UiFactory.Panel(languages, "Language " + code, Palette.PanelLight);
            // Centres exactly two tiles: they sit at -220 and 220, 40 apart. A third would land at
            // 660, outside the 1000 wide panel, so a longer language list needs another formula.
            tile.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2((i - 0.5f) * 440f, -110f), new Vector2(400f, 360f), new Vector2(0.5f, 1f));
            var highlight = UiFactory.Image(tile, "Highlight", Palette.Secondary, "UI/PanelOutline", ImageType.Sliced);
            highlight.RaycastTarget = false;
            // Negative margins push the outline 6 units outside the tile on every side.
            highlight.RectTransform.Stretch(-6f, -6f, -6f, -6f);
            var flag = UiFactory.Image(tile, "Flag", Color.White, "Map/Flags/" + OptionsMenu.FlagOf(code) + "_flag");
            flag.RaycastTarget = false;
            flag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(240f, 160f), new Vector2(0.5f, 1f));
            var name = ShellUi.Text(tile, "Name", "Shell.Language_" + code, 36f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
            name.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(360f, 70f), new Vector2(0.5f, 0f));
            var button = tile.SceneObject.AddComponent<Button>();
            button.TargetGraphic = tile;
            button.OnClick.AddListener(() => menu.SwitchLanguage(code));
            // UpdateLanguageDisplay switches on the highlight whose code matches and switches off
            // the rest.
            menu.languageFlags.Add((code, highlight.SceneObject));
        }

        var done = ShellUi.Pill(languages, "Done", "Generic.Ok", Palette.Success, 40f);
        // The constants count from the frame's top but this element starts at LanguageTop, so that
        // is taken off again: 806 - 150 - 116 = 540.
        done.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -(LanguageOkBottom - LanguageTop - LanguageOkHeight)), new Vector2(460f, LanguageOkHeight), new Vector2(0.5f, 1f));
        // Binds the overload without parameters, which reloads the headquarters if the language
        // has changed.
        done.OnClick.AddListener(menu.CloseLanguagePanel);
        menu.languagePanel = languages.SceneObject;
        languages.SceneObject.SetActive(false);
    }

    private static void BuildResetPanel(RectTransform root, OptionsMenu menu)
    {
        var (panel, body) = SubPanel(root, "Reset Panel", "Shell.ResetProgress");
        var text = ShellUi.Text(body, "Confirmation", "Shell.ResetConfirm", 34f, Palette.Text, TextAlignment.MiddleCenter);
        text.Wrap = true;
        text.RectTransform.Stretch(40f, 200f, 40f, 20f);
        // OpenResetPanel hides this text and shows the confirm button; Reset swaps the two once
        // the player has confirmed.
        menu.resetRestartText = ShellUi.Text(body, "Restart", "Shell.ResetRestart", 34f, Palette.Warning, TextAlignment.MiddleCenter, bold: true);
        menu.resetRestartText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(800f, 80f), new Vector2(0.5f, 0f));
        menu.resetConfirm = ShellUi.Pill(body, "Confirm", "Shell.ResetProgress", Palette.Danger, 36f);
        menu.resetConfirm.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-210f, 40f), new Vector2(380f, 112f), new Vector2(0.5f, 0f));
        menu.resetConfirm.OnClick.AddListener(menu.Reset);
        var cancel = ShellUi.Pill(body, "Cancel", "Generic.Cancel", Palette.PanelBorder, 36f);
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(210f, 40f), new Vector2(380f, 112f), new Vector2(0.5f, 0f));
        cancel.OnClick.AddListener(menu.CloseResetPanel);
        menu.resetPanel = panel;
        panel.SetActive(false);
    }

    private static void BuildTextPanel(RectTransform root, OptionsMenu menu)
    {
        var (panel, body) = SubPanel(root, "Text Panel", null);
        // The title hangs on the frame, the body's parent. It is looked up before Content exists,
        // while SubPanel's title is the label to be found there.
        menu.textPanelTitle = body.SceneObject.Transform.Parent!.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        menu.textPanelContent = UiFactory.Label(body, "Content", string.Empty, 32f, Palette.Text, TextAlignment.UpperCenter);
        // FitTextPanel reads these margins and expects the content's parent to be the body and the
        // next one up the frame. The text gets 920 - 80 = 840 of width, and 170 below it keeps it
        // clear of the button, whose top is at 152.
        menu.textPanelContent.RectTransform.Stretch(40f, 170f, 40f, 10f);
        var back = ShellUi.Pill(body, "Back", "Generic.Close", Palette.Secondary, 36f);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 112f), new Vector2(0.5f, 0f));
        back.OnClick.AddListener(menu.CloseTextPanel);
        menu.textPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the dimmed overlay shared by the reset and text panels. It returns the holder, which
    /// the caller switches on and off, and the body, which starts 130 under the frame's top to
    /// leave room for the title.
    /// </summary>
    private static (SceneObject Panel, RectTransform Body) SubPanel(RectTransform root, string name, string? titleKey)
    {
        var holder = UiFactory.Element(root, name);
        holder.Stretch();
        var dim = UiFactory.Image(holder, "Blocker", Color.Black.WithAlpha(0.5f));
        dim.RectTransform.Stretch();
        var frame = UiFactory.Panel(holder, "Frame", Palette.PanelLight);
        // The height matches OptionsMenu.TextPanelMaxHeight; the text panel is refitted to its
        // content on opening, while the reset panel keeps this size.
        frame.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(920f, 760f));
        // Without a key the title starts empty, and OpenTextPanel writes it each time.
        var title = titleKey is null
            ? UiFactory.Label(frame, "Title", string.Empty, 48f, Palette.Text, TextAlignment.MiddleCenter)
            : ShellUi.Text(frame, "Title", titleKey, 48f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(820f, 80f), new Vector2(0.5f, 1f));
        var body = UiFactory.Element(frame, "Body");
        body.Stretch(0f, 0f, 0f, 130f);
        return (holder.SceneObject, body);
    }
}
