using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.SceneKit.Layout;

/// <summary>
/// A mission's rating drawn as three stars side by side: an earned star is solid gold, a missing
/// one an empty outline, so shape tells them apart as well as colour. Each star is an object
/// "Star 1" … "Star 3" whose child "Filled" is active exactly when the star is earned.
/// </summary>
public sealed class StarRow : Component
{
    public const int Count = 3;
    public const string FilledName = "Filled";

    /// <summary>A solid five-pointed star, white with a darker rim, for a tint to colour.</summary>
    public static readonly Sprite Solid = Sprite.Create("star", 128, 128, p => Paint(p, outline: false));

    /// <summary>The star's outline alone: the look of a star not earned.</summary>
    public static readonly Sprite Outline = Sprite.Create("star outline", 128, 128, p => Paint(p, outline: true));

    public static readonly Color EarnedColor = MenuTheme.Gold;
    public static readonly Color MissingColor = MenuTheme.Muted.WithAlpha(0.7f);

    public SceneObject?[] filled = new SceneObject?[Count];

    /// <summary>Stars shown earned, 0 to 3.</summary>
    public int Shown { get; private set; }

    /// <summary>Shows the first <paramref name="earned"/> stars filled and the others empty: a best rating, which keeps only the count.</summary>
    public void Show(int earned) => Show(i => i < earned);

    /// <summary>Shows star i (0 to 2) filled exactly when <paramref name="earned"/> says so: a rating whose stars each stand for a rule.</summary>
    public void Show(Func<int, bool> earned)
    {
        Shown = 0;
        for (int i = 0; i < Count; i++)
        {
            bool on = earned(i);
            if (on) Shown++;
            filled[i]?.SetActive(on);
        }
    }

    /// <summary>Builds a row of stars of <paramref name="size"/> pixels, <paramref name="gap"/> apart, at (x, y) of <paramref name="parent"/>.</summary>
    /// <remarks>With <paramref name="backed"/> the stars sit on a dark pill, so they read on any button colour, the gold of a selected one included.</remarks>
    public static StarRow Build(SceneObject parent, string name, float x, float y, float size, float gap, Anchor anchor = Anchor.TopLeft, bool backed = false)
    {
        float w = Count * size + (Count - 1) * gap;
        var box = Ui.Box(parent, name, x, y, w, size, anchor).SceneObject;
        var row = box.AddComponent<StarRow>();
        if (backed)
        {
            float pad = size * 0.3f;
            Ui.Image(box, "Backing", -pad, -pad * 0.5f, w + 2 * pad, size + pad, Sprite.Bar, new Color(0.05f, 0.06f, 0.09f, 0.55f));
        }
        for (int i = 0; i < Count; i++)
        {
            var star = Ui.Image(box, $"Star {i + 1}", i * (size + gap), 0, size, size, Outline, MissingColor).SceneObject;
            row.filled[i] = Ui.Image(star, FilledName, 0, 0, size, size, Solid, EarnedColor).SceneObject;
        }
        row.Show(0);
        return row;
    }

    // ---- the art ----

    private static readonly Vector2[] Points = StarPoints(new Vector2(64, 68), 60f, 25f);

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            // Point 0 straight up; y grows downwards.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = centre + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }

    private static Color Paint(Vector2 p, bool outline)
    {
        const float rim = 9f;
        float d = SignedDistance(p);
        float cover = Math.Clamp(0.5f - d, 0f, 1f);
        if (cover <= 0f) return Color.Clear;
        if (outline) return Color.White.WithAlpha(cover * Math.Clamp(0.5f + d + rim, 0f, 1f));
        // Lit from above, with a darker rim so the star keeps its edge on a gold button.
        float shade = 1f - 0.18f * Math.Clamp((p.Y - 8f) / 120f, 0f, 1f);
        if (-d < rim * 0.6f) shade *= 0.78f;
        return new Color(shade, shade, shade, cover);
    }

    /// <summary>Distance to the star's edge, negative inside.</summary>
    private static float SignedDistance(Vector2 p)
    {
        float nearest = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i, i++)
        {
            var a = Points[j];
            var b = Points[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + t * ab));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * ab.X / ab.Y) inside = !inside;
        }
        return inside ? -nearest : nearest;
    }
}
