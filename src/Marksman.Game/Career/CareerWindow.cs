/*
 * Builds the career window's texts, bars and rows once, then only rewrites their content. Build
 * calls Fill, which creates the controls and keeps references to them in the private fields. Each
 * time the component is enabled, Refresh lets CareerBook award what is due, takes one set of facts
 * from it and writes the figures, the chart and the current page of achievements. The pager
 * buttons redraw the achievement rows alone, through ShowPage. Fill has to run before Refresh or
 * ShowPage, since both write to the controls it creates.
 */
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Career;

/// <summary>
/// The CAREER window: the lifetime figures at the left, the accuracy of the last 30 missions as a
/// bar chart at the top right, and under it the achievements, ten a page, each with what it asks,
/// its progress or the date it was earned. Everything is read afresh each time the window opens.
/// </summary>
public sealed class CareerWindow : Component
{
    public const string WindowName = "Career Menu";
    public const int PerPage = 10;
    /// <summary>
    /// Fill sizes the chart area with these and Refresh scales the bars by ChartHeight, so an
    /// accuracy of 0.5 gives a bar 52 high, level with the half line.
    /// </summary>
    public const float ChartWidth = 690f, ChartHeight = 104f;

    /// <summary>
    /// Each Type must equal a string that CareerBook.TypeOf returns, because the record's counts
    /// are looked up by it. Missions of a type not listed here still count in the totals but get no
    /// row of their own.
    /// </summary>
    private static readonly (string Type, string Caption)[] Types =
    [
        ("standard", "STANDARD"), ("driving", "DRIVING"), ("support", "SUPPORT"), ("mayor", "MAYOR"), ("boss", "BOSS"),
        (CareerBook.TrainingType, "TRAINING"),
    ];

    /// <summary>
    /// The key ties a text to its case in FigureText; a key without a case there shows as empty
    /// text.
    /// </summary>
    private readonly List<(string Key, Text Value)> _figures = new();
    /// <summary>
    /// Bar i shows entry i of the accuracy history, so the oldest mission stands at the left and
    /// unused bars are at the right.
    /// </summary>
    private readonly List<Image> _bars = new();
    private Text _chartNote = null!;
    private Text _pageText = null!;
    private Text _earnedText = null!;
    /// <summary>
    /// One set of rows serves all the pages; ShowPage overwrites their content instead of creating
    /// new ones.
    /// </summary>
    private readonly List<(SceneObject Row, Image Medal, Text Name, Text Description, Text Progress)> _rows = new();

    /// <summary>The page of achievements shown, from 0.</summary>
    public int Page { get; private set; }

    /// <summary>
    /// Division rounded up, so that a part-filled last page counts: 20 achievements give 29 / 10 =
    /// 2 pages, 21 give 30 / 10 = 3.
    /// </summary>
    public static int PageCount => (Achievements.All.Length + PerPage - 1) / PerPage;

    /// <summary>Fills the window (already named, titled and sized) with its content.</summary>
    public static CareerWindow Build(SceneObject window)
    {
        // The window is inactive while it is filled, because OnEnable runs Refresh, which needs
        // texts that are null until Fill has created them. Restoring the earlier state afterwards
        // gives a visible window its first Refresh, while a hidden one waits until it is opened.
        bool shown = window.ActiveSelf;
        window.SetActive(false);
        var ui = window.AddComponent<CareerWindow>();
        ui.Fill(window);
        window.SetActive(shown);
        return ui;
    }

    private void Fill(SceneObject window)
    {
        const float top = Sizes.WindowTop + 64f;
        var left = Ui.Panel(window, "Figures Panel", Sizes.Margin, top, 470, 560).SceneObject;
        // The rows must fit the 532 of height: 12 plain rows of 24, 6 small of 20, one tall of 44
        // and 18 gaps of 2 make 488. Check this sum when adding a figure or a mission type.
        var rows = Stack.Column(left, "Figures", 20, 14, 430, 532, spacing: 2);
        Figure(rows, "played", "MISSIONS PLAYED");
        Figure(rows, "wonLost", "WON / LOST");
        foreach (var (type, caption) in Types) Figure(rows, "type:" + type, "  " + caption, small: true);
        Figure(rows, "shots", "SHOTS");
        Figure(rows, "hits", "HITS");
        Figure(rows, "accuracy", "ACCURACY");
        Figure(rows, "headshots", "HEADSHOTS");
        Figure(rows, "kills", "KILLS");
        Figure(rows, "longest", "LONGEST KILL");
        Figure(rows, "rifles", "KILLS PER RIFLE", tall: true);
        Figure(rows, "time", "TIME PLAYED");
        Figure(rows, "stars", "STARS");
        Figure(rows, "earned", "MONEY EARNED");
        Figure(rows, "spent", "MONEY SPENT");

        var chart = Ui.Panel(window, "Chart Panel", Sizes.Margin, top, 738, 168, Anchor.TopRight).SceneObject;
        Ui.Text(chart, "Caption", 20, 10, 500, 22, "ACCURACY, LAST 30 MISSIONS", MenuTheme.Caption.Sized(14) with { Bold = true });
        var area = Ui.Box(chart, "Chart", 36, 42, ChartWidth, ChartHeight).SceneObject;
        Ui.Image(area, "Track", 0, 0, ChartWidth, ChartHeight, null, MenuTheme.Track.WithAlpha(0.05f)).RaycastTarget = false;
        Ui.Image(area, "Half Line", 0, ChartHeight / 2f - 1f, ChartWidth, 1, null, MenuTheme.Track).RaycastTarget = false;
        Ui.Text(chart, "Full Mark", 0, 36, 34, 16, "100", MenuTheme.Caption.Sized(11).Right);
        Ui.Text(chart, "Half Mark", 0, 36 + ChartHeight / 2f, 34, 16, "50", MenuTheme.Caption.Sized(11).Right);
        Ui.Text(chart, "Zero Mark", 0, 32 + ChartHeight, 34, 16, "0", MenuTheme.Caption.Sized(11).Right);
        // 690 / 30 gives each mission a slot 23 wide; the bar takes 19 of it, leaving 2 free on
        // either side.
        float slot = ChartWidth / CareerRecord.HistoryLength;
        for (int i = 0; i < CareerRecord.HistoryLength; i++)
        {
            // Anchored at the bottom left so that a bar grows upwards from the zero line when
            // Refresh changes its height.
            var bar = Ui.Image(area, $"Bar {i + 1}", i * slot + 2f, 0, slot - 4f, ChartHeight, Sprite.RoundedRect, MenuTheme.Energy, Anchor.BottomLeft);
            bar.RaycastTarget = false;
            bar.KeepAspect = false;
            bar.SceneObject.SetActive(false);
            _bars.Add(bar);
        }
        _chartNote = Ui.Text(area, "Note", 0, 0, ChartWidth, ChartHeight, "", MenuTheme.Caption.Centered);

        var list = Ui.Panel(window, "Achievements Panel", Sizes.Margin, top + 180, 738, 380, Anchor.TopRight).SceneObject;
        Ui.Text(list, "Caption", 20, 10, 300, 22, "ACHIEVEMENTS", MenuTheme.Caption.Sized(14) with { Bold = true });
        _earnedText = Ui.Text(list, "Earned", 250, 10, 200, 22, "", MenuTheme.Body.Sized(15) with { Bold = true });
        var pager = Stack.Row(list, "Pager", 14, 6, 200, 28, spacing: 6, anchor: Anchor.TopRight);
        // Page is read at the click, not when the button is built, and ShowPage clamps the result,
        // so a click on the first page stays there.
        pager.Button("Previous Page Button", "<", MenuTheme.Icon.Sized(16), 40).OnClick.AddListener(() => ShowPage(Page - 1));
        _pageText = pager.Text("Page", "", MenuTheme.Caption.Sized(14).Centered, 100);
        pager.Button("Next Page Button", ">", MenuTheme.Icon.Sized(16), 40).OnClick.AddListener(() => ShowPage(Page + 1));
        // Ten rows of 32.4 and nine gaps of 1 take 333 of the 334 available, so a larger PerPage
        // needs smaller rows.
        var entries = Stack.Column(list, "Entries", 16, 40, 706, 334, spacing: 1);
        for (int i = 0; i < PerPage; i++)
        {
            var row = entries.Next($"Achievement {i + 1}", 32.4f).SceneObject;
            var medal = Ui.Image(row, "Medal", 0, 5, 22, 22, StarRow.Solid, MenuTheme.Gold);
            medal.RaycastTarget = false;
            var name = Ui.Text(row, "Name", 30, 0, 250, 32, "", MenuTheme.Body.Sized(16) with { Bold = true });
            var description = Ui.Text(row, "Description", 280, 0, 300, 32, "", MenuTheme.Caption.Sized(14));
            var progress = Ui.Text(row, "Progress", 0, 0, 124, 32, "", MenuTheme.Body.Sized(14).Right, Anchor.TopRight);
            _rows.Add((row, medal, name, description, progress));
        }
    }

    /// <summary>
    /// The key names the row and is stored with the value text, which stays empty until Refresh
    /// fills it. Caption (170) and value (260) together use the column's full width of 430.
    /// </summary>
    private void Figure(Stack rows, string key, string caption, bool small = false, bool tall = false)
    {
        // The tall row leaves room for the two lines that the kills per rifle can take; tall wins
        // if small is set too.
        float h = tall ? 44f : small ? 20f : 24f;
        var row = rows.Next(key + " Row", h).SceneObject;
        var style = small ? MenuTheme.Caption.Sized(13) : MenuTheme.Caption.Sized(14) with { Bold = true };
        Ui.Text(row, "Caption", 0, 0, 170, h, caption, style);
        var value = Ui.Text(row, "Value", 0, 0, 260, h, "", (small ? MenuTheme.Body.Sized(14) : MenuTheme.Body.Sized(16) with { Bold = true }).Right, Anchor.TopRight);
        _figures.Add((key, value));
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Reads the career and the achievements again and shows them.</summary>
    public void Refresh()
    {
        // Awarding comes first so that an achievement whose rule has just been met already shows
        // as earned below. This can write the saved game and raise CareerBook.Earned, so a refresh
        // is more than a read.
        CareerBook.Award();
        var facts = CareerBook.Facts();
        var r = facts.Record;
        var c = CultureInfo.CurrentCulture;
        foreach (var (key, value) in _figures)
            value.Content = FigureText(key, r, facts, c);

        var history = r.accuracyHistory;
        for (int i = 0; i < _bars.Count; i++)
        {
            var bar = _bars[i];
            bool has = i < history.Count;
            bar.SceneObject.SetActive(has);
            if (!has) continue;
            // The minimum of 3 keeps a mission without a hit visible as a stub: 0 gives 3 instead
            // of nothing, while 0.25 gives 26.
            float h = Math.Max(3f, history[i] * ChartHeight);
            bar.RectTransform!.SizeOffset = new System.Numerics.Vector2(bar.RectTransform.SizeOffset.X, h);
            // The thresholds include their own value: exactly 0.6 takes the top colour and exactly
            // 0.3 the middle one.
            bar.Color = history[i] >= 0.6f ? MenuTheme.Money : history[i] >= 0.3f ? MenuTheme.Energy : MenuTheme.Caution;
        }
        _chartNote.Content = history.Count == 0 ? "Play a mission to start the chart." : "";
        // Only ids found among the present achievements count, so a date saved under an unknown id
        // cannot push the number past the total.
        int earned = CareerBook.EarnedDates().Count(p => Achievements.Find(p.Key) != null);
        _earnedText.Content = string.Create(c, $"{earned} / {Achievements.All.Length}");
        // Passes on the facts already gathered, and keeps the page the player last looked at.
        ShowPage(Page, facts);
    }

    /// <summary>Shows page <paramref name="page"/> (kept within the pages there are) of the achievements.</summary>
    public void ShowPage(int page) => ShowPage(page, CareerBook.Facts());

    private void ShowPage(int page, CareerFacts facts)
    {
        // Clamped before anything uses it, so callers may pass one page too few or too many: -1
        // shows page 0.
        Page = Math.Clamp(page, 0, PageCount - 1);
        _pageText.Content = string.Create(CultureInfo.CurrentCulture, $"{Page + 1} / {PageCount}");
        var dates = CareerBook.EarnedDates();
        for (int i = 0; i < _rows.Count; i++)
        {
            // Row 3 on page 2, both counted from 0, shows achievement 2 * 10 + 3 = 23.
            int index = Page * PerPage + i;
            var (row, medal, name, description, progress) = _rows[i];
            // On a part-filled last page the spare rows are hidden, and skipped before the index
            // would run past the array.
            row.SetActive(index < Achievements.All.Length);
            if (index >= Achievements.All.Length) continue;
            var a = Achievements.All[index];
            bool done = dates.TryGetValue(a.Id, out var date);
            medal.Color = done ? MenuTheme.Gold : MenuTheme.Track;
            name.Content = a.Name;
            name.Color = done ? MenuTheme.Gold : MenuTheme.Ink;
            description.Content = a.Description;
            // Award stores the moment in UTC, so it is converted to show the player's own calendar
            // day.
            progress.Content = done ? date.ToLocalTime().ToString("d", CultureInfo.CurrentCulture) : a.ProgressText(facts);
        }
    }

    private static string FigureText(string key, CareerRecord r, CareerFacts f, CultureInfo c)
    {
        if (key.StartsWith("type:", StringComparison.Ordinal))
        {
            // Drops the five characters of "type:", which Fill put before the mission type:
            // "type:boss" reads the counts of "boss".
            string type = key[5..];
            return string.Create(c, $"{r.PlayedOf(type):N0} played · {r.WonOf(type):N0} won · {r.LostOf(type):N0} lost");
        }
        // A dash stands for "nothing to measure yet": accuracy shows it only before the first
        // shot, so a player who fired and missed sees a real zero percentage. The rifles are
        // sorted by kills before Chunk cuts the list, so those left out have the fewest.
        return key switch
        {
            "played" => r.Played.ToString("N0", c),
            "wonLost" => string.Create(c, $"{r.Won:N0} / {r.Lost:N0}"),
            "shots" => r.shots.ToString("N0", c),
            "hits" => r.hits.ToString("N0", c),
            "accuracy" => r.shots == 0 ? "–" : r.Accuracy.ToString("P0", c),
            "headshots" => r.headshots.ToString("N0", c),
            "kills" => r.kills.ToString("N0", c),
            "longest" => r.longestKillRifle.Length == 0 && r.longestKill <= 0f ? "–"
                : string.Create(c, $"{r.longestKill:N0} m, {RifleName(r.longestKillRifle)}"),
            "rifles" => r.killsByRifle.Count == 0 ? "–"
                : string.Join("\n", Chunk(r.killsByRifle.OrderByDescending(p => p.Value).Select(p => string.Create(c, $"{RifleName(p.Key)} {p.Value:N0}")))),
            "time" => TimeText(r.secondsPlayed),
            "stars" => f.TotalStars.ToString("N0", c),
            "earned" => Mission.MissionMenu.FormatMoney(r.moneyEarned, c),
            "spent" => Mission.MissionMenu.FormatMoney(r.moneySpent, c),
            _ => "",
        };
    }

    /// <summary>Rifles two lines at most: four to a line, the rest left out.</summary>
    private static IEnumerable<string> Chunk(IEnumerable<string> items) =>
        items.Take(8).Chunk(4).Select(line => string.Join(" · ", line));

    private static string RifleName(string key)
    {
        var data = SceneObject.FindObjectOfType<Core.GlobalDataHandler>();
        // Falls back to the key itself when there is no data handler, the rifle is not in the
        // weapon table or its name is empty.
        return data?.weaponTable.GetValueOrDefault(key)?.nameOfGun is { Length: > 0 } name ? name : key;
    }

    /// <summary>"1 h 05 min", "12 min", "40 s".</summary>
    public static string TimeText(float seconds)
    {
        // Fractions are cut off, not rounded, here and in the divisions below: 59.9 shows as 59 s
        // and 779 as 12 min.
        long s = (long)seconds;
        var c = CultureInfo.CurrentCulture;
        if (s < 60) return string.Create(c, $"{s} s");
        if (s < 3600) return string.Create(c, $"{s / 60} min");
        // 3900 seconds give 3900 / 3600 = 1 hour and 65 % 60 = 5 minutes, padded to "1 h 05 min".
        return string.Create(c, $"{s / 3600} h {s / 60 % 60:00} min");
    }
}
