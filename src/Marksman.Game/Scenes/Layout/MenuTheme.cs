using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Services;
using Marksman.Game.Services.Audio;

namespace Marksman.Game.Scenes.Layout;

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
/// The one look of the menus: a dark steel panel, gold trim, white type, green for going on and
/// red for leaving. Every builder takes its colours, type and button looks from here, so a change
/// of taste is one edit.
/// </summary>
public static class MenuTheme
{
    // ---- colours ----
    public static readonly Color Ink = new(0.94f, 0.95f, 0.97f);
    public static readonly Color Muted = new(0.66f, 0.7f, 0.78f);
    public static readonly Color Gold = new(1f, 0.78f, 0.25f);
    public static readonly Color Money = new(0.55f, 0.9f, 0.45f);
    public static readonly Color Energy = new(0.3f, 0.85f, 1f);
    public static readonly Color Danger = new(0.88f, 0.32f, 0.28f);
    public static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 0.9f);
    public static readonly Color PanelLight = new(0.16f, 0.19f, 0.26f, 0.94f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    /// <summary>Going on and getting it right: a ticked step, a chosen answer.</summary>
    public static readonly Color Go = new(0.27f, 0.72f, 0.4f);
    /// <summary>Something done, read on a dark ground: "Well done!", a tick.</summary>
    public static readonly Color Done = new(0.45f, 0.9f, 0.45f);
    /// <summary>The see-through dark of the heads-up display, over the game's own picture.</summary>
    public static readonly Color Glass = new(0.08f, 0.1f, 0.14f, 0.6f);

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
    public static readonly ButtonStyle Primary = Style(new Color(0.2f, 0.6f, 0.32f), 26, bob: true);
    /// <summary>A dialog's answer that goes on (OK, ACCEPT, RESUME): the way forward, standing still.</summary>
    public static readonly ButtonStyle Confirm = Style(Primary.Theme.Color, 20);
    /// <summary>Every other menu choice.</summary>
    public static readonly ButtonStyle Secondary = Style(new Color(0.22f, 0.3f, 0.44f), 18);
    /// <summary>Gold and money offers.</summary>
    public static readonly ButtonStyle Offer = Style(new Color(0.78f, 0.56f, 0.12f), 18, glint: true);
    /// <summary>Closing, cancelling, quitting.</summary>
    public static readonly ButtonStyle Quiet = Style(new Color(0.3f, 0.33f, 0.4f), 18);
    public static readonly ButtonStyle Leave = Style(new Color(0.62f, 0.22f, 0.2f), 18);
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
