using Marksman.Engine.Scenes;
using Marksman.Game.Scenes;

namespace Marksman.Game;

/// <summary>Puts the game's scenes in the build list: "IntroScene" first, "MainMenu" second, then the rest.</summary>
public static class GameSetup
{
    public static void Install()
    {
        Services.GameServices.Install();
        SceneManager.Reset();
        SceneManager.Register(IntroScene.SceneName, IntroScene.Build);
        SceneManager.Register(MainMenuScene.SceneName, MainMenuScene.Build);
        SceneManager.Register("SampleScene", () => PlaceholderScene.Build("SampleScene"));
        SceneManager.Register(UIGallery.SceneName, UIGallery.Build);
    }
}
