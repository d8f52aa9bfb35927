/*
 * Builds the menu's dialogs from UiKit pieces and leaves each one switched off. Each builder takes
 * the same path: DialogCover makes the dim layer, a card goes on it, the controls go on the card
 * with their click handlers, and the dialog is deactivated. The level selection and settings
 * builders store their dialog in the mainmenu object themselves, while the help and quit builders
 * return it for Build to store. DialogCover reads menu.FirstMenu, so the first menu must be built
 * and assigned before any of these run.
 */
using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The menu's dialogs: level selection, settings, help and quit.</summary>
public static partial class MenuScene
{
    // ----- level selection -----

    private static void BuildLevelSelection(SceneObject canvas, mainmenu menu)
    {
        var dialog = DialogCover(canvas, "LevelSelection", menu);
        var card = UiKit.Card(dialog.Transform, "LevelSelectionCard", 0.5f, 0.5f, 0, 10, 1000, 580, Palette.Navy).SceneObject;
        menu.selectionTitle = UiKit.Label(card.Transform, "LevelSelectionTitle", mainmenu.LevelsTitle, 50, Palette.Gold, TextAlign.Center, 0.5f, 0, 0, 22, 600, 70);
        CloseButton(card.Transform, "SelectionCloseButton", menu.closeBtn);

        const float slotW = 164, slotH = 180, gap = 26;
        // Centres five columns on the 1000-wide card: 5 * 164 + 4 * 26 = 924, which leaves a
        // margin of 38 on each side. A change to the card width, slotW or gap must keep this sum
        // below 1000.
        float left = (1000 - (5 * slotW + 4 * gap)) / 2f;
        // Level 1 has no lock, so both arrays hold one element fewer than there are levels and
        // start at level 2.
        var locks = new SceneObject[LevelCount - 1];
        var entries = new SceneObject[LevelCount - 1];
        for (int n = 1; n <= LevelCount; n++)
        {
            // Levels fill the grid row by row. Level 7 gives col 1 and row 1, so its slot starts
            // at x = 38 + 190 = 228 and y = 112 + 204 = 316.
            int col = (n - 1) % 5, row = (n - 1) / 5;
            var slot = UiKit.Placed<Panel>(card.Transform, $"Level{n}Slot", 0, 0, left + col * (slotW + gap), 112 + row * (slotH + 24), slotW, slotH);
            // The click handlers need a copy made in this pass: a lambda captures the variable n
            // itself, and once the loop ends every handler would see LevelCount + 1.
            int level = n;
            // The button's own caption is empty because the word and the number are separate
            // labels of different sizes, placed on it below.
            var entry = UiKit.Button(slot.Transform, $"Level{n}Button", "", 0, 0, 0, 0, slotW, slotH,
                Palette.Blue, Palette.BlueDark, 0, () => menu.levelSelectBtn(level));
            entry.CornerRadius = 18;
            UiKit.Label(entry.Transform, $"Level{n}Caption", "LEVEL", 24, Palette.Muted, TextAlign.Center, 0.5f, 0, 0, 16, slotW, 34);
            UiKit.Label(entry.Transform, $"Level{n}Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 76,
                Palette.Text, TextAlign.Center, 0.5f, 0.5f, 0, 14, slotW, 100);
            if (n == 1)
                continue;

            // The lock is a child of the slot, beside the entry button and not inside it, so
            // either can be switched without the other. As a blocking cover it takes the clicks
            // meant for the entry while it is active.
            var lockPanel = UiKit.Cover(slot.Transform, $"Level{n}Lock", Palette.Locked, blocking: true);
            lockPanel.CornerRadius = 18;
            UiKit.Label(lockPanel.Transform, $"Level{n}LockCaption", "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                22, Palette.Muted, TextAlign.Center, 0.5f, 0, 0, 12, slotW, 30);
            UiKit.Picture(lockPanel.Transform, $"Level{n}Padlock", MenuArt.Padlock, 0.5f, 0, 0, 44, 64, 64);
            UiKit.Button(lockPanel.Transform, UnlockButtonName(n), "WATCH AD", 0.5f, 1, 0, -14, 140, 46,
                Palette.Green, Palette.GreenDark, 22, () => menu.WatchAdFor(level));
            // Locks start hidden; the menu receives them below and decides from there which levels
            // are shut.
            lockPanel.SceneObject.SetActive(false);
            // Index 0 is level 2 and index 8 is level 10, so code that reads levelLock or levelss
            // must use level - 2.
            locks[n - 2] = lockPanel.SceneObject;
            entries[n - 2] = entry.SceneObject;
        }
        menu.unlockNotice = UiKit.Label(card.Transform, "LevelSelectionHint", "Clear a level to open the next one, or watch an advert to unlock it.",
            22, Palette.Muted, TextAlign.Center, 0.5f, 1, 0, -18, 900, 36);

        // Must come after the loop: BuildRecords finds each slot and its entry button by the names
        // given above, and treats both as present. Renaming "Level{n}Slot" or "Level{n}Button"
        // here means renaming it there too.
        BuildRecords(card, menu);
        menu.levelLock = locks;
        menu.levelss = entries;
        menu.selectionDailog = dialog;
        dialog.SetActive(false);
    }

    // ----- settings, help, quit -----

    private static void BuildSettings(SceneObject canvas, mainmenu menu)
    {
        var dialog = DialogCover(canvas, "SettingsDialog", menu);
        var card = UiKit.Card(dialog.Transform, "SettingsCard", 0.5f, 0.5f, 0, 0, 1180, 560, Palette.Navy).SceneObject;
        UiKit.Label(card.Transform, "SettingsTitle", "SETTINGS", 50, Palette.Gold, TextAlign.Center, 0.5f, 0, 0, 22, 500, 70);
        CloseButton(card.Transform, "SettingsCloseButton", menu.closeBtn);

        // The starting picture is the same sprite as the row's first state, so the switch opens
        // showing "On" with the matching words. The menu keeps the returned switch object, not the
        // whole row.
        menu.sound = SettingRow(card, "Sound", "Sound", 130, MenuArt.SoundOn, menu.SondONOFF,
            MenuArt.SoundOn, "On", MenuArt.SoundOff, "Off");
        menu.Control = SettingRow(card, "Control", "Steering", 250, MenuArt.Tilt, menu.ChangeControl,
            MenuArt.Tilt, "Tilt the phone", MenuArt.Buttons, "On-screen buttons");
        UiKit.Button(card.Transform, "SettingsDoneButton", "DONE", 0.5f, 1, 0, -30, 240, 72, Palette.Orange, Palette.OrangeDark, 34, menu.closeBtn);
        menu.settingsDialog = dialog;
        dialog.SetActive(false);
    }

    /// <summary>A settings row: a name on the left, the switch (button and picture on one object) and its words on the right.</summary>
    private static SceneObject SettingRow(SceneObject card, string key, string title, float y, Sprite sprite, Action toggle,
        Sprite first, string firstText, Sprite second, string secondText)
    {
        UiKit.Label(card.Transform, key + "Label", title, 38, Palette.Text, TextAlign.Left, 0, 0, 60, y, 240, 80);
        // The row is 80 high and the switch 64, so an offset of 8 centres it against the labels on
        // both sides.
        var sw = UiKit.Button(card.Transform, key + "Switch", "", 0, 0, 300, y + 8, 160, 64, Palette.SlateDark, Palette.SlateDark, 0, toggle);
        sw.CornerRadius = 32;
        // The picture sits on the button's own object and copies its layout once, here. Code that
        // moves or resizes the switch later has to change both components.
        var image = sw.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Anchor = sw.Anchor;
        image.Pivot = sw.Pivot;
        image.Offset = sw.Offset;
        image.Size = sw.Size;
        var words = UiKit.Label(card.Transform, key + "State", firstText, 30, Palette.Muted, TextAlign.Left, 0, 0, 484, y, 220, 80);
        // Ties each sprite to its wording: first goes with firstText and second with secondText.
        // Swapping one pair without the other would put the wrong words beside the picture.
        var c = sw.SceneObject.AddComponent<MenuSwitchCaption>();
        c.image = image;
        c.label = words;
        c.first = first;
        c.firstText = firstText;
        c.second = second;
        c.secondText = secondText;
        return sw.SceneObject;
    }

    private static SceneObject BuildHelp(SceneObject canvas, mainmenu menu)
    {
        var dialog = DialogCover(canvas, "HelpPanel", menu);
        var card = UiKit.Card(dialog.Transform, "HelpCard", 0.5f, 0.5f, 0, 0, 940, 560, Palette.Navy).SceneObject;
        UiKit.Label(card.Transform, "HelpTitle", "HOW TO PLAY", 50, Palette.Gold, TextAlign.Center, 0.5f, 0, 0, 22, 600, 70);
        CloseButton(card.Transform, "HelpCloseButton", menu.closeBtn);
        string[] lines =
        {
            "Raise the height (W / S, or the slider) to take off, lower it to land.",
            "Arrow keys steer; so do a gamepad and the on-screen buttons.",
            "Fly through the rings or destroy the enemy cars,",
            "then park in the level's parking zone to win.",
            "Water, a crash in the air or a ruined city loses the level.",
            "Rings and destroyed enemies earn coins: buy new cars in the garage.",
            "CHASE mode: hunt enemy cars, helicopters and tanks, pass the rings.",
        };
        // The two help pages are clear, non-blocking layers over the same card. The title and the
        // close button belong to the card itself, so they stay in place whichever page is on.
        var rules = UiKit.Cover(card.Transform, "HelpRulesPage", Color.Clear, blocking: false).SceneObject;
        for (int i = 0; i < lines.Length; i++)
        {
            // Lines are 50 apart from y = 100, so the seventh starts at 400 and ends at 448.
            // Another line moves the text closer to the button at the foot of the page.
            UiKit.Label(rules.Transform, "HelpLine" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), lines[i], 28,
                Palette.Text, TextAlign.Left, 0, 0, 60, 100 + i * 50, 840, 48);
        }
        var keys = BuildControlsPage(card.Transform);
        keys.SetActive(false);
        // The page switcher must exist before the two buttons below, because their handlers are
        // bound to this instance.
        var pages = card.AddComponent<MenuHelpPages>();
        pages.rules = rules;
        pages.controls = keys;
        // Each button lives on the page it leaves, so it disappears with that page and only the
        // way to the other page is on view.
        UiKit.Button(rules.Transform, HelpControlsButton, "DESKTOP CONTROLS", 0.5f, 1, 0, -22, 420, 60, Palette.Orange, Palette.OrangeDark, 30,
            pages.ShowControls);
        UiKit.Button(keys.Transform, HelpRulesButton, "BACK TO THE RULES", 0.5f, 1, 0, -22, 420, 60, Palette.Orange, Palette.OrangeDark, 30,
            pages.ShowRules);
        dialog.SetActive(false);
        return dialog;
    }

    public const string HelpControlsButton = "HelpControlsButton";
    public const string HelpRulesButton = "HelpRulesButton";

    /// <summary>
    /// The desktop's controls, by device: what the keyboard, the mouse and a gamepad do, as written for the
    /// default bindings; the page says them in the player's own (<see cref="FollowBindings"/>).
    /// </summary>
    public static readonly IReadOnlyList<(string device, string line)> DesktopControls = new[]
    {
        ("KEYBOARD", "W / S, PageUp / PageDown or Space / Enter: height up / down (take off, land)"),
        ("", "Arrow keys: drive; in the air, Left / Right steer and Up / Down push"),
        ("", "X: fire     R: next weapon     Shift: handbrake     Q / E: tilt (tilt steering)     F: the MODE button"),
        ("", "Esc: pause, back     Tab, Enter: menus     F11: full screen     F12: screenshot"),
        ("MOUSE", "Click the on-screen buttons; drag the height slider on the right"),
        ("", "They hide while you play with keys or a gamepad, and come back at the first click"),
        ("GAMEPAD", "Stick or d-pad: steer and push     A / Y: height up / down"),
        ("", "X: handbrake     B: back, pause"),
        ("", "Take off by raising the height, land by lowering it to the ground."),
    };

    private static SceneObject BuildControlsPage(Transform card)
    {
        var page = UiKit.Cover(card, "HelpControlsPage", Color.Clear, blocking: false).SceneObject;
        for (int i = 0; i < DesktopControls.Count; i++)
        {
            var (device, line) = DesktopControls[i];
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            float y = 96 + i * 46;
            // An empty device means the line continues the device above it, so the heading is left
            // out. With the present table only HelpDevice1, HelpDevice5 and HelpDevice7 exist,
            // while HelpKeys runs from 1 to 9.
            if (device.Length > 0)
                UiKit.Label(page.Transform, "HelpDevice" + n, device, 22, Palette.Gold, TextAlign.Left, 0, 0, 40, y, 140, 44);
            // Only the line is passed to FollowBindings; the device heading stays as written.
            FollowBindings.On(UiKit.Label(page.Transform, "HelpKeys" + n, line, 22, Palette.Text, TextAlign.Left, 0, 0, 180, y, 740, 44));
        }
        return page;
    }

    private static SceneObject BuildQuitDialog(SceneObject canvas, mainmenu menu)
    {
        var dialog = DialogCover(canvas, "QuitDialog", menu);
        var card = UiKit.Card(dialog.Transform, "QuitCard", 0.5f, 0.5f, 0, 0, 620, 300, Palette.Navy).SceneObject;
        UiKit.Label(card.Transform, "QuitTitle", "Leave the game?", 46, Palette.Text, TextAlign.Center, 0.5f, 0, 0, 40, 560, 80);
        // YES and NO are 220 wide and stand 130 to either side of the centre, which leaves a gap
        // of 40 between them.
        UiKit.Button(card.Transform, "YesQuitButton", "YES", 0.5f, 1, -130, -44, 220, 84, Palette.Red, Palette.RedDark, 40, menu.yesQuit);
        UiKit.Button(card.Transform, "NoQuitButton", "NO", 0.5f, 1, 130, -44, 220, 84, Palette.Teal, Palette.TealDark, 40, menu.noQuit);
        dialog.SetActive(false);
        return dialog;
    }


    /// <summary>A dialog's dim cover, taking every click; shut nearly opaque while the first menu is on too.</summary>
    private static SceneObject DialogCover(SceneObject canvas, string name, mainmenu menu)
    {
        var panel = UiKit.Cover(canvas.Transform, name, Palette.Dim, blocking: true);
        var cover = panel.SceneObject.AddComponent<MenuDialogCover>();
        cover.cover = panel;
        // Copies the reference held at this moment; assigning menu.FirstMenu later would not reach
        // covers that are already built.
        cover.firstMenu = menu.FirstMenu;
        return panel.SceneObject;
    }

    /// <summary>A round close button in the top right corner of a card.</summary>
    private static Button CloseButton(Transform card, string name, Action click) =>
        UiKit.Button(card, name, "X", 1, 0, -18, 18, 60, 60, Palette.Red, Palette.RedDark, 30, click);
}
