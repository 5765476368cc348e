using Marksman.Engine.Core;

namespace Marksman.Game.Shop.Showcase;

public enum ThisType { WEAPON = 0, VEHICLE = 1 }

/// <summary>Idle and drag turning of one displayed rifle or vehicle.</summary>
public sealed class ShowCaseWeaponHandler : Component
{
    public ThisType theType;
    public Transform? transformToRotate;
    public float rotationSpeed = 6f;
    public float fingerRotSpeed = 30f;

    protected override void Awake()
    {
        transformToRotate = theType == ThisType.WEAPON ? Transform.Find("player_weapon") ?? Transform : Transform;
    }
}
