using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Game.Shop.Showcase;

/// <summary>
/// The older way of showing rifles: a stack of rifles still to come and a stack of rifles already
/// shown, with one at the centre. The weapon shop keeps it for scene bindings; nothing steps it.
/// </summary>
public sealed class WeaponShowCaseUIHandler : Component
{
    public Transform? centrePoint;
    public SceneObject[] allGuns = [];
    public SceneObject? currentlySelectedGun;
    public readonly Stack<SceneObject> inGunStack = new();
    public readonly Stack<SceneObject> outGunStack = new();

    // Held for the scene.
    public Transform? moveinPoint, moveOutPoint;
    public SceneObject? currentCentered;
    public bool canUpdateStack;
    public int tmpStorageInt;
    public string clickedBtnWeaponName = "";

    protected override void Start()
    {
        foreach (var gun in allGuns) inGunStack.Push(gun);
        if (allGuns.Length == 0) return;
        currentlySelectedGun = allGuns[0];
        currentlySelectedGun.Transform.Position = centrePoint?.Position ?? Vector3.Zero;
    }

    /// <summary>The next rifle to the centre. With no rifle left to come nothing moves: the one at the centre stays.</summary>
    public void ArrangeToForward() => Step(inGunStack, outGunStack);

    /// <summary>The previous rifle back to the centre; with none shown before, nothing moves.</summary>
    public void ArrangeBackwards() => Step(outGunStack, inGunStack);

    private void Step(Stack<SceneObject> from, Stack<SceneObject> to)
    {
        if (from.Count == 0) return;
        if (currentlySelectedGun != null) to.Push(currentlySelectedGun);
        currentlySelectedGun = from.Pop();
        Log.Info("weaponsIn: " + inGunStack.Count + " weaponsOut: " + outGunStack.Count);
    }
}
