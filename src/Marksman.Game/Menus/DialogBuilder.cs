using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using static Marksman.Game.Scenes.UiBuilder;

namespace Marksman.Game.Menus;

/// <summary>
/// Lays out the dialogs on a canvas: each a full-screen dim that swallows clicks, with a dark rounded
/// panel in the middle, a bold heading, gold trim and big buttons. They start hidden.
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
        root.SetActive(false);
        return (root, panel);
    }

    public static MessageUI Message(SceneObject parent, string name = "Message UI")
    {
        var (root, panel) = Modal(parent, name, 640f, 300f);
        var ui = root.AddComponent<MessageUI>();
        ui.heading = Label(panel, "Heading", 30, 22, 580, 40, "", 26, Gold, TextAlign.Center, bold: true);
        ui.content = Label(panel, "Content", 40, 76, 560, 130, "", 19, Ink, TextAlign.Top);
        ui.content.Wrap = true;
        MakeButton(panel, "Cancel Button", 60, 222, 240, 54, "CANCEL", Neutral, 20).OnClick.AddListener(ui.CancelPressed);
        MakeButton(panel, "OK Button", 340, 222, 240, 54, "OK", Confirm, 20).OnClick.AddListener(ui.OkPressed);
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
        return ui;
    }

    public static RateUsPop RateUs(SceneObject parent, string name = "Rate Us Pop")
    {
        var (root, panel) = Modal(parent, name, 560f, 270f);
        var ui = root.AddComponent<RateUsPop>();
        Label(panel, "Heading", 30, 22, 500, 40, "ENJOYING MARKSMAN?", 26, Gold, TextAlign.Center, bold: true);
        Label(panel, "Message", 40, 74, 480, 90, "A good rating helps us build more missions. It only takes a moment.", 19, Ink, TextAlign.Top).Wrap = true;
        MakeButton(panel, "Cancel Button", 40, 188, 220, 54, "LATER", Neutral, 20).OnClick.AddListener(ui.CancelButtonPressed);
        MakeButton(panel, "Rate Button", 300, 188, 220, 54, "RATE NOW", Confirm, 20).OnClick.AddListener(ui.RateButtonPressed);
        return ui;
    }

    private static readonly string[] RowCaptions = ["MUSIC", "SOUND", "NOTIFICATIONS", "BLOOD", "HIGH GRAPHICS"];

    public static OptionsMenuUI Options(SceneObject parent, string name = "Options Menu")
    {
        var (root, panel) = Modal(parent, name, 620f, 560f);
        var ui = new OptionsMenuUI();
        Label(panel, "Heading", 30, 20, 560, 40, "OPTIONS", 28, Gold, TextAlign.Center, bold: true);
        var cells = new OptionsMenuCell[RowCaptions.Length];
        Action<int>[] handlers = [ui.musicButtonPressed, ui.audioButtonPressed, ui.notifsButtonPressed, ui.bloodButtonPressed, ui.graphicsButtonPressed];
        for (int row = 0; row < RowCaptions.Length; row++)
        {
            float y = 78 + row * 58;
            var rowObject = Box(panel, RowCaptions[row] + " Row", 40, y, 540, 48).SceneObject;
            Label(rowObject, "Text", 0, 0, 300, 48, RowCaptions[row], 20, Ink, TextAlign.Left, bold: true);
            var cell = rowObject.AddComponent<OptionsMenuCell>();
            var handler = handlers[row];
            cell.yesButton = MakeButton(rowObject, "Yes Button", 320, 2, 100, 44, "YES", Color.White, 18);
            cell.yesButton.OnClick.AddListener(() => handler(1));
            cell.noButton = MakeButton(rowObject, "No Button", 436, 2, 100, 44, "NO", Color.White, 18);
            cell.noButton.OnClick.AddListener(() => handler(0));
            cells[row] = cell;
        }
        ui.allCells = cells;
        ui.mouseSensitivitySlider = SensitivityRow(panel, "Mouse Sensitivity", "MOUSE", 374, 0.02f, 0.5f);
        ui.mouseSensitivitySlider.OnValueChanged.AddListener(ui.mouseSensitivityChanged);
        ui.scopeSensitivitySlider = SensitivityRow(panel, "Scope Sensitivity", "SCOPE", 428, 0.2f, 2f);
        ui.scopeSensitivitySlider.OnValueChanged.AddListener(ui.scopeSensitivityChanged);
        MakeButton(panel, "Close Button", 200, 488, 220, 52, "CLOSE", Neutral, 20).OnClick.AddListener(ui.optionsButtonPressed);
        root.AddComponent(ui);
        return ui;
    }

    private static Slider SensitivityRow(SceneObject panel, string name, string caption, float y, float min, float max)
    {
        var row = Box(panel, name + " Row", 40, y, 540, 44).SceneObject;
        Label(row, "Text", 0, 0, 300, 44, caption + " SENSITIVITY", 20, Ink, TextAlign.Left, bold: true);
        var rt = Box(row, name, 320, 12, 216, 20);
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
