using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;
using Marksman.Game.MenuFrame;

namespace Marksman.Game.Shop.Showcase;

/// <summary>
/// A ring of seven items around the object this sits on: turning the centre to the Y angle
/// i × 360/7 brings item i to the front. It also keeps its shop's carousel button selected.
/// </summary>
public abstract class ShowcaseRing : Component
{
    /// <summary>Degrees between two items: 360/7 in single precision.</summary>
    public const float Step = 51.42857f;

    /// <summary>Seconds the ring takes to turn to a new item.</summary>
    public const float TurnDuration = 1f;

    public int currentButtonIndex;
    public Button? currentB;
    public bool alreadyFirstTime;

    private ValueTween<Quaternion>? _turn;
    private bool? _shown;

    /// <summary>The item names in ring order.</summary>
    public abstract IReadOnlyList<string> Names { get; }

    /// <summary>The shop's selection object whose carousel holds the first button; null until the shop exists.</summary>
    protected abstract SceneObject? ShopPanelObject { get; }

    /// <summary>The path of the first carousel button below <see cref="ShopPanelObject"/>.</summary>
    protected abstract string FirstButtonPath { get; }

    /// <summary>The shop window the ring stands behind; its items show only while that window is in front.</summary>
    protected abstract string ShopWindowName { get; }

    /// <summary>Registers with the menu stage, which finds the item shown through it.</summary>
    protected abstract void Register();

    protected override void Awake() => Register();

    protected override void OnEnable() => Register();

    /// <summary>Turns the ring, the shortest way, so that item <paramref name="index"/> faces the front.</summary>
    protected void TurnTo(int index)
    {
        currentButtonIndex = index;
        var e = Transform.EulerAngles;
        _turn?.Kill();
        _turn = Transform.TweenRotation(new Vector3(e.X, index * Step, e.Z), TurnDuration);
    }

    /// <summary>Whether the ring is at item <paramref name="index"/> or on its way there.</summary>
    protected bool TurnedTo(int index) =>
        currentButtonIndex == index &&
        (_turn is { IsPlaying: true } || MathF.Abs(Rotations.DeltaAngle(Transform.EulerAngles.Y, index * Step)) < 0.01f);

    /// <summary>The name of the item the ring is turned to, or "" with a warning outside the ring.</summary>
    protected string NameShown(string warning)
    {
        if (currentButtonIndex >= 0 && currentButtonIndex < Names.Count) return Names[currentButtonIndex];
        Log.Warning(warning);
        return "";
    }

    protected override void Update()
    {
        bool show = MenuWindows.Instance?.currentActiveWindow?.Name == ShopWindowName;
        if (show != _shown)
        {
            _shown = show;
            foreach (var item in Transform.Children.ToArray()) item.SceneObject.SetActive(show);
        }
        if (!alreadyFirstTime && ShopPanelObject is { } panel)
        {
            currentB = panel.Transform.Find(FirstButtonPath)?.SceneObject.GetComponent<Button>();
            alreadyFirstTime = true;
        }
        KeepSelected(currentB);
    }

    /// <summary>
    /// Gives <paramref name="button"/> the selection when nothing on screen holds it. Only a shown
    /// button: a hidden one would take the keys from the window in front. And not over a button the
    /// player has moved to with the keys, or the arrow keys could never leave the carousel.
    /// </summary>
    public static void KeepSelected(Button? button)
    {
        if (button is not { IsActiveAndEnabled: true, IsSelected: false }) return;
        if (EventSystem.SelectedObject is { ActiveInHierarchy: true }) return;
        button.Select();
    }

    /// <summary>
    /// Where item <paramref name="index"/> stands on a ring of <paramref name="radius"/> whose front,
    /// at the ring's angle 0, is the direction <paramref name="front"/> from the centre.
    /// </summary>
    public static Vector3 Slot(int index, float radius, Vector3 front) =>
        Vector3.Transform(Vector3.Normalize(front) * radius, Rotations.Euler(0f, -index * Step, 0f));
}
