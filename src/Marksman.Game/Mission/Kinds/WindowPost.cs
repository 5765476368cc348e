using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// A gunman at a window of the town hall: on watch and when he shoots, he stands in the opening,
/// seen from the train; when he takes cover or reloads he steps back into the room beside the
/// window, out of sight. His cover point is that spot in the room, his alone; once he is down it
/// goes with him, so nobody on the square runs for a room upstairs.
/// </summary>
public sealed class WindowPost : Component
{
    /// <summary>Marks the cover point of a room behind a window, which no other gunman takes.</summary>
    public sealed class Room : Component;

    /// <summary>Metres a second he steps between the window and the room.</summary>
    public const float StepSpeed = 1.5f;

    public Vector3 window;
    public Vector3 back;
    public CoverPoint? cover;
    private EnemyAI? _ai;

    /// <summary>True while he stands at the window (or is on his way to it).</summary>
    public bool AtWindow { get; private set; } = true;

    internal static WindowPost Create(string name, MayorGuard.WindowSpot spot, EnemyProfile profile, SceneObject root)
    {
        var ai = CharacterFactory.CreateEnemy(name, spot.Window, spot.Yaw, profile, root);
        ai.SceneObject.AddComponent<EnemySkinner>();
        // His own room only: any other cover is out of his reach.
        ai.CoverSearchRadius = 2f;
        var point = new SceneObject(name.Replace(Level.EnemyMarker, "", StringComparison.Ordinal) + " Room", root);
        point.Transform.LocalPosition = spot.Back;
        point.Transform.LocalRotation = Rotations.Euler(0f, spot.Yaw, 0f);
        var cover = point.AddComponent<CoverPoint>();
        point.AddComponent<Room>();
        return ai.SceneObject.AddComponent(new WindowPost { window = spot.Window, back = spot.Back, cover = cover });
    }

    protected override void Start()
    {
        _ai = GetComponent<EnemyAI>();
        cover?.TryClaim(_ai!);
        // Placed in the level's space; walked in the world's.
        if (Transform.Parent is { } level)
        {
            window = level.TransformPoint(window);
            back = level.TransformPoint(back);
        }
    }

    protected override void Update()
    {
        if (_ai == null) return;
        if (_ai.AiState == EnemyState.Dead)
        {
            if (cover != null && cover.SceneObject.ActiveSelf) cover.SceneObject.SetActive(false);
            return;
        }
        AtWindow = _ai.AiState is EnemyState.Idle or EnemyState.Peeking;
        Vector3 to = AtWindow ? window : back;
        Vector3 pos = Transform.Position, d = to - pos;
        float len = d.Length(), step = StepSpeed * Time.DeltaTime;
        if (len < 1e-4f) return;
        Transform.Position = len <= step ? to : pos + d / len * step;
    }
}
