using Marksman.Engine.Core;

namespace Marksman.Game.Core;

/// <summary>
/// A component that exists once per scene and dies with it; the next read of <see cref="Instance"/>
/// after that searches the loaded scenes again.
/// </summary>
public abstract class ExpiringSingleton<T> : Component where T : Component
{
    private static T? _instance;

    static ExpiringSingleton() => GameRun.OnNewRun(static () => _instance = null);

    /// <summary>The stored instance while its object lives, else the first active one in the loaded scenes, else null.</summary>
    public static T? Instance
    {
        get
        {
            if (!SceneObject.Alive(_instance)) _instance = SceneObject.FindObjectOfType<T>();
            return _instance;
        }
    }

    /// <summary>Takes the instance slot, or destroys this whole object when a live instance holds it already.</summary>
    protected override void Awake()
    {
        if (SceneObject.Alive(_instance))
        {
            Log.Info($"A second {typeof(T).Name} on {SceneObject.Name} removes itself; the first one stays");
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this as T;
    }
}
