using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Mission.Kinds;

namespace Marksman.Game.Mission;

/// <summary>
/// What a player needs to read the fight at a glance: the enemies left, a marker at the screen's
/// edge (or over the man) for every enemy shooting at the player, a red flash on the side a hit came
/// from, the end zone's marker and distance once it is armed, and in the scope the range to what
/// the reticle is on, the mission's wind and how far to hold over for both.
/// </summary>
public sealed class FightReadout : Component, IStateReporter
{
    /// <summary>Seconds an enemy counts as shooting at the player after its last shot.</summary>
    public const float ThreatSeconds = 2.5f;

    /// <summary>Real seconds a hit's flash takes to fade.</summary>
    public const float FlashSeconds = 0.7f;

    /// <summary>Canvas pixels an edge marker keeps from the screen's edge.</summary>
    public const float EdgeMargin = 48f;

    public PlayerMotor? motor;
    public Text? enemiesText;
    public Text? scopeText;
    public Image[] threatMarkers = [];

    /// <summary>The hit flashes on the four edges: ahead (top), right, behind (bottom), left.</summary>
    public Image[] flashes = [];

    public RectTransform? endMarker;
    public Text? endMarkerText;

    private readonly Dictionary<EnemyAI, (int Shots, double At)> _shots = new();
    private readonly float[] _flashAt = [-100f, -100f, -100f, -100f];
    private DamageHandler? _damaged;
    private int _left = -1;
    private (int Range, Ballistics Ballistics)? _scopeShown;
    private int _threatsShown;
    private int _endShown = -1;

    /// <summary>How many edge markers are up.</summary>
    public int ThreatsShown => _threatsShown;

    protected override void Start()
    {
        if (motor?.Health is { } health)
        {
            _damaged = OnDamaged;
            health.Damaged += _damaged;
        }
    }

    protected override void OnDestroy()
    {
        if (_damaged != null && motor?.Health is { } health) health.Damaged -= _damaged;
    }

    protected override void LateUpdate()
    {
        if (motor == null) return;
        var manager = GameManager.instance;
        var level = manager?.currentLevel;
        var canvas = Canvas.Of(Transform);
        var camera = motor.Camera;

        if (enemiesText != null)
        {
            int left = manager?.EnemiesLeft ?? 0;
            // The counter's whole panel: the range has no enemies to count.
            var panel = enemiesText.Transform.Parent?.SceneObject ?? enemiesText.SceneObject;
            if (panel.ActiveSelf != (level != null)) panel.SetActive(level != null);
            if (left != _left && level != null)
            {
                _left = left;
                var line = new TextLine(stackalloc char[64]);
                line.Append(manager!.IsTraining ? "TARGETS" : "ENEMIES");
                line.Append(" LEFT  ");
                line.Append(left);
                enemiesText.SetText(line.Chars);
            }
        }

        int shown = 0;
        if (level != null && canvas != null && camera != null)
        {
            // The tags' places are the same for every marker this frame: gathered once, at the first marker that needs them.
            List<Rect>? tags = null;
            foreach (var o in level.allCurrentLevelEnemies)
            {
                if (shown >= threatMarkers.Length) break;
                if (!o.ActiveInHierarchy || o.GetComponent<EnemyAI>() is not { } ai || !IsShooting(ai)) continue;
                var marker = threatMarkers[shown++];
                Vector3 at = ai.Body?.HeadPosition ?? o.Transform.Position + new Vector3(0f, 1.7f, 0f);
                var point = EdgePoint(camera, canvas, at, EdgeMargin);
                // Over a man on the screen it floats clear above his head, however far off he stands,
                // so it never covers what the player aims at.
                if (OnScreen(camera, canvas, at, EdgeMargin))
                {
                    point.Y += MarkerLift;
                    point = ClearOf(point, ((RectTransform)marker.Transform).Size, tags ??= TagRects(level, canvas), canvas.Size.Y - EdgeMargin);
                }
                marker.Transform.Position = new Vector3(point, 0f);
                if (!marker.SceneObject.ActiveSelf) marker.SceneObject.SetActive(true);
            }
        }
        for (int i = shown; i < threatMarkers.Length; i++)
            if (threatMarkers[i].SceneObject.ActiveSelf) threatMarkers[i].SceneObject.SetActive(false);
        _threatsShown = shown;

        float now = (float)Time.RealTime;
        for (int i = 0; i < flashes.Length && i < _flashAt.Length; i++)
        {
            float a = Math.Clamp(1f - (now - _flashAt[i]) / FlashSeconds, 0f, 1f) * 0.45f;
            bool on = a > 0.001f;
            if (flashes[i].SceneObject.ActiveSelf != on) flashes[i].SceneObject.SetActive(on);
            if (on) flashes[i].Color = flashes[i].Color.WithAlpha(a);
        }

        ShowEndZone(level, canvas, camera);
        ShowScope();
    }

    /// <summary>An enemy aiming at the player, or one that fired in the last moments.</summary>
    private bool IsShooting(EnemyAI ai)
    {
        if (ai.AiState == EnemyState.Dead) return false;
        double now = Time.GameTime;
        if (!_shots.TryGetValue(ai, out var seen) || ai.ShotsFired != seen.Shots)
        {
            seen = (ai.ShotsFired, ai.ShotsFired > 0 ? now : double.NegativeInfinity);
            _shots[ai] = seen;
        }
        return now - seen.At < ThreatSeconds || (ai.AiState == EnemyState.Peeking && ai.CanSeeTarget);
    }

    private void ShowEndZone(Level? level, Canvas? canvas, Camera? camera)
    {
        if (endMarker == null) return;
        var end = level?.EndAction;
        bool armed = end != null && end.attentionImage is { } attention && attention.SceneObject.ActiveSelf && !end.IsComplete;
        if (endMarker.SceneObject.ActiveSelf != armed) endMarker.SceneObject.SetActive(armed);
        if (!armed || canvas == null || camera == null || motor == null) return;
        Vector3 zone = end!.Transform.Position;
        // Held in by half its own width and height, so the label is never cut by the screen's edge.
        var margin = endMarker.Size * 0.5f + new Vector2(EdgeMargin * 0.5f);
        endMarker.Position = new Vector3(EdgePoint(camera, canvas, zone + new Vector3(0f, 2.2f, 0f), margin), 0f);
        float metres = Vector3.Distance(motor.Transform.Position with { Y = 0f }, zone with { Y = 0f });
        // The label is built again only when the whole metres it shows change, not every frame.
        int shown = (int)MathF.Round(metres, MidpointRounding.AwayFromZero);
        if (endMarkerText == null || shown == _endShown) return;
        _endShown = shown;
        var line = new TextLine(stackalloc char[64]);
        line.Append("END ZONE  ");
        line.Append(shown, "N0");
        line.Append(" m");
        endMarkerText.SetText(line.Chars);
    }

    private void ShowScope()
    {
        if (scopeText == null || motor == null) return;
        if (!motor.IsZoomed)
        {
            _scopeShown = null;
            return;
        }
        var ballistics = motor.Ballistics;
        float? d = motor.ReadRange()?.Distance;
        // The line reads the whole metres it shows, the hold worked out at that range too, and is
        // written again only when they change: this runs every scoped frame. It is written on the
        // stack and copied into the text's own buffer, so a range that changes every few frames
        // makes no garbage.
        var key = (d is { } m ? (int)MathF.Round(m, MidpointRounding.AwayFromZero) : -2, ballistics);
        if (key == _scopeShown) return;
        _scopeShown = key;
        var line = new TextLine(stackalloc char[160]);
        WriteScopeLine(ref line, ballistics, key.Item1 >= 0 ? key.Item1 : null);
        scopeText.SetText(line.Chars);
    }

    /// <summary>
    /// The scope's line: the range to what the reticle is on (as the bullet flies it), the wind and
    /// where it blows from, and how far to hold over at the target, in centimetres (up for the drop,
    /// into the wind for the drift), which a player measures against a head or a plate.
    /// </summary>
    public static string ScopeLine(Ballistics ballistics, float? distance)
    {
        var line = new TextLine(stackalloc char[160]);
        WriteScopeLine(ref line, ballistics, distance);
        return new string(line.Chars);
    }

    private static void WriteScopeLine(ref TextLine line, Ballistics ballistics, float? distance)
    {
        float wind = ballistics.Wind;
        // One reading a line: the lines stay short enough for a quarter of the scope's glass.
        if (distance is not { } d)
        {
            line.Append("RANGE ---\n");
            AppendWind(ref line, wind);
            return;
        }
        var cm = HoldCentimetres(ballistics, d);
        int up = (int)MathF.Round(cm.Y), side = (int)MathF.Round(cm.X);
        line.Append("RANGE ");
        line.Append(d, "N0");
        line.Append(" m\n");
        AppendWind(ref line, wind);
        line.Append("\nHOLD ");
        AppendAmount(ref line, up);
        line.Append(" UP");
        if (side != 0)
        {
            line.Append("  ");
            AppendAmount(ref line, Math.Abs(side));
            line.Append(side > 0 ? " LEFT" : " RIGHT");
        }
    }

    private static void AppendWind(ref TextLine line, float wind)
    {
        line.Append("WIND ");
        if (wind == 0f)
        {
            line.Append("0");
            return;
        }
        line.Append(MathF.Abs(wind), "0");
        line.Append(wind > 0 ? " FROM LEFT" : " FROM RIGHT");
    }

    /// <summary>A hold as a player measures it: centimetres against a head, whole metres (to a tenth) against a man far off.</summary>
    private static void AppendAmount(ref TextLine line, int centimetres)
    {
        if (centimetres < 100)
        {
            line.Append(centimetres);
            line.Append(" cm");
            return;
        }
        line.Append(centimetres / 100f, "0.0");
        line.Append(" m");
    }

    // The drop and the drift at the target, in centimetres: what the bullet will do is what to hold against.
    private static Vector2 HoldCentimetres(Ballistics b, float distance) => new Vector2(b.Drift(distance), b.Drop(distance)) * 100f;

    /// <summary>
    /// Where a marker for a world point goes on the canvas: over the point when it is on screen,
    /// otherwise on the edge in its direction (behind the player counts as below).
    /// </summary>
    public static Vector2 EdgePoint(Camera camera, Canvas canvas, Vector3 world, float margin) =>
        EdgePoint(camera, canvas, world, new Vector2(margin));

    /// <summary>As above, keeping <paramref name="margin"/>.X from the sides and .Y from the top and bottom: a wide label stays whole.</summary>
    public static Vector2 EdgePoint(Camera camera, Canvas canvas, Vector3 world, Vector2 margin)
    {
        var screen = camera.WorldToScreenPoint(world);
        Vector2 size = canvas.Size, centre = size * 0.5f;
        if (screen.Z > 0f)
        {
            var p = canvas.WindowToCanvas(new Vector2(screen.X, screen.Y));
            if (p.X >= margin.X && p.X <= size.X - margin.X && p.Y >= margin.Y && p.Y <= size.Y - margin.Y) return p;
        }
        Vector3 local = camera.Transform.InverseTransformDirection(world - camera.Transform.Position);
        var v = new Vector2(local.X, local.Y);
        if (local.Z < 0f && MathF.Abs(v.X) < 1e-3f) v.Y = -MathF.Abs(v.Y) - 1f;
        if (v.LengthSquared() < 1e-8f) v = -Vector2.UnitY;
        float tx = MathF.Abs(v.X) > 1e-6f ? (centre.X - margin.X) / MathF.Abs(v.X) : float.MaxValue;
        float ty = MathF.Abs(v.Y) > 1e-6f ? (centre.Y - margin.Y) / MathF.Abs(v.Y) : float.MaxValue;
        return centre + v * MathF.Min(tx, ty);
    }

    /// <summary>Canvas pixels a threat marker floats above the head of a man on the screen.</summary>
    public const float MarkerLift = 44f;

    /// <summary>Canvas pixels a threat marker keeps from a name tag.</summary>
    public const float TagGap = 4f;

    private readonly List<Rect> _tagRects = new();

    /// <summary>Where the name tags of the people the player covers stand, in this canvas's pixels (they draw on a canvas of their own).</summary>
    private List<Rect> TagRects(Level level, Canvas canvas)
    {
        _tagRects.Clear();
        if (level.GetComponent<CoveredParty>() is not { } party) return _tagRects;
        foreach (var tag in party.tags)
        {
            if (!tag.ActiveInHierarchy || tag.Transform is not RectTransform rect || Canvas.Of(rect) is not { } own) continue;
            var r = own.CanvasToWindow(rect.WorldRect);
            var a = canvas.WindowToCanvas(r.Min);
            var b = canvas.WindowToCanvas(r.Max);
            _tagRects.Add(Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)));
        }
        return _tagRects;
    }

    /// <summary>
    /// The centre a marker of <paramref name="size"/> wanted at <paramref name="centre"/> takes so it
    /// covers none of <paramref name="tags"/> (canvas pixels, y up): it rises over a tag it would
    /// cover, and drops under the lowest tag in its way when rising would take it past
    /// <paramref name="top"/>.
    /// </summary>
    public static Vector2 ClearOf(Vector2 centre, Vector2 size, IReadOnlyList<Rect> tags, float top)
    {
        var half = size * 0.5f + new Vector2(TagGap);
        var raised = centre;
        // Each rise clears one tag for good and only goes up, so as many rises as tags are enough.
        for (int rises = 0; rises <= tags.Count; rises++)
        {
            bool moved = false;
            // By index: a foreach over the interface would box its enumerator every frame.
            for (int i = 0; i < tags.Count; i++)
            {
                var tag = tags[i];
                if (!Covers(raised, half, tag)) continue;
                raised.Y = tag.YMax + half.Y;
                moved = true;
            }
            if (!moved) break;
        }
        if (raised.Y <= top) return raised;
        var lowered = centre;
        for (int drops = 0; drops <= tags.Count; drops++)
        {
            bool moved = false;
            for (int i = 0; i < tags.Count; i++)
            {
                var tag = tags[i];
                if (!Covers(lowered, half, tag)) continue;
                lowered.Y = tag.YMin - half.Y;
                moved = true;
            }
            if (!moved) break;
        }
        return lowered;
    }

    private static bool Covers(Vector2 centre, Vector2 half, Rect tag) =>
        centre.X + half.X > tag.XMin && centre.X - half.X < tag.XMax && centre.Y + half.Y > tag.YMin && centre.Y - half.Y < tag.YMax;

    private static bool OnScreen(Camera camera, Canvas canvas, Vector3 world, float margin)
    {
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f) return false;
        var p = canvas.WindowToCanvas(new Vector2(screen.X, screen.Y));
        return p.X >= margin && p.X <= canvas.Size.X - margin && p.Y >= margin && p.Y <= canvas.Size.Y - margin;
    }

    /// <summary>A hit lights the edge on the side it came from: 0 ahead, 1 right, 2 behind, 3 left.</summary>
    public static int SideOf(float viewYaw, Vector3 hitDirection)
    {
        Vector3 from = -hitDirection;
        float yaw = MathF.Atan2(from.X, from.Z) * Rotations.Rad2Deg;
        float rel = Rotations.DeltaAngle(viewYaw, yaw);
        return rel switch
        {
            >= -45f and <= 45f => 0,
            > 45f and < 135f => 1,
            < -45f and > -135f => 3,
            _ => 2,
        };
    }

    private void OnDamaged(Health health, float damage, HitInfo hit)
    {
        if (motor == null || hit.Direction.LengthSquared() < 1e-8f) return;
        _flashAt[SideOf(motor.Yaw, hit.Direction)] = (float)Time.RealTime;
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["threatMarkers"] = _threatsShown;
        if (scopeText != null && motor is { IsZoomed: true }) fields["scope"] = scopeText.Content;
    }
}
