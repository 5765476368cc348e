using Marksman.Engine.Core;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;

namespace Marksman.Game.Services;

/// <summary>A colour-and-punch pulse on a power-up counter's image.</summary>
public sealed class PowerupUILerper : Component
{
    public Image? myTweeningImage;
    public Color colorToTweenTo = new(1f, 0.78f, 0.25f);

    protected override void Start() => myTweeningImage = GetComponent<Image>();

    /// <summary>Turns the image to <see cref="colorToTweenTo"/> and back to white over <paramref name="seconds"/>, with a small punch.</summary>
    public void pulseForSeconds(float seconds)
    {
        var image = myTweeningImage ??= GetComponent<Image>();
        if (image == null) return;
        var sequence = Tweens.Sequence().LinkedTo(SceneObject);
        sequence.Append(image.TweenColor(colorToTweenTo, seconds / 2f));
        sequence.Append(image.TweenColor(Color.White, seconds / 2f));
        sequence.Insert(0f, image.Transform.TweenPunchScale(image.Transform.LocalScale * 1.002f, seconds, 1, 0.01f));
        sequence.Play();
    }
}
