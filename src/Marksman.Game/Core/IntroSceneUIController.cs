using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Core;

/// <summary>The boot scene's progress bar: it follows the data handler's loading value with a short tween.</summary>
public sealed class IntroSceneUIController : ExpiringSingleton<IntroSceneUIController>, IIntroSceneLoader
{
    /// <summary>The bar's fill image; set by the scene and may be missing.</summary>
    public Image? myFillImage;

    /// <summary>Set by the scene; nothing reads it.</summary>
    public int sceneToLoadNumber;

    public float previousProgressValue;

    protected override void Update()
    {
        if (previousProgressValue != GlobalDataHandler.Instance.loadingBarValue) setNewProgressBarValue();
    }

    public void setNewProgressBarValue()
    {
        float target = GlobalDataHandler.Instance.loadingBarValue;
        Tweens.Value(previousProgressValue, target, 0.2f, setProgressValue).LinkedTo(this);
        previousProgressValue = target;
    }

    public void setProgressValue(float value)
    {
        if (myFillImage != null) myFillImage.FillAmount = value;
    }

    public IEnumerator sceneLoad()
    {
        yield return null;
    }

    public void loadScene() => StartRoutine(sceneLoad());
}
