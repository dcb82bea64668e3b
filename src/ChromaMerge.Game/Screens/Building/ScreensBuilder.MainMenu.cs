/*
 * Builds the start screen as one canvas: backdrop, logo, title, best score and buttons, then the
 * settings, daily and records windows as later children of the same root. The menu component goes
 * on after the buttons, so four of their handlers reach it through a captured variable. The
 * settings window works the other way round: its component comes first, its buttons bind straight
 * to it, and its picture and animation fields are filled at the end. Two small helpers draw the
 * logo from a table of blocks and place the version text inside the settings panel.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Screens.Buttons;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string GameTitle = "Chroma Merge";

    public const string VersionLineName = "VersionLine";

    /// <summary>
    /// A block is 2 units smaller than the pitch, which leaves a thin gap between neighbours.
    /// </summary>
    private const float LogoBlock = 58f;
    private const float LogoPitch = 60f;

    // The logo: two linked pairs and a trio of blocks, as they sit on the board.
    private static readonly (int Column, int Row, int Jewel)[] LogoBlocks =
    [
        (0, 1, 0), (1, 1, 0), (2, 1, 1), (3, 1, 3),
        (0, 0, 2), (1, 0, 1), (2, 0, 1), (3, 0, 3),
    ];

    /// <summary>The start screen: logo, title, best score, Play and Settings, with the settings window over it.</summary>
    private static MainMenuGUI BuildMainMenu(World world, ScreensSection screens, LinksSection links)
    {
        var root = Canvas(world, MainMenuGUIName, MainMenuSortingOrder);
        // The click handlers below capture this variable, not its value, so they see the component
        // once it is assigned near the end. Until then the null-conditional calls make a press do
        // nothing.
        MainMenuGUI? menu = null;

        Solid(Fill(root, "Backdrop"), UiPalette.MenuBackdrop);
        BuildLogo(root, new Vector2(0f, 250f));
        Label(root, "Title", GameTitle, 58, UiPalette.Text, new Vector2(0f, 112f), new Vector2(520f, 76f), bold: true, shadow: true);
        Label(root, "Tagline", "Link the colours. Merge the blocks.", 21, UiPalette.SoftText, new Vector2(0f, 62f), new Vector2(520f, 30f));

        Label(root, "BestLabel", "BEST", 16, UiPalette.SoftText, new Vector2(0f, -4f), new Vector2(300f, 22f));
        var best = Label(root, "BestText", string.Empty, 34, UiPalette.Gold, new Vector2(0f, -38f), new Vector2(300f, 44f),
            bold: true, shadow: true);
        // The label starts empty and gets its text at run time, through the component added here.
        best.Object.AddComponent<HighscoreText>(h => h.incrementDelay = screens.HighscoreIncrementDelay);

        // Play is the one button kept in a variable, because the key handling below needs it as
        // the default.
        var play = PillButton(root, PlayButtonName, "\u25B6  PLAY", UiPalette.Accent, new Vector2(0f, -140f), new Vector2(320f, 96f), 40,
            () => menu?.OnPlayButtonClick());
        // The four smaller buttons form two columns at x -104 and 104. At 196 wide, their inner
        // edges stand at -6 and 6, a gap of 12, so a wider button has to move outwards too.
        PillButton(root, DailyButtonName, "\u2605  DAILY", UiPalette.Accent, new Vector2(-104f, -246f), new Vector2(196f, 78f), 24,
            () => menu?.OnDailyButtonClick());
        PillButton(root, RecordsButtonName, "RECORDS", UiPalette.Accent, new Vector2(104f, -246f), new Vector2(196f, 78f), 24,
            () => menu?.OnRecordsButtonClick());
        PillButton(root, SettingsButtonName, "SETTINGS", UiPalette.Secondary, new Vector2(-104f, -336f), new Vector2(196f, 70f), 22,
            () => menu?.OnSettingsButtonClick());
        // This handler is static and needs no menu instance, so it is passed directly instead of
        // through a lambda.
        PillButton(root, HelpButtonName, "HOW TO PLAY", UiPalette.Secondary, new Vector2(104f, -336f), new Vector2(196f, 70f), 20,
            GUIManager.ShowTutorialGUI);

        // Anchored to the bottom, so the 46 is measured up from the screen's lower edge and the
        // hint stays there at any canvas height.
        Label(root, "Hint", "Drag shapes onto the board \u00B7 join colours to merge them", 17, UiPalette.SoftText with { A = 0.8f },
            new Vector2(0f, 46f), new Vector2(520f, 26f), anchor: Bottom);

        // The windows come after the menu's own widgets because later children draw over earlier
        // ones. Anything added to the root below this point would cover an open window.
        BuildSettingsWindow(root, screens, links);
        BuildDailyWindow(root, screens.WindowShowAnimationDuration);
        BuildRecordsWindow(root, screens.WindowShowAnimationDuration);
        menu = root.AddComponent<MainMenuGUI>();
        root.AddComponent<KeyTarget>(k =>
        {
            // No cancel button is set here, unlike in the settings window, which has Close to fall
            // back on.
            k.order = MainMenuSortingOrder;
            k.defaultButtons = [play];
        });
        return menu;
    }

    private static void BuildLogo(SceneObject parent, Vector2 position)
    {
        // The box is four pitches by two, 240 by 120. The glow is larger and is added first, so it
        // lies behind the blocks and spills out around them.
        var logo = Element(parent, "Logo", position, new Vector2(4f * LogoPitch, 2f * LogoPitch));
        Picture(Element(logo, "Glow", Vector2.Zero, new Vector2(520f, 300f)), UiSprites.Glow, UiPalette.Accent with { A = 0.35f });
        foreach (var (column, row, jewel) in LogoBlocks)
        {
            // Subtracting 1.5 and 0.5 centres the four columns and two rows on the logo. Columns
            // land at x -90, -30, 30 and 90, and rows at y -30 and 30, so row 1 is the upper one.
            var at = new Vector2((column - 1.5f) * LogoPitch, (row - 0.5f) * LogoPitch);
            var block = Element(logo, $"Block_{column}_{row}", at, new Vector2(LogoBlock, LogoBlock));
            // The order of the three pictures matters: shadow, body, gloss, each over the one
            // before. The shadow is 72.5 wide and sits 4 lower, so it shows around the body's
            // edges.
            Picture(Element(block, "Shadow", new Vector2(0f, -4f), new Vector2(LogoBlock * 1.25f, LogoBlock * 1.25f)),
                UiSprites.Shadow, new Color(0f, 0f, 0f, 0.6f));
            // The jewel number indexes the palette directly, without wrapping. The table uses 0 to
            // 3, so the palette needs at least four jewels.
            Picture(Element(block, "Body", Vector2.Zero, new Vector2(LogoBlock, LogoBlock)), UiSprites.Block, UiPalette.Jewels[jewel]);
            Picture(Element(block, "Gloss", Vector2.Zero, new Vector2(LogoBlock, LogoBlock)), UiSprites.BlockHighlight, Color.White);
        }
    }

    /// <summary>The game's version in small type along the bottom edge of the settings panel, under the close button.</summary>
    private static void BuildVersionLine(SceneObject panel)
    {
        // The position is derived from the panel's height, so the panel must already have its
        // size. At 600 high the text is centred at -280 and its top reaches -269, just under the
        // close button's lower edge at -261.
        var height = panel.GetComponent<RectTransform>()!.SizeDelta.Y;
        Label(panel, VersionLineName, $"Version {panel.World.Services.App.Version}", 15, UiPalette.SoftText with { A = 0.75f },
            new Vector2(0f, -height / 2f + 20f), new Vector2(380f, 22f));
    }

    /// <summary>A popup window with the sound switch (a filled knob with sound, an empty ring without) and the links.</summary>
    private static void BuildSettingsWindow(SceneObject menu, ScreensSection screens, LinksSection links)
    {
        var root = Fill(menu, SettingsWindowName);
        // Switched off before the component is added, and still off while the fields below are
        // filled in.
        root.SetActive(false);
        // Created before the buttons, since their handlers are bound to this instance directly.
        var window = root.AddComponent<SettingsWindow>();

        var overlay = Solid(Fill(root, "Overlay"), new Color(0f, 0f, 0.02f, 0.62f));
        var panel = Element(root, "Panel", Vector2.Zero, new Vector2(420f, 600f));
        Sliced(panel, UiSprites.Panel, UiPalette.Card);
        Label(panel, "Title", "Settings", 38, UiPalette.Text, new Vector2(0f, 236f), new Vector2(380f, 52f), bold: true, shadow: true);

        // The switch shows the sound state as it is at build time. Its button and label go to the
        // window below, which has to update them afterwards.
        var (soundButton, label) = SoundSwitch(panel, new Vector2(0f, 140f), window.OnSoundButtonClick);

        PillButton<RateButton>(panel, RateButtonName, "\u2605  RATE THE GAME", UiPalette.Secondary, new Vector2(0f, 44f),
            new Vector2(300f, 64f), 22);
        // This button, Privacy, Community and Website form a two-by-two grid at x -78 and 78, y
        // -36 and -116. Privacy is built separately but has to keep the upper right place.
        PillButton<EmailButton>(panel, ContactButtonName, "CONTACT US", UiPalette.Secondary, new Vector2(-78f, -36f), new Vector2(146f, 64f), 18,
            e => e.emailAddress = links.ContactEmail);
        BuildPrivacyEntry(panel, window);
        PillButton<FacebookButton>(panel, CommunityButtonName, "COMMUNITY", UiPalette.Secondary, new Vector2(-78f, -116f),
            new Vector2(146f, 64f), 18, f => f.facebookPageUrl = links.CommunityPageUrl);
        PillButton<UrlOpenButton>(panel, WebsiteButtonName, "WEBSITE", UiPalette.Secondary, new Vector2(78f, -116f), new Vector2(146f, 64f), 18,
            u => u.urlToOpen = links.WebsiteUrl);

        var close = PillButton(panel, CloseButtonName, "CLOSE", UiPalette.Accent, new Vector2(0f, -222f), new Vector2(220f, 78f), 26,
            window.OnExitButtonClick);
        BuildAccessSwitches(panel, close);
        BuildVersionLine(panel);

        // The window gets the panel, not the full-screen root, so the panel and the overlay behind
        // it can be handled apart.
        window.window = panel.GetComponent<RectTransform>();
        window.backgroundOverlay = overlay;
        window.showAnimationDuration = screens.WindowShowAnimationDuration;
        // These must be the same two sprites the sound switch picks from when it is built, or the
        // icon would change shape at its first update.
        window.musicON = UiSprites.Circle;
        window.musicOFF = UiSprites.Ring;
        window.soundButton = soundButton;
        window.soundLabel = label;
        root.AddComponent<KeyTarget>(k =>
        {
            k.order = SettingsSortingOrder;
            // Close is both the default and the cancel button, so either key action leaves the
            // window.
            k.defaultButtons = [close];
            k.cancelButton = close;
        });
    }
}
