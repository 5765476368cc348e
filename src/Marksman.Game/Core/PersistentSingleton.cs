using Marksman.Engine.Core;

namespace Marksman.Game.Core;

/// <summary>
/// A service that lives for the whole run: the first instance survives every scene change, and a
/// copy that a later scene brings along destroys its own object when it is created.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : Component, new()
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public T? _instance;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>
    /// The instance: the stored one while its object lives, else the first active one in the loaded
    /// scenes, else a new one on a hidden object of its own. Never null.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (!SceneObject.Alive(S._instance))
            {
                S._instance = SceneObject.FindObjectOfType<T>();
                if (S._instance == null)
                {
                    var holder = new SceneObject(typeof(T).Name) { Hidden = true };
                    SceneObject.DontDestroyOnLoad(holder);
                    S._instance = holder.AddComponent<T>();
                }
            }
            return S._instance!;
        }
    }

    /// <summary>
    /// Marks the object to survive loads, then either takes the instance slot or, when a live
    /// instance holds it already, destroys this whole object. A subclass that does more at creation
    /// calls this first and stops when <see cref="Component.IsDestroyed"/> turned true.
    /// </summary>
    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (SceneObject.Alive(S._instance))
        {
            Log.Info($"A second {typeof(T).Name} on {SceneObject.Name} removes itself; the first one stays");
            SceneObject.Destroy(SceneObject);
            return;
        }
        S._instance = this as T;
    }
}
