using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

/// <summary>A headless engine with a 1280×720 canvas, and a pointer that presses like a player's.</summary>
public class UiFixture : EngineFixture
{
    public UiFixture()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Canvas = Canvas.Create("Canvas");
    }

    public Canvas Canvas { get; }

    /// <summary>A rectangle by its lower-left corner in canvas pixels (the canvas's own space).</summary>
    public static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        new SceneObject(name, parent, rt);
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public Button MakeButton(string name, float x, float y, float w = 100, float h = 40, SceneObject? parent = null)
    {
        var rt = Box(parent ?? Canvas.SceneObject, name, x, y, w, h);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>The window pixel over a canvas point.</summary>
    public Vector2 Window(Vector2 canvasPoint) => Canvas.CanvasToWindow(canvasPoint);

    public void PointAt(Vector2 canvasPoint)
    {
        Input.Input.SetPointer(Window(canvasPoint));
        Frames(1);
    }

    /// <summary>Move there, press, release: three frames, as the driver's click.</summary>
    public void Click(Vector2 canvasPoint)
    {
        PointAt(canvasPoint);
        Input.Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        Input.Input.SetMouseButton(MouseButton.Left, false);
        Frames(1);
    }

    /// <summary>Press at <paramref name="from"/>, move by <paramref name="by"/> over <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 by, int steps = 10)
    {
        PointAt(from);
        Input.Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            Input.Input.SetPointer(Window(from + by * (i / (float)steps)));
            Frames(1);
        }
        Input.Input.SetMouseButton(MouseButton.Left, false);
        Frames(1);
    }

    /// <summary>Collects error lines the log hears while the fixture lives.</summary>
    public List<string> Errors { get; } = new();

    private Action<LogLevel, string>? _sink;

    public void CaptureErrors()
    {
        _sink = (level, line) => { if (level == LogLevel.Error) Errors.Add(line); };
        Log.AddSink(_sink);
    }

    public override void Dispose()
    {
        if (_sink != null) Log.RemoveSink(_sink);
        base.Dispose();
    }
}
