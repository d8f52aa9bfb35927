using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// The settings dialog as a desktop settings screen: five pages (GAME, CONTROLS, DISPLAY, SOUND,
/// ACCESSIBILITY) behind tabs, every value a button that shows it in words and steps to the next one, the
/// volume sliders with their percent, the key bindings (<see cref="ControlsPage"/>), and Esc (or a gamepad's B)
/// closing the dialog as its close button does. The game's own rows, steering and sound, keep their switches,
/// texts and stored keys and sit on the GAME and SOUND pages. Each change is stored at once, and every value
/// shown follows what is stored, also when it changed elsewhere (F11 switching full screen).
/// </summary>
public class MenuDesktopSettings : Component
{
    /// <summary>The menu's settings card, where the pages go.</summary>
    public const string CardName = "SettingsCard";

    /// <summary>The card's close button: the tabs follow it, so the keyboard reaches them next.</summary>
    public const string CloseButtonName = "SettingsCloseButton";

    public const float CardWidth = 1200, CardHeight = 660;

    /// <summary>The SOUND page's own sound switch, beside the game's on the GAME page: both flip "Sound".</summary>
    public const string SoundOnOffName = "SoundOnOffSwitch";

    /// <summary>Where a page's rows begin and how far apart they stand, in card units.</summary>
    public const float RowsTop = 150, RowStep = 66;

    private const float TitleX = 90, ValueX = 560, ValueWidth = 330, RowHeight = 54;

    // ----- set by Build -----
    public Slider effects = null!;
    public Slider music = null!;
    public Button fullscreen = null!;
    public Button pauseInBackground = null!;
    public Button ghost = null!;
    public Button[] tabs = [];
    public SceneObject[] pages = [];
    public mainmenu? menu;

    private readonly List<(ChoiceSetting Setting, Button Button, Text Caption)> choices = [];
    private int[] shownChoices = [];
    private Button soundOnOff = null!;
    private Text soundOnOffWords = null!;
    private int shownSound = int.MinValue;
    private Text effectsWords = null!;
    private Text musicWords = null!;
    private int shownEffects = -1, shownMusic = -1;
    private bool shown;

    /// <summary>The page on show.</summary>
    public SettingsPage Page { get; private set; }

    /// <summary>The tab's name for each page, as its button says it.</summary>
    public static string TabWords(SettingsPage page) => page switch
    {
        SettingsPage.Game => "GAME",
        SettingsPage.Controls => "CONTROLS",
        SettingsPage.Display => "DISPLAY",
        SettingsPage.Sound => "SOUND",
        _ => "ACCESSIBILITY",
    };

    /// <summary>The name of a page's tab button ("SettingsTabDisplay").</summary>
    public static string TabName(SettingsPage page) => "SettingsTab" + page;

    /// <summary>The name of a choice setting's button: its key without "desktop.", capitalised, then "Switch".</summary>
    public static string SwitchName(ChoiceSetting setting) => RowName(setting) + "Switch";

    /// <summary>
    /// Builds the pages on the settings card: tabs right after the close button, the pages after them, the
    /// game's rows moved onto their pages, DONE last (drawn and reached by Tab in that order).
    /// </summary>
    public static MenuDesktopSettings Build(SceneObject card)
    {
        var rows = card.AddComponent<MenuDesktopSettings>();
        rows.menu = card.Engine.FindFirstComponent<mainmenu>();
        if (card.GetComponent<Panel>() is { } panel)
            panel.Size = new System.Numerics.Vector2(CardWidth, CardHeight);
        Replace(card, "SettingsTitle", t => t.Place(0.5f, 0, 0, 12, 500, 64), t => ((Text)t).FontSize = 44);
        Replace(card, CloseButtonName, t => t.Place(1, 0, -16, 14, 56, 56));
        Replace(card, "SettingsDoneButton", t => t.Place(0.5f, 1, 0, -14, 240, 60));

        var old = card.Transform.Children.ToHashSet();
        rows.BuildTabsAndPages(card);
        var made = card.Transform.Children.Where(c => !old.Contains(c)).ToList();
        int at = card.Transform.Find(CloseButtonName)?.SiblingIndex + 1 ?? card.Transform.ChildCount;
        foreach (var child in made)
            child.SetSiblingIndex(at++);
        rows.ShowPage(SettingsPage.Game);
        return rows;
    }

    private static void Replace(SceneObject card, string name, Action<Widget> place, Action<Widget>? more = null)
    {
        if (card.Transform.Find(name)?.SceneObject.GetComponent<Widget>() is { } w)
        {
            place(w);
            more?.Invoke(w);
        }
    }

    private void BuildTabsAndPages(SceneObject card)
    {
        var all = Enum.GetValues<SettingsPage>();
        const float tabW = 206, tabH = 48, gap = 12;
        float left = (CardWidth - (all.Length * tabW + (all.Length - 1) * gap)) / 2f;
        tabs = new Button[all.Length];
        pages = new SceneObject[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var page = all[i];
            tabs[i] = UiKit.Button(card.Transform, TabName(page), TabWords(page), 0, 0, left + i * (tabW + gap), 80, tabW, tabH,
                Palette.SlateDark, Palette.Slate, 24, () => ShowPage(page));
        }
        var rule = UiKit.Placed<Panel>(card.Transform, "SettingsTabRule", 0, 0, 40, 136, CardWidth - 80, 2);
        rule.Color = Palette.SlateDark;
        for (int i = 0; i < all.Length; i++)
            pages[i] = UiKit.Cover(card.Transform, "SettingsPage" + all[i], Color.Clear, blocking: false).SceneObject;

        // The game's own switches stay on the page the dialog opens with.
        var game = pages[(int)SettingsPage.Game].Transform;
        MoveGameRow(card, game, "Control", RowsTop);
        MoveGameRow(card, game, "Sound", RowsTop + 72);
        ChoiceRow(game, Settings.Language, RowsTop + 160);
        ChoiceRow(game, Settings.CameraDistance, RowsTop + 160 + RowStep);
        pauseInBackground = ChoiceRow(game, Settings.PauseInBackground, RowsTop + 160 + RowStep * 2);
        ghost = ChoiceRow(game, Settings.Ghost, RowsTop + 160 + RowStep * 3);

        var display = pages[(int)SettingsPage.Display].Transform;
        fullscreen = ChoiceRow(display, Settings.Fullscreen, RowsTop);
        ChoiceRow(display, Settings.FrameCap, RowsTop + RowStep);
        ChoiceRow(display, Settings.Vsync, RowsTop + RowStep * 2);
        ChoiceRow(display, Settings.FrameCounter, RowsTop + RowStep * 3);
        ChoiceRow(display, Settings.UiScale, RowsTop + RowStep * 4);
        ChoiceRow(display, Settings.DynamicResolution, RowsTop + RowStep * 5);

        var sound = pages[(int)SettingsPage.Sound].Transform;
        UiKit.Label(sound, SoundOnOffName + "Label", "Sound", 30, Palette.Text, TextAlign.Left, 0, 0, TitleX, RowsTop - 6, 440, RowHeight + 12);
        soundOnOff = UiKit.Button(sound, SoundOnOffName, "ON", 0, 0, ValueX, RowsTop, ValueWidth, RowHeight,
            Palette.Green, Palette.GreenDark, 26, () => menu?.SondONOFF());
        soundOnOffWords = soundOnOff.Transform.Find(SoundOnOffName + "Caption")!.SceneObject.GetComponent<Text>()!;
        (effects, effectsWords) = Volume(sound, "Effects", "Effects volume", RowsTop + RowStep * 1.5f, EffectsChanged);
        (music, musicWords) = Volume(sound, "Music", "Music volume", RowsTop + RowStep * 2.5f, MusicChanged);

        var access = pages[(int)SettingsPage.Accessibility].Transform;
        ChoiceRow(access, Settings.ColourBlindMarks, RowsTop);
        ChoiceRow(access, Settings.LessFlashing, RowsTop + RowStep);
        UiKit.Label(access, "AccessibilityNote", "Colour-blind-safe marks tell every mark apart by its shape as well as its colour; " +
            "less flashing dims explosions and lights.", 22, Palette.Muted, TextAlign.Left, 0, 0, TitleX, RowsTop + RowStep * 2.2f,
            CardWidth - 2 * TitleX, 60);

        ControlsPage.Build(pages[(int)SettingsPage.Controls]);
        shownChoices = new int[choices.Count];
    }

    /// <summary>Moves one of the game's rows (its name, its switch and the switch's words) onto a page.</summary>
    private static void MoveGameRow(SceneObject card, Transform page, string key, float y)
    {
        void Move(string suffix, float x, float dy, float w, float h)
        {
            if (card.Transform.Find(key + suffix) is not { } t)
                return;
            t.SetParent(page, false);
            // The switch is a button and a picture on one object: both move.
            var widgets = new List<Widget>();
            t.SceneObject.GetComponents(widgets);
            foreach (var widget in widgets)
            {
                widget.Offset = new System.Numerics.Vector2(x, y + dy);
                widget.Size = new System.Numerics.Vector2(w, h);
            }
            if (t.SceneObject.GetComponent<Text>() is { } text)
                text.FontSize = suffix == "Label" ? 30 : 26;
        }
        Move("Label", TitleX, -6, 420, 72);
        Move("Switch", ValueX, 0, 160, 60);
        Move("State", ValueX + 180, -6, 300, 72);
    }

    private Button ChoiceRow(Transform page, ChoiceSetting setting, float y)
    {
        string name = RowName(setting);
        UiKit.Label(page, name + "Label", setting.Title, 30, Palette.Text, TextAlign.Left, 0, 0, TitleX, y - 6, 440, RowHeight + 12);
        var button = UiKit.Button(page, name + "Switch", setting.Words(setting.Default), 0, 0, ValueX, y, ValueWidth, RowHeight,
            Palette.SlateDark, Palette.Slate, 26, () => Step(setting));
        var caption = button.Transform.Find(name + "SwitchCaption")!.SceneObject.GetComponent<Text>()!;
        choices.Add((setting, button, caption));
        return button;
    }

    private (Slider, Text) Volume(Transform page, string key, string title, float y, Action<float> changed)
    {
        UiKit.Label(page, key + "Label", title, 30, Palette.Text, TextAlign.Left, 0, 0, TitleX, y - 6, 400, RowHeight + 12);
        var slider = UiKit.Placed<Slider>(page, key + "Slider", 0, 0, ValueX, y + 12, ValueWidth, 30);
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillColor = Palette.Teal;
        slider.ValueChanged += changed;
        // Keys reach the volume through a button either side, a tenth a press.
        UiKit.Button(page, key + "Down", "-", 0, 0, ValueX - 80, y + 2, 52, 50, Palette.Blue, Palette.BlueDark, 30,
            () => Nudge(slider, -0.1f));
        UiKit.Button(page, key + "Up", "+", 0, 0, ValueX + ValueWidth + 28, y + 2, 52, 50, Palette.Blue, Palette.BlueDark, 30,
            () => Nudge(slider, 0.1f));
        var words = UiKit.Label(page, key + "Value", "100 %", 26, Palette.Muted, TextAlign.Left, 0, 0, ValueX + ValueWidth + 96, y - 6,
            110, RowHeight + 12);
        return (slider, words);
    }

    private static void Nudge(Slider slider, float by) =>
        slider.Value = Math.Clamp(MathF.Round((slider.Value + by) * 10f) / 10f, slider.MinValue, slider.MaxValue);

    private static string RowName(ChoiceSetting setting)
    {
        var key = setting.Key[(setting.Key.LastIndexOf('.') + 1)..];
        return char.ToUpperInvariant(key[0]) + key[1..];
    }

    /// <summary>Shows one page and marks its tab.</summary>
    public void ShowPage(SettingsPage page)
    {
        Page = page;
        for (int i = 0; i < pages.Length; i++)
        {
            bool on = i == (int)page;
            pages[i].SetActive(on);
            tabs[i].Color = on ? Palette.Orange : Palette.SlateDark;
            tabs[i].PressedColor = on ? Palette.OrangeDark : Palette.Slate;
        }
    }

    protected override void OnActivated() => Show();

    protected override void OnFirstFrame() => Show();

    protected override void OnDeactivated() => KeyRouter.Of(SceneObject.Engine).EndCapture();

    /// <summary>Puts the stored settings on the widgets, without storing anything.</summary>
    private void Show()
    {
        shown = false;
        effects.Value = DesktopSettings.EffectsVolume;
        music.Value = DesktopSettings.MusicVolume;
        Array.Fill(shownChoices, -1);
        shownSound = shownEffects = shownMusic = int.MinValue;
        Refresh();
        shown = true;
    }

    protected override void OnFrame()
    {
        Refresh();
        var engine = SceneObject.Engine;
        // While a new key is awaited the game sees no keys, so this Esc is one that closes.
        if (engine.Input.WentDown(Key.Escape) && menu != null)
            menu.closeBtn();
    }

    /// <summary>Every value in words, as stored now; only what changed is written again.</summary>
    private void Refresh()
    {
        var settings = PlayerSettings.Of(SceneObject.Engine);
        for (int i = 0; i < choices.Count; i++)
        {
            var (setting, button, caption) = choices[i];
            int choice = settings.Choice(setting);
            if (choice == shownChoices[i])
                continue;
            shownChoices[i] = choice;
            caption.Content = setting.Words(choice);
            bool onOff = setting.Count == 2 && setting.Words(1) == "ON";
            bool on = onOff && choice == 1;
            button.Color = on ? Palette.Green : onOff ? Palette.SlateDark : Palette.Blue;
            button.PressedColor = on ? Palette.GreenDark : onOff ? Palette.Slate : Palette.BlueDark;
        }
        int sound = SceneObject.Engine.Prefs.GetInt(PrefKeys.Sound);
        if (sound != shownSound)
        {
            shownSound = sound;
            soundOnOffWords.Content = sound switch { 0 => "ON", 1 => "OFF", _ => "as stored" };
            soundOnOff.Color = sound == 0 ? Palette.Green : Palette.SlateDark;
            soundOnOff.PressedColor = sound == 0 ? Palette.GreenDark : Palette.Slate;
        }
        int e = Percent(DesktopSettings.EffectsVolume), m = Percent(DesktopSettings.MusicVolume);
        if (e != shownEffects)
            effectsWords.Content = Words(shownEffects = e);
        if (m != shownMusic)
            musicWords.Content = Words(shownMusic = m);
    }

    private static int Percent(float fraction) => (int)MathF.Round(fraction * 100f);

    private static string Words(int percent) =>
        percent == 0 ? "OFF" : percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>The next value; shown at once, so a keyboard highlight put back after the press keeps the new colour.</summary>
    public void Step(ChoiceSetting setting)
    {
        PlayerSettings.Of(SceneObject.Engine).Step(setting);
        Refresh();
    }

    public void EffectsChanged(float value)
    {
        if (shown)
            DesktopSettings.SetVolume(PrefKeys.EffectsVolume, value);
    }

    public void MusicChanged(float value)
    {
        if (shown)
            DesktopSettings.SetVolume(PrefKeys.MusicVolume, value);
    }

    public void ToggleFullscreen() => Step(Settings.Fullscreen);

    public void TogglePauseInBackground() => Step(Settings.PauseInBackground);

    public void ToggleGhost() => Step(Settings.Ghost);
}
