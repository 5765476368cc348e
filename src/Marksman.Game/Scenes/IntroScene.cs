using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;
using static Marksman.Game.SceneKit.Layout.MenuTheme;

namespace Marksman.Game.Scenes;

/// <summary>
/// The boot scene: the game's title over the train at dusk, the loading bar, and the consent dialog
/// that starts the road to the main menu.
/// </summary>
public static class IntroScene
{
    public const string SceneName = SceneNames.Intro;

    public static void Build()
    {
        PlaceholderScene.Build(SceneName);
        Services.GameServices.CreatePersistentServices();

        var canvas = Canvas.Create("Canvas");
        var root = canvas.SceneObject;
        var shade = Ui.Fill(root, "Shade").SceneObject.AddComponent<Image>();
        // Decoration only, so it must not catch the pointer.
        shade.RaycastTarget = false;
        var shadeGradient = shade.SceneObject.AddComponent<Gradient>();
        shadeGradient.Color1 = new Color(0.02f, 0.03f, 0.06f, 0.25f);
        shadeGradient.Color2 = new Color(0.02f, 0.03f, 0.06f, 0.85f);

        var size = Canvas.DefaultReferenceSize;
        var content = Ui.Box(root, "Content", 0, 0, size.X, size.Y, Anchor.Center).SceneObject;
        Ui.Room(content, size.X, size.Y);

        var title = Ui.Text(content, "Title", 0, 70, 1280, 110, "MARKSMAN", Title.In(Ink).Sized(96).Centered);
        title.SceneObject.AddComponent<Shadow>();
        Ui.Text(content, "Subtitle", 0, 182, 1280, 40, "ONE SHOT. ONE TRAIN. NO SECOND CHANCE.", Heading.Sized(22).Centered);

        // Loading bar: a dark track with the fill on top, along the bottom.
        Ui.Image(content, "Loading Track", 340, 630, 600, 14, Sprite.Bar, Track);
        // Same rectangle as the track, so the filled part covers it exactly. Centred in the 1280
        // wide layout: (1280 - 600) / 2 = 340. FillAmount starts at 0, and the controller gets
        // this image to work with.
        var fill = Ui.Image(content, "Loading Fill", 340, 630, 600, 14, Sprite.Bar, Gold);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Ui.Text(content, "Loading Text", 340, 652, 600, 30, "Loading…", Caption.Sized(18).Centered);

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
        var panel = Ui.Shade(root, DataErrorPanelName, new Color(0.01f, 0.02f, 0.04f, 0.9f)).SceneObject;
        var box = Ui.Panel(panel, "Dialog", 0, 0, 820, 320, Anchor.Center).SceneObject;
        // Relies on Ui.Panel having put an Outline on the box; without one this line throws.
        // Danger is read from the player's current palette at this moment.
        box.GetComponent<Outline>()!.Color = Danger.WithAlpha(0.7f);

        Ui.Text(box, "Heading", 30, 24, 760, 40, DataErrorHeading, Heading.Sized(26).In(new Color(0.95f, 0.45f, 0.4f)).Centered);
        // Left empty here; the controller receives this widget as dataErrorText, so the wording
        // can be set once the problem is known.
        var message = Ui.Text(box, "Message", 40, 80, 740, 150, "", Body.Aligned(TextAlign.Top));
        message.Wrap = true;
        Ui.Button(box, "Quit Button", 285, 242, 250, 56, "QUIT", Quiet.Sized(22)).OnClick.AddListener(Application.Quit);

        controller.dataErrorPanel = panel;
        controller.dataErrorText = message;
        // Hidden last, after the controller holds its references, so it can show the panel without
        // searching for it.
        panel.SetActive(false);
    }

    private static void BuildConsentPanel(SceneObject root)
    {
        var panel = Ui.Shade(root, "GDPR Panel").SceneObject;
        var box = Ui.Panel(panel, "Dialog", 0, 50, 620, 250, Anchor.Center).SceneObject;

        Ui.Text(box, "Heading", 30, 22, 560, 40, "YOUR PRIVACY", Subheading.Sized(26).Centered);
        Ui.Text(box, "Message", 40, 72, 540, 80,
            "Marksman is free to play and shows ads now and then. May we use data about how you play to " +
            "pick ads that suit you? You can play either way; saying no only makes the ads less personal.",
            Caption.Sized(18).Aligned(TextAlign.Top)).Wrap = true;

        // The dialog lives beside its panel, not on it: hiding the panel must not stop the road it starts.
        var dialogue = root.AddComponent<GDPRDialogue>();
        dialogue.panel = panel;
        var accept = Ui.Button(box, "Accept Button", 330, 166, 250, 56, "ACCEPT", Confirm.Sized(22));
        accept.OnClick.AddListener(() => dialogue.ButtonPressed(true));
        Ui.Button(box, "Decline Button", 40, 166, 250, 56, "NO, THANKS", Quiet.Sized(22)).OnClick.AddListener(() => dialogue.ButtonPressed(false));
        // Nothing about the player's data is answered for him: the first arrow picks an answer.
        panel.AddComponent<Modal>().AwaitsChoice = true;
    }
}
