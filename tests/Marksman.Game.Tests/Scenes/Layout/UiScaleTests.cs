using System.Text.Json;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Dialogs;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Menus;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Scenes.Layout;

/// <summary>
/// The UI scale at its two ends and in the middle on a 1280×720 window: in every main menu window,
/// on every page of the options and over a mission's display, the letters of every text shown lie
/// inside the image behind them and inside the screen, no text lost letters to its box, and none is
/// drawn smaller than <see cref="SmallestText"/> pixels. Texts scrolled out of a scroll view's clip
/// are not shown and not checked.
/// </summary>
public sealed class UiScaleTests : IDisposable
{
    private readonly MainMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    public static TheoryData<float> Scales => new() { Canvas.MinUiScale, 1f, Canvas.MaxUiScale };

    /// <summary>The smallest text a player is asked to read, in window pixels.</summary>
    public const int SmallestText = 9;

    [Theory]
    [MemberData(nameof(Scales))]
    public void Every_main_menu_window_keeps_its_texts_whole(float scale)
    {
        var nav = _menu.Open(() => Preferences.SetFloat(Canvas.UiScaleKey, scale));
        var problems = new List<string>();
        Check("main", problems);
        (string Name, Action Step)[] road =
        [
            ("status", nav.playButtonPressed),
            ("missions", nav.missionsButtonPressed),
            ("status again", nav.topBarBackButtonPressed),
            ("arsenal", nav.arsenalButtonPressed),
            ("status once more", nav.topBarBackButtonPressed),
            ("upgrades", nav.weaponUpgradesButtonPressed),
            ("status after upgrades", nav.topBarBackButtonPressed),
            ("vehicles", nav.vehiclesButtonPressed),
            ("garage", nav.garageButtonPressed),
            ("vehicles again", nav.topBarBackButtonPressed),
            ("repair", nav.repairButtonPressed),
        ];
        foreach (var (name, step) in road)
        {
            step();
            Check(name, problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void Every_page_of_the_options_keeps_its_texts_whole(float scale)
    {
        var nav = _menu.Open(() => Preferences.SetFloat(Canvas.UiScaleKey, scale));
        nav.Popups.optionsPop!.SetActive(true);
        var options = nav.Popups.optionsPop.GetComponent<OptionsMenuUI>()!;
        var problems = new List<string>();
        for (int page = 0; page < options.pages.Length; page++)
        {
            options.tabPressed(page);
            Check(OptionsMenuUI.TabCaptions[page], problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A standard mission, a lesson, and each mission type with a display of its own: the boss's bar,
    // the allies' bars (four of them), the mayor and his guest, the vehicle's health.
    public static TheoryData<string, float> Missions
    {
        get
        {
            var data = new TheoryData<string, float>();
            foreach (string key in new[] { RunningGame.Mission, RunningGame.Tutorial, "1-boss-1", "1-support-3", "2-mayor-1", RunningGame.DrivingMission })
            {
                data.Add(key, Canvas.MinUiScale);
                data.Add(key, 1f);
                data.Add(key, Canvas.MaxUiScale);
            }
            return data;
        }
    }

    // The briefing first, then the display in play (a lesson's hints beside it), then the result screen of a win with its stars.
    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_display_keeps_its_texts_whole_with_and_without_the_on_screen_controls(string mission, float scale)
    {
        _menu.Boot();
        Preferences.SetFloat(Canvas.UiScaleKey, scale);
        SceneManager.Register(mission, () => MissionScene.Build(mission));
        _menu.Load(mission);
        var problems = new List<string>();
        _menu.Play($"wait {GameManager.BriefingDelay + 0.5}\n");
        Check("briefing", problems);
        _menu.Play($"click \"{MissionUIBuilder.CanvasName}/Message UI/Panel/OK Button\"\n");
        Check("mission", problems);
        KeepApart("mission", problems);
        GamePlayUIManager.instance!.options!.onScreenControlsPressed(PlayerSettings.ControlsOn);
        Check("mission with the on-screen controls", problems);
        KeepApart("mission with the on-screen controls", problems);
        var manager = GameManager.instance!;
        foreach (var enemy in manager.currentLevel!.allCurrentLevelEnemies) enemy.GetComponent<Marksman.Characters.Combat.Health>()!.TakeDamage(1e6f);
        manager.LevelEndEvent(true);
        Check("result screen", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.25f, true)]
    [InlineData(1f, false)]
    [InlineData(0.75f, false)]
    public void The_accessibility_page_says_so_when_full_screen_windows_cannot_take_the_scale_and_nothing_when_they_can(float scale, bool said)
    {
        var nav = _menu.Open(() => Preferences.SetFloat(Canvas.UiScaleKey, scale));
        nav.Popups.optionsPop!.SetActive(true);
        var options = nav.Popups.optionsPop.GetComponent<OptionsMenuUI>()!;
        options.tabPressed(Array.IndexOf(OptionsMenuUI.TabCaptions, "ACCESSIBILITY"));
        _menu.Frames(2);
        // On 1280×720 the full-screen windows fill the window at 100 %.
        string note = string.Format(System.Globalization.CultureInfo.CurrentCulture, OptionsMenuUI.FullWindowsNote,
            1f.ToString("P0", System.Globalization.CultureInfo.CurrentCulture));
        Assert.Equal(said ? note : "", options.scaleLimitNote!.Content);

        // Choosing a scale they can show takes the note away, and a larger one brings it back.
        options.uiScalePressed(Array.IndexOf(PlayerSettings.UiScales, 1f));
        _menu.Frames(1);
        Assert.Equal("", options.scaleLimitNote.Content);
        options.uiScalePressed(PlayerSettings.UiScales.Length - 1);
        _menu.Frames(1);
        Assert.Equal(note, options.scaleLimitNote.Content);
    }

    [Fact]
    public void The_scale_grows_what_has_room_and_keeps_a_whole_window_inside_the_screen()
    {
        var nav = _menu.Open(() => Preferences.SetFloat(Canvas.UiScaleKey, Canvas.MaxUiScale));
        var main = Canvas.Of(nav.Windows.mainMenu!.Transform)!;
        var popups = Canvas.Of(nav.Popups.optionsPop!.Transform)!;
        nav.Popups.optionsPop.SetActive(true);
        _menu.Frames(1);
        // The windows are laid out for the whole 1280×720: on this window they keep their size.
        Assert.Equal(1f, main.Scale, 3);
        // The options have room to grow to the full scale.
        Assert.Equal(Canvas.MaxUiScale, popups.Scale, 3);

        Preferences.SetFloat(Canvas.UiScaleKey, Canvas.MinUiScale);
        _menu.Frames(1);
        Assert.Equal(Canvas.MinUiScale, main.Scale, 3);
        Assert.Equal(Canvas.MinUiScale, popups.Scale, 3);
    }

    /// <summary>Lets the window slide in, dumps the state and notes every text that is cut or off its panel or the screen.</summary>
    private void Check(string where, List<string> problems)
    {
        string file = Path.Combine(_menu.Root, "scale.json");
        _menu.Play($"wait 1\ndump \"{file}\"\n");
        using var dump = JsonDocument.Parse(File.ReadAllText(file));
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        int texts = 0;
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.GetProperty("active").GetBoolean() || !o.TryGetProperty("ink", out var inkJson)) continue;
            if (o.GetProperty("text").GetString() is not { Length: > 0 }) continue;
            texts++;
            string path = o.GetProperty("path").GetString()!;
            var ink = Box(inkJson);
            // A name tag over someone in the scene goes where he is, off the screen too.
            if (path.StartsWith("Mission Markers/", StringComparison.Ordinal)) continue;
            // A scroll view shows what has scrolled into it and hides the rest by design.
            if (o.TryGetProperty("clip", out var clip) && !Inside(ink, Box(clip))) continue;
            if (!Inside(ink, screen)) problems.Add($"{where}: {path} runs off the screen at {ink}");
            if (o.TryGetProperty("frame", out var frame) && !Inside(ink, Box(frame))) problems.Add($"{where}: {path} runs out of its panel {Box(frame)} at {ink}");
            if (o.GetProperty("truncated").GetBoolean()) problems.Add($"{where}: {path} lost letters");
            if (o.GetProperty("pixelSize").GetInt32() < SmallestText) problems.Add($"{where}: {path} is {o.GetProperty("pixelSize").GetInt32()} px tall");
        }
        Assert.True(texts >= 3, $"{where}: only {texts} texts shown");
    }

    // The display's panels: the left column, the top centre's panel of the mission type, the pause button.
    private static readonly string[] HudPanels =
    [
        "Health Back", "Ammo Back", "Enemies Back", Marksman.Game.Mission.Driving.VehicleHealthReadout.PanelName,
        Marksman.Game.Mission.Kinds.FootHud.PanelName, "ButtonPause",
    ];

    /// <summary>Notes every two panels of the display that lie over each other.</summary>
    private static void KeepApart(string where, List<string> problems)
    {
        var hud = Marksman.Engine.Core.SceneObject.Find(HudBuilder.CanvasName)!.Transform;
        var shown = new List<(string Name, Rect Rect)>();
        foreach (string name in HudPanels)
        {
            var o = hud.Find(name) ?? hud.Find($"{HudBuilder.RigName}/{name}");
            if (o is { SceneObject.ActiveInHierarchy: true }) shown.Add((name, ((RectTransform)o).WorldRect));
        }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i].Rect, shown[j].Rect);
                if (a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax)
                    problems.Add($"{where}: {shown[i].Name} {a} lies over {shown[j].Name} {b}");
            }
    }

    private static Rect Box(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());

    // A pixel of slack for rounding.
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 1f && inner.YMin >= outer.YMin - 1f && inner.XMax <= outer.XMax + 1f && inner.YMax <= outer.YMax + 1f;
}
