using Marksman.Engine.Core;
using Marksman.Engine.Physics;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// The end of a road chase: a stretch of road beside the locomotive, under a gantry, that keeps
/// pace with the train. It stays dark and closed while any rider is up; once the last is down it
/// lights up (and its marker points to it), and driving into it and staying there completes the
/// mission through the end point's <see cref="ActionPoint"/>.
/// </summary>
public sealed class RoadEndZone : Component
{
    /// <summary>The glowing road and the gantry, shown once the zone is open.</summary>
    public SceneObject? lit;

    private BoxCollider? _trigger;

    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        _trigger = GetComponent<BoxCollider>();
        SetOpen(false);
    }

    protected override void Update()
    {
        if (IsOpen) return;
        var level = GameManager.instance?.currentLevel;
        // The zone opens under a player already standing in it: the trigger is new, so it sees them enter.
        if (level != null && level.endPoint == Transform && level.AreAllEnemiesDead()) SetOpen(true);
    }

    private void SetOpen(bool open)
    {
        IsOpen = open;
        if (_trigger != null) _trigger.Enabled = open;
        lit?.SetActive(open);
    }
}
