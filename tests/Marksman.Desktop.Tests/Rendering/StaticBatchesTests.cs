/*
 * Exercises StaticBatches, which groups static renderers by anchor and material and merges each
 * group into one mesh. A test places cubes with Renderer, passes MeshRenderer.AllEnabled to
 * Update, then reads Batches and Rebuilds. Nothing is noticed between calls, so each scene change
 * needs another Update before it is checked. The upload callback stands in for the GPU and records
 * both the buffer it was handed and its own copy, which shows what was merged, how often, and what
 * has been disposed.
 */
using System.Numerics;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;

namespace Marksman.Desktop.Tests.Rendering;

/// <summary>
/// Merging is what keeps a level to a handful of draw calls, and merging every frame is what would
/// eat the frame: it must follow the static set and nothing else.
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class StaticBatchesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marksman-batches-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly List<Uploaded> _uploads = new();
    /// <summary>
    /// Holds the very references passed to the upload callback, while _uploads holds the copies.
    /// The buffer test needs both to tell a reused buffer from a kept mesh.
    /// </summary>
    private readonly List<MeshData> _handed = new();
    private readonly StaticBatches<Uploaded> _batches;

    public StaticBatchesTests()
    {
        Log.ToStandardError = false;
        _host = new HeadlessHost(_dir);
        _batches = new StaticBatches<Uploaded>(Primitives.Build, data =>
        {
            _handed.Add(data);
            var u = new Uploaded(data);
            _uploads.Add(u);
            return u;
        });
    }

    public void Dispose()
    {
        // Torn down in reverse order of creation: batches, then the host whose scene they were
        // built from, then its folder.
        _batches.Dispose();
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_merge_is_made_in_the_same_buffer_and_uploads_keep_their_own_copy()
    {
        var stone = new Material("Stone", Color.Gray);
        var wood = new Material("Wood", new Color(0.6f, 0.4f, 0.2f));
        Renderer(stone, isStatic: true, at: new Vector3(0, 0, 0));
        Renderer(wood, isStatic: true, at: new Vector3(2, 0, 0));
        _batches.Update(MeshRenderer.AllEnabled);
        Renderer(stone, isStatic: true, at: new Vector3(4, 0, 0));
        _batches.Update(MeshRenderer.AllEnabled);

        // The first Update uploads stone and wood. The added stone cube changes the top-level
        // group, and both its materials are uploaded again, which makes four.
        Assert.True(_handed.Count >= 4);
        Assert.All(_handed, d => Assert.Same(_handed[0], d));
        Assert.Equal(0, _handed[0].VertexCount); // lent for the call, emptied after
        Assert.All(_uploads, u => Assert.True(u.Data.VertexCount > 0));
    }

    [Fact]
    public void Static_renderers_merge_per_material_and_only_a_change_to_the_set_merges_again()
    {
        var stone = new Material("Stone", Color.Gray);
        var wood = new Material("Wood", new Color(0.6f, 0.4f, 0.2f));
        var glass = new Material("Glass", new Color(0.5f, 0.7f, 1f, 0.4f));
        Renderer(stone, isStatic: true, at: new Vector3(0, 0, 0));
        Renderer(stone, isStatic: true, at: new Vector3(3, 0, 0));
        var plank = Renderer(wood, isStatic: true, at: new Vector3(0, 0, 3));
        // Neither this cube nor the glass one may show up in the merged meshes: this one is not
        // static, and the glass has an alpha of 0.4.
        Renderer(wood, isStatic: false, at: new Vector3(0, 2, 0));
        Renderer(glass, isStatic: true, at: new Vector3(0, 0, -3));
        int cube = Primitives.Build(PrimitiveMesh.Cube).VertexCount;

        _batches.Update(MeshRenderer.AllEnabled);
        // One rebuild although two meshes were made: the count goes up per anchor group, not per
        // material.
        Assert.Equal(1, _batches.Rebuilds);
        var merged = _batches.Batches.ToDictionary(b => b.Material.Name, b => b.Mesh.Data.VertexCount);
        Assert.Equal(new Dictionary<string, int> { ["Stone"] = 2 * cube, ["Wood"] = cube }, merged);

        _host.RunFrames(3);
        // A batch refers to the Material itself, so a new colour reaches it without touching the
        // merged geometry.
        wood.Color = Color.Red;
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.Equal(1, _batches.Rebuilds);

        // The plank is the only static wood cube, so its batch vanishes. Stone shares the
        // top-level group and is merged anew with it, which is why both of the first two uploads
        // must be disposed.
        plank.SceneObject.SetActive(false);
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.Equal(2, _batches.Rebuilds);
        Assert.Equal(["Stone"], _batches.Batches.Select(b => b.Material.Name));
        Assert.All(_uploads.Take(2), u => Assert.True(u.Disposed, "an old batch was left on the GPU"));
    }

    [Fact]
    public void Static_parts_of_a_moving_object_merge_in_its_space_so_moving_it_merges_nothing()
    {
        var wood = new Material("Wood", new Color(0.6f, 0.4f, 0.2f));
        var chunk = new SceneObject("Scenery Chunk");
        chunk.Transform.Position = new Vector3(0f, 0f, 50f);
        var fence = new SceneObject("Fence");
        fence.Transform.SetParent(chunk.Transform, keepWorldPose: false);
        // Positions are in world space, so with the chunk at Z 50 this post sits at (2, 0, 1)
        // relative to it. The fence between them adds no offset.
        var post = Renderer(wood, isStatic: true, at: new Vector3(2f, 0f, 51f), parent: fence.Transform);
        Renderer(wood, isStatic: true, at: new Vector3(-2f, 0f, 49f), parent: chunk.Transform);
        Renderer(wood, isStatic: true, at: new Vector3(0f, 0f, 0f));

        _batches.Update(MeshRenderer.AllEnabled);
        int merges = _batches.Rebuilds;
        // The anchor is the outermost object, not the fence that directly holds the post. A
        // renderer with no parent has a null anchor instead.
        var underChunk = Assert.Single(_batches.Batches, b => b.Anchor == chunk.Transform);
        Assert.Single(_batches.Batches, b => b.Anchor == null);
        // Merged relative to the chunk: one cube 2 m right and 1 m beyond its origin, one 2 m left and 1 m short.
        var bounds = Bounds(underChunk.Mesh.Data);
        // Half a cube edge is 0.5, so the far corner is (2 + 0.5, 0.5, 1 + 0.5). The two cubes
        // mirror each other about the chunk's origin, hence the minimum is the negated maximum.
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0.5f, 1.5f), bounds.Max) < 1e-3f && Vector3.Distance(-bounds.Max, bounds.Min) < 1e-3f,
            $"merged in the wrong space: {bounds}");

        for (int frame = 0; frame < 5; frame++)
        {
            // Only the anchor moves, so each part keeps its pose relative to it and the merged
            // mesh stays valid.
            chunk.Transform.Position += new Vector3(0f, 0f, -10f);
            _batches.Update(MeshRenderer.AllEnabled);
        }
        Assert.Equal(merges, _batches.Rebuilds);

        // Now the post shifts relative to the chunk. Just the chunk's group is merged again, not
        // the top-level one, so the count rises by one.
        fence.Transform.LocalPosition += Vector3.UnitX;
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.Equal(merges + 1, _batches.Rebuilds);
    }

    [Fact]
    public void A_part_that_moves_as_one_merges_what_hangs_below_it_so_walking_and_crouching_merge_nothing()
    {
        var cloth = new Material("Cloth", new Color(0.3f, 0.35f, 0.4f));
        var character = new SceneObject("Character");
        var upper = new SceneObject("Upper");
        upper.Transform.SetParent(character.Transform, keepWorldPose: false);
        // This flag makes the upper part an anchor of its own. Without it both of its cubes would
        // belong to the character's group, and lowering it would force a merge.
        upper.Transform.MovesAsOne = true;
        var arm = Renderer(cloth, isStatic: true, at: new Vector3(0.3f, 1.2f, 0f), parent: upper.Transform);
        Renderer(cloth, isStatic: true, at: new Vector3(0f, 1f, 0f), parent: upper.Transform);
        Renderer(cloth, isStatic: true, at: new Vector3(0f, 0.4f, 0f), parent: character.Transform);

        _batches.Update(MeshRenderer.AllEnabled);
        int merges = _batches.Rebuilds;
        // Dividing by one cube's vertex count gives the number of cubes merged: the two under the
        // upper part, not the one directly under the character.
        Assert.Equal(2, Assert.Single(_batches.Batches, b => b.Anchor == upper.Transform).Mesh.Data.VertexCount / Primitives.Build(PrimitiveMesh.Cube).VertexCount);
        Assert.Single(_batches.Batches, b => b.Anchor == character.Transform);

        for (int frame = 0; frame < 5; frame++)
        {
            character.Transform.Position += new Vector3(0f, 0f, 0.1f);
            // The part sinks from 0 to -0.2 while the character walks, so both anchors move, yet
            // no renderer moves relative to its own anchor.
            upper.Transform.LocalPosition = new Vector3(0f, -0.05f * frame, 0f);
            _batches.Update(MeshRenderer.AllEnabled);
        }
        Assert.Equal(merges, _batches.Rebuilds);

        arm.Transform.LocalPosition += Vector3.UnitX;
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.Equal(merges + 1, _batches.Rebuilds);
    }

    [Fact]
    public void A_pooled_slice_switched_off_and_on_again_is_not_merged_again_and_a_destroyed_one_frees_its_meshes()
    {
        var wood = new Material("Wood", new Color(0.6f, 0.4f, 0.2f));
        var slices = new SceneObject[2];
        for (int i = 0; i < slices.Length; i++)
        {
            slices[i] = new SceneObject($"Slice {i}");
            Renderer(wood, isStatic: true, at: new Vector3(0f, 0f, 10f * i), parent: slices[i].Transform);
        }
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.Equal(2, _batches.Rebuilds);

        // Switching off a whole group only hides its batch. The mesh is kept, and is used again
        // when the same renderers return.
        slices[0].SetActive(false);
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.Equal([slices[1].Transform], _batches.Batches.Select(b => b.Anchor));
        slices[0].SetActive(true);
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.Equal(2, _batches.Batches.Count);
        Assert.Equal(2, _batches.Rebuilds);
        Assert.DoesNotContain(_uploads, u => u.Disposed);

        // Fetched before the slice is destroyed, since afterwards no batch leads to this mesh any
        // more.
        var first = _batches.Batches.Single(b => b.Anchor == slices[0].Transform).Mesh;
        SceneObject.Destroy(slices[0]);
        // A frame runs between Destroy and Update, so the check is made on a scene in which the
        // destruction has been carried out.
        _host.RunFrames(1);
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.True(first.Disposed, "a destroyed slice's mesh was left on the GPU");
        Assert.Single(_batches.Batches);
    }

    [Fact]
    public void Top_level_meshes_go_with_their_scene_and_a_group_shrunk_to_nothing_comes_back()
    {
        var stone = new Material("Stone", Color.Gray);
        var wall = Renderer(stone, isStatic: true, at: Vector3.Zero);
        var chunk = new SceneObject("Chunk");
        Renderer(stone, isStatic: true, at: new Vector3(0f, 0f, 5f), parent: chunk.Transform);
        _batches.Update(MeshRenderer.AllEnabled);
        var wallMesh = _batches.Batches.Single(b => b.Anchor == null).Mesh;

        // The wall is the only top-level renderer, so that group ends up empty while the chunk's
        // lives on.
        SceneObject.Destroy(wall.SceneObject);
        _host.RunFrames(1);
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.True(wallMesh.Disposed, "the top-level mesh outlived its scene");

        // Nothing is asserted about the batches at zero scale, only that restoring the scale
        // brings back exactly one for the chunk.
        chunk.Transform.LocalScale = Vector3.Zero;
        _batches.Update(MeshRenderer.AllEnabled);
        chunk.Transform.LocalScale = Vector3.One;
        _batches.Update(MeshRenderer.AllEnabled);
        Assert.Single(_batches.Batches, b => b.Anchor == chunk.Transform);
    }

    [Fact]
    public void A_wall_a_lamp_reaches_is_cut_fine_enough_to_light_at_its_corners_and_one_out_of_reach_stays_whole()
    {
        var lit = new Material("Lit Wall", Color.Gray);
        var dark = new Material("Dark Wall", Color.Gray);
        // Scaling the unit cube gives a wall 16 wide and 0.2 thick. The lamp is about 3 from it,
        // well within its range of 7.5, while the other wall begins at X 92.
        Renderer(lit, isStatic: true, at: Vector3.Zero).Transform.LocalScale = new Vector3(16f, 5.5f, 0.2f);
        Renderer(dark, isStatic: true, at: new Vector3(100f, 0f, 0f)).Transform.LocalScale = new Vector3(16f, 5.5f, 0.2f);
        var lamp = new SceneObject("Lamp").AddComponent(new Light { Type = LightType.Point, Range = 7.5f });
        lamp.Transform.Position = new Vector3(0f, 3f, -3f);

        _batches.Update(MeshRenderer.AllEnabled);

        // A batch's Mesh is the Uploaded object the callback returned, so comparing references
        // finds each wall's copy by its material.
        var cut = _uploads.Single(u => _batches.Batches.Any(b => b.Material == lit && b.Mesh == u)).Data;
        var whole = _uploads.Single(u => _batches.Batches.Any(b => b.Material == dark && b.Mesh == u)).Data;
        float limit = 7.5f * SceneRenderer.CornerLitShare;
        Assert.True(cut.LampEdge is > 0f and <= 7.5f * SceneRenderer.CornerLitShare * 1.0001f, $"lamp edge {cut.LampEdge}");
        // Indices come in threes, one triangle each. The longest side of each is measured, with
        // 0.01% allowed for rounding.
        for (int i = 0; i < cut.Indices.Count; i += 3)
        {
            Vector3 a = cut.Positions[cut.Indices[i]], b = cut.Positions[cut.Indices[i + 1]], c = cut.Positions[cut.Indices[i + 2]];
            Assert.True(MathF.Max(MathF.Max(Vector3.Distance(a, b), Vector3.Distance(b, c)), Vector3.Distance(c, a)) <= limit * 1.0001f);
        }
        // Six faces of two triangles each: the cube was not cut, and a lamp edge of zero says so.
        Assert.Equal(12, whole.Indices.Count / 3);
        Assert.Equal(0f, whole.LampEdge);
    }

    [Fact]
    public void Merging_a_slice_again_makes_no_garbage_of_its_own()
    {
        // Both callbacks return objects made beforehand, so neither allocates and the measurement
        // sees only what the batches do themselves.
        var kept = new Uploaded(new MeshData());
        var cube = Primitives.Build(PrimitiveMesh.Cube);
        using var batches = new StaticBatches<Uploaded>(_ => cube, _ => kept);
        var slice = new SceneObject("Slice");
        var parts = new[] { "Stone", "Wood", "Rail" }.Select(n => new Material(n, Color.Gray))
            .Select((m, i) => Renderer(m, isStatic: true, at: new Vector3(2f * i, 0f, 0f), parent: slice.Transform)).ToArray();
        var renderers = MeshRenderer.AllEnabled;
        // Warm up: the first merges size the buffers and lists.
        for (int i = 0; i < 3; i++)
        {
            // Each pass gives a different height, so the slice is really merged again and the
            // buffers reach their working size.
            parts[0].Transform.LocalPosition = new Vector3(0f, i, 0f);
            batches.Update(renderers);
        }
        int rebuilds = batches.Rebuilds;

        parts[0].Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // Read after the move, so only Update is measured. The counter covers this thread alone,
        // which keeps other threads' allocations out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        batches.Update(renderers);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards the next check: zero bytes would prove nothing if Update had found no change to
        // merge.
        Assert.Equal(rebuilds + 1, batches.Rebuilds);
        Assert.Equal(0, allocated);
    }

    /// <summary>The bounds of merged geometry, back in the game's space.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(MeshData data)
    {
        // The start values are inverted so that the first point replaces both. Empty geometry
        // would therefore return a minimum above its maximum.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in data.Positions)
        {
            // Converted before comparing, because a conversion that mirrors an axis would swap
            // that axis's smallest and largest values.
            var q = RaylibSpace.Point(p);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return (min, max);
    }

    /// <summary>
    /// Adds a cube at a world position, whatever its parent. The parent is set first because
    /// keepWorldPose: false keeps the local pose: placed beforehand, a cube at Z 51 would end up at
    /// 101 under a chunk at 50.
    /// </summary>
    private static MeshRenderer Renderer(Material material, bool isStatic, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject(material.Name);
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Cube;
        r.Material = material;
        r.Static = isStatic;
        return r;
    }

    /// <summary>An upload keeps a copy: the merged mesh it is handed is the batches' own buffer.</summary>
    private sealed class Uploaded(MeshData data) : IDisposable
    {
        public MeshData Data { get; } = Copy(data);

        /// <summary>
        /// Copies the lists' contents, since the buffer is emptied after the upload and a kept
        /// reference would show no vertices. A test that needs anything beyond these four values
        /// must have it copied here too.
        /// </summary>
        private static MeshData Copy(MeshData data)
        {
            var copy = new MeshData();
            copy.Positions.AddRange(data.Positions);
            copy.Normals.AddRange(data.Normals);
            copy.Indices.AddRange(data.Indices);
            copy.LampEdge = data.LampEdge;
            return copy;
        }

        public bool Disposed { get; private set; }
        /// <summary>
        /// Only sets a flag, so tests can still read Data afterwards, and a second call changes
        /// nothing.
        /// </summary>
        public void Dispose() => Disposed = true;
    }
}
