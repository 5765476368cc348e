using System.Collections;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Game.MenuFrame;

namespace Marksman.Game.Menus;

/// <summary>
/// Holds the menu camera at its fixed heading on the main and status windows. Elsewhere the heading
/// belongs to whatever moves the camera there (the panoramic drift, the upgrade showcase).
/// </summary>
public sealed class MenuCameraFix : Component
{
    public static readonly Vector3 Heading = new(0f, 90f, 0f);

    public SceneObject? cameraGO;
    public Vector3 startingPos;

    protected override void Start()
    {
        if (cameraGO != null) startingPos = cameraGO.Transform.EulerAngles;
        StartRoutine(SettleAfterLoad());
    }

    private IEnumerator SettleAfterLoad()
    {
        yield return new WaitForSeconds(0.5f);
        if (cameraGO != null) cameraGO.Transform.EulerAngles = Heading;
    }

    protected override void Update()
    {
        if (cameraGO == null || MainMenuUINavigator.Instance?.Windows.currentActiveWindow is not { } window) return;
        if (window.Name is MenuWindows.MainMenuName or MenuWindows.StatusMenuName)
            cameraGO.Transform.EulerAngles = Heading;
    }
}
