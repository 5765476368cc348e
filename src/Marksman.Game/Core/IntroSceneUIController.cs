using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;

namespace Marksman.Game.Core;

/// <summary>The boot scene's progress bar: it follows the data handler's loading value with a short tween.</summary>
public sealed class IntroSceneUIController : ExpiringSingleton<IntroSceneUIController>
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

    /// <summary>The error screen shown in place of the main menu; set by the scene.</summary>
    public SceneObject? dataErrorPanel;

    /// <summary>Its message: what went wrong, the data folder, what to do.</summary>
    public Text? dataErrorText;

    /// <summary>The game cannot play from its data: the bar gives way to a message that says why and what to do.</summary>
    public void ShowDataError(string problem)
    {
        if (dataErrorText != null)
            dataErrorText.Content = $"{problem}\n\nData folder: {DataPaths.Writable}";
        dataErrorPanel?.SetActive(true);
    }
}
