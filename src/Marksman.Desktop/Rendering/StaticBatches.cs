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
/// parts of an object that moves as a whole (a slice of scenery streaming past, a character's upper
/// body) are merged in that object's space and drawn at its pose, so the object may move without a
/// new merge. Each such
/// object is merged on its own, only when its own static parts change, and its meshes are kept
/// while it is switched off: a pooled slice coming back costs nothing. Meshes go when their object
/// is destroyed.
/// </summary>
/// <typeparam name="TMesh">What a merged mesh becomes once uploaded (a GPU mesh in the window).</typeparam>
/// <remarks>
/// Every merge is made in one buffer that lives as long as the batches, so a slice changing its
/// parts (one every 20 s of a mission) no longer costs half a megabyte of garbage: upload is handed
/// the merged mesh for the length of the call and must copy what it keeps.
/// </remarks>
public sealed class StaticBatches<TMesh>(Func<PrimitiveMesh, MeshData> shapeOf, Func<MeshData, TMesh> upload) : IDisposable
    where TMesh : IDisposable
{
    /// <summary>The static parts under one anchor (or at the top of the scene) and their merged meshes.</summary>
    private sealed class Group(Transform? anchor)
    {
        public readonly Transform? Anchor = anchor;
        public readonly List<MeshRenderer> Members = new();
        public readonly List<StaticBatch<TMesh>> Batches = new();
        public ulong Signature;
        public int Count = -1;
        public int SeenAt;
    }

    private readonly List<StaticBatch<TMesh>> _batches = new();
    private readonly Dictionary<Transform, Group> _anchored = new();
    private readonly Group _topLevel = new(null);
    private readonly List<Group> _seen = new();
    private readonly List<Transform> _gone = new();
    private readonly Dictionary<Material, List<MeshRenderer>> _byMaterial = new();
    /// <summary>Lists <see cref="_byMaterial"/> handed out before, emptied: a merge sorts its parts into these, not new ones.</summary>
    private readonly Stack<List<MeshRenderer>> _spareLists = new();
    private readonly MeshData _merging = new();
    private int _tick;

    /// <summary>The meshes to draw this frame: those of every group with a part showing.</summary>
    public IReadOnlyList<StaticBatch<TMesh>> Batches => _batches;

    /// <summary>How many times a group was merged (for the benchmark and tests).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// The transform a static part is merged under: the nearest one above it that moves as one,
    /// else its hierarchy root, or none for a part at the top level.
    /// </summary>
    public static Transform? AnchorOf(MeshRenderer r)
    {
        var t = r.Transform;
        if (t.Parent == null) return null;
        while (t.Parent != null)
        {
            t = t.Parent;
            if (t.MovesAsOne) return t;
        }
        return t;
    }

    /// <summary>Picks this frame's batches, merging again only the groups whose static parts differ from last time.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        _tick++;
        _seen.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!SceneRenderer.Merges(r, SceneRenderer.MaterialOf(r))) continue;
            var anchor = AnchorOf(r);
            Group group;
            if (anchor == null) group = _topLevel;
            else if (!_anchored.TryGetValue(anchor, out group!)) _anchored[anchor] = group = new Group(anchor);
            if (group.SeenAt != _tick)
            {
                group.SeenAt = _tick;
                group.Members.Clear();
                _seen.Add(group);
            }
            group.Members.Add(r);
        }

        _batches.Clear();
        foreach (var group in _seen)
        {
            ulong signature = Signature(group.Members, group.Anchor);
            if (group.Members.Count != group.Count || signature != group.Signature)
            {
                group.Count = group.Members.Count;
                group.Signature = signature;
                Rebuild(group);
            }
            _batches.AddRange(group.Batches);
        }
        ForgetDestroyed();
    }

    private static ulong Signature(List<MeshRenderer> members, Transform? anchor)
    {
        ulong signature = 14695981039346656037UL;
        foreach (var r in members)
        {
            signature = Mix(signature, (ulong)RuntimeHelpers.GetHashCode(r));
            signature = Mix(signature, (ulong)RuntimeHelpers.GetHashCode(SceneRenderer.MaterialOf(r)));
            signature = Mix(signature, (ulong)r.Mesh);
            // Every pose between the part and its anchor; the anchor's own may change freely.
            for (var t = r.Transform; t != null && t != anchor; t = t.Parent)
                signature = Mix(signature, (ulong)RuntimeHelpers.GetHashCode(t) ^ ((ulong)t.Version << 32));
        }
        return signature;
    }

    private void Rebuild(Group group)
    {
        Dispose(group);
        Rebuilds++;
        foreach (var r in group.Members)
        {
            var material = SceneRenderer.MaterialOf(r);
            if (!_byMaterial.TryGetValue(material, out var list))
                _byMaterial[material] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<MeshRenderer>();
            list.Add(r);
        }
        var merged = _merging;
        Matrix4x4 toAnchor = Matrix4x4.Identity;
        // An anchor scaled to nothing shows nothing: its group stays empty, and is merged again
        // once the anchor has a size (its own pose is not in the signature, so it must ask).
        if (group.Anchor != null && !Matrix4x4.Invert(group.Anchor.LocalToWorld, out toAnchor)) group.Count = -1;
        else
        {
            foreach (var (material, list) in _byMaterial)
            {
                merged.Clear();
                foreach (var r in list)
                {
                    var shape = shapeOf(r.Mesh);
                    var model = RaylibSpace.Model(r.Transform.LocalToWorld * toAnchor);
                    float lampEdge = LampEdgeFor(r, shape);
                    if (merged.VertexCount + MeshData.VerticesAppended(shape, model, lampEdge) > GpuMesh.MaxVertices)
                    {
                        group.Batches.Add(new StaticBatch<TMesh>(material, group.Anchor, upload(merged)));
                        merged.Clear();
                    }
                    merged.Append(shape, model, lampEdge);
                }
                if (merged.VertexCount > 0) group.Batches.Add(new StaticBatch<TMesh>(material, group.Anchor, upload(merged)));
            }
        }
        foreach (var list in _byMaterial.Values)
        {
            list.Clear();
            _spareLists.Push(list);
        }
        _byMaterial.Clear();
        merged.Clear();
    }

    /// <summary>
    /// The longest edge a part may keep for lamps worked out at its corners to look as they would per
    /// pixel: a share of the shortest reach among the lamps that get to it, or no limit when none
    /// does. Lamps that come later find the part as it was merged, and the renderer then lights it
    /// per pixel.
    /// </summary>
    private static float LampEdgeFor(MeshRenderer r, MeshData shape)
    {
        var world = r.Transform.LocalToWorld;
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
            new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        float radius = shape.Radius * scale, reach = float.PositiveInfinity;
        var lights = Light.AllEnabled;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Point) continue;
            float d = light.Range + radius;
            if (Vector3.DistanceSquared(light.Transform.Position, r.Transform.Position) < d * d) reach = MathF.Min(reach, light.Range);
        }
        return reach * SceneRenderer.CornerLitShare;
    }

    /// <summary>
    /// Drops the meshes of anchors that no longer exist (a scene was replaced), and the top-level
    /// meshes once no top-level part shows: top-level parts are not pooled, they went with their scene.
    /// </summary>
    private void ForgetDestroyed()
    {
        if (_topLevel.SeenAt != _tick && _topLevel.Count >= 0)
        {
            Dispose(_topLevel);
            _topLevel.Count = -1;
        }
        foreach (var (anchor, group) in _anchored)
            if (group.SeenAt != _tick && !SceneObject.Alive(anchor.SceneObject)) _gone.Add(anchor);
        foreach (var anchor in _gone)
        {
            Dispose(_anchored[anchor]);
            _anchored.Remove(anchor);
        }
        _gone.Clear();
    }

    private static void Dispose(Group group)
    {
        foreach (var batch in group.Batches) batch.Mesh.Dispose();
        group.Batches.Clear();
    }

    public void Dispose()
    {
        foreach (var group in _anchored.Values) Dispose(group);
        _anchored.Clear();
        Dispose(_topLevel);
        _topLevel.Count = -1;
        _batches.Clear();
    }

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v;
        return h * 1099511628211UL;
    }
}
