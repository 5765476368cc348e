using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using static Marksman.Game.Scenes.UiBuilder;

namespace Marksman.Game.Menus;

/// <summary>
/// Lays out the dialogs on a canvas: each a full-screen dim that swallows clicks, with a dark rounded
/// panel in the middle, a bold heading, gold trim and big buttons. They start hidden. Every dialog is
/// modal: nothing behind it takes keys or clicks, arrows move between its buttons, Esc is its cancel.
/// </summary>
public static class DialogBuilder
{
    public static readonly Color Gold = new(1f, 0.78f, 0.25f);
    public static readonly Color Muted = new(0.78f, 0.81f, 0.87f);
    public static readonly Color PanelColor = new(0.12f, 0.15f, 0.21f, 0.97f);
    public static readonly Color Confirm = new(0.27f, 0.72f, 0.4f);
    public static readonly Color Neutral = new(0.32f, 0.36f, 0.44f);

    /// <summary>A hidden full-screen dim with a centred panel; returns the dim's object and the panel's.</summary>
    public static (SceneObject Root, SceneObject Panel) Modal(SceneObject parent, string name, float w, float h)
    {
        var root = Stretch(parent, name).SceneObject;
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.6f);
        var rect = new RectTransform();
        var panel = new SceneObject("Panel", root, rect);
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        var image = panel.AddComponent<Image>();
        image.Sprite = Sprite.RoundedRect;
        image.BorderScale = 0.6f;
        image.Color = PanelColor;
        panel.AddComponent<Outline>().Color = Gold.WithAlpha(0.5f);
        root.AddComponent<Modal>();
        root.SetActive(false);
        return (root, panel);
    }

    /// <summary>What Esc does on the dialog at <paramref name="root"/>, and the button selected when it opens.</summary>
    public static void Keys(SceneObject root, Action? cancel, Selectable? selected = null)
    {
        var modal = root.GetComponent<Modal>() ?? root.AddComponent<Modal>();
        modal.Cancel = cancel;
        modal.DefaultSelection = selected;
    }

    public static MessageUI Message(SceneObject parent, string name = "Message UI")
    {
        var (root, panel) = Modal(parent, name, 640f, 300f);
        var ui = root.AddComponent<MessageUI>();
        ui.heading = Label(panel, "Heading", 30, 22, 580, 40, "", 26, Gold, TextAlign.Center, bold: true);
        ui.content = Label(panel, "Content", 40, 76, 560, 130, "", 19, Ink, TextAlign.Top);
        ui.content.Wrap = true;
        MakeButton(panel, "Cancel Button", 60, 222, 240, 54, "CANCEL", Neutral, 20).OnClick.AddListener(ui.CancelPressed);
        var ok = MakeButton(panel, "OK Button", 340, 222, 240, 54, "OK", Confirm, 20);
        ok.OnClick.AddListener(ui.OkPressed);
        Keys(root, ui.CancelPressed, ok);
        return ui;
    }

    public static InfoPopUp Info(SceneObject parent, string name = "Info PopUp")
    {
        var (root, panel) = Modal(parent, name, 600f, 280f);
        var ui = root.AddComponent<InfoPopUp>();
        ui.headingLbl = Label(panel, "Heading", 30, 22, 540, 40, "", 26, Gold, TextAlign.Center, bold: true);
        ui.messageLbl = Label(panel, "Message", 40, 76, 520, 110, "", 19, Ink, TextAlign.Top);
        ui.messageLbl.Wrap = true;
        ui.noButton = MakeButton(panel, "No Button", 50, 202, 230, 54, "NO", Neutral, 20);
        ui.noButton.OnClick.AddListener(ui.CancelPressed);
        ui.yesButton = MakeButton(panel, "OK Button", 320, 202, 230, 54, "OK", Confirm, 20);
        ui.yesButton.OnClick.AddListener(ui.OkPressed);
        Keys(root, ui.CancelPressed, ui.yesButton);
        return ui;
    }

    public static RateUsPop RateUs(SceneObject parent, string name = "Rate Us Pop")
    {
        var (root, panel) = Modal(parent, name, 560f, 270f);
        var ui = root.AddComponent<RateUsPop>();
        Label(panel, "Heading", 30, 22, 500, 40, "ENJOYING MARKSMAN?", 26, Gold, TextAlign.Center, bold: true);
        Label(panel, "Message", 40, 74, 480, 90, "A good rating helps us build more missions. It only takes a moment.", 19, Ink, TextAlign.Top).Wrap = true;
        MakeButton(panel, "Cancel Button", 40, 188, 220, 54, "LATER", Neutral, 20).OnClick.AddListener(ui.CancelButtonPressed);
        var rate = MakeButton(panel, "Rate Button", 300, 188, 220, 54, "RATE NOW", Confirm, 20);
        rate.OnClick.AddListener(ui.RateButtonPressed);
        Keys(root, ui.CancelButtonPressed, rate);
        return ui;
    }

    private static readonly string[] RowCaptions = ["MUSIC", "SOUND", "NOTIFICATIONS", "BLOOD", "HIGH GRAPHICS"];

    public static OptionsMenuUI Options(SceneObject parent, string name = "Options Menu")
    {
        // Two columns: the switches on the left, the controls (look, view, keys) on the right.
        var (root, panel) = Modal(parent, name, 1060f, 660f);
        var ui = new OptionsMenuUI();
        Label(panel, "Heading", 30, 16, 1000, 40, "OPTIONS", 28, Gold, TextAlign.Center, bold: true);
        var cells = new OptionsMenuCell[RowCaptions.Length];
        Action<int>[] handlers = [ui.musicButtonPressed, ui.audioButtonPressed, ui.notifsButtonPressed, ui.bloodButtonPressed, ui.graphicsButtonPressed];
        for (int row = 0; row < RowCaptions.Length; row++)
            cells[row] = YesNoRow(panel, RowCaptions[row], 70 + row * 56, handlers[row]);
        ui.allCells = cells;
        ui.invertYCell = YesNoRow(panel, "INVERT Y", 70 + 5 * 56, ui.invertYPressed);
        ui.bulletCamCell = YesNoRow(panel, "BULLET CAM", 70 + 6 * 56, ui.bulletCamPressed);

        var controls = Box(panel, "On-screen Controls Row", 30, 70 + 7 * 56, 470, 48).SceneObject;
        Label(controls, "Text", 0, 0, 200, 48, "ON-SCREEN CONTROLS", 17, Ink, TextAlign.Left, bold: true);
        ui.controlsButtons = new Button[OptionsMenuUI.ControlsCaptions.Length];
        for (int i = 0; i < ui.controlsButtons.Length; i++)
        {
            int mode = i;
            var b = MakeButton(controls, OptionsMenuUI.ControlsCaptions[i] + " Button", 206 + i * 88, 2, 80, 44, OptionsMenuUI.ControlsCaptions[i], Color.White, 16);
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

        Label(panel, "Keys Heading", 540, 236, 480, 30, "KEYS  (click one, then press the new key)", 16, Muted, TextAlign.Left, bold: true);
        var actions = OptionsMenuUI.BindableActions;
        ui.bindingButtons = new Button[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            float x = 540 + (i / 5) * 245, y = 270 + (i % 5) * 50;
            var row = Box(panel, actions[i].Caption + " Key Row", x, y, 235, 44).SceneObject;
            Label(row, "Text", 0, 0, 120, 44, actions[i].Caption, 15, Ink, TextAlign.Left, bold: true);
            string action = actions[i].Action;
            var b = MakeButton(row, "Key Button", 122, 2, 110, 40, "", Neutral, 15);
            Label(b.SceneObject, "Text", 0, 0, 110, 40, "", 15, Ink, TextAlign.Center, bold: true);
            b.OnClick.AddListener(() => ui.bindingPressed(action));
            ui.bindingButtons[i] = b;
        }
        Label(panel, "Mouse Note", 540, 522, 480, 24, "Left mouse button shoots, right mouse button scopes.", 15, Muted, TextAlign.Left);
        MakeButton(panel, "Reset Keys Button", 540, 552, 220, 44, "RESET KEYS", Neutral, 17).OnClick.AddListener(ui.resetBindingsPressed);

        var close = MakeButton(panel, "Close Button", 420, 598, 220, 50, "CLOSE", Neutral, 20);
        close.OnClick.AddListener(ui.optionsButtonPressed);
        Keys(root, ui.cancelPressed, close);
        root.AddComponent(ui);
        return ui;
    }

    private static OptionsMenuCell YesNoRow(SceneObject panel, string caption, float y, Action<int> handler)
    {
        var rowObject = Box(panel, caption + " Row", 30, y, 470, 48).SceneObject;
        Label(rowObject, "Text", 0, 0, 250, 48, caption, 19, Ink, TextAlign.Left, bold: true);
        var cell = rowObject.AddComponent<OptionsMenuCell>();
        cell.yesButton = MakeButton(rowObject, "Yes Button", 262, 2, 100, 44, "YES", Color.White, 18);
        cell.yesButton.OnClick.AddListener(() => handler(1));
        cell.noButton = MakeButton(rowObject, "No Button", 370, 2, 100, 44, "NO", Color.White, 18);
        cell.noButton.OnClick.AddListener(() => handler(0));
        return cell;
    }

    private static (Slider, NumberField) SliderRow(SceneObject panel, string name, string caption, float y, float min, float max, string format)
    {
        var slider = SensitivityRow(panel, name, caption, y, min, max);
        var row = slider.Transform.Parent!.SceneObject;
        var rt = Box(row, name + " Value", 400, 4, 76, 36);
        var back = rt.SceneObject.AddComponent<Image>();
        back.Sprite = Sprite.RoundedRect;
        back.BorderScale = 0.5f;
        back.Color = new Color(1f, 1f, 1f, 0.12f);
        var field = rt.SceneObject.AddComponent<NumberField>();
        field.slider = slider;
        field.format = format;
        field.label = Label(rt.SceneObject, "Text", 0, 0, 76, 36, "", 17, Gold, TextAlign.Center, bold: true);
        var frame = rt.SceneObject.AddComponent<Outline>();
        frame.Color = Gold.WithAlpha(0.95f);
        frame.Enabled = false;
        field.SelectionOutline = frame;
        return (slider, field);
    }

    private static Slider SensitivityRow(SceneObject panel, string name, string caption, float y, float min, float max)
    {
        var row = Box(panel, name + " Row", 540, y, 480, 44).SceneObject;
        Label(row, "Text", 0, 0, 200, 44, caption, 17, Ink, TextAlign.Left, bold: true);
        var rt = Box(row, name, 200, 12, 186, 20);
        var track = rt.SceneObject.AddComponent<Image>();
        track.Sprite = Sprite.Bar;
        track.Color = new Color(1f, 1f, 1f, 0.15f);
        var fillArea = Stretch(rt.SceneObject, "Fill Area");
        var fill = Stretch(fillArea.SceneObject, "Fill");
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = Sprite.Bar;
        fillImage.Color = Gold;
        fillImage.RaycastTarget = false;
        var handleArea = new RectTransform();
        new SceneObject("Handle Area", rt.SceneObject, handleArea);
        handleArea.Stretch(10, 0, 10, 0);
        var handle = new RectTransform();
        new SceneObject("Handle", handleArea.SceneObject, handle);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeOffset = new Vector2(30, 10);
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Sprite = Sprite.Circle;
        knob.KeepAspect = true;
        knob.Color = Color.White;
        var slider = new Slider { MinValue = min, MaxValue = max };
        rt.SceneObject.AddComponent(slider);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        return slider;
    }
}
