/*
 * Runs short automation scripts against a menu built in code, and checks that the driver acts
 * through the pointer and explains why it can't. The constructor registers and loads that menu, so
 * each test starts from the same widgets. Run parses a script and plays it on the headless host to
 * its end, after which the test inspects the scene, the EventSystem or a dumped file. Two text
 * widgets, Score and Drags, record what the listeners heard, so that scripts can check it with
 * expect.
 */
using System.Numerics;
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

/// <summary>The automation driver's click, drag and expect on a real UI, headless.</summary>
public sealed class DriverTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    /// <summary>
    /// The engine fixture is a field and so exists before this body runs. Scene registrations are
    /// static, so they are reset first, and the menu is registered before it is loaded by name.
    /// </summary>
    public DriverTests()
    {
        SceneManager.Reset();
        SceneManager.Register("Menu", BuildMenu);
        SceneManager.LoadScene("Menu");
    }

    public void Dispose()
    {
        // Scenes are reset while the engine is still there, and the registration doesn't leak into
        // other tests.
        SceneManager.Reset();
        _engine.Dispose();
    }

    /// <summary>A play button that counts into a label, a locked button, one under a cover, and a scroll list.</summary>
    private static void BuildMenu()
    {
        var canvas = Canvas.Create("Canvas");
        var menu = UiFixture.Box(canvas.SceneObject, "Main Menu", 0, 0, 1280, 720).SceneObject;
        var score = UiFixture.Box(menu, "Score", 20, 600, 200, 40).SceneObject.AddComponent<Text>();
        score.Content = "0";
        var play = Button(menu, "Play Button", 540, 300);
        UiFixture.Box(play.SceneObject, "Text", 0, 0, 200, 60).SceneObject.AddComponent<Text>().Content = "PLAY";
        // The label itself holds the count: each click parses its text and writes it back one
        // higher, so Content has to start as a number.
        play.OnClick.AddListener(() => score.Content = (int.Parse(score.Content) + 1).ToString());
        Button(menu, "Locked Button", 540, 200).Interactable = false;
        Button(menu, "Hidden Button", 900, 300);
        // The cover spans x 880 to 1180 and y 280 to 400 and is made after Hidden Button, so it
        // lies over the whole of it. Half transparent, it leaves the button visible but takes its
        // clicks.
        var cover = UiFixture.Box(menu, "Cover", 880, 280, 300, 120).SceneObject.AddComponent<Image>();
        cover.Color = new Color(0, 0, 0, 0.5f);
        UiFixture.Box(menu, "Banner", 20, 20, 300, 40).SceneObject.AddComponent<Image>();
        var bar = UiFixture.Box(menu, "Energy", 20, 80, 300, 20).SceneObject.AddComponent<Image>();
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.7f;

        var view = UiFixture.Box(menu, "List", 400, 20, 300, 100);
        view.SceneObject.AddComponent<Image>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Without inertia the content stays where the drag leaves it, so its position can be
        // checked. It is 900 wide in a view of 300, which leaves 600 to scroll, more than the 250
        // the test drags.
        scroll.Inertia = false;
        scroll.Content = UiFixture.Box(view.SceneObject, "Content", 0, 0, 900, 100);
        var drags = UiFixture.Box(menu, "Drags", 20, 650, 300, 40).SceneObject.AddComponent<Text>();
        // The trailing space matters: one complete drag makes the text "start end", and a missing
        // or repeated event makes it something else.
        scroll.DragStarted.AddListener(() => drags.Content += "start ");
        scroll.DragEnded.AddListener(() => drags.Content += "end");
    }

    private static Button Button(SceneObject parent, string name, float x, float y)
    {
        var rt = UiFixture.Box(parent, name, x, y, 200, 60);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    private void Run(string script) => AutomationScript.Parse(script).Run(_engine.Host);

    [Fact]
    public void Click_drag_and_expect_text_work_through_the_pointer_like_a_player()
    {
        // The second click aims at the label inside the button and must count like the first,
        // giving 2. Objects are found by full path or, as with Score, by name alone.
        Run("""
            frames 2
            expect Canvas/Main Menu/Score text "0"
            click Canvas/Main Menu/Play Button
            click Canvas/Main Menu/Play Button/Text
            expect Score text "2"
            expect Canvas/Main Menu/Play Button/Text text "PLAY"
            """);
        Assert.Equal("Play Button", EventSystem.SelectedObject?.Name);
        Run("""
            drag Canvas/Main Menu/List -250 0 0.5
            expect Drags text "start end"
            """);
        Assert.Null(EventSystem.SelectedObject); // the press landed on the list, not on a selectable
        // The content moves pixel for pixel with the pointer, so a drag of -250 is also its
        // anchored position.
        Assert.Equal(-250f, ((RectTransform)SceneObject.Find("Canvas/Main Menu/List/Content")!.Transform).AnchoredPosition.X, 1);
    }

    [Theory]
    [InlineData("click Canvas/Main Menu/Locked Button", "cannot be clicked: not interactable")]
    [InlineData("click Canvas/Main Menu/Hidden Button", "cannot be clicked: covered by Canvas/Main Menu/Cover")]
    [InlineData("click Canvas/Main Menu/Banner", "cannot be clicked: no button")]
    [InlineData("click Canvas", "cannot be clicked: no button")]
    public void A_click_that_a_player_could_not_make_fails_with_the_reason(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Run("frames 1\n" + line));
        Assert.Equal(2, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_state_dump_carries_text_fill_and_interactable()
    {
        string file = Path.Combine(_engine.DataDir, "ui.json");
        Run($"frames 1\ndump {file}");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Keyed by path, so ToDictionary would throw if two dumped objects shared one.
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("path").GetString()!, o => o);
        Assert.Equal("0", objects["Canvas/Main Menu/Score"].GetProperty("text").GetString());
        Assert.Equal(0.7, objects["Canvas/Main Menu/Energy"].GetProperty("fill").GetDouble(), 5);
        // The property is left out altogether for an image without a fill method, instead of being
        // written as full.
        Assert.False(objects["Canvas/Main Menu/Banner"].TryGetProperty("fill", out _));
        Assert.True(objects["Canvas/Main Menu/Play Button"].GetProperty("interactable").GetBoolean());
        Assert.False(objects["Canvas/Main Menu/Locked Button"].GetProperty("interactable").GetBoolean());
    }

    [Fact]
    public void The_screen_point_of_an_object_is_the_window_pixel_of_its_centre()
    {
        var play = SceneObject.Find("Canvas/Main Menu/Play Button")!;
        // The button starts at (540, 300) and is 200×60, so its centre is (640, 330) on the
        // canvas, and 720 - 330 = 390 down from the top of the window.
        Assert.Equal(new Vector2(640, 720 - 330), UiPointerTargets.Instance.ScreenPoint(play));
        Assert.Null(UiPointerTargets.Instance.ScreenPoint(new SceneObject("Not UI")));
        // Comes last because it switches the button off.
        Assert.Equal("inactive", UiPointerTargets.Instance.WhyNotClickable(Deactivated(play)));
    }

    /// <summary>
    /// Returns the object it deactivates, so that it can be used inside an expression.
    /// </summary>
    private static SceneObject Deactivated(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
