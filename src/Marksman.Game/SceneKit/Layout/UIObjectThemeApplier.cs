using Marksman.Engine.Core;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;
using Marksman.Game.Audio;

namespace Marksman.Game.SceneKit.Layout;

/// <summary>Puts its <see cref="theme"/> on the widget it sits on when the widget starts.</summary>
public sealed class UIObjectThemeApplier : Component
{
    /// <summary>The glint's light at the middle of its band.</summary>
    public const float GlintStrength = 0.35f;

    public UIObjectTheme? theme;
    public Image? img;
    public Text? txt;
    public Button? btn;

    protected override void Start()
    {
        if (theme != null) Apply(theme);
    }

    private void Apply(UIObjectTheme t)
    {
        img = GetComponent<Image>();
        txt = SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        btn = GetComponent<Button>();

        if (btn != null)
        {
            var (lit, off) = SceneKit.Layout.PaletteTint.ButtonShades(t.Color);
            btn.Colors = new ColorSet(t.Color, lit, lit, lit, off, 1f, 0.1f);
        }
        else if (img != null) img.Color = t.Color;

        if (txt != null)
        {
            txt.Color = t.FontColor;
            txt.Font = t.Font;
            txt.FontSize = t.FontSize;
        }
        if (t.IsBorder) AddComponent<Outline>();
        if (t.IsBob)
        {
            float from = Transform.LocalScale.X;
            Transform.TweenScale(from + t.BobSize, t.BobCoolDown)
                .WithLoops(Tween.Endless, LoopMode.BackAndForth)
                .LinkedTo(SceneObject);
        }
        // The one click a themed button makes; the sound manager drops a second effect this close.
        if (btn != null && t.ClickSound is { } clip)
            btn.OnClick.AddListener(() => SoundManager.Instance.PlaySfx(clip));
        if (t.IsGlint)
        {
            // Soft all across and faint: a hard-cored band on a short button reads as a white wedge
            // stuck to its side whenever it enters or leaves, not as light passing over it.
            var shine = AddComponent<Shine>();
            shine.Softness = 1f;
            shine.Width = 0.35f;
            shine.Color = Color.White.WithAlpha(GlintStrength);
            shine.Play(t.GlintDuration, t.GlintDelay);
        }
        if (t.IsGradient)
        {
            var gradient = AddComponent<Gradient>();
            gradient.Color1 = t.StartGradientColor;
            gradient.Color2 = t.EndGradientColor;
            gradient.Mode = t.GradientMode;
        }
    }
}
