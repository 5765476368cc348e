using System.Globalization;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Menus;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using static Marksman.Game.Scenes.UiBuilder;

namespace Marksman.Game.Scenes;

/// <summary>
/// The main menu until its windows are built: the train behind a top bar that shows the player's
/// money, gold, energy and equipped rifle as loaded from the saved game, and a panel that starts
/// the next mission, the training or the shooting range.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "MainMenu";

    public static void Build()
    {
        PlaceholderScene.Build(SceneName);

        var canvas = Canvas.Create("Canvas");
        var root = canvas.SceneObject;
        var bar = Box(root, "Top Bar", 0, 0, 1280, 64);
        bar.AnchorMax = new Vector2(1, 1);
        bar.SizeOffset = new Vector2(0, 64);
        bar.SceneObject.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.13f, 0.92f);

        var status = bar.SceneObject.AddComponent<TopBarReadout>();
        Img(bar.SceneObject, "Coin", 24, 14, 36, 36, Color.White, Sprite.Coin);
        status.Money = Label(bar.SceneObject, "Money", 68, 14, 160, 36, "", 24, Ink, TextAlign.Left, bold: true);
        Img(bar.SceneObject, "Gold Bar", 240, 12, 40, 40, Color.White, Sprite.GoldBar);
        status.Gold = Label(bar.SceneObject, "Gold", 288, 14, 120, 36, "", 24, DialogBuilder.Gold, TextAlign.Left, bold: true);
        Img(bar.SceneObject, "Energy Icon", 430, 16, 20, 32, new Color(0.3f, 0.85f, 1f), Sprite.EnergyPip);
        status.Energy = Label(bar.SceneObject, "Energy", 458, 14, 120, 36, "", 24, Ink, TextAlign.Left, bold: true);
        status.Weapon = Label(bar.SceneObject, "Equipped Weapon", 600, 14, 660, 36, "", 22, Ink, TextAlign.Right);

        Launcher(root, bar.SceneObject);
    }

    /// <summary>The way into play: the next mission, the training and the range, on a panel at the left.</summary>
    private static void Launcher(SceneObject root, SceneObject topBar)
    {
        var panel = Img(root, "Play Panel", 60, 130, 560, 480, new Color(0.07f, 0.09f, 0.13f, 0.86f), Sprite.RoundedRect);
        panel.BorderScale = 0.8f;
        panel.RaycastTarget = true;
        var p = panel.SceneObject;
        Label(p, "Title", 32, 24, 496, 56, "MARKSMAN", 44, DialogBuilder.Gold, TextAlign.Left, bold: true)
            .SceneObject.AddComponent<Shadow>();
        var next = Label(p, "Next Mission", 32, 92, 496, 56, "", 20, Ink, TextAlign.Left);
        next.Wrap = true;

        var launcher = p.AddComponent<MissionLauncher>();
        launcher.nextMissionText = next;
        launcher.topBar = topBar;
        MakeButton(p, "Play Button", 32, 156, 496, 72, "PLAY", new Color(0.22f, 0.62f, 0.32f), 30).OnClick.AddListener(launcher.playButtonPressed);
        var calm = new Color(0.24f, 0.34f, 0.5f);
        Label(p, "Training Label", 32, 244, 496, 28, "TRAINING", 16, Ink, TextAlign.Left, bold: true);
        string[] lessons = ["AIM", "BREATHE", "MOVING TARGETS"];
        for (int i = 0; i < lessons.Length; i++)
        {
            int number = i + 1;
            MakeButton(p, $"Training {number} Button", 32 + i * 168, 276, 160, 52, lessons[i], calm, 16)
                .OnClick.AddListener(() => launcher.trainingButtonPressed(number));
        }
        MakeButton(p, "Range Button", 32, 344, 496, 52, "SHOOTING RANGE", calm, 18).OnClick.AddListener(launcher.rangeButtonPressed);
        var message = Label(p, "Message", 32, 408, 496, 60, "", 18, new Color(1f, 0.55f, 0.45f), TextAlign.Left);
        message.Wrap = true;
        message.SceneObject.SetActive(false);
        launcher.messageText = message;

        // Above everything, hidden until a mission starts loading.
        var loadingCanvas = Canvas.Create("Loading Canvas", sortOrder: 50).SceneObject;
        launcher.loadingScreen = LoadingScreenUIHandler.Build(loadingCanvas);
    }

    /// <summary>Keeps the top bar's numbers in step with the controller.</summary>
    private sealed class TopBarReadout : Component
    {
        public Text? Money, Gold, Energy, Weapon;
        private (int Money, int Gold, int Energy, string Weapon)? _shown;

        protected override void Update()
        {
            var game = GlobalGameController.Instance;
            var now = (game.getMoney(), game.getGold(), game.getCurrentEnergy(), game.getEquipedWeaponKey());
            // Formatting only when a value moved keeps the menu from making garbage every frame.
            if (_shown == now) return;
            _shown = now;
            var culture = CultureInfo.CurrentCulture;
            if (Money != null) Money.Content = now.Item1.ToString("N0", culture);
            if (Gold != null) Gold.Content = now.Item2.ToString("N0", culture);
            if (Energy != null) Energy.Content = $"{now.Item3.ToString(culture)}/10";
            if (Weapon != null) Weapon.Content = now.Item4;
        }
    }
}
