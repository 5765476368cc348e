using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// Soft puffs in the air, dust thrown up behind a rider on the dirt track or smoke from a hit
/// engine: a small pool of see-through balls, each rising, drifting back with the air the train
/// runs through, swelling and fading out. The pool lives beside the emitter rather than under it,
/// so a puff stays where it was thrown while the emitter rides on.
/// </summary>
public sealed class Puffs : Component
{
    public const string PuffName = "Puff";

    public Color colour = new(0.74f, 0.64f, 0.47f, 0.38f);

    /// <summary>Seconds a puff lasts, and its size at the start and at the end.</summary>
    public float life = 1.1f, startSize = 0.5f, endSize = 2.2f;

    public int poolSize = 18;

    private readonly List<Puff> _pool = new();
    private int _next;

    private sealed class Puff(Transform transform, Material material)
    {
        public readonly Transform Transform = transform;
        public readonly Material Material = material;
        public Vector3 Velocity;
        public float Age = float.MaxValue;
    }

    /// <summary>Puffs alive now.</summary>
    public int Live => _pool.Count(p => p.Age < life);

    /// <summary>Throws one puff at <paramref name="at"/> (world space), moving at <paramref name="velocity"/>.</summary>
    public void Emit(Vector3 at, Vector3 velocity)
    {
        if (_pool.Count == 0) Fill();
        var puff = _pool[_next];
        _next = (_next + 1) % _pool.Count;
        puff.Age = 0f;
        puff.Velocity = velocity;
        puff.Transform.Position = at;
        puff.Transform.SceneObject.SetActive(true);
        Show(puff);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        foreach (var puff in _pool)
        {
            if (puff.Age >= life) continue;
            puff.Age += dt;
            if (puff.Age >= life)
            {
                puff.Transform.SceneObject.SetActive(false);
                continue;
            }
            // The air slows what was thrown into it.
            puff.Velocity *= MathF.Max(0f, 1f - 0.8f * dt);
            puff.Transform.Position += puff.Velocity * dt;
            Show(puff);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var puff in _pool)
            if (!puff.Transform.SceneObject.IsDestroyed) SceneObject.Destroy(puff.Transform.SceneObject);
        _pool.Clear();
    }

    private void Fill()
    {
        var home = Transform.Parent?.SceneObject;
        for (int i = 0; i < poolSize; i++)
        {
            var o = home != null ? new SceneObject(PuffName, home) : new SceneObject(PuffName);
            var material = new Material("Puff", colour);
            o.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Sphere, Material = material });
            o.SetActive(false);
            _pool.Add(new Puff(o.Transform, material));
        }
    }

    private void Show(Puff puff)
    {
        float k = Math.Clamp(puff.Age / life, 0f, 1f);
        float size = startSize + (endSize - startSize) * MathF.Sqrt(k);
        puff.Transform.LocalScale = new Vector3(size, size * 0.8f, size);
        puff.Material.Color = colour with { A = colour.A * (1f - k) * (1f - k) };
    }
}
