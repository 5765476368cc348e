/*
 * Builds the missions window and the requirements pop-up out of UI objects and wires them to the
 * components that run them. Build hides the window, adds a MissionsMenuUI and passes it to
 * Missions and Details, which store their texts, buttons and callbacks in its fields. Many texts
 * start empty, because the values depend on the mission chosen later. Two of the stored callbacks
 * do work after building: tabsChanged redraws the tabs from the menu's current region and type,
 * and levelBtnPrefab makes one mission button on demand. RequirementRows is shared, so the window
 * and the pop-up show the comparison in the same layout.
 */
using System.Globalization;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The content of the main menu's missions window: region tabs and each region's mission types at
/// the left above the mission buttons, the selected mission's briefing, rewards, progress and
/// recommendations at the right; and the requirements pop-up.
/// </summary>
public static class MissionsWindow
{
    public const string StartButtonName = "Start Button";
    public const string RequirementsPopName = "Mission Requirements Pop";

    private const float Top = Sizes.WindowTop + 60f;
    /// <summary>
    /// The panels start at Top and stop Sizes.Margin short of 720, so moving Top shortens them, and
    /// the mission list with them, instead of pushing them off the lower edge.
    /// </summary>
    private const float PanelHeight = 720f - Top - Sizes.Margin;
    private const float Inset = 18f;

    /// <summary>From one comparison row's top to the next one's.</summary>
    private const float RowPitch = 32f;
    /// <summary>
    /// 4 less than RowPitch, which leaves a gap of 4 between one row's background and the next.
    /// </summary>
    private const float RowHeight = 28f;

    private static readonly Color Selected = MenuTheme.Gold;
    private static readonly Color Xp = new(0.55f, 0.8f, 1f);
    private static readonly Color Met = Palette.Standard.Met;

    /// <summary>Fills <paramref name="window"/> (the window object, already named and sized) with its content.</summary>
    public static void Build(SceneObject window, MainMenuUINavigator navigator)
    {
        // Hidden until the navigator shows it: each showing is an opening, none may happen while the scene is built.
        window.SetActive(false);
        // The one object both halves share: Missions and Details write to different fields of it,
        // and their buttons call its methods. It is added to a window that is already inactive,
        // and Build leaves it so.
        var menu = window.AddComponent<MissionsMenuUI>();
        Missions(window, menu);
        Details(window, menu);
    }

    /// <summary>
    /// Fills the left panel from the top down: tabs at 18 to 62, the type buttons at 72 to 112, the
    /// mission list from 122. The type rows of the regions all lie at the same place, one over the
    /// other, and go into menu.regionPanels in region order, so region 1 is at index 0.
    /// </summary>
    private static void Missions(SceneObject window, MissionsMenuUI menu)
    {
        const float w = 600f;
        var l = Ui.Panel(window, "Missions Panel", Sizes.Margin, Top, w, PanelHeight).SceneObject;
        // At least one region is built even when the campaign reports none, so the window has a
        // tab and a panel to show.
        int regions = Math.Max(1, Campaign.RegionCount());

        var tabs = Stack.Row(l, "Region Tabs", Inset, Inset, w - 2 * Inset, 44, spacing: 10);
        var tabMarks = new List<(int Region, SceneObject Mark)>();
        for (int r = 1; r <= regions; r++)
        {
            // A for loop has one variable for all its rounds, so the listener needs its own copy.
            // Capturing r itself would make every tab ask for regions + 1, the value r holds once
            // the loop has ended.
            int region = r;
            var tab = tabs.Button($"Region {r} Tab", "REGION " + r.ToString(CultureInfo.CurrentCulture), MenuTheme.Secondary, 150);
            tab.OnClick.AddListener(() => menu.regionButtonPressed(region));
            tabMarks.Add((r, Mark(tab.SceneObject, 150, 44)));
        }

        var typeMarks = new List<(int Region, string Type, SceneObject Mark)>();
        // The 4 * 8 is the room for the gaps between five buttons: with five types each is (600 -
        // 36 - 32) / 5 = 106.4 wide. Another number of types needs another number of gaps here,
        // one fewer than the buttons.
        float typeWidth = (w - 2 * Inset - 4 * 8) / Campaign.MissionTypes.Length;
        for (int r = 1; r <= regions; r++)
        {
            var row = Stack.Row(l, $"Region {r} Panel", Inset, Inset + 54, w - 2 * Inset, 40, spacing: 8);
            var regionUI = row.Root.AddComponent<missionMenuRegionUI>();
            for (int i = 0; i < Campaign.MissionTypes.Length; i++)
            {
                // Declared inside the loop body, so each listener keeps its own type and no
                // further copy is needed.
                string type = Campaign.MissionTypes[i];
                var button = row.Button(Caption(type) + " Button", type.ToUpperInvariant(), TypeStyle, typeWidth);
                button.OnClick.AddListener(() => menu.typeButtonPressed(type));
                typeMarks.Add((r, type, Mark(button.SceneObject, typeWidth, 40)));
                // Shown by the panel once the type is open.
                button.SceneObject.SetActive(false);
                // Slot i belongs to Campaign.MissionTypes[i]. The component's buttons must already
                // have a slot for each type, as nothing here makes room for them.
                regionUI.buttons[i] = button.SceneObject;
            }
            // Covers the whole row of type buttons and starts hidden; the region's component
            // receives it as lockedImage. Its text is worked out now, once, and not again when the
            // region's state changes.
            var locked = Ui.Image(row.Root, "Locked", 0, 0, w - 2 * Inset, 40, Sprite.RoundedRect, MenuTheme.Dim);
            Ui.Image(locked.SceneObject, "Lock", 10, 6, 28, 28, Sprite.Lock, MenuTheme.Muted);
            Ui.Text(locked.SceneObject, "Text", 48, 0, w - 2 * Inset - 56, 40, LockedRegionText(r), MenuTheme.Caption);
            locked.SceneObject.SetActive(false);
            regionUI.lockedImage = locked.SceneObject;
            menu.regionPanels.Add(regionUI);
        }

        // Only stored here, not run: until the first call all the marks stay hidden. It reads the
        // menu's region and type afresh at each call, so those must be set before it is called.
        menu.tabsChanged = () =>
        {
            foreach (var (region, mark) in tabMarks) mark.SetActive(region == menu.regionNumber);
            // Every region has its own button for the same type, so the type alone would mark one
            // in each region's row; the region has to match as well.
            foreach (var (region, type, mark) in typeMarks) mark.SetActive(region == menu.regionNumber && type == menu.missionType);
            // The open types close up from the left, whichever of them are open.
            foreach (var panel in menu.regionPanels)
            {
                // Hidden buttons are skipped without advancing x. If only the first and third
                // types are open, the third moves to typeWidth + 8, where the second would have
                // been. ActiveSelf is asked, not the state in the hierarchy, so the rows of
                // regions not on show are laid out too.
                float x = 0;
                foreach (var button in panel.buttons)
                {
                    if (button is not { ActiveSelf: true } || button.Transform is not RectTransform rt) continue;
                    rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
                    x += typeWidth + 8;
                }
            }
        };

        RegionStarTotal.Build(l, menu, Inset, Inset, 150, 44);

        float listTop = Inset + 104;
        var view = Ui.Image(l, "Level Scroll", Inset, listTop, w - 2 * Inset, PanelHeight - listTop - Inset, Sprite.RoundedRect, MenuTheme.Track.WithAlpha(0.06f));
        view.RaycastTarget = true;
        view.SceneObject.AddComponent<RectClip>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // The content starts exactly as large as the view around it; LevelButton makes it taller
        // once the missions need more room.
        scroll.Content = Ui.Box(view.SceneObject, "Levels", 0, 0, w - 2 * Inset, PanelHeight - listTop - Inset);
        menu.levelScroll = scroll;
        // A function in place of a prefab: given a parent and a mission number it builds the
        // button, with the list's width already filled in. The parent should be the scroll's
        // content, since that is the object LevelButton enlarges.
        menu.levelBtnPrefab = (parent, number) => LevelButton(parent, number, w - 2 * Inset);
    }

    /// <summary>A gold frame over a tab or button, shown while it is the one chosen.</summary>
    private static SceneObject Mark(SceneObject parent, float w, float h)
    {
        // The mark is a bar 4 high along the lower edge, at 40 to 44 on a 44 high tab, so it
        // leaves the caption clear.
        var frame = Ui.Image(parent, "Chosen", 0, h - 4, w, 4, Sprite.Bar, Selected);
        frame.SceneObject.SetActive(false);
        return frame.SceneObject;
    }

    /// <summary>Mission button <paramref name="number"/> of the list: three to a row, the list growing to hold them.</summary>
    private static LvlButton LevelButton(SceneObject parent, int number, float listWidth)
    {
        // Numbers count from 1. With a list 564 wide a button is (564 - 20 - 16) / 3 = 176 wide;
        // number 5 gives n = 4, so column 1 and row 1, at x = 8 + 186 = 194 and y = 8 + 128 = 136.
        // The row comes from a whole-number division, so n must stay an int.
        const float gap = 10f, h = 118f;
        float w = (listWidth - 2 * gap - 2 * 8) / 3f;
        int n = number - 1;
        float x = 8 + n % 3 * (w + gap), y = 8 + n / 3 * (h + gap);
        // Number 5 needs a height of 136 + 118 + 8 = 262. The content only ever grows here, so the
        // buttons may be made in any order, but a shorter list built later in the same content
        // keeps the old height.
        if (parent.Transform is RectTransform content && content.Height < y + h + 8)
            content.SizeOffset = new Vector2(content.Width, y + h + 8);

        var button = Ui.Button(parent, $"Level {number} Button", x, y, w, h, "", MenuTheme.Secondary);
        var cell = button.SceneObject.AddComponent<LvlButton>();
        // Under the captions, so the chosen mission's number stays readable.
        var chosen = Ui.Image(button.SceneObject, "Selected", 0, 0, w, h, Sprite.RoundedRect, Selected.WithAlpha(0.3f));
        if (button.SceneObject.GetComponent<CaptionInk>() is { } ink) ink.over = chosen;
        chosen.BorderScale = 0.7f;
        chosen.SceneObject.AddComponent<Outline>().Color = Selected;
        chosen.SceneObject.SetActive(false);
        cell.selectedSprite = chosen.SceneObject;
        // The number is the first text: the button's theme restyles that one.
        cell.levelName = Ui.Text(button.SceneObject, "Text", 0, 12, w, 30, "", MenuTheme.Subheading.Centered);
        cell.missionName = Ui.Text(button.SceneObject, "Mission Name", 8, 50, w - 16, 50, "", MenuTheme.Caption.Sized(14).Centered.In(MenuTheme.Ink));
        cell.missionName.Wrap = true;
        // Lies at 54 to 94, over the same place as the mission name at 50 to 100, so the two are
        // not meant to be read together.
        cell.lockSprite = Ui.Image(button.SceneObject, "Lock", (w - 40) / 2, 54, 40, 40, Sprite.Lock, MenuTheme.Muted).SceneObject;
        // 62 is the width of three stars of 18 with two gaps of 4, which centres the row on the
        // button.
        cell.stars = StarRow.Build(button.SceneObject, "Stars", (w - 62) / 2, h - 26, 18, 4, backed: true);
        button.OnClick.AddListener(cell.ButtonClicked);
        return cell;
    }

    /// <summary>
    /// Fills the right panel, its offset counted from the right edge of the window. The blocks are
    /// placed by fixed heights one under the other, so making one taller means moving those below
    /// it: the comparison starts at 240, takes 6 * 32 = 192, and the star goals follow at 438.
    /// </summary>
    private static void Details(SceneObject window, MissionsMenuUI menu)
    {
        const float w = 600f, inner = w - 2 * Inset;
        var p = Ui.Panel(window, "Mission Details", Sizes.Margin, Top, w, PanelHeight, Anchor.TopRight).SceneObject;
        menu.levelName = Ui.Text(p, "Mission Name", Inset, 14, inner, 38, "", MenuTheme.Heading);
        menu.missionText = Ui.Text(p, "Briefing", Inset, 56, inner, 72, "", MenuTheme.Body.Sized(16) with { Align = TextAlign.TopLeft });
        menu.missionText.Wrap = true;

        var rewards = Stack.Row(p, "Rewards", Inset, 132, inner, 30, spacing: 8);
        rewards.Image("Coin", Sprite.Coin, Color.White, 28);
        menu.moneyRewardText = rewards.Text("Money Reward", "", MenuTheme.Number.Sized(20).In(MenuTheme.Money), 120);
        menu.xpRewardText = rewards.Text("XP Reward", "", MenuTheme.Number.Sized(20).In(Xp), 120);
        rewards.Gap(60);
        rewards.Image("Energy Icon", Sprite.EnergyPip, MenuTheme.Energy, 16);
        menu.energyRequirement = rewards.Text("Energy Cost", "", MenuTheme.Number.Sized(20), 34);
        rewards.Text("Energy Caption", "ENERGY", MenuTheme.Caption.Sized(13), 80);

        Ui.Text(p, "Progress Caption", Inset, 172, 300, 20, "MISSION", MenuTheme.Caption.Sized(13) with { Bold = true });
        menu.missionCompletionLabel = Ui.Text(p, "Completion", Inset, 172, 120, 20, "", MenuTheme.Body.Sized(15).Right with { Bold = true }, Anchor.TopRight);
        menu.progressBar = Ui.Bar(p, "Progress Bar", Inset, 196, inner, 10, MenuTheme.Gold);

        Ui.Text(p, "Recommended Caption", Inset, 216, inner, 20, "RECOMMENDED RIFLE", MenuTheme.Caption.Sized(13) with { Bold = true });
        // The 6 must agree with RequirementsCell.Rows.Count, which decides how many rows are
        // really made. The star goals below and the pop-up's layout count on six as well.
        var rows = Ui.Box(p, "Recommendations", Inset, 240, inner, 6 * RowPitch).SceneObject;
        var rec = rows.AddComponent<missionRecommendations>();
        rec.requirementsCells = RequirementRows(rows, inner);
        rec.rowPitch = RowPitch;
        menu.rec = rec;
        menu.starGoals = MissionStarGoals.Build(p, Inset, inner, 240 + 6 * RowPitch + 6);

        var start = Ui.Button(p, StartButtonName, Inset, Inset, inner, Sizes.ButtonHeight, MissionsMenuUI.StartCaption, MenuTheme.Primary, Anchor.BottomLeft);
        start.OnClick.AddListener(menu.PlayButtonPressed);
        // The window is already inactive at this point, so the search has to include inactive
        // objects to be sure of finding the label.
        menu.startButtonLabel = start.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        var look = start.SceneObject.AddComponent<StartLook>();
        look.menu = menu;
        // The button's picture and its label are dimmed together. Both are taken to exist, as the
        // button has just been built with a caption.
        look.graphics = [start.SceneObject.GetComponent<Image>()!, menu.startButtonLabel!];
        Replays.ReplayButtons.BestRun(p, (RectTransform)start.Transform, Inset, Inset, Sizes.ButtonHeight);
    }

    /// <summary>
    /// Gives the start button the dimmed look of an offer the player cannot take while the shown
    /// mission is locked; it stays pressable, for the question it asks then.
    /// </summary>
    public sealed class StartLook : Component
    {
        public MissionsMenuUI? menu;
        public Graphic[] graphics = [];

        protected override void Update()
        {
            // Asked anew in every frame, so the look follows the shown mission without anyone
            // having to report a change. Until menu is set nothing is dimmed.
            if (menu != null) Shop.PriceTag.Dim(graphics, !menu.IsCurrentMissionOpen());
        }
    }

    /// <summary>Six comparison rows, one under the other: caption, the rifle's value, the recommended value, and a tick or warning sign.</summary>
    public static RequirementsCell?[] RequirementRows(SceneObject parent, float width)
    {
        // Returns the cells in the order of RequirementsCell.Rows, with no slot left null. The
        // value columns are measured from the right edge and the caption from the left, so one
        // layout serves both widths, 564 and 640. The caption ends at 172 and "YOURS" begins 378
        // from the right, so a row under 550 wide would make them overlap.
        var cells = new RequirementsCell?[RequirementsCell.Rows.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            var row = RequirementsCell.Rows[i];
            // The caption is lowered first because Caption only raises the first letter and leaves
            // the rest alone: "ZOOM" becomes "zoom" and then "Zoom Row".
            var o = Ui.Image(parent, Caption(row.Caption.ToLowerInvariant()) + " Row", 0, i * RowPitch, width, RowHeight, Sprite.RoundedRect, MenuTheme.Track.WithAlpha(0.07f)).SceneObject;
            var cell = o.AddComponent<RequirementsCell>();
            Ui.Text(o, "Caption", 12, 0, 160, RowHeight, row.Caption, MenuTheme.Caption.Sized(14) with { Bold = true });
            Ui.Text(o, "Yours Caption", 318, 0, 60, RowHeight, "YOURS", MenuTheme.Caption.Sized(12).Right, Anchor.TopRight);
            cell.currentValue = Ui.Text(o, "Current", 226, 0, 86, RowHeight, "", MenuTheme.Body.Sized(15).Right, Anchor.TopRight);
            cell.reqValue = Ui.Text(o, "Required", 48, 0, 120, RowHeight, "", MenuTheme.Body.Sized(16).Right with { Bold = true }, Anchor.TopRight);
            // Tick and warning sign share one place. The tick starts shown and the sign hidden;
            // the cell gets both so that it can swap them.
            cell.tick = Ui.Image(o, "Tick", 12, 4, 20, 20, Sprite.Tick, Met, Anchor.TopRight).SceneObject;
            cell.warningSign = Ui.Image(o, "Warning", 12, 4, 20, 20, Sprite.Warning, cell.yellowColor, Anchor.TopRight);
            cell.warningSign.SceneObject.SetActive(false);
            cells[i] = cell;
        }
        return cells;
    }

    /// <summary>
    /// Builds the requirements pop-up on the pop-up canvas and hands it to the navigator: the
    /// comparison once more, with start, rifle shop, upgrades (with the requirements beside them) and cancel.
    /// </summary>
    public static MissionRequirementsPop RequirementsPop(SceneObject canvas, MainMenuUINavigator navigator)
    {
        const float w = 700f, h = 470f, inner = w - 60f;
        var (root, panel) = PopupBuilder.Popup(canvas, RequirementsPopName, w, h, "READY TO GO?");
        var pop = root.AddComponent<MissionRequirementsPop>();
        var head = Stack.Row(panel, "Mission", 30, 70, inner, 30, spacing: 8);
        // The name takes what the icon and the cost leave over: 560 + 8 + 16 + 8 + 40 = 632 of the
        // 640 available.
        pop.missionName = head.Text("Mission Name", "", MenuTheme.Subheading, inner - 80);
        head.Image("Energy Icon", Sprite.EnergyPip, MenuTheme.Energy, 16);
        pop.energyCost = head.Text("Energy Cost", "", MenuTheme.Number.Sized(20), 40);
        Ui.Text(panel, "Recommended Caption", 30, 108, inner, 20, "RECOMMENDED FOR THIS MISSION", MenuTheme.Caption.Sized(13) with { Bold = true });
        var rows = Ui.Box(panel, "Requirements", 30, 132, inner, 6 * RowPitch).SceneObject;
        pop.requirementsCells = RequirementRows(rows, inner);
        pop.rowPitch = RowPitch;
        var warning = Ui.Text(panel, "Warning Text", 30, 330, inner, 44,
            "Your rifle falls short of this mission. UPGRADES shows what to buy, or try your luck.", MenuTheme.Body.Sized(15).Centered.In(new Color(1f, 0.75f, 0.35f)));
        warning.Wrap = true;
        pop.warningText = warning.SceneObject;
        var buttons = Stack.Row(panel, "Buttons", 30, 390, inner, Sizes.ButtonHeight, spacing: 16);
        // Four buttons with three gaps of 16: (640 - 48) / 4 = 148 each.
        float bw = (inner - 48) / 4f;
        PopupBuilder.EscPresses(root, buttons.Button("Cancel Button", "CANCEL", MenuTheme.Quiet, bw)).OnClick.AddListener(pop.cancelButtonPressed);
        buttons.Button("Arsenal Button", "RIFLE SHOP", MenuTheme.Offer, bw).OnClick.AddListener(pop.arsenalButtonPressed);
        buttons.Button("Upgrades Button", "UPGRADES", MenuTheme.Offer, bw).OnClick.AddListener(pop.upgradesButtonPressed);
        buttons.Button("Go Button", "START", MenuTheme.Primary, bw).OnClick.AddListener(pop.startButtonPressed);
        navigator.Popups.missionRecPop = root;
        return pop;
    }

    /// <summary>The mission-type buttons: the menu's secondary look in a caption small enough for "STANDARD".</summary>
    private static readonly ButtonStyle TypeStyle = Smaller(MenuTheme.Secondary, 14);

    /// <summary>
    /// Makes a new theme and copies the values over, so the style passed in, which other buttons
    /// use too, keeps its own size. A property added to the theme must be added here as well, or
    /// these buttons get its default. The size goes into both the theme and the caption style,
    /// because the theme restyles a button's first text.
    /// </summary>
    private static ButtonStyle Smaller(ButtonStyle style, int size)
    {
        var t = style.Theme;
        var theme = new UIObjectTheme
        {
            FontSize = size,
            Font = t.Font,
            FontColor = t.FontColor,
            Color = t.Color,
            IsBorder = t.IsBorder,
            IsGlint = t.IsGlint,
            GlintDuration = t.GlintDuration,
            GlintDelay = t.GlintDelay,
            IsBob = t.IsBob,
            BobCoolDown = t.BobCoolDown,
            BobSize = t.BobSize,
            ClickSoundPath = t.ClickSoundPath,
            IsGradient = t.IsGradient,
            StartGradientColor = t.StartGradientColor,
            EndGradientColor = t.EndGradientColor,
            GradientMode = t.GradientMode,
        };
        return new ButtonStyle(theme, style.Caption.Sized(size));
    }

    /// <summary>
    /// Raises the first letter and keeps the rest as it is. An empty string throws, so callers must
    /// pass at least one character.
    /// </summary>
    private static string Caption(string type) => char.ToUpperInvariant(type[0]) + type[1..];

    /// <summary>What opens region <paramref name="region"/>: the mission whose record names its first standard mission.</summary>
    private static string LockedRegionText(int region)
    {
        // Looks for the mission that opens standard mission 1 of this region. When there is none,
        // the text falls back to a plain notice that names no mission.
        var opener = Campaign.MissionOpening(Campaign.Key(region, Campaign.Standard, 1));
        return opener == null
            ? "This region is still locked."
            : $"Locked: win \"{opener.levelName}\" to open region {region.ToString(CultureInfo.CurrentCulture)}.";
    }
}
