/*
 * Checks how themes, show and hide transitions, the power-up pulse and the button memory change
 * real widgets. Each test places a widget on a shared canvas, adds the component in question, lets
 * frames or seconds pass and reads colours, scale, position or selection. Samples are taken midway
 * and again shortly after the set duration, so both the movement and its exact end are covered.
 * Components that need an image or a button get it first, on the same object.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;

namespace Marksman.Game.Tests.Services;

/// <summary>Themes on widgets, the show and hide transitions, the power-up pulse and the remembered button.</summary>
public sealed class UIThemeAndAnimationTests : IDisposable
{
    private readonly RunningGame _game = new();
    /// <summary>
    /// Field initialisers run in order, so the game exists before the canvas is created; keep them
    /// in this order.
    /// </summary>
    private readonly SceneObject _canvas = Canvas.Create("Canvas").SceneObject;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes a bare 200 by 60 widget anchored to the canvas centre and offset by the given place.
    /// The canvas parent keeps the object, which callers reach through the returned transform.
    /// </summary>
    private RectTransform Widget(string name, Vector2 at)
    {
        var rt = new RectTransform();
        new SceneObject(name, _canvas, rt);
        rt.Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 60));
        return rt;
    }

    [Fact]
    public void A_themed_button_lights_up_a_little_when_pressed_and_dims_by_a_third_disabled_staying_opaque()
    {
        var o = Widget("Button", Vector2.Zero).SceneObject;
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        new SceneObject("Text", o, new RectTransform()).AddComponent<Text>();
        var theme = new UIObjectTheme { Color = new Color(0.4f, 0.4f, 0.4f, 1f), FontColor = Color.Black, FontSize = 31, Font = Font.Bold, IsBorder = true };
        o.AddComponent<UIObjectThemeApplier>().theme = theme;
        // The theme was assigned after the applier was attached, so a frame has to pass before the
        // button shows it.
        _game.Frames(1);

        var c = button.Colors;
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), c.Normal);
        // Lit only so much that a light caption still reads on it; disabled darker, never see-through.
        foreach (var lit in new[] { c.Pressed, c.Selected, c.Highlighted }) AssertColor(new Color(0.448f, 0.448f, 0.448f, 1f), lit);
        // 0.28 is 0.7 of the theme's 0.4, with alpha still 1. The lit colours above are 0.448,
        // only 0.048 brighter than normal.
        AssertColor(new Color(0.28f, 0.28f, 0.28f, 1f), c.Disabled);
        Assert.Equal((1f, 0.1f), (c.ColorMultiplier, c.FadeDuration));
        var text = o.GetComponentInChildren<Text>()!;
        Assert.Equal((Color.Black, 31, Font.Bold), (text.Color, text.FontSize, text.Font));
        Assert.NotNull(o.GetComponent<Outline>());
    }

    [Fact]
    public void A_theme_on_a_plain_image_colours_it_and_adds_its_gradient_and_glint()
    {
        var o = Widget("Badge", Vector2.Zero).SceneObject;
        var image = o.AddComponent<Image>();
        o.AddComponent<UIObjectThemeApplier>().theme = new UIObjectTheme
        {
            Color = new Color(0.2f, 0.5f, 0.9f),
            IsGradient = true,
            StartGradientColor = Color.White,
            EndGradientColor = Color.Black,
            GradientMode = GradientMode.Local,
            IsGlint = true,
            GlintDuration = 0.8f,
            GlintDelay = 0.3f,
        };
        _game.Frames(1);
        // Without a button there are no state colours, so the theme's colour goes straight onto
        // the image.
        Assert.Equal(new Color(0.2f, 0.5f, 0.9f), image.Color);
        Assert.Equal(GradientMode.Local, o.GetComponent<Gradient>()!.Mode);
        var shine = o.GetComponent<Shine>()!;
        Assert.True(shine.IsPlaying);
        Assert.Equal((0.8f, 0.3f), (shine.Duration, shine.Delay));
        // No hard white core: entering or leaving, the band never sits on the widget's side as a wedge.
        Assert.Equal(1f, shine.Softness);
        // Stopped and placed by hand, so the mesh is read with the band at a known offset instead
        // of wherever the animation had got to.
        shine.Stop();
        shine.Offset = -0.9f;
        var mesh = image.GetLocalMesh();
        float brightest = 0f;
        // Looks only at vertices with full red and green and keeps the highest alpha. It must be
        // above zero, so the band is really drawn, and no higher than the glint's strength.
        foreach (var v in mesh.Vertices) if (v.Color.R == 1f && v.Color.G == 1f) brightest = MathF.Max(brightest, v.Color.A);
        Assert.InRange(brightest, 0.01f, UIObjectThemeApplier.GlintStrength);
    }

    [Fact]
    public void A_bobbing_theme_grows_the_widget_by_its_size_and_back_each_half_taking_its_cool_down()
    {
        var o = Widget("Bob", Vector2.Zero).SceneObject;
        o.AddComponent<Image>();
        o.AddComponent<UIObjectThemeApplier>().theme = new UIObjectTheme { IsBob = true, BobSize = 0.1f, BobCoolDown = 0.5f };
        _game.Frames(1);
        var scales = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // Each sample falls at the end of a half: grown after 0.5 s, back after 1 s, and so
            // on. Two decimals allow for a frame beside the turning point.
            _game.Seconds(0.5);
            scales.Add(o.Transform.LocalScale.X);
        }
        Assert.Equal([1.1f, 1f, 1.1f, 1f], scales.Select(s => MathF.Round(s, 2)));
    }

    [Fact]
    public void A_themed_button_clicks_with_the_menu_click()
    {
        // The click needs a sound manager to play it, so the services are made before the widget.
        Marksman.Game.Services.GameServices.CreatePersistentServices();
        var o = Widget("Button", Vector2.Zero).SceneObject;
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        o.AddComponent<UIObjectThemeApplier>().theme = new UIObjectTheme { ClickSoundPath = Marksman.Game.Audio.SoundLibrary.ButtonClick };
        _game.Seconds(0.5); // past the sound manager's spacing after its start
        // Invoked directly, with no move of the selection, so the sound comes from the theme's own
        // handler.
        button.OnClick.Invoke();
        Assert.Contains(Marksman.Game.Audio.SoundLibrary.ButtonClick, _game.Sound.Clips);
    }

    [Fact]
    public void A_fading_widget_is_clear_at_once_when_hidden_and_fades_in_over_its_duration()
    {
        var o = Widget("Fade", Vector2.Zero).SceneObject;
        var image = o.AddComponent<Image>();
        o.AddComponent(new UIAnimatorMaster { myTransitionType = TransitionType.fadeIn, timeDuration = 0.5f });
        _game.Frames(1);
        o.SetActive(false);
        // Read with no frame in between, so hiding must clear the image at once, not over the
        // duration.
        Assert.Equal(0f, image.Alpha);
        o.SetActive(true);
        _game.Seconds(0.25);
        Assert.InRange(image.Alpha, 0.05f, 0.95f);
        _game.Seconds(0.3);
        // 0.55 s have passed of a 0.5 s fade, and the alpha must be exactly 1, not merely close.
        Assert.Equal(1f, image.Alpha);
    }

    /// <summary>
    /// The axis is 0 for X and 1 for Y, and the share is a part of the canvas size along it. On a
    /// canvas 1000 wide, slideLeftIn would hide at X = 300 and slideRightIn at X = -300.
    /// </summary>
    [Theory]
    [InlineData(TransitionType.slideUpIn, 1, 0.3f)]
    [InlineData(TransitionType.slideDownIn, 1, -0.3f)]
    [InlineData(TransitionType.slideLeftIn, 0, 0.3f)]
    [InlineData(TransitionType.slideRightIn, 0, -0.3f)]
    public void A_sliding_widget_hides_to_a_fixed_screen_place_and_slides_back_home(TransitionType type, int axis, float share)
    {
        var rt = Widget("Slide", new Vector2(50, 40));
        _game.Frames(1);
        // Read before the animator is attached, so it is the untouched place the widget must
        // return to exactly.
        var home = rt.Position;
        rt.SceneObject.AddComponent(new UIAnimatorMaster { myTransitionType = type, timeDuration = 0.5f });
        rt.SceneObject.SetActive(false);
        _game.Seconds(0.2);
        var size = Canvas.Of(rt)!.Size;
        Assert.Equal(share * (axis == 0 ? size.X : size.Y), axis == 0 ? rt.Position.X : rt.Position.Y, 1);
        rt.SceneObject.SetActive(true);
        _game.Seconds(0.6);
        Assert.Equal(home, rt.Position);
    }

    [Fact]
    public void A_popping_widget_starts_small_and_grows_to_full_size_when_shown()
    {
        var o = Widget("Pop", Vector2.Zero).SceneObject;
        // Hidden before the animator is added, so the pop is started by the showing below.
        o.SetActive(false);
        o.AddComponent(new UIAnimatorMaster { myTransitionType = TransitionType.pop, timeDuration = 0.3f });
        o.SetActive(true);
        _game.Frames(1);
        Assert.True(o.Transform.LocalScale.X < 0.5f);
        _game.Seconds(0.4);
        // 0.4 s is past the 0.3 s duration, so the scale must be exactly one.
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void The_power_up_pulse_turns_to_its_colour_and_back_to_white()
    {
        var o = Widget("Counter", Vector2.Zero).SceneObject;
        var image = o.AddComponent<Image>();
        var pulse = o.AddComponent<PowerupUILerper>();
        pulse.colorToTweenTo = new Color(1f, 0f, 0f);
        _game.Frames(1);
        pulse.pulseForSeconds(1f);
        _game.Seconds(0.5);
        // Half of the one-second pulse is its peak. The wider tolerance covers a frame that lands
        // beside it.
        AssertColor(new Color(1f, 0f, 0f), image.Color, 0.05f);
        _game.Seconds(0.6);
        AssertColor(Color.White, image.Color);
        Assert.Equal(1f, o.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void The_remembered_button_comes_back_when_the_selection_is_lost()
    {
        new SceneObject("Manager").AddComponent<SelectedButtonManager>();
        var a = Widget("A", Vector2.Zero).SceneObject;
        a.AddComponent<Image>();
        var button = a.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _game.Frames(1);
        button.Select();
        // Called while the button is selected, because that is the button to remember; after the
        // selection is cleared there would be none.
        SelectedButtonManager.Instance!.OnClickedButton();
        EventSystem.ClearSelection();
        _game.Frames(1);
        Assert.Same(a, EventSystem.SelectedObject);
        SelectedButtonManager.Instance.CallCurrentButton();
        // Exactly one click: neither remembering the button nor selecting it again may invoke it.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Compares channel by channel, alpha included, because computed floats rarely match exactly.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance = 0.001f)
    {
        Assert.InRange(actual.R, expected.R - tolerance, expected.R + tolerance);
        Assert.InRange(actual.G, expected.G - tolerance, expected.G + tolerance);
        Assert.InRange(actual.B, expected.B - tolerance, expected.B + tolerance);
        Assert.InRange(actual.A, expected.A - tolerance, expected.A + tolerance);
    }
}
