using Marksman.Engine.Core;

namespace Marksman.Game.Core;

/// <summary>
/// A component that exists once per scene and dies with it; the next read of <see cref="Instance"/>
/// after that searches the loaded scenes again.
/// </summary>
public abstract class ExpiringSingleton<T> : Component where T : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public T? _instance;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>The stored instance while its object lives, else the first active one in the loaded scenes, else null.</summary>
    public static T? Instance
    {
        get
        {
            if (!SceneObject.Alive(S._instance)) S._instance = SceneObject.FindObjectOfType<T>();
            return S._instance;
        }
    }

    /// <summary>Takes the instance slot, or destroys this whole object when a live instance holds it already.</summary>
    protected override void Awake()
    {
        if (SceneObject.Alive(S._instance))
        {
            Log.Info($"A second {typeof(T).Name} on {SceneObject.Name} removes itself; the first one stays");
            SceneObject.Destroy(SceneObject);
            return;
        }
        S._instance = this as T;
    }
}
