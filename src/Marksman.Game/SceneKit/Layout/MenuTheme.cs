using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Progression;

namespace Marksman.Game.SceneKit.Layout;

/// <summary>How a piece of text looks: size, colour, weight and where it sits in its box.</summary>
public sealed record TextStyle(int Size, Color Color, bool Bold = false, TextAlign Align = TextAlign.Left)
{
    public TextStyle Centered => this with { Align = TextAlign.Center };
    public TextStyle Right => this with { Align = TextAlign.Right };
    public TextStyle Aligned(TextAlign align) => this with { Align = align };
    public TextStyle Strong => this with { Bold = true };
    public TextStyle In(Color color) => this with { Color = color };
    public TextStyle Sized(int size) => this with { Size = size };
}

/// <summary>How a button looks: its theme (colours, border, pulse, glint) and the style of its caption.</summary>
public sealed record ButtonStyle(UIObjectTheme Theme, TextStyle Caption)
{
    /// <summary>The same look with its caption in <paramref name="size"/>.</summary>
    public ButtonStyle Sized(int size) => MenuTheme.Style(Theme.Color, size, Theme.IsBob, Theme.IsGlint);
}

/// <summary>
/// The colours that tell right from wrong: greens for going on, done, owned and met, reds for leaving,
/// danger and what cannot be won. The standard palette pairs green with red; the colour-blind-safe
/// one pairs blue with orange, which stay apart for every common kind of colour blindness.
/// </summary>
public sealed record Palette(
    Color Go, Color Done, Color GoButton, Color Good, Color Met, Color Health,
    Color Danger, Color LeaveButton, Color Severe, Color Hostile, Color Fire, Color Flash)
{
    public static readonly Palette Standard = new(
        Go: new(0.27f, 0.72f, 0.4f), Done: new(0.45f, 0.9f, 0.45f), GoButton: new(0.11f, 0.4f, 0.2f),
        Good: new(0.18f, 0.45f, 0.26f, 0.92f), Met: new(0.35f, 0.85f, 0.45f), Health: new(0.35f, 0.85f, 0.4f),
        Danger: new(0.88f, 0.32f, 0.28f), LeaveButton: new(0.62f, 0.22f, 0.2f), Severe: new(0.95f, 0.3f, 0.25f),
        Hostile: new(0.92f, 0.18f, 0.14f, 0.92f), Fire: new(0.8f, 0.22f, 0.2f, 0.8f), Flash: new(0.9f, 0.08f, 0.05f, 0f));

    public static readonly Palette ColourBlindSafe = new(
        Go: new(0.16f, 0.5f, 0.86f), Done: new(0.4f, 0.74f, 1f), GoButton: new(0.1f, 0.4f, 0.74f),
        Good: new(0.1f, 0.32f, 0.62f, 0.92f), Met: new(0.38f, 0.72f, 1f), Health: new(0.3f, 0.64f, 1f),
        Danger: new(0.93f, 0.5f, 0.06f), LeaveButton: new(0.72f, 0.36f, 0.04f), Severe: new(0.96f, 0.46f, 0f),
        Hostile: new(0.95f, 0.45f, 0f, 0.92f), Fire: new(0.82f, 0.4f, 0.04f, 0.8f), Flash: new(0.98f, 0.5f, 0f, 0f));

    /// <summary>Every colour of the palette, each with the name of its role.</summary>
    public IReadOnlyList<(string Role, Color Color)> Roles => _roles ??=
    [
        (nameof(Go), Go), (nameof(Done), Done), (nameof(GoButton), GoButton), (nameof(Good), Good), (nameof(Met), Met),
        (nameof(Health), Health), (nameof(Danger), Danger), (nameof(LeaveButton), LeaveButton), (nameof(Severe), Severe),
        (nameof(Hostile), Hostile), (nameof(Fire), Fire), (nameof(Flash), Flash),
    ];

    // Built once: a tinted widget looks its colour up each time it is enabled, a hit marker every shot.
    private (string Role, Color Color)[]? _roles;

    private static readonly Palette[] Both = [Standard, ColourBlindSafe];

    /// <summary>The colour of <paramref name="role"/> in this palette.</summary>
    public Color Of(string role)
    {
        var roles = Roles;
        for (int i = 0; i < roles.Count; i++)
            if (roles[i].Role == role) return roles[i].Color;
        throw new ArgumentException($"No colour role {role}", nameof(role));
    }

    /// <summary>The role whose colour, in either palette, has the same hue as <paramref name="color"/> (alpha aside), or null.</summary>
    public static string? RoleOf(Color color)
    {
        foreach (var palette in Both)
        {
            var roles = palette.Roles;
            for (int i = 0; i < roles.Count; i++)
                if (roles[i].Color is var c && c.R == color.R && c.G == color.G && c.B == color.B) return roles[i].Role;
        }
        return null;
    }
}

/// <summary>
/// The one look of the menus: a dark steel panel, gold trim, white type, green for going on and
/// red for leaving. Every builder takes its colours, type and button looks from here, so a change
/// of taste is one edit. The red and green pairs come from the player's <see cref="CurrentPalette"/>.
/// </summary>
public static class MenuTheme
{
    /// <summary>The preference: 1 for the colour-blind-safe palette.</summary>
    public const string ColourBlindKey = PlayerSettings.ColourBlindKey;

    public static bool ColourBlindSafe => PlayerSettings.ColourBlind;

    public static Palette CurrentPalette => ColourBlindSafe ? Palette.ColourBlindSafe : Palette.Standard;

    /// <summary>Fires after the palette changed; widgets painted in its colours take the new ones.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Action? PaletteChanged;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static event Action? PaletteChanged { add => S.PaletteChanged += value; remove => S.PaletteChanged -= value; }

    /// <summary>Stores the palette and repaints every widget in its colours at once.</summary>
    public static void UseColourBlindPalette(bool on)
    {
        PlayerSettings.ColourBlind = on;
        S.PaletteChanged?.Invoke();
    }

    // ---- colours ----
    public static readonly Color Ink = new(0.94f, 0.95f, 0.97f);
    public static readonly Color Muted = new(0.66f, 0.7f, 0.78f);
    public static readonly Color Gold = new(1f, 0.78f, 0.25f);
    /// <summary>Gold light enough to read on the blue of a menu button.</summary>
    public static readonly Color PaleGold = new(1f, 0.9f, 0.62f);
    public static readonly Color Money = new(0.55f, 0.9f, 0.45f);
    public static readonly Color Energy = new(0.3f, 0.85f, 1f);
    public static Color Danger => CurrentPalette.Danger;
    public static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 0.9f);
    public static readonly Color PanelLight = new(0.16f, 0.19f, 0.26f, 0.94f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    /// <summary>Going on and getting it right: a ticked step, a chosen answer.</summary>
    public static Color Go => CurrentPalette.Go;
    /// <summary>Something done, read on a dark ground: "Well done!", a tick.</summary>
    public static Color Done => CurrentPalette.Done;
    /// <summary>A warning that can be lived with: the rifle falls short, the mission can still be won.</summary>
    public static readonly Color Caution = new(1f, 0.78f, 0.2f);
    /// <summary>The see-through dark of the heads-up display, over the game's own picture.</summary>
    public static readonly Color Glass = new(0.08f, 0.1f, 0.14f, 0.8f);

    // ---- type ----
    /// <summary>The caption of a button in a colour of its own (<see cref="Ui.PlainButton"/>).</summary>
    public static readonly TextStyle ButtonCaption = new(18, Ink, Bold: true, Align: TextAlign.Center);
    public static readonly TextStyle Title = new(46, Gold, Bold: true);
    public static readonly TextStyle Heading = new(28, Gold, Bold: true);
    public static readonly TextStyle Subheading = new(20, Ink, Bold: true);
    public static readonly TextStyle Body = new(18, Ink);
    public static readonly TextStyle Caption = new(15, Muted);
    public static readonly TextStyle Number = new(24, Ink, Bold: true);

    // ---- buttons ----
    /// <summary>The way forward: PLAY, START, YES.</summary>
    public static readonly ButtonStyle Primary = Style(Palette.Standard.GoButton, 26, bob: true);
    /// <summary>A dialog's answer that goes on (OK, ACCEPT, RESUME): the way forward, standing still.</summary>
    public static readonly ButtonStyle Confirm = Style(Primary.Theme.Color, 20);
    /// <summary>Every other menu choice.</summary>
    public static readonly ButtonStyle Secondary = Style(new Color(0.22f, 0.3f, 0.44f), 18);
    /// <summary>Gold and money offers.</summary>
    public static readonly ButtonStyle Offer = Style(new Color(0.78f, 0.56f, 0.12f), 18, glint: true);
    /// <summary>Closing, cancelling, quitting.</summary>
    public static readonly ButtonStyle Quiet = Style(new Color(0.3f, 0.33f, 0.4f), 18);
    public static readonly ButtonStyle Leave = Style(Palette.Standard.LeaveButton, 18);
    /// <summary>Small square controls (back, plus, camera steps).</summary>
    public static readonly ButtonStyle Icon = Style(new Color(0.2f, 0.24f, 0.32f), 22);

    internal static ButtonStyle Style(Color color, int captionSize, bool bob = false, bool glint = false) => new(
        new UIObjectTheme
        {
            Color = color,
            FontColor = Ink,
            FontSize = captionSize,
            Font = Font.Bold,
            IsBorder = true,
            IsBob = bob,
            BobSize = 0.03f,
            BobCoolDown = 0.9f,
            IsGlint = glint,
            GlintDuration = 1.2f,
            GlintDelay = 1.5f,
            IsGradient = true,
            StartGradientColor = Color.White,
            EndGradientColor = new Color(0.78f, 0.78f, 0.8f),
            GradientMode = GradientMode.Local,
            ClickSoundPath = SoundLibrary.ButtonClick,
        },
        new TextStyle(captionSize, Ink, Bold: true, Align: TextAlign.Center));
}

/// <summary>The sizes the menus are drawn in, named so a layout reads like its sketch.</summary>
public static class Sizes
{
    public const float Gap = 12f;
    public const float Margin = 24f;
    public const float ButtonHeight = 56f;
    public const float BigButtonHeight = 84f;
    public const float SmallButtonHeight = 44f;
    public const float IconButton = 52f;
    public const float TopBarHeight = 72f;
    public const float WindowTop = TopBarHeight + 16f;
}
