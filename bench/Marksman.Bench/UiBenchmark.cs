/*
 * Measures UI frames over a generated menu, first headless and then, if a display is there, in a
 * real window. Run has BuildMenu make the canvas and drives it through Step, which places the
 * pointer, runs a frame and can also build the draw list. After a warm-up it takes the plain frame
 * and the draw list build in two separate loops. The headless host is disposed before Window opens
 * its own host on the gallery scene. The headless byte and frame figures and the window's p95 are
 * judged by Verdict; the rest are only printed.
 */
using System.Diagnostics;
using System.Numerics;
using Marksman.Desktop;
using Marksman.Desktop.Ui;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Scenes;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;

namespace Marksman.Bench;

/// <summary>
/// A menu-sized canvas — 300 widgets (10 panels with a title, 70 buttons with labels, 140 images and bars), 50 running tweens —
/// with the pointer sweeping over it: the frame's UI work headless (layout, pointer and keys,
/// selectables, tweens) and, separately, building the draw list the window renders from. With a
/// display (DISPLAY set, for instance Xvfb), also the gallery scene in the real window.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";

    public void Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-ui-" + Environment.ProcessId);
        var host = new HeadlessHost(dir);
        var canvas = BuildMenu(out int widgets, out int tweens);
        var list = new UiDrawList();

        // Warm up: JIT, first layouts, buffer growth, every hover state seen once.
        for (int i = 0; i < 3000; i++) Step(host, list, i, drawList: true);

        const int frames = 20_000;
        // The stopwatch is made before the count starts: its 40 bytes are not the frame's.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        // The draw list is left out here, so this loop's time and bytes belong to the frame alone.
        for (int i = 0; i < frames; i++) Step(host, list, i, drawList: false);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var swDraw = new Stopwatch();
        long beforeDraw = GC.GetAllocatedBytesForCurrentThread();
        // The stopwatch runs only around Build and adds up over 5,000 frames, while the byte count
        // spans the whole loop, frames included. Bytes that show up here but not in the loop above
        // therefore point to Build.
        for (int i = 0; i < frames / 4; i++)
        {
            Step(host, list, i, drawList: false);
            swDraw.Start();
            list.Build(1280, 720);
            swDraw.Stop();
        }
        long allocatedDraw = GC.GetAllocatedBytesForCurrentThread() - beforeDraw;

        output.WriteLine($"{widgets} widgets, {tweens} tweens running ({Tweens.ActiveCount} active), canvas scale {canvas.Scale:0.##}");
        double micros = sw.Elapsed.TotalMilliseconds / frames * 1000.0;
        // Time leaves this unjudged under --allocation-only; the byte figures are judged either
        // way.
        output.WriteLine($"frame (layout + input + tweens): {micros:F1} us/frame {Verdict.Time("frame", micros, 300, " us")}");
        output.WriteLine($"allocated in steady state: {allocated / (double)frames:F1} bytes/frame {Verdict.AtMost("bytes a frame", allocated / (double)frames, 0)}");
        // The mesh, triangle and clip counts are read from the list as the last Build left it;
        // only the time is an average.
        output.WriteLine($"draw list: {swDraw.Elapsed.TotalMilliseconds / (frames / 4) * 1000.0:F1} us/frame, {list.MeshCount} meshes, " +
            $"{list.TriangleCount} triangles, {list.ClipChanges} clip changes (one batch per clip change plus one)");
        output.WriteLine($"allocated with the draw list: {allocatedDraw / (double)(frames / 4):F1} bytes/frame {Verdict.AtMost("bytes a frame with the draw list", allocatedDraw / (double)(frames / 4), 0)}");
        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        Window(output);
    }

    /// <summary>The gallery (every widget, live tweens) drawn in a 1280×720 window with the frame cap off.</summary>
    private static void Window(TextWriter output)
    {
        // Without a display nothing is recorded in Verdict, so a headless machine can still pass.
        // A window that cannot be opened is treated the same way below.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("window: no display (run under Xvfb for the window figures)");
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-ui-window-" + Environment.ProcessId);
        try
        {
            using var host = new WindowHost(new CommandLine(), dir);
            Marksman.Game.GameSetup.Install();
            SceneManager.LoadScene("UIGallery");
            Application.TargetFrameRate = 0;
            // Unmeasured frames, run after the cap is lifted so that they go at the same pace as
            // the measured ones.
            for (int i = 0; i < 120; i++) host.Frame();
            const int frames = 600;
            var times = new double[frames];
            var sw = new Stopwatch();
            double build = 0, submit = 0;
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                host.Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
                // The renderer keeps only its latest figures, so they must be added up after each
                // frame.
                build += UiRenderer.LastBuildMilliseconds;
                submit += UiRenderer.LastSubmitMilliseconds;
            }
            // The median and p95 are picked by position and need ascending order: of 600 times,
            // indexes 300 and 570.
            Array.Sort(times);
            output.WriteLine($"window, gallery at {Marksman.Engine.Rendering.Screen.Width}x{Marksman.Engine.Rendering.Screen.Height}: " +
                $"{times.Average():F2} ms/frame mean, {times[frames / 2]:F2} median, {times[frames * 95 / 100]:F2} p95 {Verdict.Time("gallery p95", times[frames * 95 / 100], 16.7)}; " +
                $"UI {UiRenderer.LastDrawCalls} draw calls, {UiRenderer.LastTriangles} triangles, " +
                $"{build / frames:F2} ms building and {submit / frames:F2} ms submitting a frame");
        }
        catch (WindowUnavailableException e)
        {
            output.WriteLine($"window: {e.Message}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One frame with the pointer moving in a slow zigzag across the canvas.</summary>
    private static void Step(HeadlessHost host, UiDrawList list, int frame, bool drawList)
    {
        // Both coordinates wrap round instead of turning back. x steps by 7 and, sharing no factor
        // with 1280, visits each whole position once in 1,280 frames; y runs from 40 to 679 and
        // repeats every 640. The whole path thus repeats every 1,280 frames, and the 3,000 warm-up
        // steps cover it more than twice.
        float x = frame * 7 % 1280;
        float y = 40 + frame * 3 % 640;
        // Set before the frame runs, so that this frame's input pass sees the new position.
        Input.SetPointer(new Vector2(x, y));
        host.Frame();
        if (drawList) list.Build(1280, 720);
    }

    /// <summary>
    /// Builds the menu and reports what it made. Each panel adds 2 widgets and 7 rows of 4, so 30,
    /// and ten panels make 300. Each panel also starts 4 row tweens and one sweep, so 50 in all. A
    /// change to the panels or rows changes the load behind the figures.
    /// </summary>
    private static Canvas BuildMenu(out int widgets, out int tweens)
    {
        var canvas = Canvas.Create("Canvas");
        widgets = tweens = 0;
        for (int p = 0; p < 10; p++)
        {
            // Two rows of five: the remainder picks the column and whole division the row. Panel 7
            // lands at x 520, y 390. The last column ends at 1260 and the lower row at 710, inside
            // 1280 by 720.
            var panel = Rect(canvas.SceneObject, $"Panel {p}", 20 + p % 5 * 250, 60 + p / 5 * 330, 240, 320);
            var bg = panel.SceneObject.AddComponent<Image>();
            bg.Sprite = Sprite.Panel;
            bg.Color = new Color(0.2f, 0.22f, 0.3f);
            var title = Rect(panel.SceneObject, "Title", 10, 250, 220, 30).SceneObject.AddComponent<Text>();
            title.Content = $"PANEL {p}";
            title.Font = Font.Bold;
            widgets += 2;
            for (int b = 0; b < 7; b++)
            {
                // Rows are 34 apart and 30 high, so the seventh ends at 244, just short of the
                // title at 250.
                var rt = Rect(panel.SceneObject, $"Button {b}", 10, 10 + b * 34, 150, 30);
                var img = rt.SceneObject.AddComponent<Image>();
                img.Sprite = Sprite.RoundedRect;
                rt.SceneObject.AddComponent<Button>().OnClick.AddListener(static () => { });
                var label = Rect(rt.SceneObject, "Text", 0, 0, 150, 30).SceneObject.AddComponent<Text>();
                label.Content = $"Button {p}.{b} <color=#FFCC00>{b * 100}</color>";
                label.FontSize = 16;
                label.Alignment = TextAlign.Center;
                var icon = Rect(panel.SceneObject, $"Icon {b}", 170, 10 + b * 34, 30, 30).SceneObject.AddComponent<Image>();
                icon.Sprite = b % 2 == 0 ? Sprite.Coin : Sprite.Lock;
                var bar = Rect(panel.SceneObject, $"Bar {b}", 204, 18 + b * 34, 30, 14).SceneObject.AddComponent<Image>();
                bar.Sprite = Sprite.Bar;
                bar.FillMethod = FillMethod.Horizontal;
                // Stays below 1 (the last row starts at 6/9), so a fill tween towards 1 has some
                // way to go in each row.
                bar.FillAmount = b / 9f;
                widgets += 4;
                // Rows 0, 2, 4 and 6 qualify. The kind follows the running count, not the row, so
                // it shifts between panels: the first panel starts with a fill, the second, at
                // count 5, with a scale.
                if (tweens < 50 && b % 2 == 0)
                {
                    // A mix of the tweens menus run: fills, fades, bobbing scales.
                    switch (tweens % 3)
                    {
                        case 0: bar.TweenFill(1f, 1.3f).WithLoops(Tween.Endless, LoopMode.BackAndForth); break;
                        case 1: icon.TweenFade(0.3f, 0.9f).WithLoops(Tween.Endless, LoopMode.BackAndForth); break;
                        default: icon.Transform.TweenScale(1.1f, 0.5f).WithLoops(Tween.Endless, LoopMode.BackAndForth); break;
                    }
                    tweens++;
                }
            }
            var shine = panel.SceneObject.AddComponent<Shine>();
            // The last panel arrives here with 49, so its sweep is the fiftieth tween.
            if (tweens < 50)
            {
                shine.TweenSweep(1.5f);
                tweens++;
            }
        }
        return canvas;
    }

    /// <summary>
    /// Creates a named child of the parent and places it. Callers give y growing downwards; it is
    /// negated for Place, which is handed the corner (0, 1).
    /// </summary>
    private static RectTransform Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        // The new object is not kept because the constructor ties it to rt, and callers reach it
        // through rt.SceneObject.
        new SceneObject(name, parent, rt);
        rt.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return rt;
    }
}
