using System.Globalization;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Replays;

/// <summary>
/// The bar of a replay at the foot of the screen: what is playing, its time, pause, the four speeds,
/// a skip and the way out. Its buttons answer the live pointer and keys only (Space, 1 to 4, the
/// right arrow, Esc): the run's own recorded clicks pass through it, as they did when it was played.
/// </summary>
public sealed class ReplayControls : Component
{
    public const string CanvasName = "Replay Canvas";
    public const string BarName = "Replay Bar";
    public const string PauseName = "Pause Button";
    public const string SkipName = "Skip Button";
    public const string LeaveName = "Leave Button";
    public const int SortOrder = 800;

    private ReplayPlayer _player = null!;
    // The run's length, summed once: the frames do not change while it plays.
    private double _length;
    private Canvas _canvas = null!;
    private Text _time = null!;
    private Text _pauseText = null!;
    private Text _status = null!;
    private Text _leaveText = null!;
    private readonly List<(string Name, RectTransform Box, Image Face)> _buttons = new();
    private readonly Dictionary<float, Image> _speedFaces = new();

    public static ReplayControls Build(ReplayPlayer player)
    {
        var canvas = Canvas.Create(CanvasName, SortOrder);
        var controls = canvas.SceneObject.AddComponent<ReplayControls>();
        controls._player = player;
        controls._length = player.Replay.Seconds;
        controls._canvas = canvas;
        controls.Fill(canvas.SceneObject);
        controls.Show();
        return controls;
    }

    private void Fill(SceneObject root)
    {
        var bar = Ui.Image(root, BarName, 0, 14, 884, 64, Sprite.Panel, MenuTheme.Panel.WithAlpha(0.92f), Anchor.Bottom);
        bar.RaycastTarget = false;
        bar.SceneObject.AddComponent<Outline>().Color = MenuTheme.Gold.WithAlpha(0.6f);
        var b = bar.SceneObject;
        _status = Ui.Text(b, "Label", 18, 8, 150, 22, "REPLAY", MenuTheme.Caption.Sized(14).In(MenuTheme.Gold) with { Bold = true });
        _time = Ui.Text(b, "Time", 18, 28, 150, 26, "", MenuTheme.Body.Sized(17) with { Bold = true });
        _pauseText = Button(b, PauseName, 170, 110, "PAUSE", _player.TogglePause);
        float x = 292;
        foreach (float speed in ReplayPlayer.Speeds)
        {
            string caption = "×" + speed.ToString("0.##", CultureInfo.InvariantCulture);
            float s = speed;
            Button(b, "Speed " + caption + " Button", x, 74, caption, () => _player.SetSpeed(s));
            _speedFaces[speed] = _buttons[^1].Face;
            x += 82;
        }
        Button(b, SkipName, x + 4, 120, "SKIP +10 s", _player.SkipForward);
        _leaveText = Button(b, LeaveName, x + 136, 110, "LEAVE", _player.Leave);
    }

    private Text Button(SceneObject bar, string name, float x, float w, string caption, Action press)
    {
        var face = Ui.Image(bar, name, x, 10, w, 44, Sprite.RoundedRect, MenuTheme.Quiet.Theme.Color, Anchor.TopLeft);
        face.RaycastTarget = false;
        face.KeepAspect = false;
        var text = Ui.Text(face.SceneObject, "Text", 0, 0, w, 44, caption, MenuTheme.ButtonCaption.Sized(16));
        _buttons.Add((name, face.RectTransform!, face));
        _actions[name] = press;
        return text;
    }

    private readonly Dictionary<string, Action> _actions = new(StringComparer.Ordinal);

    /// <summary>A press of the live pointer at <paramref name="windowPoint"/>: the button under it, if any.</summary>
    /// <returns>True when it pressed one.</returns>
    public bool Click(Vector2 windowPoint)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return false;
        var p = _canvas.WindowToCanvas(windowPoint);
        foreach (var (name, box, _) in _buttons)
        {
            if (!box.SceneObject.ActiveInHierarchy || !box.ContainsWorldPoint(p)) continue;
            Pressed(name);
            return true;
        }
        return false;
    }

    /// <summary>Presses the button named <paramref name="name"/>, as a click on it would.</summary>
    public void Pressed(string name)
    {
        if (_actions.TryGetValue(name, out var press)) press();
        Show();
    }

    /// <summary>Once the run is over the input is the watcher's again, and the bar reads it as the rest of the screen does.</summary>
    protected override void Update()
    {
        if (!_player.Finished) return;
        if (Engine.Input.Input.GetKeyDown(Engine.Input.Key.Escape))
        {
            Engine.Input.Input.Consume(Engine.Input.Key.Escape);
            Pressed(LeaveName);
        }
        else if (Engine.Input.Input.GetMouseButtonDown(Engine.Input.MouseButton.Left)) Click(Engine.Input.Input.MousePosition);
    }

    /// <summary>Brings the bar up to date with the player.</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        var c = CultureInfo.CurrentCulture;
        _time.Content = $"{Clock(_player.SecondsPlayed, c)} / {Clock(_length, c)}";
        _pauseText.Content = _player.Paused ? "PLAY" : "PAUSE";
        foreach (var (speed, face) in _speedFaces)
            face.Color = !_player.Paused && Math.Abs(speed - _player.Speed) < 0.01f ? MenuTheme.Gold.WithAlpha(0.9f) : MenuTheme.Quiet.Theme.Color;
        bool over = _player.Finished;
        // A run that no longer comes out as it was recorded says so rather than pass for it.
        _status.Content = !over ? "REPLAY" : _player.Matched ? "REPLAY OVER" : "OVER: ANOTHER RESULT";
        _leaveText.Content = over && _player.From == ReplayPlayer.Origin.ResultScreen ? "CLOSE" : "LEAVE";
        if (over && _player.From == ReplayPlayer.Origin.ResultScreen) _actions[LeaveName] = () => SceneObject.SetActive(false);
        foreach (var (name, box, _) in _buttons)
            if (name != LeaveName) box.SceneObject.SetActive(!over);
    }

    private static string Clock(double seconds, CultureInfo c)
    {
        int s = (int)seconds;
        return string.Create(c, $"{s / 60}:{s % 60:00}");
    }
}
