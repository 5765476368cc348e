/*
 * Builds a demo screen entirely in code: a camera, a canvas, six titled panels and a top bar,
 * filled with widgets and endless tweens. Build is the entry point; it creates the canvas and a
 * GalleryStatus component first, then runs one builder per section. Buttons, Scrolls and TopBar
 * receive that component, because their click listeners report to it or because they hand it the
 * text it writes to. After Build returns, the tweens, the event listeners and the Update methods
 * of the two nested components do the work. Positions are literal pixels measured within the
 * parent, so moving a panel moves its contents with it.
 */
using System.Globalization;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Tweening;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;
using static Marksman.Game.SceneKit.Layout.MenuTheme;

namespace Marksman.Game.Scenes;

/// <summary>
/// Every widget and effect of the UI toolkit on one screen, moving: the place to check how the
/// menus will look and feel before they are built, and the picture the window test takes.
/// Objects are named so scripts can click and read them ("Canvas/Panels/Buttons/Play", "Canvas/Panels/Buttons/Status").
/// </summary>
public static class UIGallery
{
    public const string SceneName = "UIGallery";

    // The gallery's one colour of its own: a blue that shows tints and swatches apart from the theme's.
    private static readonly Color Blue = new(0.25f, 0.52f, 0.9f);

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.ClearColor = new Color(0.05f, 0.06f, 0.09f);

        var canvas = Canvas.Create("Canvas");
        var root = canvas.SceneObject;
        var bg = Ui.Fill(root, "Background").SceneObject.AddComponent<Image>();
        // The background fills the whole canvas, so as a raycast target it would be hit wherever
        // no widget lies above it.
        bg.RaycastTarget = false;
        var bgGradient = bg.SceneObject.AddComponent<Gradient>();
        bgGradient.Color1 = new Color(0.13f, 0.17f, 0.25f);
        bgGradient.Color2 = new Color(0.04f, 0.05f, 0.08f);

        // Has to exist before the sections are built, since their listeners capture it. Its two
        // text properties are still null here: Buttons sets Status and TopBar sets Timer.
        var status = root.AddComponent<GalleryStatus>();
        // The panels keep the 1280×720 layout in the middle of whatever shape the window has; the top
        // bar spans the window's top edge.
        var size = Canvas.DefaultReferenceSize;
        var panels = Ui.Box(root, "Panels", 0, 0, size.X, size.Y, Anchor.Center).SceneObject;
        // The grid keeps 16 pixels between panels and at the edges. Across: 16 + 405 = 421, next
        // at 437, then 437 + 405 = 842, next at 858, and 858 + 406 = 1264, which is 1280 - 16.
        // Down: the top bar ends at 56, the rows start at 72 and 388, and the last ends at 704,
        // which is 720 - 16. A change to one width or height shifts its neighbours.
        Buttons(Panel(panels, "Buttons", 16, 72, 405, 300, "BUTTONS & SELECTION"), status);
        Sprites(Panel(panels, "Sprites", 437, 72, 405, 300, "SPRITES"));
        Fills(Panel(panels, "Fills", 858, 72, 406, 300, "FILLS & SLIDER"));
        Texts(Panel(panels, "Texts", 16, 388, 405, 316, "TEXT"));
        Scrolls(Panel(panels, "Scroll Views", 437, 388, 405, 316, "SCROLL VIEWS"), status);
        Effects(Panel(panels, "Effects", 858, 388, 406, 316, "EFFECTS"));
        TopBar(root, status);
        Log.Info("UI gallery built");
    }

    // ---- the sections ----

    private static void TopBar(SceneObject root, GalleryStatus status)
    {
        // Across whatever width the window gives.
        var bar = Ui.TopStrip(root, "Top Bar", 56);
        var strip = bar.SceneObject.AddComponent<Image>();
        strip.Color = new Color(0.07f, 0.09f, 0.13f, 0.96f);
        var line = Ui.Image(bar.SceneObject, "Edge", 0, 54, 1280, 2, null, Gold.WithAlpha(0.8f));
        // Moves the right anchor to the bar's right edge. With a width offset of zero on the next
        // line, the edge line takes its width from the bar instead of the 1280 passed above, so it
        // follows the window.
        line.RectTransform!.AnchorMax = new Vector2(1, 1);
        line.RectTransform.SizeOffset = new Vector2(0, 2);

        var badge = Ui.Image(bar.SceneObject, "Level Badge", 14, 6, 44, 44, Sprite.Circle, Blue);
        badge.SceneObject.AddComponent<Outline>().Color = new Color(1, 1, 1, 0.35f);
        Ui.Text(badge.SceneObject, "Level Number", 0, 0, 44, 44, "LV.7", Subheading.Sized(14).Centered);
        Ui.Image(bar.SceneObject, "Level Track", 66, 20, 150, 16, Sprite.Bar, Track);
        // Same rectangle as the track before it: the track shows through wherever the fill stops,
        // here beyond 45 percent. The other bars and rings in the gallery are built as the same
        // pair.
        var xp = Ui.Image(bar.SceneObject, "Level Progress", 66, 20, 150, 16, Sprite.Bar, Energy);
        xp.FillMethod = FillMethod.Horizontal;
        xp.FillAmount = 0.45f;
        Ui.Text(bar.SceneObject, "Title", 240, 8, 300, 40, "UI GALLERY", Subheading.Sized(26))
            .SceneObject.AddComponent<Shadow>();

        // Ten pips, 14 wide on a step of 17. The last one starts at 560 + 9 * 17 = 713 and ends at
        // 727, just left of the timer at 736. The first seven are lit.
        for (int i = 0; i < 10; i++)
        {
            var pip = Ui.Image(bar.SceneObject, $"Energy {i + 1}", 560 + i * 17, 12, 14, 30, Sprite.EnergyPip, i < 7 ? Energy : Track);
            pip.KeepAspect = true;
        }
        // The literal matches the starting 299 seconds in GalleryStatus, which takes over this
        // text from its first Update.
        status.Timer = Ui.Text(bar.SceneObject, "Energy Timer", 736, 14, 70, 28, "04:59", Caption.Sized(18));

        var money = CultureInfo.CurrentCulture;
        Ui.Image(bar.SceneObject, "Coin", 900, 10, 36, 36, Sprite.Coin, Color.White);
        Ui.Text(bar.SceneObject, "Money", 942, 12, 110, 32, 5000.ToString("N0", money), Subheading.Sized(22));
        Ui.Image(bar.SceneObject, "Gold Bar", 1056, 8, 40, 40, Sprite.GoldBar, Color.White);
        Ui.Text(bar.SceneObject, "Gold", 1100, 12, 60, 32, "20", Heading.Sized(22));
        var plus = Ui.PlainButton(bar.SceneObject, "Plus Button", 1218, 10, 48, 36, "+", Go, ButtonCaption.Sized(24));
        // Pins the button to the bar's top right corner. The position is measured from the
        // anchors, so it has to be given again below: 62 left of a 1280 wide edge is 1218, the x
        // passed above, and on a wider window the button moves out with the edge.
        plus.Layout().AnchorMin = plus.Layout().AnchorMax = new Vector2(1, 1);
        plus.Layout().AnchoredPosition = new Vector2(-62, -10);
    }

    private static void Buttons(SceneObject panel, GalleryStatus status)
    {
        var play = Ui.PlainButton(panel, "Play", 16, 50, 116, 46, "PLAY", Go);
        var shop = Ui.PlainButton(panel, "Shop", 144, 50, 116, 46, "SHOP", Blue);
        var locked = Ui.PlainButton(panel, "Locked", 272, 50, 116, 46, "", Blue);
        locked.Interactable = false;
        Ui.Image(locked.SceneObject, "Lock", 12, 13, 20, 20, Sprite.Lock, Color.White);
        Ui.Text(locked.SceneObject, "Text", 34, 0, 76, 46, "LOCKED", Subheading.Sized(16).Centered);
        foreach (var b in new[] { play, shop, locked })
        {
            var button = b;
            // The name is read when the click arrives, not while building, so the status line
            // shows whatever the object is called at that moment.
            button.OnClick.AddListener(() => status.Clicked(button.Name));
        }

        // A themed button: gradient, outline and an endless glint; its scale bobs (see Effects for the pulse).
        var buy = Ui.PlainButton(panel, "Buy", 16, 110, 180, 50, "", Color.White);
        Ui.Text(buy.SceneObject, "Text", 14, 0, 60, 50, "BUY", Subheading.Sized(22).Centered).SceneObject.AddComponent<Shadow>();
        Ui.Text(buy.SceneObject, "Price", 104, 0, 64, 50, 1200.ToString("N0", CultureInfo.CurrentCulture), Subheading)
            .SceneObject.AddComponent<Shadow>();
        var gradient = buy.SceneObject.AddComponent<Gradient>();
        gradient.Color1 = new Color(1f, 0.86f, 0.4f);
        gradient.Color2 = new Color(0.9f, 0.52f, 0.1f);
        var outline = buy.SceneObject.AddComponent<Outline>();
        outline.Color = new Color(0.35f, 0.2f, 0.02f, 0.9f);
        outline.Distance = new Vector2(1.5f, 1.5f);
        buy.SceneObject.AddComponent<Shine>().TweenSweep(1.2f, 0.5f);
        Ui.Image(buy.SceneObject, "Coin", 76, 13, 24, 24, Sprite.Coin, Color.White);
        // Grows to 1.06 in 0.6 seconds and shrinks back in another 0.6, so one full bob takes 1.2
        // seconds.
        buy.Transform.TweenScale(1.06f, 0.6f).WithLoops(Tween.Endless, LoopMode.BackAndForth).WithEase(Ease.InOutSine);
        buy.OnClick.AddListener(() => status.Clicked("Buy"));

        var music = MakeToggle(panel, "Music", 214, 116, "Music", true);
        // Attached after MakeToggle has set the starting value, so only later changes are reported
        // as clicks.
        music.OnValueChanged.AddListener(on => status.Clicked(on ? "Music on" : "Music off"));

        // A yes/no row whose answer shows in the buttons' normal colours, as the options screen does.
        Ui.Text(panel, "Blood Label", 16, 176, 90, 34, "Blood", Caption.Sized(18));
        var yes = Ui.PlainButton(panel, "Yes", 96, 174, 80, 36, "YES", Color.White, ButtonCaption.Sized(16));
        var no = Ui.PlainButton(panel, "No", 184, 174, 80, 36, "NO", Color.White, ButtonCaption.Sized(16));
        // Shows the choice through the Normal colour alone: the chosen button gets green or red,
        // the other goes grey. The with expression copies the colour set, so highlighted, pressed
        // and the other states keep their values. The answer is not stored anywhere else.
        void Answer(bool isYes)
        {
            yes.Colors = yes.Colors with { Normal = isYes ? Go : new Color(0.35f, 0.38f, 0.45f) };
            no.Colors = no.Colors with { Normal = isYes ? new Color(0.35f, 0.38f, 0.45f) : Danger };
            status.Clicked(isYes ? "Yes" : "No");
        }
        yes.OnClick.AddListener(() => Answer(true));
        no.OnClick.AddListener(() => Answer(false));
        // Paints the starting choice, because both buttons are created white. It also goes through
        // status.Clicked, so the click count is already 1 before the user has touched anything.
        Answer(true);

        // The colour set of PLAY, state by state, as its graphic shows it.
        var set = play.Colors;
        // The order has to match the numeric values of SelectionState, because the loop casts its
        // index to that enum. A reordered enum would put the wrong label under each swatch.
        string[] names = ["normal", "highlighted", "pressed", "selected", "disabled"];
        for (int i = 0; i < 5; i++)
        {
            // Multiplies the base green by the tint of each state, as PLAY was created with Go as
            // its own colour. Five swatches of 66 on a step of 75 run from x 16 to 382.
            var swatch = Ui.Image(panel, $"Swatch {names[i]}", 16 + i * 75, 224, 66, 22, Sprite.RoundedRect, Go * set.For((SelectionState)i));
            swatch.BorderScale = 0.5f;
            Ui.Text(panel, $"Swatch {names[i]} Label", 16 + i * 75, 248, 66, 16, names[i], Caption.Sized(11).Aligned(TextAlign.Top));
        }
        // From here on GalleryStatus has somewhere to write. The text starts empty and is filled
        // by its next Update.
        status.Status = Ui.Text(panel, "Status", 16, 270, 380, 22, "", Body.Sized(15));
        // Gives the screen a selected widget from the start, so that the selection look can be
        // seen without any input.
        play.Select();
    }

    private static void Sprites(SceneObject panel)
    {
        (string Name, Sprite? Sprite, Color Color)[] items =
        [
            ("panel", Sprite.Panel, new Color(0.45f, 0.55f, 0.75f)),
            ("rounded", Sprite.RoundedRect, Blue),
            ("circle", Sprite.Circle, Danger),
            ("ring", Sprite.Ring, Energy),
            ("bar", Sprite.Bar, Go),
            ("plain", null, Gold),
            ("lock", Sprite.Lock, Color.White),
            ("tick", Sprite.Tick, Go),
            ("warning", Sprite.Warning, Gold),
            ("coin", Sprite.Coin, Color.White),
            ("gold bar", Sprite.GoldBar, Color.White),
            ("energy pip", Sprite.EnergyPip, Energy),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            // Six icons to a row; the integer division picks the row and the remainder the column.
            // Item 7 lands at x = 16 + 1 * 63 = 79 and y = 48 + 1 * 88 = 136.
            float x = 16 + i % 6 * 63, y = 48 + i / 6 * 88;
            var icon = Ui.Image(panel, $"Sprite {items[i].Name}", x + 6, y, 50, 50, items[i].Sprite, items[i].Color);
            // The pattern is false for a null sprite too, so the plain rectangle and the bordered
            // sprites fill the 50 by 50 cell, and only borderless sprites keep their proportions.
            icon.KeepAspect = items[i].Sprite is { HasBorder: false };
            if (items[i].Name == "bar")
            {
                // Flattens the bar to 22 high. The cell is 50 high, so moving it down by (50 - 22)
                // / 2 = 14 on the next line centres it again; negative y points down.
                icon.RectTransform!.SizeOffset = new Vector2(50, 22);
                icon.RectTransform.AnchoredPosition += new Vector2(0, -14);
            }
            Ui.Text(panel, $"Sprite {items[i].Name} Label", x - 4, y + 56, 70, 18, items[i].Name, Caption.Sized(12).Aligned(TextAlign.Top));
        }
        var wide = Ui.Image(panel, "Nine Slice", 16, 232, 373, 54, Sprite.Panel, new Color(0.3f, 0.36f, 0.48f));
        Ui.Text(wide.SceneObject, "Caption", 0, 0, 373, 54, "A nine-sliced panel keeps its corners", Body.Sized(16).Centered);
    }

    private static void Fills(SceneObject panel)
    {
        Ui.Text(panel, "Horizontal Label", 16, 44, 200, 20, "horizontal", Caption.Sized(13));
        Ui.Image(panel, "Horizontal Track", 16, 64, 230, 20, Sprite.Bar, MenuTheme.Panel);
        var h = Ui.Image(panel, "Horizontal Fill", 16, 64, 230, 20, Sprite.Bar, Go);
        h.FillMethod = FillMethod.Horizontal;
        // The amount set here is the low end of the swing: the tween runs from 0.15 to 1 in 2.2
        // seconds and then back.
        h.FillAmount = 0.15f;
        h.TweenFill(1f, 2.2f).WithEase(Ease.InOutSine).WithLoops(Tween.Endless, LoopMode.BackAndForth);

        Ui.Text(panel, "Over Label", 16, 94, 230, 20, "fill 1.5 is kept, drawn full", Caption.Sized(13));
        Ui.Image(panel, "Over Track", 16, 114, 230, 20, Sprite.Bar, MenuTheme.Panel);
        var over = Ui.Image(panel, "Over Fill", 16, 114, 230, 20, Sprite.Bar, Gold);
        over.FillMethod = FillMethod.Horizontal;
        over.FillAmount = 1.5f;

        // Vertical bars like a statistics column, each swinging at its own pace.
        for (int i = 0; i < 5; i++)
        {
            Ui.Image(panel, $"Column Track {i}", 264 + i * 26, 44, 18, 92, Sprite.RoundedRect, MenuTheme.Panel).BorderScale = 0.4f;
            // Blends from Energy in the first column to Go in the fifth. The divisor must stay a
            // float: with integers, i / 4 would be 0 for the first four columns.
            var col = Ui.Image(panel, $"Column {i}", 264 + i * 26, 44, 18, 92, Sprite.RoundedRect, Color.Lerp(Energy, Go, i / 4f));
            col.BorderScale = 0.4f;
            col.FillMethod = FillMethod.Vertical;
            col.FillAmount = 0.2f + 0.15f * i;
            // Start, target and duration all depend on the index. Column 0 rises from 0.2 to 1 in
            // 0.7 seconds, while column 4 starts at 0.8, sinks to 0.52 and takes 1.7 seconds, so
            // the columns drift out of step.
            col.TweenFill(1f - 0.12f * i, 0.7f + 0.25f * i).WithEase(Ease.InOutSine).WithLoops(Tween.Endless, LoopMode.BackAndForth);
        }

        // Radial: a progress ring (as over an action point), a clockwise and a counter-clockwise pie.
        Ui.Image(panel, "Ring Track", 16, 150, 86, 86, Sprite.Ring, Track);
        var ring = Ui.Image(panel, "Ring Progress", 16, 150, 86, 86, Sprite.Ring, Gold);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0f;
        ring.TweenFill(1f, 3f).WithEase(Ease.Linear).WithLoops(Tween.Endless);
        var percent = Ui.Text(panel, "Ring Percent", 16, 150, 86, 86, "0%", Subheading.Sized(18).Centered);
        // The readout sits on the text and polls the ring every frame, so the percentage follows
        // the tween without a callback from it.
        percent.SceneObject.AddComponent<FillReadout>().Source = ring;

        var pie = Ui.Image(panel, "Pie Clockwise", 120, 158, 70, 70, Sprite.Circle, Danger);
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.7f;
        var pie2 = Ui.Image(panel, "Pie Counter", 204, 158, 70, 70, Sprite.Circle, Blue);
        pie2.FillMethod = FillMethod.Radial360;
        pie2.FillOrigin = FillOrigin.Right;
        pie2.FillClockwise = false;
        pie2.FillAmount = 0.3f;
        pie2.TweenFill(0.95f, 1.8f).WithEase(Ease.InOutQuad).WithLoops(Tween.Endless, LoopMode.BackAndForth);
        Ui.Image(panel, "Warning On Pie", 290, 170, 44, 44, Sprite.Warning, Danger);

        // A slider that drives a fill, as a volume row would.
        var value = Ui.Text(panel, "Slider Value", 16, 246, 380, 20, "", Caption.Sized(13));
        var slider = Ui.Slider(panel, "Slider", 16, 268, 300, 20, Energy);
        Ui.Image(panel, "Slider Meter Track", 336, 259, 36, 36, Sprite.Ring, Track);
        var meter = Ui.Image(panel, "Slider Meter", 336, 259, 36, 36, Sprite.Ring, Energy);
        meter.FillMethod = FillMethod.Radial360;
        // The one place that writes the label and the meter. The value is used directly as a fill
        // amount and formatted as a percentage, so both rely on a slider range of 0 to 1.
        slider.OnValueChanged.AddListener(v =>
        {
            value.Content = $"slider {v.ToString("P0", CultureInfo.CurrentCulture)} (drag it)";
            meter.FillAmount = v;
        });
        // Set after the listener is attached so that the change reaches it. Assigned earlier, it
        // would leave the label empty and the meter unset until the first drag.
        slider.Value = 0.6f;
    }

    private static void Texts(SceneObject panel)
    {
        Ui.Text(panel, "Rich", 16, 44, 380, 26, "850<color=#808080> /1200</color>   3.5s<color=#808080> /2.10s</color>", Body.Sized(20));
        // Checks that closing an inner tag returns to the outer colour, and that a colour with
        // eight digits carries alpha: 80 in hexadecimal is 128 of 255, about half.
        Ui.Text(panel, "Nested", 16, 72, 380, 24, "<color=#FFC640>Gold <color=#66DDFF>inside blue</color> and gold</color>, <color=#FF000080>half red</color>", Body.Sized(17));
        // Two kinds of broken markup in one line: a colour value that is not hexadecimal, and a
        // tag that is never closed.
        Ui.Text(panel, "Malformed", 16, 98, 380, 22, "bad markup: <color=#zz>as is</color> <color=red>open", Caption);

        // French is fixed here so that its decimal comma and its non-ASCII group spaces appear on
        // every machine, next to the accented letter. The last number uses the current culture
        // instead, so it can differ from one machine to another.
        var fr = CultureInfo.GetCultureInfo("fr-FR");
        string numbers = $"Coupé · {1234567.ToString("N0", fr)} · {0.85.ToString("P1", fr)} · {9876.5.ToString("N1", CultureInfo.CurrentCulture)}";
        Ui.Text(panel, "Culture", 16, 124, 380, 22, numbers, Body.Sized(16));

        string[] aligns = ["top left", "centre", "bottom right"];
        // Runs parallel to the captions above: entry i of one names entry i of the other.
        TextAlign[] modes = [TextAlign.TopLeft, TextAlign.Center, TextAlign.BottomRight];
        for (int i = 0; i < 3; i++)
        {
            var box = Ui.Image(panel, $"Align Box {i}", 16 + i * 128, 154, 118, 52, Sprite.RoundedRect, new Color(1, 1, 1, 0.06f));
            box.BorderScale = 0.4f;
            Ui.Text(box.SceneObject, "Text", 6, 4, 106, 44, aligns[i], Body.Sized(15).Aligned(modes[i]));
        }

        var wrapBox = Ui.Image(panel, "Wrap Box", 16, 216, 200, 86, Sprite.RoundedRect, new Color(1, 1, 1, 0.06f));
        wrapBox.BorderScale = 0.4f;
        Ui.Text(wrapBox.SceneObject, "Text", 8, 6, 184, 74, "Words wrap at the edge of the box, and lines that do not fit end in an ellipsis when asked to.", Body.Sized(14).Aligned(TextAlign.TopLeft))
            .Overflow = TextOverflow.Ellipsis;
        var one = Ui.Text(panel, "Ellipsis", 228, 220, 168, 22, "A mission name far too long for its label", Body.In(Gold).Sized(15));
        // Without wrapping the name stays on one line and overflows sideways, so the ellipsis cuts
        // it at the label's width rather than after the last line that fits.
        one.Wrap = false;
        one.Overflow = TextOverflow.Ellipsis;
        var big = Ui.Text(panel, "Big", 228, 246, 168, 56, "Aa", Subheading.Sized(46).Centered);
        big.SceneObject.AddComponent<Outline>().Color = new Color(0.25f, 0.52f, 0.9f, 0.9f);
    }

    private static void Scrolls(SceneObject panel, GalleryStatus status)
    {
        // A carousel of rifle cards, dragged sideways: it snaps to the card nearest the gold marker and
        // clicks it, as the shops' carousels do; its drag start and end are events.
        string[] rifles = ["M24", "SV-98", "R700", "AX-50", "L96", "TAC-50", "M82"];
        var view = Ui.Image(panel, "Carousel", 16, 44, 373, 118, Sprite.RoundedRect, MenuTheme.Panel);
        view.BorderScale = 0.5f;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // The content box is only 112 wide, while the last card sits 6 * 112 = 672 to the right of
        // its centre. Limits worked out from the box would therefore not match the cards.
        scroll.Movement = ScrollMovement.Unrestricted;
        // No glide after release, so that the snap component alone decides where the cards come to
        // rest.
        scroll.Inertia = false;
        var content = Ui.Box(view.SceneObject, "Weapons", 0, 0, 112, 118, Anchor.Center);
        scroll.Content = content;
        // A child of the view and not of the content, so it stays in place while the cards slide
        // past. Its RectTransform is the reference point given to the snap component below.
        var centre = Ui.Image(view.SceneObject, "Centre", 0, 0, 108, 104, Sprite.RoundedRect, Gold.WithAlpha(0.35f), Anchor.Center).RectTransform!;
        var cards = new Button[rifles.Length];
        for (int i = 0; i < rifles.Length; i++)
        {
            // Cards are placed from the centre of the content, 100 wide on a step of 112, which
            // leaves gaps of 12. The first one starts in the middle of the view.
            var card = Ui.PlainButton(content.SceneObject, $"{rifles[i]} Button", i * 112, 0, 100, 96, "", new Color(0.24f, 0.29f, 0.38f), anchor: Anchor.Center);
            card.GetComponent<Image>()!.Sprite = Sprite.Panel;
            Ui.Text(card.SceneObject, "Text", 0, 8, 100, 26, rifles[i], Subheading.Sized(18).Centered);
            Ui.Image(card.SceneObject, "Power Track", 10, 46, 80, 10, Sprite.Bar, MenuTheme.Panel);
            var power = Ui.Image(card.SceneObject, "Power", 10, 46, 80, 10, Sprite.Bar, Gold);
            power.FillMethod = FillMethod.Horizontal;
            power.FillAmount = 0.3f + 0.1f * i;
            // Only the picture differs: the last three rifles show a lock, yet their buttons stay
            // interactable and report clicks like the rest.
            if (i > 3) Ui.Image(card.SceneObject, "Lock", 38, 64, 24, 24, Sprite.Lock, Muted);
            else Ui.Image(card.SceneObject, "Owned", 38, 64, 24, 24, Sprite.Tick, Go);
            // A copy made for each pass. The loop variable is shared by all passes, so a listener
            // that used rifles[i] would read index 7 after the loop and throw.
            string name = rifles[i];
            card.OnClick.AddListener(() => status.Clicked(name));
            cards[i] = card;
        }
        var snap = view.SceneObject.AddComponent<ScrollRectSnap_CS>();
        // These three fields tie the snap to the moving content, the fixed marker and the cards,
        // which are in the order of the rifles array. A card missing from the array would be
        // unknown to it.
        snap.panel = content;
        snap.center = centre;
        snap.bttn = cards;
        var dragLabel = Ui.Text(panel, "Drag State", 16, 164, 373, 18, "drag the cards", Caption.Sized(12).Right);
        // This pair of listeners passes the start and end of a drag on to the snap component as
        // well as updating the label, so neither can be dropped as mere text.
        scroll.DragStarted.AddListener(() =>
        {
            snap.StartDrag();
            dragLabel.Content = "dragging…";
        });
        scroll.DragEnded.AddListener(() =>
        {
            snap.EndDrag();
            dragLabel.Content = "let go: it snaps to the nearest card";
        });

        // A vertical list of missions with lock and tick marks.
        var list = Ui.Image(panel, "Mission List", 16, 186, 373, 116, Sprite.RoundedRect, MenuTheme.Panel);
        list.BorderScale = 0.5f;
        var listScroll = list.SceneObject.AddComponent<ScrollRect>();
        listScroll.Horizontal = false;
        // Nine rows of 34 plus 6 give 312, against a view of 116, so 196 pixels can be scrolled.
        // The count 9 appears again in the loop below, and both have to change together.
        var rows = Ui.Box(list.SceneObject, "Levels", 0, 0, 373, 9 * 34 + 6);
        listScroll.Content = rows;
        for (int i = 0; i < 9; i++)
        {
            var row = Ui.PlainButton(rows.SceneObject, $"Level {i + 1}", 6, 6 + i * 34, 361, 30, "", new Color(1, 1, 1, i % 2 == 0 ? 0.07f : 0.03f));
            Ui.Text(row.SceneObject, "Text", 40, 0, 200, 30, $"Level {i + 1}", Body.Sized(16));
            Ui.Text(row.SceneObject, "Reward", 200, 0, 120, 30, $"{(i + 1) * 250:N0} XP", Body.In(Gold).Sized(14).Right);
            Ui.Image(row.SceneObject, i < 3 ? "Tick" : "Lock", 10, 5, 20, 20, i < 3 ? Sprite.Tick : Sprite.Lock, i < 3 ? Go : Muted);
            // Copied for the listener, since the shared loop variable would be 9 for every row by
            // the time of a click, and all of them would report "Level 10".
            int n = i + 1;
            row.OnClick.AddListener(() => status.Clicked($"Level {n}"));
        }
    }

    private static void Effects(SceneObject panel)
    {
        // White text under the gradient, so the hues come from the gradient's two colours and not
        // from the heading style.
        var title = Ui.Text(panel, "Title", 16, 40, 374, 60, "MARKSMAN", Subheading.In(Color.White).Sized(48).Centered);
        var tg = title.SceneObject.AddComponent<Gradient>();
        tg.Color1 = new Color(1f, 0.92f, 0.55f);
        tg.Color2 = new Color(0.95f, 0.5f, 0.1f);
        var to = title.SceneObject.AddComponent<Outline>();
        to.Color = new Color(0.2f, 0.1f, 0f, 0.85f);
        title.SceneObject.AddComponent<Shine>().TweenSweep(1.6f, 0.2f);

        Ui.Text(panel, "Outline", 16, 108, 120, 30, "Outline", Subheading.Sized(22).Centered)
            .SceneObject.AddComponent<Outline>().Color = new Color(0.9f, 0.3f, 0.2f, 0.9f);
        var shadow = Ui.Text(panel, "Shadow", 140, 108, 120, 30, "Shadow", Subheading.Sized(22).Centered).SceneObject.AddComponent<Shadow>();
        shadow.Distance = new Vector2(3, -3);
        var fade = Ui.Text(panel, "Fade", 264, 108, 126, 30, "Fading", Subheading.In(Energy).Sized(22).Centered);
        fade.TweenFade(0.1f, 1.2f).WithEase(Ease.InOutSine).WithLoops(Tween.Endless, LoopMode.BackAndForth);

        var global = Ui.Text(panel, "Gradient Global", 16, 146, 374, 30, "GLOBAL GRADIENT", Subheading.In(Color.White).Sized(24).Centered);
        var gg = global.SceneObject.AddComponent<Gradient>();
        gg.Color1 = Energy;
        gg.Color2 = Blue;
        // This sample changes only the direction and leaves the mode at its default. The next one
        // does the reverse, so each shows a single setting.
        gg.Direction = GradientDirection.Horizontal;
        var local = Ui.Text(panel, "Gradient Local", 16, 178, 374, 30, "LOCAL GRADIENT", Subheading.In(Color.White).Sized(24).Centered);
        var lg = local.SceneObject.AddComponent<Gradient>();
        lg.Color1 = new Color(1f, 0.9f, 0.4f);
        lg.Color2 = Danger;
        lg.Mode = GradientMode.Local;

        var glint = Ui.Image(panel, "Glint Panel", 16, 218, 180, 80, Sprite.Panel, new Color(0.25f, 0.45f, 0.8f));
        var gp = glint.SceneObject.AddComponent<Gradient>();
        gp.Color1 = Color.White;
        gp.Color2 = new Color(0.6f, 0.7f, 1f);
        var shine = glint.SceneObject.AddComponent<Shine>();
        shine.Width = 0.35f;
        shine.TweenSweep(0.9f);
        Ui.Text(glint.SceneObject, "Caption", 0, 0, 180, 80, "Shine", Subheading.Sized(24).Centered);

        // The power-up pulse: a colour there and back with a punch of the scale at the same time.
        var coin = Ui.Image(panel, "Power Up", 222, 226, 64, 64, Sprite.Coin, Color.White);
        // The two colour steps are appended one after the other, 0.5 + 0.5 = 1 second. The punch
        // is inserted at time 0 and also lasts 1 second, so it runs alongside them without
        // lengthening the loop. A longer punch would put a pause in the colour.
        var pulse = Tweens.Sequence();
        pulse.Append(coin.TweenColor(new Color(1f, 0.45f, 0.3f), 0.5f));
        pulse.Append(coin.TweenColor(Color.White, 0.5f));
        pulse.Insert(0f, coin.Transform.TweenPunchScale(new Vector3(0.25f), 1f, 2, 0.5f));
        // An endless sequence has no finish of its own, so it is tied to the coin it animates.
        pulse.WithLoops(Tween.Endless).LinkedTo(coin);

        var spin = Ui.Image(panel, "Spinner", 312, 226, 64, 64, Sprite.Ring, Gold);
        spin.FillMethod = FillMethod.Radial360;
        spin.FillAmount = 0.25f;
        // Linear easing keeps the speed constant, where a curve would slow the ring at every loop
        // boundary. The end angle lies 0.1 degree from a full turn, too little to show as a jump.
        spin.Transform.TweenLocalRotation(new Vector3(0, 0, -359.9f), 1.4f).WithEase(Ease.Linear).WithLoops(Tween.Endless);
    }

    // ---- small builders ----

    private static SceneObject Panel(SceneObject root, string name, float x, float y, float w, float h, string title)
    {
        // The returned object is the panel's own background, so each section places its widgets
        // from the panel's top left corner. The title and the rule take up the first 35 pixels;
        // content has to start below them.
        var rt = Ui.Box(root, name, x, y, w, h);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Sprite.Panel;
        img.Color = PanelLight;
        img.BorderScale = 0.75f;
        Ui.Text(rt.SceneObject, "Title", 16, 10, w - 32, 26, title, Heading.Sized(16));
        Ui.Image(rt.SceneObject, "Rule", 16, 34, w - 32, 1, null, new Color(1, 1, 1, 0.1f));
        return rt.SceneObject;
    }

    /// <summary>A rectangle placed by its top-left corner, in pixels down from the parent's top-left corner.</summary>
    private static Toggle MakeToggle(SceneObject parent, string name, float x, float y, string caption, bool on)
    {
        var rt = Ui.Box(parent, name, x, y, 150, 36);
        // An invisible image over the whole 150 by 36 row, so that the caption responds to the
        // pointer as well as the 30 by 30 box.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Ui.Image(rt.SceneObject, "Box", 0, 3, 30, 30, Sprite.RoundedRect, Color.White);
        box.BorderScale = 0.5f;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        var mark = Ui.Image(box.SceneObject, "Tick", 4, 4, 22, 22, Sprite.Tick, Go);
        toggle.Checkmark = mark;
        // Comes after the check mark is assigned, so the mark can show the state. Being silent, it
        // raises no change event for the starting value.
        toggle.SetOnSilently(on);
        Ui.Text(rt.SceneObject, "Text", 40, 0, 110, 36, caption, Body);
        return toggle;
    }

    /// <summary>
    /// Shorthand for reaching anchors and position. The cast throws if the component's object has a
    /// plain transform, so it is for UI objects only.
    /// </summary>
    private static RectTransform Layout(this Component c) => (RectTransform)c.Transform;

    /// <summary>Keeps the gallery's readouts up to date: the selection, the last click, the energy timer.</summary>
    private sealed class GalleryStatus : Component
    {
        private string _last = "nothing yet";
        private int _clicks;
        private SceneObject? _shownSelection;
        /// <summary>
        /// No click count or second is ever -1, so the first Update that finds its text writes it
        /// even if nothing has happened yet. The same holds for the field below.
        /// </summary>
        private int _shownClicks = -1;
        private int _shownSeconds = -1;
        private double _timer = 299;

        public Text? Status { get; set; }
        public Text? Timer { get; set; }

        /// <summary>
        /// Only records the click; the next Update shows it. Several clicks within one frame are
        /// all counted, but only the last name appears.
        /// </summary>
        public void Clicked(string what)
        {
            _last = what;
            _clicks++;
        }

        protected override void Update()
        {
            var selected = EventSystem.SelectedObject;
            // Rewrites the text only when the selection or the count has changed. The last name
            // needs no check of its own, because it changes only together with the count, and a
            // second click on the same button still raises the count.
            if (Status != null && (selected != _shownSelection || _clicks != _shownClicks))
            {
                _shownSelection = selected;
                _shownClicks = _clicks;
                Status.Content = $"Selected: <color=#FFC640>{selected?.Name ?? "none"}</color>   last click: {_last} ({_clicks})";
            }
            _timer -= Time.DeltaTime;
            // Adds a full 300 seconds instead of resetting, which keeps the overshoot: -0.2
            // becomes 299.8, shown as 04:59.
            if (_timer < 0) _timer += 300;
            // Drops the fraction, so the text changes once a second and not every frame. For
            // example 298.7 gives 298, and 298 / 60 = 4 with remainder 58 is shown as 04:58.
            int seconds = (int)_timer;
            if (Timer != null && seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                Timer.Content = $"{seconds / 60:00}:{seconds % 60:00}";
            }
        }
    }

    /// <summary>Shows an image's fill as a whole percentage.</summary>
    private sealed class FillReadout : Component
    {
        private int _shown = -1;

        public Image? Source { get; set; }

        protected override void Update()
        {
            // Does nothing until a source is set and a Text sits on the same object, so the
            // component can be added first and wired afterwards.
            if (Source == null || GetComponent<Text>() is not { } text) return;
            // Clamped before scaling, so a fill of 1.5 reads 100%. Exact halves round to the even
            // number: 0.125 gives 12.5 and reads 12%.
            int p = (int)MathF.Round(Math.Clamp(Source.FillAmount, 0f, 1f) * 100f);
            // The ring's fill changes every frame, but the text is rebuilt only when the whole
            // percentage does.
            if (p == _shown) return;
            _shown = p;
            text.Content = p.ToString(CultureInfo.CurrentCulture) + "%";
        }
    }
}
