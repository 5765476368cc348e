using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;

namespace Marksman.Game.Mission;

/// <summary>
/// A zone the player has to stand in for <see cref="timeToComplete"/> seconds. The ring fills while
/// the player is inside and holds its amount while they are out, so the time adds up over visits;
/// when it is full the zone fires <see cref="ProgressComplete"/> once. A zone whose completion ends
/// the mission (its first receiver is the <see cref="GameManager"/>) ignores the player while any
/// enemy of the level lives. Needs a trigger collider on its object.
/// </summary>
public sealed class ActionPoint : Component, IStateReporter
{
    public const string PlayerTag = "Player";

    public SceneEvent TriggerEnter { get; } = new();
    public SceneEvent ProgressComplete { get; } = new();
    public SceneEvent TriggerExit { get; } = new();

    /// <summary>Seconds of standing inside needed to complete.</summary>
    public int timeToComplete = 2;

    /// <summary>The progress ring; its fill amount is the progress.</summary>
    public Image? progressImage;

    /// <summary>The pulsing marker that points the player here.</summary>
    public Image? attentionImage;

    /// <summary>The fill tween, made on the first entry and kept for the zone's life.</summary>
    public ValueTween<float>? progressTween;

    private ValueTween<Vector3>? _pulse;

    /// <summary>
    /// What else must hold before a mission's end zone takes the player and shows its marker, besides
    /// every enemy down (the allies safe); null asks nothing more.
    /// </summary>
    public Func<bool>? alsoRequired;

    public bool IsComplete { get; private set; }

    /// <summary>How full the ring is, 0 to 1 (0 without a ring).</summary>
    public float Progress => progressImage != null ? Math.Clamp(progressImage.FillAmount, 0f, 1f) : 0f;

    protected override void Start()
    {
        if (progressImage != null) progressImage.SceneObject.SetActive(false);
        if (attentionImage != null) attentionImage.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        progressTween?.Kill();
        _pulse?.Kill();
    }

    /// <summary>Shows the marker pulsing: up to 1.2 times its size over 0.5 s and back, without end.</summary>
    public void ShowPointerAnimation()
    {
        if (attentionImage == null || alsoRequired?.Invoke() == false) return;
        attentionImage.SceneObject.SetActive(true);
        if (_pulse is { IsKilled: false }) return; // one pulse is enough; a second would fight it
        _pulse = attentionImage.Transform.TweenScale(1.2f, 0.5f)
            .WithEase(Ease.InOutSine)
            .WithLoops(Tween.Endless, LoopMode.BackAndForth);
    }

    /// <summary>Shows the ring and plays its fill, made on first use: to full over <see cref="timeToComplete"/> seconds.</summary>
    public void ShowProgressBar()
    {
        if (progressImage == null) return;
        progressImage.SceneObject.SetActive(true);
        // Linear: the ring is a clock, the player reads the time left from it.
        progressTween ??= progressImage.TweenFill(1f, timeToComplete).WithEase(Ease.Linear).OnComplete(TimeLimitAchieved);
        progressTween.Play();
    }

    /// <summary>The ring is full: it hides and the completion fires.</summary>
    public void TimeLimitAchieved()
    {
        if (progressImage != null) progressImage.SceneObject.SetActive(false);
        IsComplete = true;
        ProgressComplete.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (ProgressComplete.FirstReceiver is GameManager && GameManager.instance?.currentLevel is { } level
            && (!level.AreAllEnemiesDead() || alsoRequired?.Invoke() == false))
            return;
        if (other.SceneObject.Tag != PlayerTag) return;
        ShowProgressBar();
        progressTween?.Play();
        TriggerEnter.Invoke();
        ShowProgressBar();
        if (attentionImage != null) attentionImage.SceneObject.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        progressTween?.Pause();
        TriggerExit.Invoke();
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["progress"] = MathF.Round(Progress, 3);
        fields["complete"] = IsComplete;
    }
}
