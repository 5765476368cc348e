using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// A band of light across a graphic, drawn over it through the graphic's own shape (the corners of a
/// rounded button, the letters of a text). <see cref="Offset"/> places the band: 0 through the
/// centre, ±1 at the farthest corners, so a sweep from −2 to 2 enters, crosses and leaves with a pause
/// on either side. <see cref="Play"/> runs that sweep back and forth for ever after a delay; a tween
/// can drive <see cref="Offset"/> instead.
/// </summary>
public sealed class Shine : MeshEffect
{
    public const float SweepFrom = -2f;
    public const float SweepTo = 2f;

    private float _offset = SweepFrom;
    private float _width = 0.25f;
    private float _angle = 20f;
    private float _softness = 0.6f;
    private Color _color = new(1f, 1f, 1f, 0.6f);
    private bool _playing;
    private float _clock;

    public override EffectStage Stage => EffectStage.Over;

    /// <summary>Where the band is: −1 and 1 touch the widget's far corners.</summary>
    public float Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; Changed(); } }
    }

    /// <summary>Half the band's width as a fraction of the widget's half extent across the band.</summary>
    public float Width
    {
        get => _width;
        set { _width = value; Changed(); }
    }

    /// <summary>Tilt of the band from upright, in degrees.</summary>
    public float Angle
    {
        get => _angle;
        set { _angle = value; Changed(); }
    }

    /// <summary>The fraction of the band that fades out towards its edges (0 hard, 1 all soft).</summary>
    public float Softness
    {
        get => _softness;
        set { _softness = Math.Clamp(value, 0f, 1f); Changed(); }
    }

    /// <summary>The light's colour; its alpha is the band's strength at its middle.</summary>
    public Color Color
    {
        get => _color;
        set { _color = value; Changed(); }
    }

    /// <summary>Seconds of one sweep from −2 to 2 (the way back takes as long).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds of game time before the first sweep.</summary>
    public float Delay { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Starts the endless back-and-forth sweep, after <see cref="Delay"/>, in game time.</summary>
    public void Play()
    {
        _playing = true;
        _clock = -MathF.Max(0f, Delay);
        Offset = SweepFrom;
    }

    public void Play(float duration, float delay)
    {
        Duration = duration;
        Delay = delay;
        Play();
    }

    public void Stop() => _playing = false;

    protected override void Update()
    {
        if (!_playing) return;
        _clock += Time.DeltaTime;
        if (_clock < 0f) return;
        float d = MathF.Max(Duration, 0.0001f);
        float phase = _clock / d % 2f;
        float t = phase <= 1f ? phase : 2f - phase;
        Offset = SweepFrom + (SweepTo - SweepFrom) * t;
    }

    public override void Modify(UiMesh source, UiMesh output, Rect rect)
    {
        if (_color.A <= 0f || _width <= 0f || source.PolygonCount == 0) return;
        var bounds = source.Bounds();
        float a = _angle * Rotations.Deg2Rad;
        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float half = MathF.Abs(bounds.Width * 0.5f * n.X) + MathF.Abs(bounds.Height * 0.5f * n.Y);
        if (half <= 0f) return;
        float centre = Vector2.Dot(bounds.Center, n) + _offset * half;
        float outer = _width * half;
        float inner = outer * (1f - _softness);
        int first = output.VertexCount;
        Band(source, output, n, centre - outer, centre - inner);
        Band(source, output, n, centre - inner, centre + inner);
        Band(source, output, n, centre + inner, centre + outer);
        // Light is strongest at the band's middle and gone at its edges; alpha is linear across each strip.
        var verts = output.EditableVertices;
        for (int i = first; i < verts.Length; i++)
        {
            float along = MathF.Abs(Vector2.Dot(verts[i].Position, n) - centre);
            float k = along <= inner ? 1f : outer > inner ? Math.Clamp((outer - along) / (outer - inner), 0f, 1f) : 0f;
            verts[i].Color = _color with { A = _color.A * k * Math.Clamp(verts[i].Color.A, 0f, 1f) };
        }
    }

    private static void Band(UiMesh source, UiMesh output, Vector2 n, float from, float to)
    {
        if (to - from <= 1e-4f) return;
        output.AppendClipped(source, [new HalfPlane(-n, -from), new HalfPlane(n, to)]);
    }
}
