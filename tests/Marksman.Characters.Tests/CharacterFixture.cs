using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;

namespace Marksman.Characters.Tests;

/// <summary>
/// A fresh headless engine (simulated 1/60 s frames) in a temporary data folder, with a seeded
/// random and clean gun hooks, and small builders for test arenas.
/// </summary>
public class CharacterFixture : IDisposable
{
    public CharacterFixture(int seed = 1988)
    {
        // A run of this test's own first, so what is set before the host starts stays with this test.
        GameRun.Begin();
        DataDir = Path.Combine(Path.GetTempPath(), "marksman-characters-" + Guid.NewGuid().ToString("N"));
        Log.ToStandardError = false;
        Host = new HeadlessHost(DataDir, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        GameRandom.Seed(seed);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>A solid, visible box whose centre is at <paramref name="center"/>.</summary>
    public static SceneObject Wall(Vector3 center, Vector3 size, string name = "Wall")
    {
        var wall = new SceneObject(name);
        wall.Transform.Position = center;
        wall.Transform.LocalScale = size;
        wall.AddComponent(new BoxCollider());
        wall.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Cube });
        return wall;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
