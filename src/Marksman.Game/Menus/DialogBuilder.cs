/*
 * Builds the message, info, rate-us and options dialogs in code and returns each one's component
 * with its widgets bound and its buttons wired. Modal makes the hidden dim and panel, and Keys
 * then sets what Esc does and which control starts selected. The three two-button dialogs leave
 * their contents to Question, while Options lays out its own panel through the row helpers.
 * Positions are fixed numbers within each panel, so adding or moving a row means checking its
 * neighbours.
 */
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Prompts;
using Marksman.Game.Scenes.Layout;
using static Marksman.Game.Scenes.Layout.MenuTheme;

namespace Marksman.Game.Menus;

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
        // The dim is the dialog's root: the panel is its child and the dialog's component goes on
        // it, so switching this one object shows or hides everything.
        var root = Ui.Fill(parent, name).SceneObject;
        root.AddComponent<Image>().Color = Dim;
        var panel = Ui.Panel(root, "Panel", 0, 0, w, h, Anchor.Center).SceneObject;
        root.AddComponent<Modal>();
        root.SetActive(false);
        return (root, panel);
    }

    /// <summary>What Esc does on the dialog at <paramref name="root"/>, and the button selected when it opens.</summary>
    public static void Keys(SceneObject root, Action? cancel, Selectable? selected = null)
    {
        // Reuses the component that Modal already put on the root and adds one only where it is
        // absent. Both settings are overwritten on each call, so leaving out the selection clears
        // an earlier one.
        var modal = root.GetComponent<Modal>() ?? root.AddComponent<Modal>();
        modal.Cancel = cancel;
        modal.DefaultSelection = selected;
    }

    public static MessageUI Message(SceneObject parent, string name = "Message UI")
    {
        var (root, panel) = Modal(parent, name, 640f, 300f);
        // The component has to exist before Question is called, because its own methods are handed
        // over as the two answers.
        var ui = root.AddComponent<MessageUI>();
        (ui.heading, ui.content, _, _) = Question(root, panel, "Content",
            new Answer("Cancel Button", "CANCEL", ui.CancelPressed), new Answer("OK Button", "OK", ui.OkPressed));
        return ui;
    }

    public static InfoPopUp Info(SceneObject parent, string name = "Info PopUp")
    {
        // Question returns the way back before the way on, so the left button lands in noButton
        // and the right one in yesButton; swapping the answers would swap those fields as well.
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
        // RateUsPop has no text fields of its own, so the wording is written once here and the two
        // labels are not kept.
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
        var size = (RectTransform)panel.Transform;
        float w = size.Width, h = size.Height;
        const float margin = 50f, gap = 40f, buttonHeight = 54f;
        // The two buttons share what the margins and the gap leave: a panel 640 by 300 gives (640
        // - 100 - 40) / 2 = 250 wide, with their top at 300 - 54 - 24 = 222.
        float buttonWidth = (w - 2f * margin - gap) * 0.5f, buttonTop = h - buttonHeight - 24f;
        var heading = Ui.Text(panel, "Heading", 30, 22, w - 60, 40, "", Heading.Sized(26).Centered);
        // The message starts at 76 and its height is buttonTop - 92, so it ends 16 above the
        // buttons whatever the panel's height: with buttonTop 222 it is 130 high and ends at 206.
        var message = Ui.Text(panel, messageName, 40, 76, w - 80, buttonTop - 92, "", Body.Sized(19).Aligned(TextAlign.Top));
        message.Wrap = true;
        var no = Ui.Button(panel, back.Name, margin, buttonTop, buttonWidth, buttonHeight, back.Caption, Quiet.Sized(20));
        no.OnClick.AddListener(back.Pressed);
        var yes = Ui.Button(panel, on.Name, w - margin - buttonWidth, buttonTop, buttonWidth, buttonHeight, on.Caption, Confirm);
        yes.OnClick.AddListener(on.Pressed);
        // Esc runs the very action of the left button, so both ways out of the question have the
        // same effect.
        Keys(root, back.Pressed, yes);
        return (heading, message, no, yes);
    }

    /// <summary>
    /// The order is shared with the handlers in Options and with the cells stored in allCells. A
    /// further caption needs a handler at the same index, and its row would fall on INVERT Y, which
    /// sits at the sixth place.
    /// </summary>
    private static readonly string[] RowCaptions = ["MUSIC", "SOUND", "NOTIFICATIONS", "BLOOD", "HIGH GRAPHICS"];

    public static OptionsMenuUI Options(SceneObject parent, string name = "Options Menu")
    {
        // Two columns: the switches on the left, the controls (look, view, keys) on the right.
        var (root, panel) = Modal(parent, name, 1060f, 700f);
        // Created on its own so that its methods can be wired while the panel is built; it joins
        // the root only at the end, when its widgets are bound.
        var ui = new OptionsMenuUI();
        Ui.Text(panel, "Heading", 30, 16, 1000, 40, "OPTIONS", Heading.Centered);
        var cells = new OptionsMenuCell[RowCaptions.Length];
        Action<int>[] handlers = [ui.musicButtonPressed, ui.audioButtonPressed, ui.notifsButtonPressed, ui.bloodButtonPressed, ui.graphicsButtonPressed];
        // Rows in the left column are 56 apart from 70 down: these five take 70 to 294, the two
        // switches below them 350 and 406, the on-screen controls 462, and the gamepad's rows 518
        // and 574.
        for (int row = 0; row < RowCaptions.Length; row++)
            cells[row] = YesNoRow(panel, RowCaptions[row], 70 + row * 56, handlers[row]);
        ui.allCells = cells;
        ui.invertYCell = YesNoRow(panel, "INVERT Y", 70 + 5 * 56, ui.invertYPressed);
        ui.bulletCamCell = YesNoRow(panel, "BULLET CAM", 70 + 6 * 56, ui.bulletCamPressed);

        var controls = Ui.Box(panel, "On-screen Controls Row", 30, 70 + 7 * 56, 470, 48).SceneObject;
        Ui.Text(controls, "Text", 0, 0, 200, 48, "ON-SCREEN CONTROLS", Subheading.Sized(17));
        ui.controlsButtons = new Button[OptionsMenuUI.ControlsCaptions.Length];
        for (int i = 0; i < ui.controlsButtons.Length; i++)
        {
            // A copy for each pass, because the lambda captures the variable and not its value;
            // with i itself, every button would report the count reached when the loop ended.
            int mode = i;
            // Buttons are 80 wide at steps of 88, so the third ends at 206 + 176 + 80 = 462, just
            // inside the 470 of the row; a fourth would run past it.
            var b = Ui.PlainButton(controls, OptionsMenuUI.ControlsCaptions[i] + " Button", 206 + i * 88, 2, 80, 44, OptionsMenuUI.ControlsCaptions[i], Color.White, ButtonCaption.Sized(16));
            b.OnClick.AddListener(() => ui.onScreenControlsPressed(mode));
            ui.controlsButtons[i] = b;
        }

        (ui.mouseSensitivitySlider, ui.mouseSensitivityField) = SliderRow(panel, "Mouse Sensitivity", "MOUSE SENSITIVITY", 70, 0.02f, 0.5f, "F2");
        ui.mouseSensitivitySlider.OnValueChanged.AddListener(ui.mouseSensitivityChanged);
        (ui.scopeSensitivitySlider, ui.scopeSensitivityField) = SliderRow(panel, "Scope Sensitivity", "SCOPE SENSITIVITY", 124, 0.2f, 2f, "F2");
        ui.scopeSensitivitySlider.OnValueChanged.AddListener(ui.scopeSensitivityChanged);
        (ui.fieldOfViewSlider, ui.fieldOfViewField) = SliderRow(panel, "Field Of View", "FIELD OF VIEW", 178, OptionsMenuUI.MinFieldOfView, OptionsMenuUI.MaxFieldOfView, "F0");
        ui.fieldOfViewSlider.WholeNumbers = true;
        ui.fieldOfViewSlider.OnValueChanged.AddListener(ui.fieldOfViewChanged);

        Ui.Text(panel, "Keys Heading", 540, 236, 480, 30, "KEYS  (click one, then press the new key)", Caption.Strong.Sized(16));
        var actions = OptionsMenuUI.BindableActions;
        ui.bindingButtons = new Button[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            // Integer division picks the column and the remainder the row, five keys to a column:
            // index 7 goes to x 785, y 370. Ten actions fit; an eleventh would start a third
            // column at 1030 and cross the panel's edge at 1060.
            float x = 540 + (i / 5) * 245, y = 270 + (i % 5) * 50;
            var row = Ui.Box(panel, actions[i].Caption + " Key Row", x, y, 235, 44).SceneObject;
            Ui.Text(row, "Text", 0, 0, 120, 44, actions[i].Caption, Subheading.Sized(15));
            string action = actions[i].Action;
            var b = Ui.Button(row, "Key Button", 122, 2, 110, 40, "", Quiet.Sized(15));
            Ui.Text(b.SceneObject, "Text", 0, 0, 110, 40, "", Subheading.Sized(15).Centered);
            b.OnClick.AddListener(() => ui.bindingPressed(action));
            ui.bindingButtons[i] = b;
        }
        PadRows(panel, ui, 70 + 8 * 56);
        MouseNote(Ui.Text(panel, "Mouse Note", 540, 522, 480, 24, "", Caption));
        Ui.Button(panel, "Reset Keys Button", 540, 552, 220, 44, "RESET KEYS", Quiet.Sized(17)).OnClick.AddListener(ui.resetBindingsPressed);

        var close = Ui.Button(panel, "Close Button", 420, 638, 220, 50, "CLOSE", Quiet.Sized(20));
        close.OnClick.AddListener(ui.optionsButtonPressed);
        // Esc goes to cancelPressed and not to the close button's handler, so the two ways out can
        // behave differently; change them separately.
        Keys(root, ui.cancelPressed, close);
        root.AddComponent(ui);
        return ui;
    }

    /// <summary>The gamepad's two rows in the left column from <paramref name="y"/> down: the right stick's speed and the sticks' dead zone.</summary>
    private static void PadRows(SceneObject panel, OptionsMenuUI ui, float y)
    {
        (ui.stickSensitivitySlider, ui.stickSensitivityField) = SliderRow(panel, "Stick Sensitivity", "STICK SENSITIVITY", y,
            OptionsMenuUI.MinStickSensitivity, OptionsMenuUI.MaxStickSensitivity, "F0", x: 30);
        // Whole steps match the "F0" format of the value box, which shows no decimals.
        ui.stickSensitivitySlider.WholeNumbers = true;
        ui.stickSensitivitySlider.OnValueChanged.AddListener(ui.stickSensitivityChanged);
        (ui.stickDeadZoneSlider, ui.stickDeadZoneField) = SliderRow(panel, "Stick Dead Zone", "STICK DEAD ZONE", y + 56,
            OptionsMenuUI.MinStickDeadZone, OptionsMenuUI.MaxStickDeadZone, "F2", x: 30);
        ui.stickDeadZoneSlider.OnValueChanged.AddListener(ui.stickDeadZoneChanged);
    }

    /// <summary>What the mouse's (or the gamepad's) buttons do in play, after the device the player uses.</summary>
    private static void MouseNote(Text note)
    {
        var prompt = note.SceneObject.AddComponent<PromptText>();
        prompt.text = note;
        var pad = PadBindings.Default;
        // The device is looked up each time Write is called, so the sentence can follow a switch
        // between mouse and gamepad; the pad bindings object is the one fetched when the dialog
        // was built.
        prompt.Write = () => InputPrompts.OnGamepad
            ? $"{InputPrompts.ButtonName(pad.Shoot)} shoots, {InputPrompts.ButtonName(pad.Zoom)} scopes, the right stick aims, {InputPrompts.ButtonName(pad.Pause)} or START pauses."
            : "Left mouse button shoots, right mouse button scopes.";
    }

    /// <summary>
    /// One handler serves both buttons and is told the choice as a number: 1 for YES, 0 for NO. The
    /// second button ends at 370 + 100 = 470, exactly the row's width.
    /// </summary>
    private static OptionsMenuCell YesNoRow(SceneObject panel, string caption, float y, Action<int> handler)
    {
        var rowObject = Ui.Box(panel, caption + " Row", 30, y, 470, 48).SceneObject;
        Ui.Text(rowObject, "Text", 0, 0, 250, 48, caption, Subheading.Sized(19));
        var cell = rowObject.AddComponent<OptionsMenuCell>();
        cell.yesButton = Ui.PlainButton(rowObject, "Yes Button", 262, 2, 100, 44, "YES", Color.White);
        cell.yesButton.OnClick.AddListener(() => handler(1));
        cell.noButton = Ui.PlainButton(rowObject, "No Button", 370, 2, 100, 44, "NO", Color.White);
        cell.noButton.OnClick.AddListener(() => handler(0));
        return cell;
    }

    private static (Slider, NumberField) SliderRow(SceneObject panel, string name, string caption, float y, float min, float max, string format, float x = 540)
    {
        var slider = SensitivityRow(panel, name, caption, y, min, max, x);
        // The row is found again as the slider's parent, which relies on the slider sitting
        // directly in it; the value box then goes at 400, to the right of the slider's end at 386.
        var row = slider.Transform.Parent!.SceneObject;
        var rt = Ui.Box(row, name + " Value", 400, 4, 76, 36);
        var back = rt.SceneObject.AddComponent<Image>();
        back.Sprite = Sprite.RoundedRect;
        back.BorderScale = 0.5f;
        back.Color = Track;
        var field = rt.SceneObject.AddComponent<NumberField>();
        // The field is tied to the slider here, and the format sets how the number reads: "F2"
        // gives two decimals, "F0" none.
        field.slider = slider;
        field.format = format;
        field.label = Ui.Text(rt.SceneObject, "Text", 0, 0, 76, 36, "", Heading.Sized(17).Centered);
        field.SelectionOutline = Ui.SelectionFrame(rt.SceneObject);
        return (slider, field);
    }

    /// <summary>
    /// Makes only the caption and the slider and returns the slider; SliderRow adds the value box
    /// in the space left free between 386 and the row's end at 480.
    /// </summary>
    private static Slider SensitivityRow(SceneObject panel, string name, string caption, float y, float min, float max, float x)
    {
        var row = Ui.Box(panel, name + " Row", x, y, 480, 44).SceneObject;
        Ui.Text(row, "Text", 0, 0, 200, 44, caption, Subheading.Sized(17));
        return Ui.Slider(row, name, 200, 12, 186, 20, Gold, min, max);
    }
}
