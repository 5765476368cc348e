using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Menus;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Progression;
using static Marksman.Game.Menus.DialogBuilder;
using static Marksman.Game.Scenes.UiBuilder;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The content of the main menu's missions window: region tabs and each region's mission types at
/// the left above the mission buttons, the selected mission's briefing, rewards, progress and
/// recommendations at the right, and the requirements pop-up's content.
/// </summary>
public static class MissionsWindow
{
    public const string StartButtonName = "Start Button";

    private static readonly Color Card = new(0.07f, 0.09f, 0.13f, 0.9f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.08f);
    private static readonly Color Tab = new(0.2f, 0.24f, 0.32f);
    private static readonly Color TabOn = new(0.85f, 0.62f, 0.18f);
    private static readonly Color XpBlue = new(0.55f, 0.8f, 1f);
    private static readonly Color Green = new(0.35f, 0.85f, 0.45f);

    /// <summary>From one comparison row's top to the next one's.</summary>
    private const float RowPitch = 34;

    /// <summary>Fills <paramref name="window"/> (the window object, already named and sized) with its content.</summary>
    public static void Build(SceneObject window, MainMenuUINavigator navigator)
    {
        var menu = window.AddComponent<MissionsMenuUI>();
        int regions = Math.Max(1, Campaign.RegionCount());

        var left = Img(window, "Missions Panel", 40, 84, 580, 600, Card, Sprite.RoundedRect);
        left.BorderScale = 0.8f;
        left.RaycastTarget = true;
        var l = left.SceneObject;
        Label(l, "Title", 24, 14, 300, 40, "MISSIONS", 30, Gold, TextAlign.Left, bold: true);

        var tabs = new List<(int Region, Image Image)>();
        for (int r = 1; r <= regions; r++)
        {
            int region = r;
            var tab = MakeButton(l, $"Region {r} Tab", 24 + (r - 1) * 150, 62, 140, 40, "REGION " + r.ToString(CultureInfo.CurrentCulture), Tab, 16);
            tab.OnClick.AddListener(() => menu.regionButtonPressed(region));
            tabs.Add((r, tab.GetComponent<Image>()!));
        }

        var typeImages = new List<(int Region, string Type, Image Image)>();
        for (int r = 1; r <= regions; r++)
        {
            var panel = Box(l, $"Region {r} Panel", 24, 112, 532, 48).SceneObject;
            var regionUI = panel.AddComponent<missionMenuRegionUI>();
            for (int i = 0; i < Campaign.MissionTypes.Length; i++)
            {
                string type = Campaign.MissionTypes[i];
                var button = MakeButton(panel, Caption(type) + " Button", i * 107, 0, 100, 44, type.ToUpperInvariant(), Tab, 14);
                button.OnClick.AddListener(() => menu.typeButtonPressed(type));
                button.SceneObject.SetActive(false);
                regionUI.buttons[i] = button.SceneObject;
                typeImages.Add((r, type, button.GetComponent<Image>()!));
            }
            var locked = Img(panel, "Locked", 0, 0, 532, 44, new Color(0f, 0f, 0f, 0.45f), Sprite.RoundedRect);
            Img(locked.SceneObject, "Lock", 12, 8, 28, 28, Muted, Sprite.Lock);
            Label(locked.SceneObject, "Text", 50, 0, 470, 44, LockedRegionText(r), 15, Muted, TextAlign.Left);
            locked.SceneObject.SetActive(false);
            regionUI.lockedImage = locked.SceneObject;
            menu.regionPanels.Add(regionUI);
        }

        menu.tabsChanged = () =>
        {
            foreach (var (region, image) in tabs) image.Color = region == menu.regionNumber ? TabOn : Tab;
            foreach (var (region, type, image) in typeImages) image.Color = region == menu.regionNumber && type == menu.missionType ? TabOn : Tab;
        };

        var view = Img(l, "Level Scroll", 24, 172, 532, 404, Track, Sprite.RoundedRect);
        view.BorderScale = 0.5f;
        view.RaycastTarget = true;
        view.SceneObject.AddComponent<RectClip>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Box(view.SceneObject, "Levels", 0, 0, 532, 404);
        scroll.Content = content;
        menu.levelScroll = scroll;
        menu.levelBtnPrefab = (parent, number) => LevelButton(parent, number - 1);

        Details(window, menu);
    }

    /// <summary>Mission button number n (counting from 0) of the list: three to a row.</summary>
    private static LvlButton LevelButton(SceneObject parent, int n)
    {
        const float w = 164, h = 120, gap = 10;
        float x = 8 + n % 3 * (w + gap), y = 8 + n / 3 * (h + gap);
        if (parent.Transform is RectTransform content && content.Height < y + h + 8)
            content.SizeOffset = new System.Numerics.Vector2(content.Width, y + h + 8);
        var button = MakeButton(parent, $"Level {n + 1} Button", x, y, w, h, "", new Color(0.2f, 0.25f, 0.34f), 18);
        var cell = button.SceneObject.AddComponent<LvlButton>();
        var selected = Img(button.SceneObject, "Selected", -3, -3, w + 6, h + 6, TabOn, Sprite.RoundedRect);
        selected.BorderScale = 0.7f;
        selected.SceneObject.AddComponent<Outline>().Color = TabOn;
        selected.Color = TabOn.WithAlpha(0.35f);
        selected.SceneObject.SetActive(false);
        cell.selectedSprite = selected.SceneObject;
        cell.levelName = Label(button.SceneObject, "Text", 0, 14, w, 32, "", 20, Ink, TextAlign.Center, bold: true);
        var lockMark = Img(button.SceneObject, "Lock", w / 2 - 20, 58, 40, 40, Muted, Sprite.Lock);
        cell.lockSprite = lockMark.SceneObject;
        cell.missionName = Label(button.SceneObject, "Mission Name", 8, 60, w - 16, 44, "", 14, Muted, TextAlign.Center);
        cell.missionName.Wrap = true;
        button.OnClick.AddListener(cell.ButtonClicked);
        return cell;
    }

    private static void Details(SceneObject window, MissionsMenuUI menu)
    {
        var right = Img(window, "Mission Details", 640, 84, 600, 600, Card, Sprite.RoundedRect);
        right.BorderScale = 0.8f;
        right.RaycastTarget = true;
        var p = right.SceneObject;
        menu.levelName = Label(p, "Mission Name", 24, 14, 552, 44, "", 30, Gold, TextAlign.Left, bold: true);
        menu.missionText = Label(p, "Briefing", 24, 62, 552, 90, "", 17, Ink, TextAlign.TopLeft);
        menu.missionText.Wrap = true;

        Img(p, "Coin", 24, 160, 30, 30, Color.White, Sprite.Coin);
        menu.moneyRewardText = Label(p, "Money Reward", 60, 160, 150, 30, "", 22, Gold, TextAlign.Left, bold: true);
        menu.xpRewardText = Label(p, "XP Reward", 220, 160, 150, 30, "", 22, XpBlue, TextAlign.Left, bold: true);
        Img(p, "Energy Icon", 400, 160, 16, 30, new Color(0.3f, 0.85f, 1f), Sprite.EnergyPip);
        menu.energyRequirement = Label(p, "Energy Cost", 424, 160, 60, 30, "", 22, Ink, TextAlign.Left, bold: true);
        Label(p, "Energy Caption", 470, 160, 110, 30, "ENERGY", 14, Muted, TextAlign.Left);

        Label(p, "Progress Caption", 24, 204, 300, 24, "MISSION", 14, Muted, TextAlign.Left, bold: true);
        menu.missionCompletionLabel = Label(p, "Completion", 476, 204, 100, 24, "", 16, Ink, TextAlign.Right, bold: true);
        Img(p, "Progress Track", 24, 232, 552, 12, Track, Sprite.Bar);
        menu.progressBar = Img(p, "Progress Bar", 24, 232, 552, 12, Gold, Sprite.Bar);
        menu.progressBar.FillMethod = FillMethod.Horizontal;

        Label(p, "Recommended Caption", 24, 258, 552, 24, "RECOMMENDED RIFLE", 14, Muted, TextAlign.Left, bold: true);
        var rows = Box(p, "Recommendations", 24, 286, 552, 6 * 34).SceneObject;
        var rec = rows.AddComponent<missionRecommendations>();
        rec.requirementsCells = RequirementRows(rows, 552, withCurrent: true);
        rec.rowPitch = RowPitch;
        menu.rec = rec;

        var start = MakeButton(p, StartButtonName, 24, 516, 552, 64, MissionsMenuUI.StartCaption, Confirm, 26);
        start.OnClick.AddListener(menu.PlayButtonPressed);
        menu.startButtonLabel = start.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    /// <summary>
    /// Six comparison rows, one under the other: caption, the rifle's value (when asked for), the
    /// recommended value, and a tick or warning sign.
    /// </summary>
    public static RequirementsCell?[] RequirementRows(SceneObject parent, float width, bool withCurrent)
    {
        var cells = new RequirementsCell?[RequirementsCell.Rows.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            var row = RequirementsCell.Rows[i];
            var rowObject = Img(parent, Caption(row.Caption.ToLowerInvariant()) + " Row", 0, i * RowPitch, width, 30, Track, Sprite.RoundedRect);
            rowObject.BorderScale = 0.4f;
            var o = rowObject.SceneObject;
            var cell = o.AddComponent<RequirementsCell>();
            Label(o, "Caption", 12, 0, 160, 30, row.Caption, 15, Muted, TextAlign.Left, bold: true);
            if (withCurrent)
            {
                Label(o, "Yours Caption", width - 330, 0, 60, 30, "YOURS", 11, Muted, TextAlign.Right);
                cell.currentValue = Label(o, "Current", width - 266, 0, 90, 30, "", 15, Ink, TextAlign.Right);
            }
            cell.reqValue = Label(o, "Required", width - 166, 0, 110, 30, "", 17, Ink, TextAlign.Right, bold: true);
            var tick = Img(o, "Tick", width - 40, 4, 22, 22, Green, Sprite.Tick);
            cell.tick = tick.SceneObject;
            cell.warningSign = Img(o, "Warning", width - 40, 4, 22, 22, cell.yellowColor, Sprite.Warning);
            cell.warningSign.SceneObject.SetActive(false);
            cells[i] = cell;
        }
        return cells;
    }

    /// <summary>
    /// Fills <paramref name="popup"/> (the requirements pop-up's object, made by the menu scene) with
    /// the comparison and its start, weapon-shop and cancel buttons.
    /// </summary>
    public static MissionRequirementsPop BuildRequirementsPop(SceneObject popup, Action? showEnergyPop)
    {
        var pop = popup.AddComponent<MissionRequirementsPop>();
        pop.showEnergyPop = showEnergyPop;
        var dim = popup.GetComponent<Image>() ?? popup.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.6f);
        var panel = Img(popup, "Panel", 340, 110, 600, 500, PanelColor, Sprite.RoundedRect);
        panel.BorderScale = 0.6f;
        panel.RaycastTarget = true;
        panel.SceneObject.AddComponent<Outline>().Color = Gold.WithAlpha(0.5f);
        var p = panel.SceneObject;
        Label(p, "Heading", 30, 20, 540, 40, "READY TO GO?", 28, Gold, TextAlign.Center, bold: true);
        pop.missionName = Label(p, "Mission Name", 30, 62, 400, 30, "", 20, Ink, TextAlign.Left, bold: true);
        Img(p, "Energy Icon", 470, 62, 16, 30, new Color(0.3f, 0.85f, 1f), Sprite.EnergyPip);
        pop.energyCost = Label(p, "Energy Cost", 494, 62, 76, 30, "", 20, Ink, TextAlign.Left, bold: true);
        Label(p, "Recommended Caption", 30, 100, 540, 22, "RECOMMENDED FOR THIS MISSION", 13, Muted, TextAlign.Left, bold: true);
        var rows = Box(p, "Requirements", 30, 126, 540, 6 * 34).SceneObject;
        pop.requirementsCells = RequirementRows(rows, 540, withCurrent: true);
        pop.rowPitch = RowPitch;
        var warning = Label(p, "Warning Text", 30, 336, 540, 44, "Your rifle falls short of this mission. Upgrade it in the rifle shop, or try anyway.", 15, new Color(1f, 0.75f, 0.35f), TextAlign.Center);
        warning.Wrap = true;
        pop.warningText = warning.SceneObject;
        MakeButton(p, "Cancel Button", 30, 406, 160, 60, "CANCEL", Neutral, 20).OnClick.AddListener(pop.cancelButtonPressed);
        MakeButton(p, "Arsenal Button", 210, 406, 170, 60, "RIFLE SHOP", new Color(0.85f, 0.55f, 0.15f), 20).OnClick.AddListener(pop.arsenalButtonPressed);
        MakeButton(p, "Go Button", 400, 406, 170, 60, "START", Confirm, 22).OnClick.AddListener(pop.startButtonPressed);
        popup.SetActive(false);
        return pop;
    }

    private static string Caption(string type) => char.ToUpperInvariant(type[0]) + type[1..];

    /// <summary>What opens region <paramref name="region"/>: the mission whose record names its first standard mission.</summary>
    private static string LockedRegionText(int region)
    {
        string first = Campaign.Key(region, Campaign.Standard, 1);
        var opener = Campaign.MissionOpening(first);
        return opener == null
            ? "This region is locked."
            : $"Locked: win \"{opener.levelName}\" to open region {region.ToString(CultureInfo.CurrentCulture)}.";
    }
}
