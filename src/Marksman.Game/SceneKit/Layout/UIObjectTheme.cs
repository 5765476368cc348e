using Marksman.Engine.Audio;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.SceneKit.Layout;

/// <summary>
/// How a widget looks (colour, type, border, gradient) and moves (a bobbing pulse, a glint). Scenes
/// share one theme between many widgets; <see cref="UIObjectThemeApplier"/> puts it on one.
/// </summary>
public sealed class UIObjectTheme
{
    public int FontSize { get; set; } = 18;
    public Font Font { get; set; } = Font.Regular;
    public Color FontColor { get; set; } = Color.White;
    public Color Color { get; set; } = Color.White;
    public bool IsBorder { get; set; }
    public bool IsGlint { get; set; }
    public float GlintDuration { get; set; } = 1f;
    public float GlintDelay { get; set; }
    public bool IsBob { get; set; }
    public float BobCoolDown { get; set; } = 0.5f;
    public float BobSize { get; set; } = 0.1f;

    /// <summary>Resource path of the click sound; clips are loaded when a button starts, so a theme outlives sound resets.</summary>
    public string? ClickSoundPath { get; set; }
    public AudioClip? ClickSound => ClickSoundPath == null ? null : AudioClip.Load(ClickSoundPath);

    public bool IsGradient { get; set; }
    public Color StartGradientColor { get; set; } = Color.White;
    public Color EndGradientColor { get; set; } = Color.White;
    public GradientMode GradientMode { get; set; } = GradientMode.Global;

    /// <summary>The same theme with its caption at <paramref name="fontSize"/>.</summary>
    public UIObjectTheme WithFontSize(int fontSize)
    {
        var copy = (UIObjectTheme)MemberwiseClone();
        copy.FontSize = fontSize;
        return copy;
    }
}
