using System.Collections;

namespace Marksman.Game.Progression;

/// <summary>
/// The boot scene's progress bar, as the controller sees it: once the data has loaded, the
/// controller starts its <see cref="sceneLoad"/> routine. The boot scene's bar component implements
/// this; the controller finds it among the loaded scenes by this type, and goes on without it in any
/// other scene.
/// </summary>
public interface IIntroSceneLoader
{
    /// <summary>A routine that waits one frame and ends.</summary>
    IEnumerator sceneLoad();
}
