using Marksman.Desktop.Platform;

namespace Marksman.Desktop.Tests.Platform;

/// <summary>The window's size, place and pace, from the monitors and what the game remembered.</summary>
public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Laptop = new(0, 0, 1366, 768);
    private static readonly ScreenRect Right = new(1366, -200, 2560, 1440);

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1366, 768)]
    [InlineData(4000, 300, 1366, 300)]
    [InlineData(100, 50, 320, 180)]
    public void The_window_is_never_larger_than_its_monitor_nor_smaller_than_the_minimum(int w, int h, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), WindowPlacement.Fit((w, h), Laptop, (320, 180)));
    }

    [Theory]
    [InlineData(1f, 2560, 1440, 1280, 720)]     // an unscaled screen keeps the size
    [InlineData(2f, 3840, 2160, 2560, 1440)]    // 200 %: twice the pixels, the UI as large as the desktop's
    [InlineData(1.5f, 1920, 1080, 1728, 972)]   // 150 % on a 1080p laptop: 90 % of it, title and task bar in sight
    [InlineData(1.25f, 1280, 720, 1280, 720)]   // no room to grow: never smaller than asked (Fit clamps later)
    public void On_a_scaled_screen_the_first_window_grows_with_the_scale_within_the_monitor(float scale, int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowPlacement.Grown((1280, 720), scale, new ScreenRect(0, 0, mw, mh)));
    }

    [Fact]
    public void A_window_is_centred_on_its_own_monitor()
    {
        Assert.Equal((43, 24), WindowPlacement.Centre((1280, 720), Laptop));
        Assert.Equal((1366 + 640, -200 + 360), WindowPlacement.Centre((1280, 720), Right));
    }

    [Theory]
    [InlineData(100, 100, true)]       // on the laptop
    [InlineData(2000, -150, true)]     // on the right-hand monitor, above the laptop's top
    [InlineData(1300, 300, true)]      // across both, its title bar on the laptop
    [InlineData(5000, 5000, false)]    // that monitor is unplugged
    [InlineData(-1250, 100, false)]    // only 30 px of it on the laptop: nothing to grab
    [InlineData(100, -30, false)]      // its title bar above every screen
    public void A_remembered_place_is_kept_only_while_a_monitor_shows_its_title_bar(int x, int y, bool reachable)
    {
        Assert.Equal(reachable, WindowPlacement.Reachable(new ScreenRect(x, y, 1280, 720), [Laptop, Right]));
    }

    [Theory]
    [InlineData(60, true, 60)]
    [InlineData(144, false, 10)]
    [InlineData(0, true, 0)]           // the benchmarks' unlimited frames
    [InlineData(0, false, 10)]
    [InlineData(5, false, 5)]
    public void Out_of_focus_the_window_draws_at_most_ten_frames_a_second(int wanted, bool focused, int cap)
    {
        Assert.Equal(cap, WindowPlacement.FrameCap(wanted, focused));
    }
}
