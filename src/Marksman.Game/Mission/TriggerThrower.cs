using Marksman.Engine.Core;
using Marksman.Engine.Physics;

namespace Marksman.Game.Mission;

/// <summary>
/// Sits on a trigger volume of a scenery slice and tells the streamer when the train has left it.
/// The volume's role is its object's tag: "Enter" (nothing), "Mid" (bring in the next slice) or
/// "Exit" (this slice goes back to the pool). Only the collider tagged "Train" counts.
/// </summary>
public sealed class TriggerThrower : Component
{
    public const string TrainTag = "Train";

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != TrainTag) return;
        SliceType? role = Tag switch
        {
            "Enter" => SliceType.Enter,
            "Mid" => SliceType.Mid,
            "Exit" => SliceType.Exit,
            _ => null,
        };
        if (role is not { } type || type == SliceType.Enter) return;
        var manager = SceneryManager.instance;
        if (manager == null)
        {
            Log.Warning($"The train left {Name}, but no scenery manager is listening");
            return;
        }
        manager.SliceIsExiting(type, RootOf(SceneObject));
    }

    /// <summary>The slice: the topmost object above the volume.</summary>
    public static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject;
    }
}
