using System.Numerics;
using System.Runtime.CompilerServices;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Desktop.Rendering;

/// <summary>One merged mesh: every static part of one material under one anchor.</summary>
/// <param name="Anchor">
/// The hierarchy root the parts hang under, whose pose the mesh is drawn with; null for parts at the
/// top of the scene, which are merged in world space.
/// </param>
public readonly record struct StaticBatch<TMesh>(Material Material, Transform? Anchor, TMesh Mesh);

/// <summary>
/// Static scenery merged into one mesh per material (more when a material's parts pass the 16-bit
/// index limit), so a whole level's ground, rails and props cost a handful of draw calls. Static
/// parts of an object that moves as a whole (a chunk of scenery streaming past) are merged in that
/// object's space and drawn at its pose, so the object may move without a new merge. The merge is
/// redone only when the static set, or a part's place under its anchor, changes.
/// </summary>
/// <typeparam name="TMesh">What a merged mesh becomes once uploaded (a GPU mesh in the window).</typeparam>
public sealed class StaticBatches<TMesh>(Func<PrimitiveMesh, MeshData> shapeOf, Func<MeshData, TMesh> upload) : IDisposable
    where TMesh : IDisposable
{
    private readonly List<StaticBatch<TMesh>> _batches = new();
    private readonly Dictionary<(Material, Transform?), List<MeshRenderer>> _groups = new();
    private readonly List<MeshRenderer> _members = new();
    private ulong _signature;
    private int _count = -1;

    public IReadOnlyList<StaticBatch<TMesh>> Batches => _batches;

    /// <summary>How many times the merge ran (for the benchmark and tests).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The transform a static part is merged under: its hierarchy root, or none at the top level.</summary>
    public static Transform? AnchorOf(MeshRenderer r)
    {
        var t = r.Transform;
        if (t.Parent == null) return null;
        while (t.Parent != null) t = t.Parent;
        return t;
    }

    /// <summary>Rebuilds the batches when the static renderers differ from last time.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        _members.Clear();
        ulong signature = 14695981039346656037UL;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = SceneRenderer.MaterialOf(r);
            if (!SceneRenderer.Merges(r, material)) continue;
            _members.Add(r);
            signature = Mix(signature, (ulong)RuntimeHelpers.GetHashCode(r));
            signature = Mix(signature, (ulong)RuntimeHelpers.GetHashCode(material));
            signature = Mix(signature, (ulong)r.Mesh);
            var anchor = AnchorOf(r);
            signature = Mix(signature, anchor == null ? 0UL : (ulong)RuntimeHelpers.GetHashCode(anchor));
            // Every pose between the part and its anchor; the anchor's own may change freely.
            for (var t = r.Transform; t != null && (t.Parent != null || t == r.Transform); t = t.Parent)
                signature = Mix(signature, (ulong)RuntimeHelpers.GetHashCode(t) ^ ((ulong)t.Version << 32));
        }
        if (_members.Count == _count && signature == _signature) return;
        _count = _members.Count;
        _signature = signature;
        Rebuild();
    }

    private void Rebuild()
    {
        Clear();
        Rebuilds++;
        foreach (var r in _members)
        {
            var key = (SceneRenderer.MaterialOf(r), AnchorOf(r));
            if (!_groups.TryGetValue(key, out var list)) _groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var ((material, anchor), list) in _groups)
        {
            Matrix4x4 toAnchor = Matrix4x4.Identity;
            if (anchor != null && !Matrix4x4.Invert(anchor.LocalToWorld, out toAnchor)) continue; // scaled to nothing: nothing to see
            var merged = new MeshData();
            foreach (var r in list)
            {
                var shape = shapeOf(r.Mesh);
                if (merged.VertexCount + shape.VertexCount > GpuMesh.MaxVertices)
                {
                    _batches.Add(new StaticBatch<TMesh>(material, anchor, upload(merged)));
                    merged = new MeshData();
                }
                merged.Append(shape, RaylibSpace.Model(r.Transform.LocalToWorld * toAnchor));
            }
            if (merged.VertexCount > 0) _batches.Add(new StaticBatch<TMesh>(material, anchor, upload(merged)));
        }
        _groups.Clear();
    }

    private void Clear()
    {
        foreach (var batch in _batches) batch.Mesh.Dispose();
        _batches.Clear();
    }

    public void Dispose()
    {
        Clear();
        _count = -1;
    }

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v;
        return h * 1099511628211UL;
    }
}
