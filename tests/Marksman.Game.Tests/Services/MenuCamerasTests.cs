/*
 * Checks two menu cameras by letting simulated time pass and reading the result. The orbit tests
 * build a small rig by hand, press its step methods or hold scripted keys, and compare the desired
 * angles and distance with the eased view that follows them. The menu camera tests open a whole
 * main menu, move between its windows and watch the camera's heading. Both classes own a world
 * made in a field and closed in Dispose; xUnit makes a new instance per test, so no rig or menu is
 * carried over.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Game.Menus;
using Marksman.Game.Services;
using Marksman.Game.Tests.Menus;

namespace Marksman.Game.Tests.Services;

/// <summary>The orbit viewer's steps and keys, and the menu camera's fixed heading.</summary>
public sealed class MenuCamerasTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the chain rig, turn, tilt, cam, each the parent of the next, so a rotation of an
    /// outer object carries the inner ones along. The three transforms are handed over before a
    /// frame has run.
    /// </summary>
    private LevelOrbitCamera Orbit()
    {
        var rig = new SceneObject("Rig");
        var turn = new SceneObject("Turn", rig);
        var tilt = new SceneObject("Tilt", turn);
        var cam = new SceneObject("Cam", tilt);
        var orbit = rig.AddComponent<LevelOrbitCamera>();
        orbit.ViewCameraTargetTransform = turn.Transform;
        orbit.ViewCameraHeightTransform = tilt.Transform;
        orbit.ViewCameraTransform = cam.Transform;
        return orbit;
    }

    /// <summary>
    /// The rows imply the start and the step. Zoom starts at 8 and grows by 2.8, and zooming in
    /// stays at 8, its lower limit. The turn starts at 15 and moves by 6, to 21 or 9. The tilt
    /// starts at -45 and moves by 6 until -75 stops it, hence the repeated last value.
    /// </summary>
    public static TheoryData<string, int, float[]> Steps => new()
    {
        { "zoom in", 1, [8f] },
        { "zoom out", 3, [10.8f, 13.6f, 16.4f] },
        { "turn counter-clockwise", 2, [21f, 27f] },
        { "turn clockwise", 1, [9f] },
        { "tilt up", 6, [-51f, -57f, -63f, -69f, -75f, -75f] },
        { "tilt down", 1, [-39f] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_moves_the_desired_view_by_a_tenth_within_its_limits(string step, int presses, float[] expected)
    {
        var orbit = Orbit();
        var seen = new List<float>();
        for (int i = 0; i < presses; i++)
        {
            // A step name that matches no case records nothing, so a misspelt row fails on the
            // empty list.
            switch (step)
            {
                case "zoom in": orbit.ZoomCameraIn(); seen.Add(orbit.DesiredCameraZoomDistance); break;
                case "zoom out": orbit.ZoomCameraOut(); seen.Add(orbit.DesiredCameraZoomDistance); break;
                case "turn counter-clockwise": orbit.RotateCameraCounterClockwise(); seen.Add(orbit.DesiredCameraTargetRotationY); break;
                case "turn clockwise": orbit.RotateCameraClockwise(); seen.Add(orbit.DesiredCameraTargetRotationY); break;
                case "tilt up": orbit.RotateCameraUp(); seen.Add(orbit.DesiredCameraRotationX); break;
                case "tilt down": orbit.RotateCameraDown(); seen.Add(orbit.DesiredCameraRotationX); break;
            }
        }
        // Rounded because repeated float additions of 2.8 need not land exactly on 13.6 or 16.4.
        Assert.Equal(expected, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Reset_goes_back_to_the_standard_view_and_the_view_eases_there_without_jumping()
    {
        var orbit = Orbit();
        orbit.ResetViewCameraToDefaults();
        Assert.Equal((45f, -45f, 16f), (orbit.DesiredCameraTargetRotationY, orbit.DesiredCameraRotationX, orbit.DesiredCameraZoomDistance));
        _game.Frames(2);
        float first = orbit.ViewCameraZoomDistance;
        // The desired distance is already 16, yet after two frames the view is still between 3 and
        // 4.
        Assert.InRange(first, 3f, 4f);
        _game.Seconds(20);
        Assert.Equal(16f, orbit.ViewCameraZoomDistance, 1);
        Assert.Equal(45f, orbit.ViewCameraTargetRotationY, 1);
        var cam = orbit.ViewCameraTransform!;
        // Wherever the easing ends, the camera must look straight at the turning point.
        Assert.Equal(Vector3.Normalize(orbit.ViewCameraTargetTransform!.Position - cam.Position), cam.Forward, new Vec3Comparer());
    }

    [Fact]
    public void Holding_the_tilt_up_key_stops_at_75_degrees_and_the_view_follows()
    {
        var orbit = Orbit();
        using (Input.Scripted())
        {
            Input.SetKey(Key.W, true);
            _game.Seconds(3);
            Input.SetKey(Key.W, false);
        }
        Assert.Equal(-75f, orbit.DesiredCameraRotationX);
        // The desired tilt is exact, but the eased one may still trail it by up to 20 degrees.
        Assert.InRange(orbit.ViewCameraRotationX, -75f, -55f);
    }

    [Fact]
    public void The_turn_keys_turn_the_rig_at_its_speed()
    {
        var orbit = Orbit();
        using (Input.Scripted())
        {
            Input.SetKey(Key.A, true);
            _game.Seconds(1);
            Input.SetKey(Key.A, false);
        }
        // One second on the key takes the turn from 15 to 75, so 60 degrees a second; zero
        // decimals allow for frame steps.
        Assert.Equal(75f, orbit.DesiredCameraTargetRotationY, 0);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a real hash, so every vector shares one
        /// and Equals decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>The menu camera as the main menu drives it.</summary>
public sealed class MenuCameraFixTests : IDisposable
{
    private readonly MainMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void The_heading_is_held_on_the_status_window_and_left_alone_on_the_missions_window()
    {
        var nav = _menu.Open();
        _menu.Seconds(0.6);
        nav.playButtonPressed();
        var cam = nav.Stage.mainCamObj!.Transform;
        cam.EulerAngles = new Vector3(10f, 20f, 0f);
        _menu.Frames(1);
        // The 20 written just above is replaced within a single frame.
        Assert.Equal(MenuCameraFix.Heading.Y, cam.EulerAngles.Y, 2);

        nav.missionsButtonPressed();
        cam.EulerAngles = new Vector3(10f, 20f, 0f);
        _menu.Seconds(1);
        // Here a whole second passes and the written 20 still stands.
        Assert.Equal(20f, cam.EulerAngles.Y, 2);
    }

    [Fact]
    public void On_the_main_window_the_panoramic_drift_moves_the_camera_gently()
    {
        var nav = _menu.Open();
        var headings = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            _menu.Seconds(3);
            headings.Add(nav.Stage.mainCamObj!.Transform.EulerAngles.Y);
        }
        // Six samples three seconds apart must spread by more than 3 degrees, so a still camera
        // fails; the range below keeps the drift gentle.
        Assert.True(headings.Max() - headings.Min() > 3f, string.Join(", ", headings));
        Assert.All(headings, h => Assert.InRange(h, 80f, 100f));
    }
}
