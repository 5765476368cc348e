using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;
using Marksman.Game.Shop;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The pieces the shop windows share, in the menu's theme: the content area under the window's
/// title, statistic rows with their bars, the offer area and the carousel of items.
/// </summary>
public static class ShopWidgets
{
    /// <summary>Where a shop window's content starts, under its title.</summary>
    public const float ContentTop = Sizes.WindowTop + 64f;

    /// <summary>The carousel's place along the bottom of the screen.</summary>
    public const float CarouselTop = 720f - Sizes.Margin - CarouselHeight;
    public const float CarouselHeight = 84f;

    /// <summary>The side panels' width, and the offer area's.</summary>
    public const float SideWidth = 400f;

    public static readonly Color BarNow = MenuTheme.Energy;
    public static readonly Color BarMore = MenuTheme.Gold.WithAlpha(0.6f);
    public static readonly Color Upgrade = MenuTheme.Money;
    public static readonly Color Warn = new(1f, 0.55f, 0.45f);
    public static readonly Color Good = Palette.Standard.Good;

    /// <summary>
    /// Builds a window's content with the window switched off, so its components wake to their
    /// references set, whether the window is then shown or not.
    /// </summary>
    public static void BuildInactive(SceneObject window, Action fill)
    {
        bool shown = window.ActiveSelf;
        window.SetActive(false);
        fill();
        window.SetActive(shown);
    }

    /// <summary>A statistics row: caption at the left, value text at the right, and the bar track under both.</summary>
    public static (SceneObject Row, Text Value) StatRow(Stack rows, string caption, float height = 48f)
    {
        var row = rows.Next(caption + " Row", height).SceneObject;
        Ui.Text(row, "Caption", 0, 0, 170, 24, caption, MenuTheme.Caption.Sized(14) with { Bold = true });
        var value = Ui.Text(row, "Text", 0, 0, 240, 24, "", MenuTheme.Body.Sized(17).Right with { Bold = true }, Anchor.TopRight);
        return (row, value);
    }

    /// <summary>The empty track under a statistics row's bars.</summary>
    public static void RowTrack(SceneObject row) =>
        Ui.Image(row, "Track", 0, 30, ((RectTransform)row.Transform).Width, 12, Sprite.Bar, MenuTheme.Track);

    /// <summary>A bar of a statistics row, empty at first; bars made later lie over the earlier ones.</summary>
    public static Image RowBar(SceneObject row, string name, Color color)
    {
        var bar = Ui.Image(row, name, 0, 30, ((RectTransform)row.Transform).Width, 12, Sprite.Bar, color);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        return bar;
    }

    /// <summary>
    /// The five offer objects at the bottom right, above the carousel (all hidden until the shop shows
    /// one): equip, equipped, a money offer, a gold offer and a mixed offer whose two halves pay one
    /// currency each.
    /// </summary>
    public static ShopOffer OfferArea(SceneObject parent, float bottom, Action equip, Action money, Action gold, Action mixMoney, Action mixGold)
    {
        const float w = SideWidth;
        var area = Ui.Box(parent, "Offers", Sizes.Margin, bottom, w, 100, Anchor.BottomRight).SceneObject;
        var equipButton = Ui.Button(area, "Equip Button", 0, 0, w, 72, "EQUIP", MenuTheme.Primary);
        equipButton.OnClick.AddListener(equip);
        var equippedMark = Ui.Panel(area, "Equipped", 0, 0, w, 72, color: Good).SceneObject;
        Ui.Text(equippedMark, "Text", 0, 0, w, 72, "EQUIPPED", MenuTheme.Subheading.Sized(24).Centered);

        var (moneyButton, moneyText, moneyTag) = PriceButton(area, "Money Button", 0, w, Sprite.Coin, Currency.Money, money);
        var (goldButton, goldText, goldTag) = PriceButton(area, "Gold Button", 0, w, Sprite.GoldBar, Currency.Gold, gold);
        var mix = Ui.Box(area, "Mix Button", 0, 0, w, 100).SceneObject;
        float half = (w - Sizes.Gap) / 2;
        var (_, mixMoneyText, mixMoneyTag) = PriceButton(mix, "Mix Money Button", 0, half, Sprite.Coin, Currency.Money, mixMoney);
        var (_, mixGoldText, mixGoldTag) = PriceButton(mix, "Mix Gold Button", half + Sizes.Gap, half, Sprite.GoldBar, Currency.Gold, mixGold);

        foreach (var o in new[] { equipButton.SceneObject, equippedMark, moneyButton, goldButton, mix }) o.SetActive(false);
        return new ShopOffer(equipButton.SceneObject, equippedMark, moneyButton, moneyText, moneyTag, goldButton, goldText, goldTag,
            mix, mixMoneyText, mixMoneyTag, mixGoldText, mixGoldTag);
    }

    /// <summary>The type size of an offer's price, money and gold alike.</summary>
    public const int PriceSize = 28;

    /// <summary>A buy button: the currency's icon, the price, and under it the shortfall while the player cannot pay.</summary>
    public static (SceneObject Button, Text Price, PriceTag Tag) PriceButton(SceneObject parent, string name, float x, float w,
        Sprite icon, Currency currency, Action pressed)
    {
        // The button's theme sets its first text's size: both currencies' themes take the price's, so the two read alike.
        var style = currency == Currency.Gold ? MenuTheme.Offer : MenuTheme.Primary;
        var button = Ui.Button(parent, name, x, 0, w, 72, "", style with { Theme = style.Theme.WithFontSize(PriceSize) });
        button.OnClick.AddListener(pressed);
        var o = button.SceneObject;
        var iconImg = Ui.Image(o, "Icon", 14, 16, 40, 40, icon, Color.White);
        var price = Ui.Text(o, "Price", 60, 0, w - 72, 72, "", MenuTheme.Number.Sized(PriceSize).Centered);
        var need = Ui.Text(o, "Need", 0, 76, w, 22, "", MenuTheme.Caption.In(Warn).Centered with { Bold = true });
        need.SceneObject.SetActive(false);
        var tag = o.AddComponent<PriceTag>();
        tag.currency = currency;
        tag.need = need;
        tag.dimmed = [o.GetComponent<Image>()!, iconImg, price];
        return (o, price, tag);
    }

    /// <summary>The carousel and its buttons, each with a caption child "Text" and an "owned" marker.</summary>
    public sealed record Carousel(ScrollRectSnap_CS Snap, Button[] Buttons, Text[] Captions, OwnedGraphic[] Owned);

    /// <summary>
    /// Width of a carousel button, and the distance from one button's centre to the next: seven of
    /// them span twice the carousel's wrap distance, so a button wraps to the far end just as it
    /// leaves its own and the list never shows a gap.
    /// </summary>
    public const float CarouselButtonWidth = 300f, CarouselSpacing = 2f * ScrollRectSnap_CS.WrapDistance / 7f;

    /// <summary>
    /// Makes <paramref name="view"/> a carousel: a clipped scroll view whose list, named
    /// <paramref name="listName"/>, holds the buttons (each with the caption child "Text" and an
    /// "owned" marker) spaced evenly from the centre, and the centre marker the nearest button snaps to.
    /// </summary>
    /// <remarks>
    /// Each button's "Text" holds its item's key, which the shop reads; where <paramref name="labels"/>
    /// names the item otherwise (a rifle's full name), the key stays unseen and the label is shown.
    /// </remarks>
    public static Carousel ItemCarousel(RectTransform view, string listName, IReadOnlyList<string> captions,
        IReadOnlyList<string> buttonNames, Action<Text> clicked, IReadOnlyList<string>? labels = null)
    {
        var strip = view.SceneObject;
        strip.AddComponent<RectClip>();
        // Catches the drags that start between buttons.
        strip.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.001f);
        var list = Centred(strip, listName, 0f, 0f, 0f);
        var centre = Centred(strip, "Centre", 0f, 0f, 0f);
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.Content = list;
        scroll.Viewport = view;
        scroll.Vertical = false;
        scroll.Movement = ScrollMovement.Unrestricted;
        scroll.Inertia = false;
        var snap = strip.AddComponent<ScrollRectSnap_CS>();
        snap.panel = list;
        snap.center = centre;
        scroll.DragStarted.AddListener(snap.StartDrag);
        scroll.DragEnded.AddListener(snap.EndDrag);

        var buttons = new Button[captions.Count];
        var texts = new Text[captions.Count];
        var owned = new OwnedGraphic[captions.Count];
        for (int i = 0; i < captions.Count; i++)
        {
            var b = Ui.Dress(Centred(list.SceneObject, buttonNames[i], i * CarouselSpacing, CarouselButtonWidth, CarouselHeight - 8f), captions[i], MenuTheme.Secondary);
            var caption = b.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
            if (labels != null && labels[i] != captions[i])
            {
                caption.Enabled = false;
                Ui.Style(Ui.Fill(b.SceneObject, "Label").SceneObject.AddComponent<Text>(), labels[i], MenuTheme.Secondary.Caption);
            }
            b.OnClick.AddListener(() => clicked(caption));
            // Inside the button's top: the carousel clips whatever stands above its strip.
            var marker = Ui.Panel(b.SceneObject, "Owned", 6, 4, 64, 22, Anchor.TopRight, Good).SceneObject;
            Ui.Text(marker, "Text", 0, 0, 64, 22, "OWNED", MenuTheme.Caption.Sized(12).In(MenuTheme.Ink).Centered with { Bold = true });
            var graphic = marker.AddComponent<OwnedGraphic>();
            graphic.myText = caption;
            marker.SetActive(false);
            (buttons[i], texts[i], owned[i]) = (b, caption, graphic);
        }
        snap.bttn = buttons;
        return new Carousel(snap, buttons, texts, owned);
    }

    /// <summary>A box centred on its parent's centre, moved <paramref name="x"/> to the right.</summary>
    private static RectTransform Centred(SceneObject parent, string name, float x, float w, float h)
    {
        var rt = new RectTransform();
        new SceneObject(name, parent, rt);
        rt.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(x, 0f), new System.Numerics.Vector2(w, h), new System.Numerics.Vector2(0.5f, 0.5f));
        return rt;
    }
}
