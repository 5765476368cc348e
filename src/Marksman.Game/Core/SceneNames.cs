namespace Marksman.Game.Core;

/// <summary>The names of the scenes that are not missions; a mission's scene is named by its level key.</summary>
public static class SceneNames
{
    public const string Intro = "IntroScene";
    public const string MainMenu = "MainMenu";
    public const string ShootingRange = "SampleScene";
}
