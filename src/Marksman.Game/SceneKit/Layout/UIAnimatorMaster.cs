using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;

namespace Marksman.Game.SceneKit.Layout;

public enum TransitionType { pop = 0, slideLeftIn = 1, slideRightIn = 2, slideUpIn = 3, slideDownIn = 4, fadeIn = 5 }

/// <summary>
/// Plays a show transition whenever its object is shown and a hide transition whenever it is
/// hidden. The hide runs while the object is already invisible, so a widget always comes in from
/// its hidden pose.
/// </summary>
public sealed class UIAnimatorMaster : Component
{
    public Vector3 initialScale = Vector3.One;
    public Vector3 initialPosition;
    public float scaleFactor = 1f;
    public TransitionType myTransitionType = TransitionType.slideUpIn;
    public float timeDuration = 0.5f;

    // A rectangle comes back to its anchored place, so a window resized while hidden still lands right.
    private Vector2 _initialAnchored;
    private Tween? _running;

    protected override void Awake()
    {
        initialScale = Vector3.One;
        initialPosition = Transform.Position;
        if (Transform is RectTransform rt) _initialAnchored = rt.AnchoredPosition;
        // Straight into the hidden pose, so the first showing animates in like every later one.
        disable();
        _running?.Kill(complete: true);
    }

    protected override void OnEnable()
    {
        StopAllRoutines();
        enable();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        disable();
    }

    /// <summary>The show transition.</summary>
    public void enable()
    {
        switch (myTransitionType)
        {
            case TransitionType.pop:
                Run(Transform.TweenScale(1f, timeDuration));
                break;
            case TransitionType.fadeIn:
                if (GetComponent<Image>() is { } image) Run(image.TweenFade(1f, timeDuration));
                break;
            default:
                if (Transform is RectTransform rt)
                    Run(Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, _initialAnchored, timeDuration).LinkedTo(SceneObject));
                else Run(Transform.TweenPosition(initialPosition, timeDuration));
                break;
        }
    }

    /// <summary>The hide transition; its targets are screen places (canvas pixels), not offsets from the widget's own place.</summary>
    public void disable()
    {
        var screen = Canvas.Of(Transform)?.Size ?? new Vector2(Screen.Width, Screen.Height);
        float w = screen.X, h = screen.Y;
        switch (myTransitionType)
        {
            case TransitionType.pop: Run(Transform.TweenScale(0.1f, timeDuration)); break;
            case TransitionType.slideLeftIn: Run(Transform.TweenPositionX(0.3f * w, 0.1f)); break;
            case TransitionType.slideRightIn: Run(Transform.TweenPositionX(-0.3f * w, 0.1f)); break;
            case TransitionType.slideUpIn: Run(Transform.TweenPositionY(0.3f * h, 0.1f)); break;
            case TransitionType.slideDownIn: Run(Transform.TweenPositionY(-0.3f * h, 0.1f)); break;
            case TransitionType.fadeIn:
                if (GetComponent<Image>() is { } image) image.Alpha = 0f;
                break;
        }
    }

    // One transition at a time: a show started during a hide takes over instead of fighting it.
    private void Run(Tween tween)
    {
        if (_running is { IsComplete: false, IsKilled: false }) _running.Kill();
        _running = tween;
    }
}
