using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Storage;

namespace Marksman.Engine.UI;

/// <summary>
/// The root of a UI: a rectangle of canvas pixels laid over the window. Layouts are written for the
/// <see cref="ReferenceSize"/> (1280×720); the canvas scales that to the window, matching its width,
/// its height or a blend (<see cref="MatchHeight"/>), and then grows in the other direction to
/// fill the window. With <see cref="KeepReferenceVisible"/> (the default) the scale never exceeds what
/// fits the whole reference area, so on any window shape nothing laid out for 1280×720 is cut off —
/// the extra room shows as wider or taller edges, never as a crop.
/// <para>World positions under a canvas are canvas pixels, origin at the lower-left corner, Y up, so
/// layout arithmetic (a carousel's 1200-pixel wrap, a window sliding to 0.3 of the screen's width)
/// means the same on every window: the screen's width and height in such arithmetic are
/// <see cref="Width"/> and <see cref="Height"/>. Canvases draw in <see cref="SortOrder"/>, then in
/// hierarchy order; one below another canvas is part of that canvas.</para>
/// <para>The player's <see cref="UiScale"/> multiplies every canvas's scale at once. A block that
/// must stay whole (a window, a dialog) says how much room it needs with a <see cref="LayoutRoom"/>;
/// while it is shown the canvas never scales up so far that the room would not fit the window, so a
/// big UI scale on a small window enlarges what has room and keeps the rest whole.</para>
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1280f, 720f);


    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<Canvas> EnabledCanvases = new();
        public readonly List<Canvas> Ordered = new();
        public bool _orderDirty = true;
        public int _serial;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    private int _sortOrder;
    private int _enabledSerial;

    /// <summary>The layout size the game's windows are designed at.</summary>
    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    /// <summary>0 scales by width, 1 by height; values between blend the two.</summary>
    public float MatchHeight { get; set; } = 0.5f;

    /// <summary>Caps the scale so the whole reference area fits the window (no widget is cut off).</summary>
    public bool KeepReferenceVisible { get; set; } = true;

    /// <summary>Higher orders draw later (on top) and are hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; S._orderDirty = true; }
    }

    /// <summary>The preference that holds the player's UI scale, a factor from 0.75 to 1.5.</summary>
    public const string UiScaleKey = "uiScale";
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;

    /// <summary>
    /// The player's UI scale on every canvas, read from the preference store at each layout, so a
    /// change shows on the next frame everywhere at once.
    /// </summary>
    public static float UiScale =>
        Preferences.GetFloat(UiScaleKey, 1f) is var s && float.IsFinite(s) ? Math.Clamp(s, MinUiScale, MaxUiScale) : 1f;

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas in canvas pixels: the window's size divided by <see cref="Scale"/>.</summary>
    public Vector2 Size { get; private set; } = DefaultReferenceSize;

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The window size the canvas was last laid out for.</summary>
    public Vector2 WindowSize { get; private set; } = DefaultReferenceSize;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True for a canvas that draws itself (no canvas above it).</summary>
    public bool IsRoot => Transform.Parent == null || Of(Transform.Parent) == null;

    /// <summary>The root canvases that are active, in drawing order.</summary>
    public static IReadOnlyList<Canvas> Roots
    {
        get
        {
            RefreshOrder();
            return S.Ordered;
        }
    }

    /// <summary>Makes a root object with a rectangle and a canvas on it.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name, new RectTransform());
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.UpdateLayout();
        return canvas;
    }

    /// <summary>The nearest canvas at or above <paramref name="t"/>, the outermost if they nest.</summary>
    public static Canvas? Of(Transform? t)
    {
        Canvas? found = null;
        for (; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas { IsDestroyed: false } c) found = c;
        }
        return found;
    }

    /// <summary>The scale from a window size: the matched scale, capped to fit when asked.</summary>
    public static float ComputeScale(Vector2 window, Vector2 reference, float match, bool keepReferenceVisible)
    {
        if (!(reference.X > 0f) || !(reference.Y > 0f)) return 1f;
        float w = MathF.Max(window.X, 1f), h = MathF.Max(window.Y, 1f);
        float byWidth = w / reference.X, byHeight = h / reference.Y;
        match = Math.Clamp(float.IsNaN(match) ? 0.5f : match, 0f, 1f);
        // Blending in log space makes 0.5 treat a window twice as wide and half as tall as unchanged.
        float scale = MathF.Exp(MathF.Log(byWidth) * (1f - match) + MathF.Log(byHeight) * match);
        if (keepReferenceVisible) scale = MathF.Min(scale, MathF.Min(byWidth, byHeight));
        return scale;
    }

    /// <summary>
    /// The UI scale a block needing <paramref name="room"/> canvas pixels is shown at on this canvas
    /// in its window: the player's <see cref="UiScale"/>, or less where the room would not fit at it.
    /// </summary>
    public float ShownUiScale(Vector2 room)
    {
        if (!(room.X > 0f) || !(room.Y > 0f)) return UiScale;
        float matched = ComputeScale(WindowSize, ReferenceSize, MatchHeight, KeepReferenceVisible);
        float largest = MathF.Min(WindowSize.X / room.X, WindowSize.Y / room.Y);
        return MathF.Min(UiScale, largest / matched);
    }

    /// <summary>Lays the canvas out for the current <see cref="Screen"/> size.</summary>
    public void UpdateLayout() => UpdateLayout(Screen.Width, Screen.Height);

    /// <summary>Lays the canvas out for a window of the given size in pixels.</summary>
    public void UpdateLayout(int windowWidth, int windowHeight)
    {
        var window = new Vector2(MathF.Max(windowWidth, 1), MathF.Max(windowHeight, 1));
        float scale = ComputeScale(window, ReferenceSize, MatchHeight, KeepReferenceVisible) * UiScale;
        if (IsRoot) scale = MathF.Min(scale, LayoutRoom.LargestScale(this, window));
        WindowSize = window;
        Scale = scale;
        Size = window / scale;
        if (!IsRoot || Transform is not UI.RectTransform rt) return;
        // The canvas rectangle spans the whole window; its pivot sits at the centre.
        if (rt.Parent == null)
        {
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeOffset = Size;
            rt.AnchoredPosition = Size * 0.5f;
            if (rt.LocalScale != Vector3.One) rt.LocalScale = Vector3.One;
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        }
        else rt.Size = Size;
    }

    /// <summary>Canvas pixels (Y up) to window pixels (Y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvasPoint) => new(canvasPoint.X * Scale, WindowSize.Y - canvasPoint.Y * Scale);

    /// <summary>Window pixels (Y down, as the pointer reports them) to canvas pixels (Y up).</summary>
    public Vector2 WindowToCanvas(Vector2 windowPoint) => new(windowPoint.X / Scale, (WindowSize.Y - windowPoint.Y) / Scale);

    /// <summary>A canvas rectangle in window pixels: left, top, width, height.</summary>
    public Rect CanvasToWindow(Rect r) => new(r.X * Scale, WindowSize.Y - r.YMax * Scale, r.Width * Scale, r.Height * Scale);

    protected override void Awake()
    {
        if (Transform is not UI.RectTransform)
            Log.Error($"Canvas on {Name} needs a RectTransform; make the object with new SceneObject(name, new RectTransform())");
    }

    protected override void OnEnable()
    {
        _enabledSerial = ++S._serial;
        S.EnabledCanvases.Add(this);
        S._orderDirty = true;
        UiSystem.Ensure();
        UpdateLayout();
    }

    protected override void OnDisable()
    {
        S.EnabledCanvases.Remove(this);
        S._orderDirty = true;
    }

    internal static void RefreshOrder()
    {
        var state = S;
        // Hierarchy moves do not tell us, so the cheap check runs every time: the order is rebuilt
        // only when a key changed.
        if (!state._orderDirty && OrderStillHolds()) return;
        state.Ordered.Clear();
        foreach (var c in state.EnabledCanvases)
            if (c.IsRoot && c.Transform is UI.RectTransform) state.Ordered.Add(c);
        state.Ordered.Sort(Compare);
        state._orderDirty = false;
    }

    private static bool OrderStillHolds()
    {
        var state = S;
        int roots = 0;
        foreach (var c in state.EnabledCanvases)
            if (c.IsRoot && c.Transform is UI.RectTransform) roots++;
        if (roots != state.Ordered.Count) return false;
        for (int i = 1; i < state.Ordered.Count; i++)
            if (Compare(state.Ordered[i - 1], state.Ordered[i]) > 0) return false;
        return true;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a._sortOrder.CompareTo(b._sortOrder);
        if (c != 0) return c;
        c = RootIndex(a).CompareTo(RootIndex(b));
        return c != 0 ? c : a._enabledSerial.CompareTo(b._enabledSerial);
    }

    private static int RootIndex(Canvas c)
    {
        var t = c.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.GetSiblingIndex();
    }
}
