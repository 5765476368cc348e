using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.SceneKit.Layout;

/// <summary>
/// Keeps a widget painted in one of the palette's colours (<see cref="Role"/>) in the player's
/// palette: when it starts and whenever the palette changes. Alpha stays the widget's own, so
/// fades and flashes keep working; a button takes the colour set a themed button has.
/// </summary>
public sealed class PaletteTint : Component
{
    public string Role = nameof(Palette.Go);

    private Action? _repaint;

    // Listening from waking to destruction, not from each enable to disable: a threat marker or a
    // hit flash goes on and off many times a second, and subscribing each time made garbage.
    protected override void Awake()
    {
        _repaint = Repaint;
        MenuTheme.PaletteChanged += _repaint;
    }

    protected override void OnDestroy()
    {
        if (_repaint != null) MenuTheme.PaletteChanged -= _repaint;
    }

    // Catches up with a change made while it was off.
    protected override void OnEnable() => Apply();

    // After the theme has put its own colours on the button.
    protected override void Start() => Apply();

    private void Repaint()
    {
        if (IsActiveAndEnabled) Apply();
    }

    public void Apply()
    {
        var c = MenuTheme.CurrentPalette.Of(Role);
        // A plain widget carries the colour itself; a themed button carries it in its colour set
        // over a white image.
        if (GetComponent<Graphic>() is { } graphic && Palette.RoleOf(graphic.Color) == Role) graphic.Color = c.WithAlpha(graphic.Color.A);
        else if (GetComponent<Button>() is { } button)
        {
            var (lit, off) = ButtonShades(c);
            button.Colors = button.Colors with { Normal = c, Highlighted = lit, Pressed = lit, Selected = lit, Disabled = off };
        }
    }

    /// <summary>Tints <paramref name="o"/> by the palette when <paramref name="color"/> is one of its colours.</summary>
    public static void Follow(SceneObject o, Color color)
    {
        if (Palette.RoleOf(color) is not { } role || o.GetComponent<PaletteTint>() != null) return;
        o.AddComponent(new PaletteTint { Role = role });
    }

    /// <summary>
    /// A button's lit and disabled shades of <paramref name="c"/>: lit only a little lighter, so its
    /// caption still reads (the gold frame shows the selection), and disabled darker but as opaque.
    /// </summary>
    public static (Color Lit, Color Disabled) ButtonShades(Color c) =>
        (new Color(MathF.Min(1f, c.R * 1.12f), MathF.Min(1f, c.G * 1.12f), MathF.Min(1f, c.B * 1.12f), c.A),
         new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A));
}
