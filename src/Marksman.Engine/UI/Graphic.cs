using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// Base of everything a canvas draws (images, texts). A graphic builds its mesh in its rectangle's
/// local space only when something about it changed — its content, colour, tint, rectangle or an
/// effect — and re-places it in canvas pixels only when its world transform moved, so a still menu
/// costs no geometry work at all.
/// <para>The drawn colour is <see cref="Color"/> times <see cref="Tint"/>; selectables own the tint
/// of their target graphic, the game owns the colour (theme colours, fades).</para>
/// </summary>
public abstract class Graphic : Component
{
    private readonly UiMesh _scratch = new();
    private readonly UiMesh _local = new();
    private readonly UiMesh _world = new();
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private bool _dirty = true;
    private int _rectVersion = -1;
    private Matrix4x4 _worldMatrix;
    private bool _worldValid;
    private Rect _worldBounds;
    private bool _visible;
    private int _tintFadeFrame = -1;

    /// <summary>The graphic's own colour (with alpha). Components may exceed 1; drawing clamps.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetDirty();
        }
    }

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    /// <summary>The colour a selectable's state gives this graphic, multiplied with <see cref="Color"/>.</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            if (_tint == value) return;
            _tint = value;
            SetDirty();
        }
    }

    private bool _dimmed;

    /// <summary>
    /// The look of something the player cannot take up yet: darker and greyer, but as opaque as
    /// before, so nothing behind shows through and a dimmed text still reads against its button.
    /// </summary>
    public bool Dimmed
    {
        get => _dimmed;
        set
        {
            if (_dimmed == value) return;
            _dimmed = value;
            SetDirty();
        }
    }

    /// <summary>What <see cref="Dimmed"/> makes of a drawn colour: a shape goes dark, keeping its alpha.</summary>
    protected virtual Color DimmedLook(Color c) => new(c.R * 0.42f, c.G * 0.42f, c.B * 0.42f, c.A);

    /// <summary>Whether pointer presses stop at this graphic. Invisible graphics still catch them.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => Transform as RectTransform;

    private Canvas? _canvas;
    private int _canvasFrame = -1;

    /// <summary>The canvas this graphic is drawn on, or null when it is not under one (looked up once a frame).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (_canvasFrame != Time.FrameCount || !SceneObject.Alive(_canvas))
            {
                _canvas = UI.Canvas.Of(Transform);
                _canvasFrame = Time.FrameCount;
            }
            return _canvas;
        }
    }

    /// <summary>Forces a rebuild of the mesh before it is next drawn.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>Builds the base geometry into <paramref name="mesh"/> (empty on entry) inside <paramref name="rect"/>.</summary>
    protected abstract void BuildMesh(UiMesh mesh, Rect rect);

    /// <summary>Subclasses that depend on more than their own properties (text on the canvas scale) say so here.</summary>
    protected virtual bool IsStale() => false;

    /// <summary>The colour a vertex of the base mesh gets: colour times tint.</summary>
    protected Color DrawColor => _dimmed ? DimmedLook(_color * _tint) : _color * _tint;

    /// <summary>The mesh in canvas pixels, rebuilt if stale. Empty for a graphic with nothing to show.</summary>
    public UiMesh GetWorldMesh()
    {
        Prepare();
        return _world;
    }

    /// <summary>World-space bounds of what <see cref="GetWorldMesh"/> returns.</summary>
    internal Rect WorldBounds => _worldBounds;

    /// <summary>False when every vertex is fully transparent, so the renderer can skip the graphic.</summary>
    internal bool HasVisibleVertices => _visible;

    /// <summary>The mesh in local space, after effects (tests and effects read it).</summary>
    public UiMesh GetLocalMesh()
    {
        RebuildIfStale();
        return _local;
    }

    internal void Prepare()
    {
        bool rebuilt = RebuildIfStale();
        var m = Transform.LocalToWorld;
        if (rebuilt || !_worldValid || m != _worldMatrix)
        {
            _world.SetTransformed(_local, m);
            _worldMatrix = m;
            _worldValid = true;
            _worldBounds = _world.Bounds();
        }
    }

    private bool RebuildIfStale()
    {
        var rt = RectTransform;
        int rv = rt?.RectVersion ?? 0;
        if (!_dirty && rv == _rectVersion && !IsStale()) return false;
        _dirty = false;
        _rectVersion = rv;
        var rect = rt?.Rect ?? Rect.Empty;
        _scratch.Clear();
        _local.Clear();
        try
        {
            if (HasEffects())
            {
                BuildMesh(_scratch, rect);
                ApplyEffects(rect);
                // An outline's middle lies under the graphic's own: each such pixel is filled once.
                _local.FoldCoveredRectangles();
            }
            else BuildMesh(_local, rect);
        }
        catch (Exception e)
        {
            // A broken widget draws nothing rather than take the frame down.
            _local.Clear();
            Failed("BuildMesh", e);
        }
        _visible = false;
        foreach (ref readonly var v in _local.Vertices)
        {
            if (v.Color.A > 0.001f) { _visible = true; break; }
        }
        return true;
    }

    private bool HasEffects()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshEffect { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Colour effects edit the base mesh, then outlines go under it and shines over it.</summary>
    private void ApplyEffects(Rect rect)
    {
        var components = SceneObject.Components;
        foreach (var stage in Stages)
        {
            if (stage == EffectStage.Over) _local.AppendCopy(_scratch, Vector2.Zero);
            for (int i = 0; i < components.Count; i++)
                if (components[i] is MeshEffect { IsActiveAndEnabled: true } e && e.Stage == stage)
                    e.Modify(_scratch, stage == EffectStage.Recolour ? _scratch : _local, rect);
        }
    }

    private static readonly EffectStage[] Stages = [EffectStage.Recolour, EffectStage.Under, EffectStage.Over];

    // ---- tint fades (driven by selectables, in real time so a paused game's menus still react) ----

    private Color _fadeFrom, _fadeTo;
    private float _fadeDuration, _fadeElapsed;

    /// <summary>Moves <see cref="Tint"/> to <paramref name="target"/> over <paramref name="seconds"/> of real time.</summary>
    public void FadeTint(Color target, float seconds)
    {
        if (!(seconds > 0f))
        {
            _fadeDuration = 0f;
            _fadeTo = target;
            Tint = target;
            return;
        }
        if (target == _fadeTo && _fadeDuration > 0f) return;
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeDuration = seconds;
        _fadeElapsed = 0f;
    }

    /// <summary>Advances a running tint fade by this frame's real time; at most once a frame.</summary>
    internal void StepTintFade()
    {
        if (_fadeDuration <= 0f || _tintFadeFrame == Time.FrameCount) return;
        _tintFadeFrame = Time.FrameCount;
        _fadeElapsed += Time.UnscaledDeltaTime;
        float t = _fadeElapsed / _fadeDuration;
        if (t >= 1f)
        {
            Tint = _fadeTo;
            _fadeDuration = 0f;
            return;
        }
        Tint = Color.LerpUnclamped(_fadeFrom, _fadeTo, t);
    }

    internal bool IsFadingTint => _fadeDuration > 0f;

    protected override void Awake()
    {
        if (Transform is not UI.RectTransform)
            Log.Warning($"{GetType().Name} on {Name} has no RectTransform and draws nothing; make the object with new SceneObject(name, parent, new RectTransform())");
    }

    protected override void OnEnable() => SetDirty();
}
