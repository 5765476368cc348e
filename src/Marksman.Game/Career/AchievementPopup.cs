using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Career;

/// <summary>
/// The pop-up of an achievement just earned: a card at the top of the screen with its name and what
/// it asked for, for <see cref="Seconds"/> of real time, one after another when several come at
/// once. It lives for the whole run on a canvas of its own, over the menus and the mission, and
/// catches no press.
/// </summary>
public sealed class AchievementPopup : Component
{
    public const string CanvasName = "Achievement Canvas";
    public const string CardName = "Achievement Card";
    public const float Seconds = 3.5f;
    public const float QueuedSeconds = 2f;
    public const int SortOrder = 900;

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public AchievementPopup? _instance;
        public Action<Achievement>? _hook;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    private readonly Queue<Achievement> _waiting = new();
    private SceneObject _card = null!;
    private Text _name = null!;
    private Text _description = null!;
    private float _shownFor;

    /// <summary>The achievement on the card, or null while none is shown.</summary>
    public Achievement? Shown { get; private set; }

    /// <summary>Listens for achievements earned from now on; safe to call again.</summary>
    public static void Install()
    {
        if (S._hook != null) CareerBook.Earned -= S._hook;
        S._hook = a => (Alive(S._instance) ? S._instance! : Create()).Enqueue(a);
        CareerBook.Earned += S._hook;
    }

    /// <summary>The pop-up of this run, when one has been made.</summary>
    public static AchievementPopup? Current => Alive(S._instance) ? S._instance : null;

    private static bool Alive(AchievementPopup? p) => p != null && !p.IsDestroyed;

    private static AchievementPopup Create()
    {
        var canvas = Canvas.Create(CanvasName, SortOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var popup = canvas.SceneObject.AddComponent<AchievementPopup>();
        popup.Build(canvas.SceneObject);
        S._instance = popup;
        return popup;
    }

    private void Build(SceneObject root)
    {
        var card = Ui.Image(root, CardName, 0, 86, 520, 96, Sprite.Panel, MenuTheme.PanelLight.WithAlpha(0.97f), Anchor.Top);
        card.RaycastTarget = false;
        card.SceneObject.AddComponent<Outline>().Color = MenuTheme.Gold.WithAlpha(0.8f);
        _card = card.SceneObject;
        var medal = Ui.Image(_card, "Medal", 18, 18, 60, 60, Sprite.Circle, MenuTheme.Gold);
        medal.RaycastTarget = false;
        Ui.Image(medal.SceneObject, "Star", 10, 10, 40, 40, StarRow.Solid, MenuTheme.Panel.WithAlpha(1f)).RaycastTarget = false;
        Ui.Text(_card, "Caption", 94, 12, 410, 20, "ACHIEVEMENT EARNED", MenuTheme.Caption.Sized(14).In(MenuTheme.Gold) with { Bold = true });
        _name = Ui.Text(_card, "Name", 94, 32, 410, 30, "", MenuTheme.Subheading.Sized(22));
        _description = Ui.Text(_card, "Description", 94, 62, 410, 24, "", MenuTheme.Body.Sized(15));
        _card.SetActive(false);
    }

    private void Enqueue(Achievement a)
    {
        _waiting.Enqueue(a);
        if (Shown == null) Next();
    }

    private void Next()
    {
        if (!_waiting.TryDequeue(out var a))
        {
            Shown = null;
            _card.SetActive(false);
            return;
        }
        Shown = a;
        _name.Content = a.Name;
        _description.Content = a.Description;
        _shownFor = 0f;
        _card.SetActive(true);
    }

    protected override void Update()
    {
        if (Shown == null) return;
        _shownFor += Time.UnscaledDeltaTime;
        // A crowd earned at once goes by quicker, each still long enough to read.
        if (_shownFor >= (_waiting.Count > 0 ? QueuedSeconds : Seconds)) Next();
    }
}
