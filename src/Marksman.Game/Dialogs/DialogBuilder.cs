/*
 * Builds the game's dialogs in code and returns the component that runs each one, with its
 * controls already wired to that component's handlers. Modal makes the hidden root and panel, and
 * Question fills the panel for the three two-button dialogs. Options instead lays tabs over five
 * overlapping pages, each filled by its own row method through an OptionsPage, which hands out
 * boxes from the top of a column down. The order of calls to Row is therefore the order on screen.
 * The row helpers report a choice by its index or as 1 and 0, so caption arrays and the handlers
 * that receive those numbers have to agree.
 */
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.Prompts;
using Marksman.Game.SceneKit.Layout;
using static Marksman.Game.SceneKit.Layout.MenuTheme;

namespace Marksman.Game.Dialogs;

/// <summary>
/// Lays out the dialogs on a canvas: each a full-screen dim that swallows clicks, with a dark rounded
/// panel in the middle, a bold heading, gold trim and big buttons. They start hidden. Every dialog is
/// modal: nothing behind it takes keys or clicks, arrows move between its buttons, Esc is its cancel.
/// </summary>
public static class DialogBuilder
{
    /// <summary>A hidden full-screen dim with a centred panel; returns the dim's object and the panel's.</summary>
    public static (SceneObject Root, SceneObject Panel) Modal(SceneObject parent, string name, float w, float h)
    {
        var root = Ui.Fill(parent, name).SceneObject;
        root.AddComponent<Image>().Color = Dim;
        var panel = Ui.Panel(root, "Panel", 0, 0, w, h, Anchor.Center).SceneObject;
        // A dialog keeps a little of the screen round it at any UI scale.
        Ui.Room(root, w + 32f, h + 32f);
        // Keys looks for this component later and fills it in, so Esc and the first selection can
        // be set once the buttons exist.
        root.AddComponent<Modal>();
        root.SetActive(false);
        return (root, panel);
    }

    /// <summary>What Esc does on the dialog at <paramref name="root"/>, and the button selected when it opens.</summary>
    public static void Keys(SceneObject root, Action? cancel, Selectable? selected = null)
    {
        // Roots made by Modal already carry the component; adding one here covers any other root.
        // Both values are overwritten on each call, so leaving out the selection on a second call
        // clears the earlier one.
        var modal = root.GetComponent<Modal>() ?? root.AddComponent<Modal>();
        modal.Cancel = cancel;
        modal.DefaultSelection = selected;
    }

    public static MessageUI Message(SceneObject parent, string name = "Message UI")
    {
        var (root, panel) = Modal(parent, name, 640f, 300f);
        // The component has to exist before the answers are made, because the handlers passed to
        // Question are bound to this instance.
        var ui = root.AddComponent<MessageUI>();
        (ui.heading, ui.content, _, _) = Question(root, panel, "Content",
            new Answer("Cancel Button", "CANCEL", ui.CancelPressed), new Answer("OK Button", "OK", ui.OkPressed));
        return ui;
    }

    public static InfoPopUp Info(SceneObject parent, string name = "Info PopUp")
    {
        // Same shape as Message, but both buttons are kept on the component as well as the two
        // texts, so it can reach them after the dialog is built.
        var (root, panel) = Modal(parent, name, 600f, 280f);
        var ui = root.AddComponent<InfoPopUp>();
        (ui.headingLbl, ui.messageLbl, ui.noButton, ui.yesButton) = Question(root, panel, "Message",
            new Answer("No Button", "NO", ui.CancelPressed), new Answer("OK Button", "OK", ui.OkPressed));
        return ui;
    }

    public static RateUsPop RateUs(SceneObject parent, string name = "Rate Us Pop")
    {
        var (root, panel) = Modal(parent, name, 560f, 270f);
        var ui = root.AddComponent<RateUsPop>();
        var (heading, message, _, _) = Question(root, panel, "Message",
            new Answer("Cancel Button", "LATER", ui.CancelButtonPressed), new Answer("Rate Button", "RATE NOW", ui.RateButtonPressed));
        // Modal has put the component on the root, which is why the lookup is taken as not null.
        // Question has by now set its Esc action to the LATER handler.
        root.GetComponent<Modal>()!.AwaitsChoice = true;
        // Question creates both texts empty, so fixed wording is written in afterwards through the
        // returned references.
        heading.Content = "ENJOYING MARKSMAN?";
        message.Content = "A good rating helps us build more missions. It only takes a moment.";
        return ui;
    }

    /// <summary>One of a question's two answers: the button's name, its caption and what it does.</summary>
    private readonly record struct Answer(string Name, string Caption, Action Pressed);

    /// <summary>
    /// Fills a dialog's panel with a question: the heading, the message under it, and along the
    /// bottom the way back on the left (Esc too) and the way on on the right, selected as it opens.
    /// </summary>
    private static (Text Heading, Text Message, Button Back, Button On) Question(SceneObject root, SceneObject panel, string messageName, Answer back, Answer on)
    {
        // The panel's own size drives the layout, so a new dialog needs only different numbers in
        // its call to Modal.
        var size = (RectTransform)panel.Transform;
        float w = size.Width, h = size.Height;
        const float margin = 50f, gap = 40f, buttonHeight = 54f;
        // The two buttons share what the margins and gap leave. On the 640 by 300 panel each is
        // (640 - 100 - 40) / 2 = 250 wide, and their top is 300 - 54 - 24 = 222.
        float buttonWidth = (w - 2f * margin - gap) * 0.5f, buttonTop = h - buttonHeight - 24f;
        var heading = Ui.Text(panel, "Heading", 30, 22, w - 60, 40, "", Heading.Sized(26).Centered);
        // The text starts at 76 and is buttonTop - 92 high, so it ends 16 above the buttons: with
        // a top of 222 it is 130 high and ends at 206.
        var message = Ui.Text(panel, messageName, 40, 76, w - 80, buttonTop - 92, "", Body.Sized(19).Aligned(TextAlign.Top));
        message.Wrap = true;
        var no = Ui.Button(panel, back.Name, margin, buttonTop, buttonWidth, buttonHeight, back.Caption, Quiet.Sized(20));
        no.OnClick.AddListener(back.Pressed);
        // Placed from the right edge so that it mirrors the other button: at width 640 it runs
        // from 340 to 590, 40 past the left one's end at 300.
        var yes = Ui.Button(panel, on.Name, w - margin - buttonWidth, buttonTop, buttonWidth, buttonHeight, on.Caption, Confirm);
        yes.OnClick.AddListener(on.Pressed);
        // Esc gets the same action as the left button, so both ways of backing out run the same
        // code.
        Keys(root, back.Pressed, yes);
        return (heading, message, no, yes);
    }

    /// <summary>
    /// GameRows pairs these with its handlers by position and stores the cells in this order, so
    /// adding or moving a caption means changing the handler array to match.
    /// </summary>
    private static readonly string[] RowCaptions = ["MUSIC", "SOUND", "NOTIFICATIONS", "BLOOD", "HIGH GRAPHICS"];

    // The options' panel is small enough to stay whole at the largest UI scale on a 1280×720 window.
    private const float OptionsWidth = 800f, OptionsHeight = 440f, PageTop = 98f, PageHeight = 284f;

    /// <summary>
    /// The options: the heading, a row of tabs, the page of the tab chosen, and CLOSE. Each page is
    /// two columns of rows (<see cref="OptionsPage"/>); each group of rows is laid out by its own method.
    /// </summary>
    public static OptionsMenuUI Options(SceneObject parent, string name = "Options Menu")
    {
        var (root, panel) = Modal(parent, name, OptionsWidth, OptionsHeight);
        // Created detached, unlike the other dialogs' components, and added to the root as the
        // last step, when its buttons, pages and cells have been filled in.
        var ui = new OptionsMenuUI();
        Ui.Text(panel, "Heading", 30, 10, OptionsWidth - 60, 36, "OPTIONS", Heading.Centered);

        // The caption order decides which page a tab belongs to. At least five captions are
        // needed, since pages 0 to 4 are filled by fixed index below.
        var captions = OptionsMenuUI.TabCaptions;
        var tabs = Stack.Row(panel, "Tabs", 30, 50, OptionsWidth - 60, 38, spacing: 8);
        // The tabs divide the 740 units inside the side margins, less the gaps between them: five
        // tabs would each get (740 - 32) / 5 = 141.6.
        float tabWidth = (OptionsWidth - 60 - 8 * (captions.Length - 1)) / captions.Length;
        ui.tabButtons = new Button[captions.Length];
        ui.pages = new SceneObject[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // The lambda needs a copy for each pass. Capturing i itself would make each tab report
            // the loop's final value, which is captions.Length and no page at all.
            int page = i;
            var tab = Ui.PlainButton(tabs.Root, captions[i] + " Tab", i * (tabWidth + 8), 0, tabWidth, 38, captions[i], Color.White, ButtonCaption.Sized(16));
            tab.OnClick.AddListener(() => ui.tabPressed(page));
            ui.tabButtons[i] = tab;
            // The pages lie on top of one another in one rectangle, and none is hidden here. It
            // runs from 98 to 382, between the tabs, which end at 88, and the CLOSE button, which
            // starts at 388.
            ui.pages[i] = Ui.Box(panel, captions[i] + " Page", 30, PageTop, OptionsWidth - 60, PageHeight).SceneObject;
        }
        GameRows(new OptionsPage(ui.pages[0]), ui);
        ControlRows(new OptionsPage(ui.pages[1]), ui);
        // Every action and the foot fit the page: the key rows sit closer than the others.
        KeyRows(new OptionsPage(ui.pages[2], KeyRowPitch), ui);
        AccessibilityRows(new OptionsPage(ui.pages[3]), ui);
        GraphicsRows(new OptionsPage(ui.pages[4]), ui);

        var close = Ui.Button(panel, "Close Button", (OptionsWidth - 220) / 2, OptionsHeight - 52, 220, 42, "CLOSE", Quiet.Sized(20));
        close.OnClick.AddListener(ui.optionsButtonPressed);
        // Esc runs cancelPressed, not the CLOSE button's handler, so the two can behave
        // differently; a change to how the menu closes has to consider both.
        Keys(root, ui.cancelPressed, close);
        root.AddComponent(ui);
        return ui;
    }

    /// <summary>A page of the options: two columns of rows, filled top to bottom, <paramref name="pitch"/> apart.</summary>
    private sealed class OptionsPage(SceneObject page, float pitch = OptionsPage.RowPitch)
    {
        /// <summary>
        /// Two columns and the 30 between them make 740, the width of a page. At the default pitch
        /// six rows fit a column: the sixth starts at 240 and ends at 282, within the page height
        /// of 284.
        /// </summary>
        public const float ColumnWidth = 355f, RowHeight = 42f, RowPitch = 48f;
        /// <summary>
        /// Counts the pitch steps used in each column, not the rows, since a tall row takes more
        /// than one.
        /// </summary>
        private readonly int[] _rows = new int[2];

        public SceneObject Root => page;

        public float Pitch => pitch;

        /// <summary>The next row's box in <paramref name="column"/> (0 left, 1 right).</summary>
        public SceneObject Row(int column, string name, float height = RowHeight)
        {
            var box = Ui.Box(page, name, column * (ColumnWidth + 30f), _rows[column] * pitch, ColumnWidth, height).SceneObject;
            // Rounding up keeps the next row clear of a tall one. At pitch 48 a height of 42 takes
            // one step, while 68 or 92 takes two and puts the next row 96 lower. A row taller than
            // the pitch by any amount costs a second step, so the key rows pass a height below
            // their pitch of 31.
            _rows[column] += (int)MathF.Ceiling(height / pitch);
            return box;
        }
    }

    private static void GameRows(OptionsPage page, OptionsMenuUI ui)
    {
        var cells = new OptionsMenuCell[RowCaptions.Length];
        // Matched to RowCaptions by index; a shorter array would fail in the loop, and a different
        // order would wire a caption to another setting.
        Action<int>[] handlers = [ui.musicButtonPressed, ui.audioButtonPressed, ui.notifsButtonPressed, ui.bloodButtonPressed, ui.graphicsButtonPressed];
        for (int row = 0; row < RowCaptions.Length; row++)
            cells[row] = YesNoRow(page.Row(0, RowCaptions[row] + " Row"), RowCaptions[row], handlers[row]);
        ui.allCells = cells;
        // The explicit width replaces the 66 that ChoiceRow gives when there are more than two
        // choices. This is the sixth row of the left column, so the column is now full.
        ui.difficultyButtons = ChoiceRow(page.Row(0, "Difficulty Row"), "DIFFICULTY", Difficulty.Captions, ui.difficultyPressed, width: 78f);
        ui.bulletCamCell = YesNoRow(page.Row(1, "BULLET CAM Row"), "BULLET CAM", ui.bulletCamPressed);
    }

    private static void ControlRows(OptionsPage page, OptionsMenuUI ui)
    {
        (ui.mouseSensitivitySlider, ui.mouseSensitivityField) = SliderRow(page.Row(0, "Mouse Sensitivity Row"), "Mouse Sensitivity", "MOUSE SENSITIVITY", 0.02f, 0.5f, "F2");
        ui.mouseSensitivitySlider.OnValueChanged.AddListener(ui.mouseSensitivityChanged);
        (ui.scopeSensitivitySlider, ui.scopeSensitivityField) = SliderRow(page.Row(0, "Scope Sensitivity Row"), "Scope Sensitivity", "SCOPE SENSITIVITY", 0.2f, 2f, "F2");
        ui.scopeSensitivitySlider.OnValueChanged.AddListener(ui.scopeSensitivityChanged);
        (ui.fieldOfViewSlider, ui.fieldOfViewField) = SliderRow(page.Row(0, "Field Of View Row"), "Field Of View", "FIELD OF VIEW", PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, "F0");
        // Set before the listener is added, so a value change this might cause while building does
        // not reach the handler.
        ui.fieldOfViewSlider.WholeNumbers = true;
        ui.fieldOfViewSlider.OnValueChanged.AddListener(ui.fieldOfViewChanged);
        ui.invertYCell = YesNoRow(page.Row(0, "INVERT Y Row"), "INVERT Y", ui.invertYPressed);
        ui.controlsButtons = ChoiceRow(page.Row(0, "On-screen Controls Row"), "ON-SCREEN CONTROLS", OptionsMenuUI.ControlsCaptions, ui.onScreenControlsPressed);
        ui.scopeModeButtons = ChoiceRow(page.Row(1, "Scope Mode Row"), "SCOPE", ["TOGGLE", "HOLD"], ui.scopeModePressed);
        // The captions are in the opposite order to the scope row's: index 0 means HOLD here and
        // TOGGLE there. The two handlers must not be swapped or merged without turning the index
        // round.
        ui.breathModeButtons = ChoiceRow(page.Row(1, "Breath Mode Row"), "HOLD BREATH", ["HOLD", "TOGGLE"], ui.breathModePressed);
        // Runs after the two rows above because it carries on down the right column, taking its
        // third and fourth places.
        PadRows(page, ui);
    }

    /// <summary>The gamepad's two rows in the right column: the right stick's speed and the sticks' dead zone.</summary>
    private static void PadRows(OptionsPage page, OptionsMenuUI ui)
    {
        (ui.stickSensitivitySlider, ui.stickSensitivityField) = SliderRow(page.Row(1, "Stick Sensitivity Row"), "Stick Sensitivity", "STICK SENSITIVITY",
            PlayerSettings.MinStickSensitivity, PlayerSettings.MaxStickSensitivity, "F0");
        ui.stickSensitivitySlider.WholeNumbers = true;
        ui.stickSensitivitySlider.OnValueChanged.AddListener(ui.stickSensitivityChanged);
        (ui.stickDeadZoneSlider, ui.stickDeadZoneField) = SliderRow(page.Row(1, "Stick Dead Zone Row"), "Stick Dead Zone", "STICK DEAD ZONE",
            PlayerSettings.MinStickDeadZone, PlayerSettings.MaxStickDeadZone, "F2");
        ui.stickDeadZoneSlider.OnValueChanged.AddListener(ui.stickDeadZoneChanged);
    }

    /// <summary>How the KEYS page works, after the device the player uses.</summary>
    private static void BindingNote(Text note)
    {
        var prompt = note.SceneObject.AddComponent<PromptText>();
        prompt.text = note;
        // A function instead of a fixed string: the device is looked up each time it is called, so
        // the wording can follow a change between gamepad and keyboard.
        prompt.Write = () => InputPrompts.OnGamepad
            ? "Press an action, then the pad button for it (START keeps the old one). The sticks walk and aim."
            : "Click an action, then press its new key or mouse button (Esc keeps the old one).";
    }

    // Fifteen actions in two columns of eight at most, closer together than the other pages' rows, and the foot under them.
    private const float KeyRowPitch = 31f, KeyRowHeight = 29f;

    private static void KeyRows(OptionsPage page, OptionsMenuUI ui)
    {
        var actions = PlayerSettings.BindableActions;
        // Rounds up so that an odd action goes in the left column: 15 actions give (15 + 1) / 2 =
        // 8, so indexes 0 to 7 divide to column 0 and 8 to 14 to column 1.
        int perColumn = (actions.Length + 1) / 2;
        ui.bindingButtons = new Button[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var row = page.Row(i / perColumn, actions[i].Caption + " Key Row", KeyRowHeight);
            Ui.Text(row, "Text", 0, 0, 200, KeyRowHeight, actions[i].Caption, Subheading.Sized(16));
            // Taken out of the array now, so the listener holds this action's own identifier.
            // Indexing with i inside the lambda would read past the end once the loop has
            // finished.
            string action = actions[i].Action;
            var b = Ui.Button(row, "Key Button", OptionsPage.ColumnWidth - 140, 1, 140, KeyRowHeight - 2, "", Quiet.Sized(15));
            // The button is made with an empty caption and given a text child of its own, also
            // empty; the bound key's name is not written at this point.
            Ui.Text(b.SceneObject, "Text", 0, 0, 140, KeyRowHeight - 2, "", Subheading.Sized(15).Centered);
            b.OnClick.AddListener(() => ui.bindingPressed(action));
            ui.bindingButtons[i] = b;
        }
        // Placed on the page directly because it spans both columns, which Row cannot do. With
        // eight rows it starts at 31 × 8 = 248 and has 284 - 248 = 36 left. A ninth row would
        // leave just 5, so more than sixteen actions need a new layout.
        var foot = Ui.Box(page.Root, "Keys Foot", 0, page.Pitch * perColumn, OptionsPage.ColumnWidth * 2 + 30, PageHeight - page.Pitch * perColumn).SceneObject;
        Ui.Button(foot, "Reset Keys Button", 0, 1, 180, KeyRowHeight - 2, "RESET KEYS", Quiet.Sized(16)).OnClick.AddListener(ui.resetBindingsPressed);
        // Starts 16 past the end of the 180-wide reset button and takes the rest of the width, 740
        // - 196 = 544.
        var note = Ui.Text(foot, "Mouse Note", 196, 0, OptionsPage.ColumnWidth * 2 + 30 - 196, PageHeight - page.Pitch * perColumn,
            "", Caption.Sized(14));
        note.Wrap = true;
        BindingNote(note);
    }

    private static void AccessibilityRows(OptionsPage page, OptionsMenuUI ui)
    {
        // Percentages in the player's culture, so 1.25 reads as 125 with that culture's percent
        // sign. ChoiceRow also builds the button objects' names from these strings, so those names
        // vary with the culture; use the index to tell the scales apart.
        var scales = Array.ConvertAll(PlayerSettings.UiScales, s => s.ToString("P0", System.Globalization.CultureInfo.CurrentCulture));
        ui.uiScaleButtons = ChoiceRow(page.Row(0, "UI Scale Row"), "UI SCALE", scales, ui.uiScalePressed);
        ui.colourBlindCell = YesNoRow(page.Row(0, "Colour Blind Row"), "COLOUR-BLIND COLOURS", ui.colourBlindPressed);
        // A height of 92 fits in two steps of the 48 pitch, leaving room for wrapped lines. The
        // text starts empty and is kept on the component, to be filled in from there.
        ui.scaleLimitNote = Ui.Text(page.Row(0, "Scale Limit Note", 2 * OptionsPage.RowHeight + 8), "Text", 0, 0, OptionsPage.ColumnWidth,
            2 * OptionsPage.RowHeight + 8, "", Caption.Sized(15).In(Caution));
        ui.scaleLimitNote.Wrap = true;
        var note = Ui.Text(page.Row(1, "Accessibility Note", 2 * OptionsPage.RowHeight + 8), "Text", 0, 0, OptionsPage.ColumnWidth, 2 * OptionsPage.RowHeight + 8,
            "Colour-blind colours swap the reds and greens for oranges and blues. With SOUND off, subtitles tell you what you would hear.",
            Caption.Sized(15));
        note.Wrap = true;
    }

    private static void GraphicsRows(OptionsPage page, OptionsMenuUI ui)
    {
        ui.displayModeButtons = WideChoiceRow(page.Row(0, "Display Mode Row", WideRowHeight), "DISPLAY", ["WINDOWED", "BORDERLESS"], ui.displayModePressed);
        // Turns the index into a flag: ON is index 0 and arrives as 1, OFF is index 1 and arrives
        // as 0.
        ui.vsyncButtons = ChoiceRow(page.Row(0, "VSync Row"), "VSYNC", ["ON", "OFF"], i => ui.vsyncPressed(1 - i));
        ui.qualityButtons = WideChoiceRow(page.Row(0, "Quality Row", WideRowHeight), "QUALITY", OptionsMenuUI.QualityCaptions, ui.qualityPressed);
        // Converted one for one, so the index the handler gets is also the index into WindowSizes.
        var sizes = Array.ConvertAll(OptionsMenuUI.WindowSizes, s => $"{s.Width}×{s.Height}");
        ui.windowSizeButtons = WideChoiceRow(page.Row(1, "Window Size Row", WideRowHeight), "WINDOW SIZE", sizes, ui.windowSizePressed);
        ui.frameCapButtons = WideChoiceRow(page.Row(1, "Frame Cap Row", WideRowHeight), "FRAME CAP", OptionsMenuUI.FrameCapCaptions, ui.frameCapPressed);
        var note = Ui.Text(page.Row(1, "Graphics Note"), "Text", 0, 0, OptionsPage.ColumnWidth, OptionsPage.RowHeight,
            "LOW and MEDIUM light more simply and fog the view in nearer; LOW also drops the outlines.", Caption.Sized(14));
        note.Wrap = true;
    }

    /// <summary>
    /// The 26 is the caption height that WideChoiceRow uses, and the two must change together. At
    /// 68 the row takes two steps of its column; the buttons under the caption run from 26 to 64.
    /// </summary>
    private const float WideRowHeight = 26f + OptionsPage.RowHeight;

    /// <summary>The caption above, and under it one button per choice across the column; the choice's index goes to <paramref name="handler"/>.</summary>
    private static Button[] WideChoiceRow(SceneObject row, string caption, string[] choices, Action<int> handler)
    {
        const float gap = 6f, captionHeight = 26f;
        Ui.Text(row, "Text", 0, 0, OptionsPage.ColumnWidth, captionHeight, caption, Subheading.Sized(15));
        // The buttons share the whole column, so more choices make them narrower instead of
        // overflowing: two get 174.5 each and four get 84.25. There must be at least one choice to
        // divide by.
        float buttonWidth = (OptionsPage.ColumnWidth - (choices.Length - 1) * gap) / choices.Length;
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            // A copy for each button, as the listener runs after the loop has moved i on.
            int choice = i;
            var b = Ui.PlainButton(row, choices[i] + " Button", i * (buttonWidth + gap), captionHeight, buttonWidth, OptionsPage.RowHeight - 4, choices[i], Color.White, ButtonCaption.Sized(15));
            b.OnClick.AddListener(() => handler(choice));
            buttons[i] = b;
        }
        return buttons;
    }

    /// <summary>A caption on the left and, on the right, one button per choice; the choice's index goes to <paramref name="handler"/>.</summary>
    private static Button[] ChoiceRow(SceneObject row, string caption, string[] choices, Action<int> handler, float? width = null)
    {
        const float gap = 6f;
        float buttonWidth = width ?? (choices.Length > 2 ? 66f : 90f);
        // The buttons are set against the right edge and the caption gets what remains. Two
        // choices at 90 start at 355 - 180 - 6 = 169. Five at 66 would start at 1, leaving the
        // caption no room, so longer lists belong in WideChoiceRow.
        float left = OptionsPage.ColumnWidth - choices.Length * buttonWidth - (choices.Length - 1) * gap;
        Ui.Text(row, "Text", 0, 0, left - 8, OptionsPage.RowHeight, caption, Subheading.Sized(choices.Length > 2 ? 15 : 17));
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            int choice = i;
            var b = Ui.PlainButton(row, choices[i] + " Button", left + i * (buttonWidth + gap), 2, buttonWidth, OptionsPage.RowHeight - 4, choices[i], Color.White, ButtonCaption.Sized(15));
            b.OnClick.AddListener(() => handler(choice));
            buttons[i] = b;
        }
        return buttons;
    }

    private static OptionsMenuCell YesNoRow(SceneObject rowObject, string caption, Action<int> handler)
    {
        // YES stands first, at index 0, so the index is flipped: the handler receives 1 for YES
        // and 0 for NO.
        var buttons = ChoiceRow(rowObject, caption, ["YES", "NO"], i => handler(1 - i));
        // Goes on the row's own object, and is returned so that the caller can store it on the
        // menu.
        var cell = rowObject.AddComponent<OptionsMenuCell>();
        (cell.yesButton, cell.noButton) = (buttons[0], buttons[1]);
        return cell;
    }

    private static (Slider, NumberField) SliderRow(SceneObject row, string name, string caption, float min, float max, string format)
    {
        Ui.Text(row, "Text", 0, 0, 176, OptionsPage.RowHeight, caption, Subheading.Sized(15));
        // Fits between the caption, which ends at 176, and the value box: the slider is 355 - 180
        // - 82 = 93 wide and ends at 273, 10 short of the box at 283.
        var slider = Ui.Slider(row, name, 180, 11, OptionsPage.ColumnWidth - 180 - 82, 20, Gold, min, max);
        var rt = Ui.Box(row, name + " Value", OptionsPage.ColumnWidth - 72, 3, 72, 36);
        var back = rt.SceneObject.AddComponent<Image>();
        back.Sprite = Sprite.RoundedRect;
        back.BorderScale = 0.5f;
        back.Color = Track;
        var field = rt.SceneObject.AddComponent<NumberField>();
        // Tying the field to the slider gives it the control whose number it shows. The settings
        // handler is not attached here; the caller adds it to the returned slider.
        field.slider = slider;
        field.format = format;
        field.label = Ui.Text(rt.SceneObject, "Text", 0, 0, 72, 36, "", Heading.Sized(17).Centered);
        field.SelectionOutline = Ui.SelectionFrame(rt.SceneObject);
        return (slider, field);
    }
}
