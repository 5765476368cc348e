using System.Numerics;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using static Marksman.Game.SceneKit.Layout.MenuTheme;

namespace Marksman.Game.Mission;

/// <summary>
/// Lays out the heads-up display and the on-screen controls on the mission's lowest UI canvas. The
/// controls sit in their own object, "Touch Controls", so the mission can switch them off at once.
/// </summary>
public static class HudBuilder
{
    public const string CanvasName = "HUD Canvas";
    public const string RigName = "Touch Controls";
    public const string StickName = "Stick";

    private static readonly Color Reticle = new(0.02f, 0.02f, 0.02f, 0.95f);

    // Black outside a circle of the texture's full width, with a soft lip: the scope tube seen from behind.
    private static readonly Sprite ScopeVignette = Sprite.Create("scope vignette", 256, 256, p =>
    {
        float r = Vector2.Distance(p, new Vector2(128f, 128f)) / 128f;
        float a = Math.Clamp((r - 0.86f) / 0.14f, 0f, 1f);
        return new Color(0f, 0f, 0f, MathF.Min(1f, a * a * 0.6f + (r > 0.995f ? 1f : 0f) + a * 0.4f));
    });

    // A thin rim round the stick's base, soft on both edges.
    private static readonly Sprite StickRim = Sprite.Create("stick rim", 128, 128, p =>
    {
        float d = MathF.Abs(Vector2.Distance(p, new Vector2(64f, 64f)) - 60.5f);
        return Color.White.WithAlpha(Math.Clamp(3.5f - d, 0f, 1f));
    });

    /// <summary>What the builder made: the display's root (hidden with the result screen) and the control rig.</summary>
    public readonly record struct Parts(SceneObject Root, SceneObject Rig, Hud Hud);

    public static Parts Build(PlayerMotor motor, Action? pause)
    {
        var canvas = Canvas.Create(CanvasName, sortOrder: 0);
        var root = canvas.SceneObject;
        var hud = new Hud { motor = motor };

        var middle = Ui.Box(root, "Centre", 0, 0, 1, 1, Anchor.Center).SceneObject;

        hud.scopeOverlay = Scope(root, out var scopeText);
        hud.crosshair = Crosshair(middle);
        hud.hitMarker = Centred(middle, "Hit Marker", 44f, Sprite.Ring, new Color(1f, 1f, 1f, 0.9f));
        hud.headshotMarker = HeadshotMarker(middle);

        // Health, top left.
        Ui.Image(root, "Health Back", 24, 22, 300, 22, Sprite.Bar, Glass);
        var fill = Ui.Image(root, "Health Fill", 27, 25, 294, 16, Sprite.Bar, Palette.Standard.Health);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        hud.healthFill = fill;
        // On its own strip of glass: the scene behind may be the bright sky.
        var labelBack = Ui.Image(root, "Health Label Back", 24, 46, 84, 24, Sprite.RoundedRect, Glass);
        labelBack.BorderScale = 0.4f;
        Ui.Text(labelBack.SceneObject, "Health Label", 0, 0, 84, 24, "HEALTH", Subheading.Sized(15).Centered);

        // Rounds, under the health: the bottom left belongs to the stick.
        var ammoBack = Ui.Image(root, "Ammo Back", 24, 80, 200, 56, Sprite.RoundedRect, Glass);
        ammoBack.BorderScale = 0.6f;
        hud.ammoText = Ui.Text(root, "Ammo Text", 24, 80, 200, 56, "", Heading.Sized(26).Centered);

        // The rig is laid out for the whole 1280×720 and stays whole at any UI scale.
        var rig = Ui.Box(root, RigName, 0, 0, 1280, 720, Anchor.Center).SceneObject;
        Ui.Room(rig, 1280, 720);
        Control(rig, "ButtonShoot", 1108, 470, 140, "FIRE", Palette.Standard.Fire, () => motor.Controls.Press(PlayerAction.Shoot));
        Control(rig, "ButtonZoom", 1120, 330, 110, "SCOPE", new Color(0.2f, 0.45f, 0.7f, 0.8f), () => motor.Controls.Press(PlayerAction.Zoom));
        Control(rig, "ButtonReload", 990, 560, 96, "RELOAD", new Color(0.3f, 0.34f, 0.42f, 0.8f), () => motor.Controls.Press(PlayerAction.Reload));
        Control(rig, "ButtonCover", 990, 430, 96, "COVER", new Color(0.3f, 0.34f, 0.42f, 0.8f), () => motor.Controls.Press(PlayerAction.Cover));
        Round(rig, "ButtonBreath", 990, 300, 96, "BREATH", new Color(0.2f, 0.5f, 0.52f, 0.8f))
            .AddComponent(new HoldButton { controls = motor.Controls, action = PlayerAction.HoldBreath });
        var pauseButton = Ui.PlainButton(rig, "ButtonPause", 1196, 18, 64, 52, "II", Glass, ButtonCaption.Sized(22));
        if (pause != null) pauseButton.OnClick.AddListener(pause);
        Stick(rig, motor.Controls);
        HangOnCorners((RectTransform)rig.Transform);

        root.AddComponent(hud);
        root.AddComponent(new PlayCursor { motor = motor, rig = rig });
        root.AddComponent(Readout(root, motor, scopeText));
        root.AddComponent(PowerUps(root, motor));
        Subtitles.Build(root, motor);
        return new Parts(root, rig, hud);
    }

    /// <summary>The fight's readout: enemies left (under the rounds; the top centre is the training hints'), threat markers, hit flashes on the edges, the end zone's marker.</summary>
    private static FightReadout Readout(SceneObject root, PlayerMotor motor, Text scopeText)
    {
        var readout = new FightReadout { motor = motor, scopeText = scopeText };
        var back = Ui.Image(root, "Enemies Back", 24, 146, 200, 36, Sprite.RoundedRect, Glass);
        back.BorderScale = 0.5f;
        readout.enemiesText = Ui.Text(back.SceneObject, "Enemies Left", 0, 0, 200, 36, "", Heading.Sized(17).Centered);

        // Flashes first, so the markers draw over them.
        var red = Palette.Standard.Flash;
        readout.flashes =
        [
            Edge(root, "Hit Flash Ahead", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -56f), red),
            Edge(root, "Hit Flash Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-56f, 0f), red),
            Edge(root, "Hit Flash Behind", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 56f), red),
            Edge(root, "Hit Flash Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(56f, 0f), red),
        ];

        readout.threatMarkers = new Image[Level.maxNumberOfEnemies];
        for (int i = 0; i < readout.threatMarkers.Length; i++)
        {
            var marker = Marker(root, $"Threat Marker {i + 1}", 40f);
            marker.Color = Palette.Standard.Hostile;
            PaletteTint.Follow(marker.SceneObject, marker.Color);
            Ui.Text(marker.SceneObject, "Text", 0, 0, 40, 40, "!", Subheading.Sized(26).Centered);
            // Drawn over the scope's tube but under the counters: a gunman at the top of the screen never hides them.
            marker.Transform.SetSiblingIndex(root.Transform.Find("Health Back")!.GetSiblingIndex());
            readout.threatMarkers[i] = marker;
        }

        var end = Marker(root, "End Zone Marker", 1f);
        end.Color = Color.Clear;
        var endRect = (RectTransform)end.Transform;
        endRect.SizeOffset = new Vector2(220f, 34f);
        var endBack = Ui.Image(end.SceneObject, "Back", 0, 0, 220, 34, Sprite.RoundedRect, Glass);
        endBack.BorderScale = 0.5f;
        readout.endMarkerText = Ui.Text(end.SceneObject, "Text", 0, 0, 220, 34, "", Heading.Sized(18).Centered);
        readout.endMarker = endRect;
        return readout;
    }

    /// <summary>A counter per power-up under the enemies left, each a button that uses it, with a bar for the time it has.</summary>
    private static PowerUpControl PowerUps(SceneObject root, PlayerMotor motor)
    {
        var control = new PowerUpControl { motor = motor, markRoot = root };
        int count = PowerUp.All.Count;
        control.counters = new SceneObject[count];
        control.counterTexts = new Text[count];
        control.counterBars = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var p = PowerUp.All[i];
            var back = Ui.Image(root, p.Caption + " Counter", 24, 192 + i * 36, PowerUpCounterWidth, 30, Sprite.RoundedRect, Glass);
            back.BorderScale = 0.5f;
            back.RaycastTarget = true;
            var bar = Ui.Image(back.SceneObject, "Time Left", 3, 24, PowerUpCounterWidth - 6, 4, Sprite.Bar, Caution);
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
            bar.RaycastTarget = false;
            control.counterBars[i] = bar;
            control.counterTexts[i] = Ui.Text(back.SceneObject, "Text", 10, 0, PowerUpCounterWidth - 20, 26, "", Subheading.Sized(14));
            back.SceneObject.AddComponent<Button>().OnClick.AddListener(() => control.Use(p));
            control.counters[i] = back.SceneObject;
        }
        return control;
    }

    private const float PowerUpCounterWidth = 250f;

    /// <summary>A spotter's mark: an amber ring round the man's chest, open so a far man still shows in it, and his distance under it; hidden until the spotter puts it on someone.</summary>
    public static Image SpotterMark(SceneObject root, int number)
    {
        var mark = Marker(root, $"Spotter Mark {number}", 46f);
        mark.Sprite = Sprite.Ring;
        mark.Color = Caution;
        var distance = Ui.Text(mark.SceneObject, "Distance", -27, 46, 100, 20, "", Subheading.In(Caution).Sized(14).Centered);
        distance.SceneObject.AddComponent<Shadow>().Color = new Color(0f, 0f, 0f, 0.8f);
        return mark;
    }

    private static Image Marker(SceneObject root, string name, float size)
    {
        var rt = new RectTransform();
        var o = new SceneObject(name, root, rt);
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = o.AddComponent<Image>();
        img.Sprite = Sprite.Circle;
        img.RaycastTarget = false;
        o.SetActive(false);
        return img;
    }

    /// <summary>A band along one edge of the screen, <paramref name="thickness"/> deep (inward), hidden.</summary>
    private static Image Edge(SceneObject root, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 thickness, Color color)
    {
        var rt = new RectTransform();
        var o = new SceneObject(name, root, rt);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        rt.SizeOffset = new Vector2(MathF.Abs(thickness.X), MathF.Abs(thickness.Y));
        var img = o.AddComponent<Image>();
        img.Color = color;
        PaletteTint.Follow(o, color);
        img.RaycastTarget = false;
        o.SetActive(false);
        return img;
    }

    private static void Control(SceneObject rig, string name, float x, float y, float size, string caption, Color color, Action press) =>
        Round(rig, name, x, y, size, caption, color).AddComponent<Button>().OnClick.AddListener(press);

    /// <summary>A round control's look, without what pressing it does.</summary>
    private static SceneObject Round(SceneObject rig, string name, float x, float y, float size, string caption, Color color)
    {
        var o = Ui.Box(rig, name, x, y, size, size).SceneObject;
        var img = o.AddComponent<Image>();
        img.Sprite = Sprite.Circle;
        img.Color = color;
        PaletteTint.Follow(o, color);
        o.AddComponent<Outline>().Color = new Color(1f, 1f, 1f, 0.35f);
        Ui.Text(o, "Text", 0, 0, size, size, caption, Subheading.Sized(size > 120 ? 24 : 17).Centered);
        return o;
    }

    /// <summary>The walking stick, bottom left, its base level with the foot of the RELOAD button.</summary>
    private static void Stick(SceneObject rig, PlayerControls controls)
    {
        const float size = 180f, knobSize = 80f;
        var stick = Ui.Box(rig, StickName, 48, 476, size, size).SceneObject;
        var plate = stick.AddComponent<Image>();
        plate.Sprite = Sprite.Circle;
        plate.Color = Glass;
        var rim = Ui.Image(stick, "Rim", 0, 0, size, size, StickRim, Color.White);

        var cap = Ui.Image(stick, "Knob", 0, 0, knobSize, knobSize, Sprite.Circle, new Color(0.3f, 0.34f, 0.42f, 0.85f), Anchor.Center);
        cap.SceneObject.AddComponent<Outline>().Color = new Color(1f, 1f, 1f, 0.35f);

        stick.AddComponent(new TouchStick
        {
            controls = controls,
            knob = cap.RectTransform!,
            rim = rim,
            // Pushed all the way, the knob rides a little over the rim.
            travel = (size - knobSize) * 0.5f + 10f,
        });
    }

    /// <summary>
    /// Hangs each control of the rig, laid out on 1280×720, on the corner it belongs to and lets the
    /// rig fill the screen, so on a larger canvas (a small UI scale) the controls stay at the edges
    /// under the thumbs.
    /// </summary>
    private static void HangOnCorners(RectTransform rig)
    {
        var frame = rig.WorldRect;
        for (int i = 0; i < rig.ChildCount; i++)
        {
            if (rig.GetChild(i) is not RectTransform control) continue;
            var at = control.Position;
            var centre = control.WorldCenter - frame.Min;
            // The thumbs' controls keep together at the bottom; only pause sits at the top.
            var corner = new Vector2(centre.X > frame.Width * 0.5f ? 1f : 0f, centre.Y > frame.Height * 0.75f ? 1f : 0f);
            control.AnchorMin = control.AnchorMax = corner;
            control.Position = at;
        }
        rig.Stretch();
    }

    private static SceneObject Centred(SceneObject middle, string name, float size, Sprite sprite, Color color)
    {
        var img = Ui.Image(middle, name, -size * 0.5f, -size * 0.5f, size, size, sprite, color);
        img.SceneObject.SetActive(false);
        return img.SceneObject;
    }

    private static SceneObject Crosshair(SceneObject middle)
    {
        var cross = Ui.Box(middle, "Crosshair", 0, 0, 0, 0).SceneObject;
        var white = new Color(1f, 1f, 1f, 0.9f);
        Ui.Image(cross, "Dot", -2, -2, 4, 4, Sprite.Circle, white);
        Ui.Image(cross, "Left", -20, -1, 12, 2, null, white);
        Ui.Image(cross, "Right", 8, -1, 12, 2, null, white);
        Ui.Image(cross, "Up", -1, -20, 2, 12, null, white);
        Ui.Image(cross, "Down", -1, 8, 2, 12, null, white);
        return cross;
    }

    private static SceneObject HeadshotMarker(SceneObject middle)
    {
        var label = Ui.Text(middle, "Headshot Marker", -200, -110, 400, 44, "HEADSHOT!", Subheading.In(Danger).Sized(32).Centered);
        label.SceneObject.AddComponent<Shadow>();
        label.SceneObject.SetActive(false);
        return label.SceneObject;
    }

    /// <summary>The scope readout's place from the tube's centre: right of the lower post, under the horizontal one.</summary>
    public const float ReadoutInset = 16f, ReadoutDrop = 112f, ReadoutWidth = 226f, ReadoutHeight = 66f;

    /// <summary>The radius, in the tube's 732-pixel square, inside which the glass is clear of the vignette's lip.</summary>
    public const float ClearGlassRadius = 366f * 0.86f;

    /// <summary>Half the width, in reference units at the screen's height, between the scope's black sides.</summary>
    public const float ScopeHalfWidth = 364f;

    private static SceneObject Scope(SceneObject root, out Text readout)
    {
        var scope = Ui.Fill(root, "Scope Overlay").SceneObject;
        // The tube fills the height; black bars close the sides of a wide window.
        var glass = Ui.Image(scope, "Tube", 0, 0, 732, 732, ScopeVignette, Color.White, Anchor.Center);
        // The vignette is clear inside 0.86 of its radius; a little less is left undrawn.
        glass.Hollow = 0.84f;
        var tube = glass.SceneObject;
        Side(scope, "Left Bar", 1f, -ScopeHalfWidth);
        Side(scope, "Right Bar", 0f, ScopeHalfWidth);
        var reticle = Ui.Box(tube, "Reticle", 366, 366, 0, 0).SceneObject;
        Ui.Image(reticle, "Horizontal", -330, -1, 660, 2, null, Reticle);
        Ui.Image(reticle, "Vertical", -1, -330, 2, 660, null, Reticle);
        Ui.Image(reticle, "Post Left", -330, -4, 250, 8, null, Reticle);
        Ui.Image(reticle, "Post Right", 80, -4, 250, 8, null, Reticle);
        Ui.Image(reticle, "Post Down", -4, 80, 8, 250, null, Reticle);
        for (int i = 1; i <= 3; i++)
        {
            Ui.Image(reticle, "Mil", -3 + i * 22, -3, 6, 6, Sprite.Circle, Reticle);
            Ui.Image(reticle, "Mil", -3 - i * 22, -3, 6, 6, Sprite.Circle, Reticle);
            Ui.Image(reticle, "Mil", -3, -3 + i * 22, 6, 6, Sprite.Circle, Reticle);
        }
        Ui.Image(reticle, "Centre", -2, -2, 4, 4, Sprite.Circle, new Color(0.9f, 0.1f, 0.1f));
        // Range, wind and hold in the quarter right of the lower post, inside the clear glass, on a
        // dark plate that keeps them legible over salt flats and sky.
        Ui.Image(tube, "Readout Plate", 366 + ReadoutInset - 6, 366 + ReadoutDrop - 4, ReadoutWidth + 12, ReadoutHeight + 8, Sprite.RoundedRect,
            new Color(0.02f, 0.04f, 0.03f, 0.5f)).RaycastTarget = false;
        readout = Ui.Text(tube, "Scope Readout", 366 + ReadoutInset, 366 + ReadoutDrop, ReadoutWidth, ReadoutHeight, "",
            Subheading.In(new Color(0.7f, 1f, 0.6f)).Sized(16) with { Align = TextAlign.TopLeft });
        readout.SceneObject.AddComponent<Shadow>();
        scope.SetActive(false);
        return scope;
    }

    private static void Side(SceneObject scope, string name, float pivotX, float x)
    {
        var rt = new RectTransform();
        new SceneObject(name, scope, rt);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(2400f, 2400f), new Vector2(pivotX, 0.5f));
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = Color.Black;
        img.RaycastTarget = false;
    }
}
