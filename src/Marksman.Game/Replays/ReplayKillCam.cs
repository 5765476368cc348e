using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Replays;

/// <summary>
/// The bullet cam of a replay: each kill the run made without one of its own follows the bullet in
/// for <see cref="Seconds"/> of real time while the run stands still, so the fight itself is
/// untouched. Its camera and bullet are made once, in the replay's scene, and only shown meanwhile.
/// </summary>
public sealed class ReplayKillCam
{
    public const float Seconds = 1.2f;

    private readonly SceneObject _root;
    private readonly Camera _camera;
    private readonly SceneObject _bullet;
    private Vector3 _from, _to;
    private float _t;

    private static readonly Material BulletMetal = new("Replay Bullet", new Color(0.85f, 0.68f, 0.3f)) { Emission = new Color(0.3f, 0.22f, 0.08f) };

    public ReplayKillCam()
    {
        _root = new SceneObject("Replay Kill Cam");
        _camera = new SceneObject("Camera", _root).AddComponent(new Camera { FieldOfView = 40f, NearClip = 0.02f, FarClip = 450f, Depth = 10f });
        _bullet = new SceneObject("Bullet", _root);
        _bullet.Transform.LocalScale = new Vector3(0.022f, 0.05f, 0.022f);
        _bullet.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Capsule, Material = BulletMetal });
        _root.SetActive(false);
    }

    public bool Playing { get; private set; }

    /// <summary>Shows the flight from <paramref name="from"/> to <paramref name="to"/>, in the look of <paramref name="like"/> (its fog and sky).</summary>
    public void Play(Vector3 from, Vector3 to, Camera? like)
    {
        if (!SceneObject.Alive(_root)) return;
        _from = from;
        _to = to;
        _t = 0f;
        if (like != null)
        {
            _camera.ClearColor = like.ClearColor;
            _camera.FogEnabled = like.FogEnabled;
            _camera.FogColor = like.FogColor;
            _camera.FogStart = like.FogStart;
            _camera.FogEnd = like.FogEnd;
        }
        _root.SetActive(true);
        Playing = true;
        Place(0f);
    }

    /// <summary>Moves the flight on by <paramref name="realSeconds"/>; false once it is over.</summary>
    public bool Advance(float realSeconds)
    {
        if (!Playing) return false;
        _t += realSeconds / Seconds;
        if (_t >= 1f || !SceneObject.Alive(_root))
        {
            Stop();
            return false;
        }
        Place(_t);
        return true;
    }

    public void Stop()
    {
        Playing = false;
        if (SceneObject.Alive(_root)) _root.SetActive(false);
    }

    private void Place(float t)
    {
        float eased = 1f - (1f - t) * (1f - t);
        Vector3 d = _to - _from;
        float len = d.Length();
        Vector3 dir = len > 1e-4f ? d / len : Vector3.UnitZ;
        Vector3 at = _from + dir * (MathF.Max(0f, len - 0.4f) * eased);
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) + new Vector3(0f, 1e-4f, 0f));
        _bullet.Transform.Position = at;
        _bullet.Transform.LookAt(at + dir);
        _bullet.Transform.Rotation *= Rotations.Euler(90f, 0f, 0f);
        _camera.Transform.Position = at - dir * 0.45f + side * 0.03f + Vector3.UnitY * 0.05f;
        _camera.Transform.LookAt(_to);
    }
}
