/*
 * Builds the grown-ups' panels from code and hands their objects to the handlers found on the hub,
 * which own the behaviour; nothing here reacts to a press. Build goes panel by panel, and each
 * builder makes a sliding panel with a centred frame, fills the frame through the small shared
 * helpers, and stores the results in its handler's fields. A panel whose handler is missing is
 * skipped. Buttons that come in rows are appended to the handler's lists without clearing them, so
 * building twice for one hub would leave both sets in the lists.
 */
using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>
/// The grown-ups' panels on the overlay canvas: settings, the rating dialog and, above both, the parental gate. Every
/// target is at least 96 px and every word at least 32 px, in the player's language.
/// </summary>
public static class GrownUpsPanelBuilder
{
    public const float KeySize = 112, KeyGap = 22, SlotWidth = 100, SlotHeight = 120, IconSize = 104;
    static readonly Color Outline = Color.FromHex("#3B2348");
    const string TitleFont = "Comfortaa-Bold", TextFont = "Andika-Bold";

    public static void Build(World world, SceneObject canvas, SceneObject hub)
    {
        var sprites = SpriteLibrary.Of(world);
        Sprite? Art(string name) => sprites.LoadSprite("Sprites/UI/" + name + ".svg");
        // The order of these calls is the stacking order, later siblings lying above earlier ones.
        // The gate goes last because it must cover whichever panel asked for it.
        BuildSettings(canvas, hub.GetComponent<SettingsHandler>(), Art);
        BuildRateUs(canvas, hub.GetComponent<RateUsDialogHandler>(), Art);
        PlayTimePage.Build(canvas, hub.GetComponent<PlayTimeHandler>(), Art);
        BuildGate(canvas, hub.GetComponent<ParentalGateHandler>(), Art);
    }

    static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        parent.World.CreateObject(name, parent).AddComponent<RectTransform>().Place(anchor, size, position).SceneObject;

    /// <summary>
    /// Positions are offsets from the middle of the parent, with Y growing upwards, so a child
    /// keeps its place in the frame wherever the panel slides.
    /// </summary>
    internal static SceneObject Centre(SceneObject parent, string name, Vector2 size, Vector2 position) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), size, position);

    /// <summary>A full-screen catcher that slides, with the frame riding on it (as the pop-up dialog is made).</summary>
    internal static (SceneObject Panel, SceneObject Frame) Panel(SceneObject canvas, string name, Sprite? frameArt, Vector2 size)
    {
        var panel = Rect(canvas, name, Vector2.Zero, Vector2.Zero);
        // Place gives a zero size at first; Stretch then makes the rectangle fill the canvas. The
        // clear image added next catches presses that land beside the frame.
        panel.GetComponent<RectTransform>()!.Stretch();
        panel.AddComponent<Image>(i => i.Color = Color.Clear);
        var frame = Centre(panel, "Frame", size, Vector2.Zero);
        frame.AddComponent<Image>(i => i.Sprite = frameArt);
        return (panel, frame);
    }

    /// <summary>
    /// The text shrinks from size down to 32 to fit its box, so size must not be below 32; at
    /// exactly 32 it is fixed.
    /// </summary>
    internal static UIText Text(SceneObject parent, string name, string key, string fallback, float size, string font, Vector2 box, Vector2 position)
    {
        var o = Centre(parent, name, box, position);
        var t = o.AddComponent<UIText>(t => { t.Font = font; t.FontSize = size; t.Color = Outline; t.BestFit = true; t.MinFontSize = 32; t.MaxFontSize = size; });
        // An empty key marks text that is not translated: the fallback is written once, as it is.
        // With a key, LocalizedText supplies the words and the fallback goes along with it.
        if (key.Length > 0) LocalizedText.On(o, key, fallback);
        else t.Text = fallback;
        return t;
    }

    internal static SceneObject IconButton(SceneObject parent, string name, Sprite? icon, float size, Vector2 position)
    {
        var o = Centre(parent, name, new Vector2(size), position);
        var image = o.AddComponent<Image>(i => { i.Sprite = icon; i.PreserveAspect = true; });
        o.AddComponent<Button>(b => b.TargetGraphic = image);
        return o;
    }

    /// <summary>An icon with its word under it; the word is a child, so hiding the entry hides both.</summary>
    internal static SceneObject Entry(SceneObject parent, string name, Sprite? icon, string key, string fallback, Vector2 position)
    {
        var o = IconButton(parent, name, icon, IconSize, position);
        // The label's centre lies at -104 / 2 - 24 = -76, so its 46 px box starts 1 px below the
        // icon. At 210 px wide it leaves 20 px between neighbours in the settings grid, whose
        // columns are 230 px apart.
        Text(o, "Label", key, fallback, 34, TextFont, new Vector2(210, 46), new Vector2(0, -IconSize / 2 - 24));
        return o;
    }

    static SceneObject ToggleEntry(SceneObject parent, string name, Sprite? on, Sprite? off, string key, string fallback, Vector2 position)
    {
        var o = Centre(parent, name, new Vector2(IconSize), position);
        // The clear image on the entry itself takes the press for the Toggle. The two pictures lie
        // on top of each other at the same size and are not raycast targets, so neither gets in
        // its way.
        o.AddComponent<Image>(i => i.Color = Color.Clear);
        var onImage = Centre(o, "On", new Vector2(IconSize), Vector2.Zero).AddComponent<Image>(i => { i.Sprite = on; i.PreserveAspect = true; i.RaycastTarget = false; });
        var offImage = Centre(o, "Off", new Vector2(IconSize), Vector2.Zero).AddComponent<Image>(i => { i.Sprite = off; i.PreserveAspect = true; i.RaycastTarget = false; });
        o.AddComponent<Toggle>(t => { t.Graphic = onImage; t.OffGraphic = offImage; });
        Text(o, "Label", key, fallback, 34, TextFont, new Vector2(210, 46), new Vector2(0, -IconSize / 2 - 24));
        return o;
    }

    static void BuildSettings(SceneObject canvas, SettingsHandler? handler, Func<string, Sprite?> art)
    {
        if (handler == null) return;
        var (panel, frame) = Panel(canvas, "SettingsPanel", art("grownups_panel"), new Vector2(1040, 660));
        Text(frame, "Title", "settings_title", "Settings", 54, TitleFont, new Vector2(700, 76), new Vector2(0, 226));
        handler.closeButton = IconButton(frame, "CloseButton", art("button_close"), 104, new Vector2(452, 262));

        // Two rows of four share the columns -345, -115, 115 and 345. The upper row's labels end
        // at 118 - 99 = 19 and the lower icons start at -36 + 52 = 16, so the rows have only 3 px
        // between them; moving one means moving the other.
        handler.musicToggleBtn = ToggleEntry(frame, "MusicToggle", art("button_music_on"), art("button_music_off"), "settings_music", "Music", new Vector2(-345, 118));
        handler.soundsToggleBtn = ToggleEntry(frame, "SoundsToggle", art("button_sound_on"), art("button_sound_off"), "settings_sounds", "Sounds", new Vector2(-115, 118));
        handler.fullScreenToggleBtn = ToggleEntry(frame, "FullScreenToggle", art("button_fullscreen_on"), art("button_fullscreen_off"), "settings_fullscreen", "Full screen", new Vector2(115, 118));
        handler.playTimeButton = Entry(frame, "PlayTimeButton", art("button_playtime"), "settings_play_time", "Play time", new Vector2(345, 118));

        handler.rateButton = Entry(frame, "RateButton", art("button_rate"), "settings_rate", "Rate us", new Vector2(-345, -36));
        handler.feedbackButton = Entry(frame, "FeedbackButton", art("button_mail"), "settings_feedback", "Feedback", new Vector2(-115, -36));
        handler.privacyButton = Entry(frame, "PrivacyButton", art("button_privacy"), "settings_privacy", "Privacy", new Vector2(115, -36));
        handler.storePageButton = Entry(frame, "StorePageButton", art("button_store"), "settings_store_page", "Our page", new Vector2(345, -36));

        const float chip = 176, gap = 10;
        // Centres the row for any number of languages: with five, x0 is -4 * 186 / 2 = -372 and
        // the chips sit at -372, -186, 0, 186 and 372. Five chips take 920 px of the 1040 px
        // frame; six would take 1106 and run over its edges.
        float x0 = -(Languages.Supported.Count - 1) * (chip + gap) / 2;
        for (int i = 0; i < Languages.Supported.Count; i++)
        {
            var lang = Languages.Supported[i];
            var button = Centre(frame, "Language " + lang.Code, new Vector2(chip, 84), new Vector2(x0 + i * (chip + gap), -190));
            var image = button.AddComponent<Image>(im => im.Sprite = art("language_chip"));
            button.AddComponent<Button>(b => b.TargetGraphic = image);
            // The mark covers the whole chip, so it must not be a raycast target or it would take
            // the chip's presses. It is created before the name, which therefore stays readable
            // above it.
            var mark = Centre(button, "Chosen", new Vector2(chip, 84), Vector2.Zero);
            mark.AddComponent<Image>(im => { im.Sprite = art("language_chip_chosen"); im.RaycastTarget = false; });
            // A language is named in its own words, never translated.
            Text(button, "Name", "", lang.NativeName, 32, TextFont, new Vector2(chip - 16, 48), new Vector2(0, 2));
            // Both lists grow together: the same index in each stands for the same entry of
            // Languages.Supported, so neither Add may be skipped or reordered alone.
            handler.languageButtons.Add(button);
            handler.languageMarks.Add(mark);
        }
        // Built empty, with neither key nor fallback; the handler receives the object to write the
        // version into.
        handler.versionInfoTMP = Text(frame, "Version", "", "", 32, TextFont, new Vector2(600, 40), new Vector2(0, -256)).SceneObject;
        handler.settings = panel;
    }

    static void BuildRateUs(SceneObject canvas, RateUsDialogHandler? handler, Func<string, Sprite?> art)
    {
        if (handler == null) return;
        var (panel, frame) = Panel(canvas, "RateUsDialog", art("dialog_frame"), new Vector2(768, 512));
        Text(frame, "Title", "rate_title", "Do you like Confetti?", 46, TitleFont, new Vector2(600, 70), new Vector2(0, 150));
        Text(frame, "Message", "rate_message", "Tap a star to rate the game", 34, TextFont, new Vector2(600, 50), new Vector2(0, 84));
        // Stars are added from left to right, so list index i is star i + 1. Their centres run
        // from -240 to 240 in steps of 120, leaving 16 px between the 104 px icons.
        for (int i = 0; i < 5; i++)
            handler.starButtons.Add(IconButton(frame, "Star " + (i + 1), art("star_full"), 104, new Vector2(-240 + i * 120, -12)));
        handler.closeButton = IconButton(frame, "CloseButton", art("button_close"), 100, new Vector2(316, 190));
        // The row is only a holder: the handler gets the button inside it. The entry sits 20 px
        // above the row's middle to leave room for its label, which puts the icon's centre at -130
        // in the frame.
        var feedbackRow = Centre(frame, "FeedbackRow", new Vector2(600, 120), new Vector2(0, -150));
        handler.giveFeedbackBtn = Entry(feedbackRow, "FeedbackButton", art("button_mail"), "settings_feedback", "Feedback", new Vector2(0, 20));
        handler.rateUsDialog = panel;
    }

    static void BuildGate(SceneObject canvas, ParentalGateHandler? handler, Func<string, Sprite?> art)
    {
        if (handler == null) return;
        var (panel, frame) = Panel(canvas, "ParentalGate", art("grownups_panel"), new Vector2(1040, 660));
        Text(frame, "Title", "gate_title", "For grown-ups", 54, TitleFont, new Vector2(700, 76), new Vector2(0, 226));
        Text(frame, "Prompt", "gate_prompt", "Please enter your year of birth", 38, TextFont, new Vector2(820, 56), new Vector2(0, 152));
        handler.closeButton = IconButton(frame, "CloseButton", art("button_close"), 104, new Vector2(452, 262));

        const int slots = 4;
        // Four slots with a step of 122 start at -3 * 122 / 2 = -183 and end at 183. The gap of 22
        // is used both here and in the loop, and the two must agree or the row is no longer
        // centred.
        float sx0 = -(slots - 1) * (SlotWidth + 22) / 2;
        for (int i = 0; i < slots; i++)
        {
            var slot = Centre(frame, "Slot " + (i + 1), new Vector2(SlotWidth, SlotHeight), new Vector2(sx0 + i * (SlotWidth + 22), 60));
            slot.AddComponent<Image>(im => { im.Sprite = art("gate_slot"); im.RaycastTarget = false; });
            var digit = Centre(slot, "Digit", new Vector2(SlotWidth, SlotHeight - 20), new Vector2(0, 0));
            digit.AddComponent<UIText>(t => { t.Font = TitleFont; t.FontSize = 64; t.Color = Outline; t.Text = ParentalGateHandler.EmptySlot; });
            // The list holds the slot, not the digit object, so the text to change is found in a
            // child. Order is left to right.
            handler.inputTexts.Add(slot);
        }

        // Two rows of five keys with a step of 112 + 22 = 134; starting two steps left of the
        // middle puts the third column at 0.
        float kx0 = -2 * (KeySize + KeyGap);
        for (int i = 0; i < 10; i++)
        {
            // For i = 7, row is 1 and col is 2, so the key lies at x = -268 + 2 * 134 = 0 and y =
            // -84 - 134 = -218.
            int row = i / 5, col = i % 5;
            var key = IconButton(frame, "Key " + (i + 1), art("pad_key"), KeySize, new Vector2(kx0 + col * (KeySize + KeyGap), -84 - row * (KeySize + KeyGap)));
            var label = Centre(key, "Label", new Vector2(KeySize, KeySize - 16), new Vector2(0, 4));
            // The key's label gets its look but no text here, and the key is handed over in
            // reading order, so the digits have to be written through the handler's list.
            label.AddComponent<UIText>(t => { t.Font = TitleFont; t.FontSize = 56; t.Color = Outline; });
            handler.inputButtons.Add(key);
        }
        handler.parentalGate = panel;
    }
}
