using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using static Marksman.Game.Scenes.UiBuilder;

namespace Marksman.Game.Scenes;

/// <summary>
/// The boot scene: the game's title over the train at dusk, the loading bar, and the consent dialog
/// that starts the road to the main menu.
/// </summary>
public static class IntroScene
{
    public const string SceneName = "IntroScene";

    private static readonly Color Gold = new(1f, 0.78f, 0.25f);
    private static readonly Color Muted = new(0.72f, 0.76f, 0.82f);

    public static void Build()
    {
        PlaceholderScene.Build(SceneName);
        Services.GameServices.CreatePersistentServices();

        var canvas = Canvas.Create("Canvas");
        var root = canvas.SceneObject;
        var shade = Stretch(root, "Shade").SceneObject.AddComponent<Image>();
        shade.RaycastTarget = false;
        var shadeGradient = shade.SceneObject.AddComponent<Gradient>();
        shadeGradient.Color1 = new Color(0.02f, 0.03f, 0.06f, 0.25f);
        shadeGradient.Color2 = new Color(0.02f, 0.03f, 0.06f, 0.85f);

        var middle = new RectTransform();
        new SceneObject("Content", root, middle);
        middle.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.DefaultReferenceSize);
        var content = middle.SceneObject;

        var title = Label(content, "Title", 0, 70, 1280, 110, "MARKSMAN", 96, Ink, TextAlign.Center, bold: true);
        title.SceneObject.AddComponent<Shadow>();
        Label(content, "Subtitle", 0, 182, 1280, 40, "ONE SHOT. ONE TRAIN. NO SECOND CHANCE.", 22, Gold, TextAlign.Center, bold: true);

        // Loading bar: a dark track with the fill on top, along the bottom.
        Img(content, "Loading Track", 340, 630, 600, 14, new Color(1, 1, 1, 0.14f), Sprite.Bar);
        var fill = Img(content, "Loading Fill", 340, 630, 600, 14, Gold, Sprite.Bar);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Label(content, "Loading Text", 340, 652, 600, 30, "Loading…", 18, Muted, TextAlign.Center);

        var controller = root.AddComponent<IntroSceneUIController>();
        controller.myFillImage = fill;
        controller.sceneToLoadNumber = 1;

        BuildConsentPanel(root);
        BuildDataErrorPanel(root, controller);
    }

    public const string DataErrorPanelName = "Data Error";
    public const string DataErrorHeading = "THE GAME CANNOT OPEN YOUR SAVED GAME";

    /// <summary>Hidden until the data cannot be played from: what went wrong, the data folder, and a way out.</summary>
    private static void BuildDataErrorPanel(SceneObject root, IntroSceneUIController controller)
    {
        var panelRect = new RectTransform();
        var panel = new SceneObject(DataErrorPanelName, root, panelRect);
        panelRect.Stretch();
        panel.AddComponent<Image>().Color = new Color(0.01f, 0.02f, 0.04f, 0.9f);

        var boxRect = new RectTransform();
        var box = new SceneObject("Dialog", panel, boxRect);
        boxRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 320f));
        var boxImage = box.AddComponent<Image>();
        boxImage.Sprite = Sprite.RoundedRect;
        boxImage.BorderScale = 0.6f;
        boxImage.Color = new Color(0.12f, 0.15f, 0.21f, 0.97f);
        box.AddComponent<Outline>().Color = new Color(0.92f, 0.32f, 0.28f, 0.7f);

        Label(box, "Heading", 30, 24, 760, 40, DataErrorHeading, 26, new Color(0.95f, 0.45f, 0.4f), TextAlign.Center, bold: true);
        var message = Label(box, "Message", 40, 80, 740, 150, "", 18, Ink, TextAlign.Top);
        message.Wrap = true;
        var quit = MakeButton(box, "Quit Button", 285, 242, 250, 56, "QUIT", new Color(0.32f, 0.36f, 0.44f), 22);
        quit.OnClick.AddListener(Application.Quit);

        controller.dataErrorPanel = panel;
        controller.dataErrorText = message;
        panel.SetActive(false);
    }

    private static void BuildConsentPanel(SceneObject root)
    {
        var panelRect = new RectTransform();
        var panel = new SceneObject("GDPR Panel", root, panelRect);
        panelRect.Stretch();
        // The panel's full-screen backdrop catches clicks so nothing behind the question reacts.
        var dim = panel.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.55f);

        var boxRect = new RectTransform();
        var box = new SceneObject("Dialog", panel, boxRect);
        boxRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(620f, 250f));
        var boxImage = box.AddComponent<Image>();
        boxImage.Sprite = Sprite.RoundedRect;
        boxImage.BorderScale = 0.6f;
        boxImage.Color = new Color(0.12f, 0.15f, 0.21f, 0.97f);
        box.AddComponent<Outline>().Color = new Color(1f, 0.78f, 0.25f, 0.5f);

        Label(box, "Heading", 30, 22, 560, 40, "YOUR PRIVACY", 26, Ink, TextAlign.Center, bold: true);
        var body = Label(box, "Message", 40, 72, 540, 80,
            "Marksman is free to play and shows ads now and then. May we use data about how you play to " +
            "pick ads that suit you? You can play either way; saying no only makes the ads less personal.",
            18, Muted, TextAlign.Top);
        body.Wrap = true;

        // The dialog lives beside its panel, not on it: hiding the panel must not stop the road it starts.
        var dialogue = root.AddComponent<GDPRDialogue>();
        dialogue.panel = panel;
        var accept = MakeButton(box, "Accept Button", 330, 166, 250, 56, "ACCEPT", new Color(0.27f, 0.72f, 0.4f), 22);
        accept.OnClick.AddListener(() => dialogue.ButtonPressed(true));
        var decline = MakeButton(box, "Decline Button", 40, 166, 250, 56, "NO, THANKS", new Color(0.32f, 0.36f, 0.44f), 22);
        decline.OnClick.AddListener(() => dialogue.ButtonPressed(false));
        EventSystem.SetSelected(accept.SceneObject);
    }
}
