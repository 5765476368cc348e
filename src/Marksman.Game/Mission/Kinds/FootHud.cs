using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;
using static Marksman.Game.SceneKit.Layout.MenuTheme;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// The HUD's top centre in a boss, support or mayor mission: the boss's name and health bar with a
/// word on his armour, or a bar for each ally or for the mayor and his guest, each saying when its
/// man is safe or down. Built once the mission has picked its level variant. A shot of the player's
/// into one of them shows its own warning in the middle of the screen, never the hit marker.
/// </summary>
public sealed class FootHud : Component, IStateReporter
{
    public const string PanelName = "Foot Panel";
    public const string ArmourHint = "ARMOURED: AIM FOR THE HEAD";
    public const string SafeWord = "SAFE";
    public const string DownWord = "DOWN";
    public const string FriendlyName = "Friendly Fire";
    public const string FriendlyWord = "FRIENDLY!";
    public const float FriendlySeconds = 1.4f;

    private sealed record Row(Health Health, Func<string> Status, Image Fill, Text State)
    {
        public string Shown = "";
    }

    private readonly List<Row> _rows = new();
    private readonly List<(string Title, Health Health, Func<string> Status, Color Color)> _entries = new();
    private string? _hint;
    private bool _built;
    private SceneObject? _friendly;
    private GameManager? _heard;
    private Action<Health>? _onFriendly;
    private float _friendlyUntil = -1f;

    /// <summary>Shots of the player's that hit one of the people covered.</summary>
    public int FriendlyHits { get; private set; }

    /// <summary>True while the friendly-fire warning shows.</summary>
    public bool FriendlyShown => _friendly is { ActiveSelf: true };

    protected override void Start()
    {
        // A warning triangle with the word under it, in the allies' own colour: nothing like the hit marker's ring.
        // Below the crosshair, under the scope's range and hold readout.
        var warning = Ui.Box(SceneObject, FriendlyName, 0, 230, 220, 110, Anchor.Center).SceneObject;
        Ui.Image(warning, "Sign", 80, 0, 60, 60, Sprite.Warning, Done);
        Ui.Image(warning, "Back", 0, 66, 220, 40, Sprite.RoundedRect, Glass).BorderScale = 0.5f;
        Ui.Text(warning, "Word", 0, 66, 220, 40, FriendlyWord, Heading.In(Done).Sized(24).Centered);
        _friendly = warning;
        _friendly.SetActive(false);
        _onFriendly = _ => ShowFriendly();
    }

    protected override void OnDestroy()
    {
        if (_heard != null && _onFriendly != null) _heard.PlayerHitAlly -= _onFriendly;
    }

    private void ShowFriendly()
    {
        FriendlyHits++;
        _friendlyUntil = (float)Time.RealTime + FriendlySeconds;
    }

    private Image? _back;
    private float _laidFor = float.NaN;

    // The panel keeps clear of the health bar on the left and the pause button on the right, at any UI scale.
    private const float LeftClear = 24f + 300f + 12f, RightClear = 20f + 64f + 12f;
    private const float RowHeight = 44f, HintHeight = 20f, NarrowestColumn = 160f;

    /// <summary>How many bars the panel shows.</summary>
    public int Rows => _rows.Count;

    protected override void LateUpdate()
    {
        if (_heard == null && GameManager.instance is { } manager && _onFriendly != null)
        {
            _heard = manager;
            manager.PlayerHitAlly += _onFriendly;
        }
        bool warn = (float)Time.RealTime < _friendlyUntil;
        if (_friendly != null && _friendly.ActiveSelf != warn) _friendly.SetActive(warn);
        if (!_built) Build();
        if (_entries.Count == 0) return;
        // Laid out again when the UI scale changes the canvas's width.
        if (Canvas.Of(Transform) is { } canvas && canvas.Width != _laidFor) Layout(canvas.Width);
        foreach (var row in _rows)
        {
            row.Fill.FillAmount = Math.Clamp(row.Health.Fraction, 0f, 1f);
            string state = row.Status();
            if (state != row.Shown) row.State.Content = row.Shown = state;
        }
    }

    private void Build()
    {
        if (GameManager.instance?.currentLevel is not { } level) return;
        _built = true;
        if (level.GetComponent<BossFight>() is { Health: { } bossHealth } boss)
        {
            _entries.Add((boss.title.ToUpperInvariant(), bossHealth, () => bossHealth.IsDead ? DownWord : "", Danger));
            if (bossHealth.BodyArmour > 0f) _hint = ArmourHint;
        }
        if (level.GetComponent<AlliesEscort>() is { } escort)
            foreach (var ally in escort.people)
                if (ally.Health is { } h) _entries.Add((ally.Title, h, () => ally.IsDead ? DownWord : ally.IsSafe ? SafeWord : "", Done));
        if (level.GetComponent<MayorGuard>() is { } guard)
            foreach (var person in guard.people)
                if (person.Health is { } h) _entries.Add((person.Title, h, () => person.IsDead ? DownWord : "", Gold));
    }

    /// <summary>
    /// The panel for a canvas <paramref name="canvasWidth"/> wide: the bars side by side at the top
    /// centre, on two lines or more when the scale leaves too little room between the health bar and
    /// the pause button for them all on one.
    /// </summary>
    private void Layout(float canvasWidth)
    {
        _laidFor = canvasWidth;
        if (_back != null)
        {
            _back.SceneObject.Name = PanelName + " (old)";
            SceneObject.Destroy(_back.SceneObject);
        }
        _rows.Clear();
        int count = _entries.Count;
        float room = MathF.Max(NarrowestColumn, canvasWidth - LeftClear - RightClear - 16f);
        float column = count == 1 ? 420f : Math.Min(190f, 600f / count);
        int perLine = count;
        if (column * count > room)
        {
            perLine = Math.Clamp((int)(room / NarrowestColumn), 1, count);
            column = count == 1 ? room : Math.Min(190f, room / perLine);
        }
        int lines = (count + perLine - 1) / perLine;
        float width = column * perLine, height = 6f + lines * RowHeight + (_hint == null ? 0f : HintHeight);
        float left = Math.Clamp((canvasWidth - width - 16f) / 2f, LeftClear, MathF.Max(LeftClear, canvasWidth - RightClear - width - 16f));
        _back = Ui.Image(SceneObject, PanelName, left, 12, width + 16, height, Sprite.RoundedRect, Glass);
        _back.BorderScale = 0.5f;
        for (int i = 0; i < count; i++)
        {
            var (title, health, status, color) = _entries[i];
            var cell = Ui.Box(_back.SceneObject, $"Row {i + 1}", 8 + i % perLine * column, 6 + i / perLine * RowHeight, column, RowHeight).SceneObject;
            Ui.Text(cell, "Title", 6, 0, column - 12, 22, title, Subheading.In(count == 1 ? Gold : Ink).Sized(count == 1 ? 19 : 14));
            var state = Ui.Text(cell, "State", 6, 0, column - 12, 22, "", Subheading.In(Muted).Sized(14).Right);
            var fill = Ui.Bar(cell, "Bar", 6, 24, column - 12, 12, color);
            fill.FillAmount = 1f;
            _rows.Add(new Row(health, status, fill, state));
        }
        if (_hint != null) Ui.Text(_back.SceneObject, "Hint", 0, height - HintHeight - 2f, width + 16, HintHeight, _hint, Caption.Sized(14).Centered);
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["bars"] = _rows.Count;
        fields["states"] = _rows.Select(r => r.Shown).ToList();
        fields["friendlyHits"] = FriendlyHits;
    }
}
