/*
 * Assembles the whole main menu in code: camera, 3D stage, windows, top bar and pop-ups. Build is
 * the entry point and its order matters: the stage is turned before the shops' rings are placed in
 * it, and the navigator exists before the windows bind their buttons to it. The private methods
 * each make one piece and return it or store it on the navigator, which then holds the references
 * that tie the menu together. Everything is built up front, and what is not needed at the start is
 * switched off rather than left out.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.Menus.Missions;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Scenes.MainMenu;
using Marksman.Game.Services;
using Marksman.Game.Shop;
using Marksman.Game.Shop.Showcase;
using Animation = Marksman.Engine.Rendering.Animation;

namespace Marksman.Game.Scenes;

/// <summary>
/// The main menu: a lit 3D stage (the workshop with the rifles and vehicles, the shops' turntables),
/// the menu camera, the windows over it of which one is shown at a time, the top bar and the pop-ups.
/// <para>Every window is a full-screen object named exactly as the navigator knows it. Windows whose
/// content another part of the menu owns are made, titled and handed to their builder:</para>
/// <code>
/// var arsenal = Window(canvas, MenuWindows.ArsenalMenuName, "ARSENAL");
/// ArsenalWindow.Build(arsenal, navigator);
/// </code>
/// <para>The stage is built in its own space as its models expect, the item on the turntable at its
/// origin and the camera 6 m back along its −Z; the stage root turns that view onto the menu camera's
/// fixed heading (0, 90, 0), so the camera stands at <see cref="CameraPosition"/> looking down +X.
/// The rifle stands at <see cref="RiflePosition"/> and the vehicle at <see cref="VehiclePosition"/>,
/// both in the stage's space.</para>
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = SceneNames.MainMenu;

    /// <summary>
    /// ShopStage measures from this point too: the front rifle lands at (−3.5, 1.6, −0.4) and the
    /// front vehicle at X 2.5. Moving the camera therefore moves the turntables and the showroom,
    /// while the workshop stage stays where it is.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(-6f, 1.6f, 0f);
    /// <summary>
    /// On the stage's own Y axis, so turning the stage root leaves it at the same world point, 0.3
    /// m below the camera's height.
    /// </summary>
    public static readonly Vector3 RiflePosition = new(0f, 1.3f, 0f);
    public static readonly Vector3 VehiclePosition = new(0f, 0f, 0f);
    public const float DefaultFov = 50f;
    public const string PanoramicClip = "Panoramic";

    /// <summary>
    /// Expects to run once for a fresh scene: it makes new root objects on each call and looks for
    /// no earlier ones.
    /// </summary>
    public static void Build()
    {
        var camera = MenuCamera();
        var stage = new SceneObject("Stage");
        // Turned before anything is hung under it. The shop rings are given world positions and
        // rotations when built, so a later turn of the stage would swing them out of the camera's
        // view.
        stage.Transform.EulerAngles = MenuCameraFix.Heading;
        var (light, backdrop, weapons, vehicles) = Stage(stage);
        // The showroom comes back switched off, and a small switch object beside it on the stage
        // shows it while the arsenal or garage is the open window.
        var (rifleRing, vehicleRing, showroom) = ShopStage.Build(stage);
        MenuYard.Build(backdrop, showroom);
        var viewer = StageViewer(stage);

        // Three canvases keep the layers apart whatever order their contents are made in: windows
        // and top bar on the first, pop-ups at 10, and the loading screen at 50, above the
        // pop-ups.
        var canvas = Canvas.Create("Canvas").SceneObject;
        var popups = Canvas.Create("Popup Canvas", sortOrder: 10).SceneObject;
        var loading = Canvas.Create("Loading Canvas", sortOrder: 50).SceneObject;

        // The navigator first: window builders get it and bind their buttons to it. Its own start-up
        // waits for Start, when every reference below is in place.
        var navigator = new SceneObject("Main Menu Navigator").AddComponent<MainMenuUINavigator>();
        // From here the navigator has the stage's groups as plain references, so a group built
        // inactive can still be switched on through it.
        navigator.Stage.mainCamObj = camera;
        navigator.Stage.statusLight = light;
        navigator.Stage.statusBackground = backdrop;
        navigator.Stage.statusWeapons = weapons;
        navigator.Stage.statusVehicles = vehicles;
        navigator.Stage.wpRotator = rifleRing;
        navigator.Stage.vhRotator = vehicleRing;
        navigator.Stage.stageViewer = viewer;
        navigator.Stage.vehicleViewPoint = new SceneObject("Vehicle View Point", stage);
        // A point 0.75 m above the vehicle's origin, which lies at floor level, so a view aimed
        // here meets the body and not the wheels' contact with the ground.
        navigator.Stage.vehicleViewPoint.Transform.LocalPosition = VehiclePosition + new Vector3(0f, 0.75f, 0f);
        navigator.Stage.repairViewPoint = new SceneObject("Repair View Point", stage);
        // Added only when absent, so the rifles' group ends up with a single showcase.
        if (weapons.GetComponent<UpgradeShowcase>() == null) weapons.AddComponent<UpgradeShowcase>();
        new SceneObject("Selected Button Manager").AddComponent<SelectedButtonManager>();

        // ---- windows ----
        navigator.Windows.mainMenu = MainWindow(canvas, navigator);
        navigator.Windows.statusMenu = StatusWindow(canvas, navigator, viewer);
        navigator.Windows.vehiclesMenu = VehiclesWindow(canvas, navigator, viewer);

        var upgrades = Window(canvas, MenuWindows.UpgradesMenuName, "UPGRADES");
        UpgradesWindow.Build(upgrades, navigator);
        // UpgradesWindow has already added this component and given it its requirements panel. The
        // check keeps a second one, with no panel set, from being added beside it.
        if (upgrades.GetComponent<StatusmenuUpgrades>() == null) upgrades.AddComponent<StatusmenuUpgrades>();
        navigator.Windows.statusUpgrades = upgrades;

        var arsenal = Window(canvas, MenuWindows.ArsenalMenuName, "ARSENAL");
        ArsenalWindow.Build(arsenal, navigator);
        navigator.Windows.arsenalMenu = arsenal;

        var garage = Window(canvas, MenuWindows.GarageMenuName, "GARAGE");
        GarageWindow.Build(garage, navigator);
        navigator.Windows.vehiclesMenuGarage = garage;

        var repair = Window(canvas, MenuWindows.RepairMenuName, "REPAIR");
        RepairWindow.Build(repair, navigator);
        navigator.Windows.vehiclesMenuRepair = repair;

        var missions = Window(canvas, MenuWindows.MissionsMenuName, "MISSIONS");
        MissionsWindow.Build(missions, navigator);
        // The same guard as for the upgrades: the builder may have added the component, and a
        // second would handle the window twice.
        if (missions.GetComponent<MissionsMenuUI>() == null) missions.AddComponent<MissionsMenuUI>();
        navigator.Windows.missionsMenu = missions;

        var career = Window(canvas, Career.CareerWindow.WindowName, "CAREER");
        Career.CareerWindow.Build(career);
        navigator.Windows.careerMenu = career;

        // On its own canvas, so it is not among the windows switched off at the end of this
        // method.
        navigator.Windows.missionLoadingScreen = LoadingScreenUIHandler.Build(loading).SceneObject;

        // ---- top bar and pop-ups ----
        TopBar(canvas, navigator);
        // Built after the top bar, so the bar's buttons must look pop-ups up when pressed and not
        // while the bar is being made.
        PopupBuilder.Build(popups, navigator);

        // Left to the end because BuildInactive gives a window back the state it had, which is
        // still shown at that point. The main window is not in the list, so it is the one on
        // screen when the menu opens.
        foreach (var window in new[] { navigator.Windows.statusMenu, navigator.Windows.vehiclesMenu, upgrades, arsenal, garage, repair, missions, career })
            window.SetActive(false);
    }

    // ---- the 3D stage ----

    private static SceneObject MenuCamera()
    {
        // The returned object carries the camera, the fix and the drift together, and the
        // navigator keeps it as mainCamObj.
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = CameraPosition;
        o.Transform.EulerAngles = MenuCameraFix.Heading;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = DefaultFov;
        cam.ClearColor = new Color(0.36f, 0.42f, 0.55f);
        cam.FogEnabled = true;
        cam.FogColor = new Color(0.5f, 0.5f, 0.58f);
        // The fog begins beyond the turntables: the vehicle ring's centre is at X 11.5, so its
        // farthest slot, at 20.5, is about 26.5 m from the camera.
        cam.FogStart = 30f;
        cam.FogEnd = 130f;
        // The fix first: the drift's animation, after it, has the last word while it plays.
        o.AddComponent<MenuCameraFix>().cameraGO = o;
        var drift = o.AddComponent<Animation>();
        // A 36 second loop of five keys, 9 seconds apart. The heading swings 7° to either side of
        // 90° while the pitch moves between 0° and 3°. The first and last keys are equal, so the
        // loop closes without a jump; change them together.
        drift.AddClip(new AnimationClip(PanoramicClip, loop: true,
            new TransformKey(0f, LocalEuler: new Vector3(2f, 90f, 0f)),
            new TransformKey(9f, LocalEuler: new Vector3(0f, 97f, 0f)),
            new TransformKey(18f, LocalEuler: new Vector3(3f, 90f, 0f)),
            new TransformKey(27f, LocalEuler: new Vector3(0f, 83f, 0f)),
            new TransformKey(36f, LocalEuler: new Vector3(2f, 90f, 0f))));
        drift.PlayAutomatically = PanoramicClip;
        drift.Play(PanoramicClip);
        return o;
    }

    /// <summary>
    /// Builds the four groups the status and vehicles windows look at and returns them all switched
    /// off. Each is a separate object, so the navigator can show rifles without vehicles or the
    /// other way round.
    /// </summary>
    private static (SceneObject Light, SceneObject Backdrop, SceneObject Weapons, SceneObject Vehicles) Stage(SceneObject stage)
    {
        // The light hangs under a group object of its own, so switching the group switches the
        // light.
        var light = new SceneObject("Status Light", stage);
        var key = new SceneObject("Key Light", light).AddComponent<Light>();
        key.Type = LightType.Directional;
        key.Color = new Color(1f, 0.94f, 0.84f);
        key.Intensity = 1.15f;
        // World angles, unlike the vehicles' local ones below: the light's heading of 60° is 30°
        // off the camera's 90°, so it falls on the side of the models that the camera sees, from a
        // little to one side.
        key.Transform.EulerAngles = new Vector3(38f, 60f, 0f);

        var backdrop = Workshop.Build(stage);

        var weapons = new SceneObject("Status Weapons", stage);
        weapons.Transform.LocalPosition = RiflePosition;
        // All the rifles stand on the same spot, so they would run through one another if shown
        // together. Where Build gives null the ?. skips the handler and the loop goes on. The name
        // key_ is needed because key already is the light above.
        foreach (var key_ in WeaponsHowCaseUIRotator.RingNames)
            RifleModels.Build(weapons, key_)?.AddComponent(new ShowCaseWeaponHandler { theType = ThisType.WEAPON });

        var vehicles = new SceneObject("Status Vehicles", stage);
        vehicles.Transform.LocalPosition = VehiclePosition;
        // Nose towards the camera: the vehicles window looks at a car's face, not its tailgate.
        vehicles.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // Same arrangement as the rifles: one shared spot, one handler per model, and a null model
        // is passed over.
        foreach (var name in VehicleShowcaseUIRotator.RingNames)
            VehicleModels.Build(vehicles, name)?.AddComponent(new ShowCaseWeaponHandler { theType = ThisType.VEHICLE });

        // The main window stands in front of the workshop's door, not on its stage.
        foreach (var o in new[] { light, backdrop, weapons, vehicles }) o.SetActive(false);
        // The order matches the deconstruction in Build. Three of the four have the same type, so
        // a swap would compile and mix up the groups.
        return (light, backdrop, weapons, vehicles);
    }

    /// <summary>The free-look rig of the status and vehicles windows: a turning pivot, a tilting one and its camera.</summary>
    private static LevelOrbitCamera StageViewer(SceneObject stage)
    {
        // Each object is the parent of the next: rig, turn, tilt, camera. The camera so inherits
        // the turn first and the tilt within it, which lets the two angles change independently
        // without rolling the view.
        var rig = new SceneObject("Stage Viewer", stage);
        rig.Transform.LocalPosition = RiflePosition;
        var turn = new SceneObject("Viewer Turn", rig);
        var tilt = new SceneObject("Viewer Tilt", turn);
        var cam = new SceneObject("Viewer Camera", tilt);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = MenuStage.CloseFov;
        camera.Depth = 1f;
        camera.ClearColor = new Color(0.1f, 0.12f, 0.16f);
        var orbit = rig.AddComponent<LevelOrbitCamera>();
        // The orbit component moves these three transforms, so they must be the nested ones made
        // above, in the matching roles.
        orbit.ViewCameraTargetTransform = turn.Transform;
        orbit.ViewCameraHeightTransform = tilt.Transform;
        orbit.ViewCameraTransform = cam.Transform;
        orbit.LockToTargetTransform = true;
        orbit.TrackingSpeed = 6f;
        // Off until a stage window needs it, since it carries a second camera that would otherwise
        // run beside the menu's.
        rig.SetActive(false);
        return orbit;
    }

    // ---- windows ----

    /// <summary>
    /// A full-screen window named <paramref name="name"/> with its title under the top bar; it slides
    /// up when shown. A window that looks at the stage gets the open stage area under everything else
    /// and the viewer's step buttons.
    /// </summary>
    public static SceneObject Window(SceneObject canvas, string name, string title, LevelOrbitCamera? stageViewer = null)
    {
        // Returned switched on, so the caller can fill it and decides when to hide it. The name
        // must be one the navigator knows, as windows are told apart by name.
        var window = Ui.Fill(canvas, name).SceneObject;
        Ui.Room(window, Canvas.DefaultReferenceSize.X, Canvas.DefaultReferenceSize.Y);
        if (stageViewer != null)
        {
            // Added before the title and the window's own content, because later children lie over
            // earlier ones. Made last, this full-screen area would cover the buttons and take
            // their presses.
            StageArea(window, stageViewer);
            ViewerSteps(window, stageViewer);
        }
        // An empty title leaves out both the shade and the text.
        if (title.Length > 0)
        {
            // The stage behind may be the bright sky: a shade fading to the right keeps the gold title readable.
            var shade = Ui.Image(window, "Title Shade", 0, Sizes.WindowTop - 10, 720, 72, null, MenuTheme.Dim);
            var fade = shade.SceneObject.AddComponent<Gradient>();
            fade.Direction = GradientDirection.Horizontal;
            fade.Color1 = Color.White;
            fade.Color2 = new Color(1f, 1f, 1f, 0f);
            // The shade is 720 wide and lies over the stage area, so without this it would swallow
            // drags that start on it.
            shade.RaycastTarget = false;
            Ui.Text(window, "Title", Sizes.Margin, Sizes.WindowTop, 600, 52, title, MenuTheme.Title.Sized(40)).SceneObject.AddComponent<Shadow>();
        }
        Ui.Animate(window, TransitionType.slideUpIn);
        return window;
    }

    /// <summary>The column of a window's own choices, under its title.</summary>
    private static Stack Choices(SceneObject window, float height) =>
        Stack.Column(window, "Choices", Sizes.Margin, Sizes.WindowTop + 70, 300, height, spacing: Sizes.Gap);

    /// <summary>
    /// Built without Window, since it has a larger title of its own, no view of the stage and a
    /// different room to keep: its column starts at 226 and may run to 686 of the 720 height.
    /// </summary>
    private static SceneObject MainWindow(SceneObject canvas, MainMenuUINavigator nav)
    {
        var window = Ui.Fill(canvas, MenuWindows.MainMenuName).SceneObject;
        // The choices run from under the title nearly to the bottom: the window needs the full height.
        Ui.Room(window, 860f, Canvas.DefaultReferenceSize.Y);
        Ui.Animate(window, TransitionType.slideUpIn);
        var shade = Ui.Image(window, "Shade", 0, 0, 620, 720, null, new Color(0.03f, 0.04f, 0.07f, 0.55f));
        // Re-anchored to the whole left edge: with the anchors at the bottom and top, a height
        // offset of 0 means as tall as the window, so the 720 given above no longer counts. The
        // width stays a fixed 620.
        shade.RectTransform!.AnchorMin = Vector2.Zero;
        shade.RectTransform.AnchorMax = new Vector2(0f, 1f);
        shade.RectTransform.Pivot = new Vector2(0f, 0.5f);
        shade.RectTransform.SizeOffset = new Vector2(620f, 0f);
        shade.RectTransform.AnchoredPosition = Vector2.Zero;
        var fade = shade.SceneObject.AddComponent<Gradient>();
        fade.Direction = GradientDirection.Horizontal;
        fade.Color1 = Color.White;
        fade.Color2 = new Color(1f, 1f, 1f, 0f);

        Ui.Text(window, "Title", 64, 104, 560, 70, "MARKSMAN", MenuTheme.Title.Sized(64)).SceneObject.AddComponent<Shadow>();
        Ui.Text(window, "Tagline", 68, 174, 560, 30, "Clear the train. One shot at a time.", MenuTheme.Caption.Sized(18).In(MenuTheme.Ink));

        var menu = Stack.Column(window, "Choices", 64, 226, 440, 460, spacing: Sizes.Gap);
        menu.Button("Play Button", "PLAY", MenuTheme.Primary, Sizes.BigButtonHeight).OnClick.AddListener(nav.playButtonPressed);
        menu.Gap(6);
        menu.Text("Training Label", "TRAINING", MenuTheme.Caption.Sized(14), 18);
        // Three buttons of (440 − 20) / 3 = 140 and two gaps of 10 fill the column's 440 exactly.
        // A fourth lesson needs that width worked out again.
        var training = menu.Row("Training", Sizes.ButtonHeight, spacing: 10);
        string[] lessons = ["AIM", "BREATHE", "MOVING"];
        for (int i = 0; i < lessons.Length; i++)
        {
            // A copy made on each pass, because a for loop's variable is shared by all the
            // listeners: using i directly, each button would act on its final value of 3. Lessons
            // count from 1, so AIM passes 1 and MOVING passes 3.
            int number = i + 1;
            training.Button($"Training {number} Button", lessons[i], MenuTheme.Secondary, (440 - 20) / 3f)
                .OnClick.AddListener(() => nav.trainingButtonPressed(number));
        }
        menu.Button("Range Button", "SHOOTING RANGE", MenuTheme.Secondary, Sizes.ButtonHeight).OnClick.AddListener(nav.startButtonPressed);
        menu.Button("Career Button", "CAREER", MenuTheme.Secondary, Sizes.ButtonHeight).OnClick.AddListener(nav.careerButtonPressed);
        menu.Gap(10);
        // Again 3 × 140 with two gaps of 10, so this row lines up with the training buttons above.
        var small = menu.Row("More", Sizes.SmallButtonHeight, spacing: 10);
        small.Button("Options Button", "OPTIONS", MenuTheme.Quiet, 140).OnClick.AddListener(nav.optionsButtonPressed);
        small.Button("Rate Button", "RATE US", MenuTheme.Quiet, 140).OnClick.AddListener(nav.trophiesButtonPressed);
        small.Button("Quit Button", "QUIT", MenuTheme.Leave, 140).OnClick.AddListener(nav.quitButtonPressed);

        var offers = Stack.Column(window, "Offers", Sizes.Margin, Sizes.WindowTop + 8, 250, 200, spacing: Sizes.Gap, anchor: Anchor.TopRight);
        offers.Button("Daily Reward Button", "DAILY REWARD", MenuTheme.Offer, Sizes.ButtonHeight).OnClick.AddListener(nav.dailyRewardButtonPressed);
        var free = offers.Button("Free Gold Button", "FREE MONEY  +100", MenuTheme.Offer, Sizes.ButtonHeight);
        free.OnClick.AddListener(nav.freeGoldButtonPressed);
        // The component sits on the window and only points at the button, so hiding the button
        // does not switch off the component that has to show it again.
        window.AddComponent<ShowWhenVideoReady>().target = free.SceneObject;
        return window;
    }

    /// <summary>
    /// Passing the viewer is what gives this window its drag area and step buttons. The menu
    /// buttons call the navigator and change nothing here themselves.
    /// </summary>
    private static SceneObject StatusWindow(SceneObject canvas, MainMenuUINavigator nav, LevelOrbitCamera viewer)
    {
        var window = Window(canvas, MenuWindows.StatusMenuName, "STATUS", viewer);
        var menu = Choices(window, 360);
        menu.Button("Missions Button", "MISSIONS", MenuTheme.Primary, Sizes.BigButtonHeight).OnClick.AddListener(nav.missionsButtonPressed);
        menu.Button("Arsenal Button", "ARSENAL", MenuTheme.Secondary, Sizes.ButtonHeight).OnClick.AddListener(nav.arsenalButtonPressed);
        menu.Button("Upgrades Button", "UPGRADES", MenuTheme.Secondary, Sizes.ButtonHeight).OnClick.AddListener(nav.weaponUpgradesButtonPressed);
        menu.Button("Vehicles Button", "VEHICLES", MenuTheme.Secondary, Sizes.ButtonHeight).OnClick.AddListener(nav.vehiclesButtonPressed);
        RiflePanel(window);
        return window;
    }

    /// <summary>
    /// Shares the one viewer with the status window, so whatever the viewer was last turned to is
    /// common to both unless it is reset when they change.
    /// </summary>
    private static SceneObject VehiclesWindow(SceneObject canvas, MainMenuUINavigator nav, LevelOrbitCamera viewer)
    {
        var window = Window(canvas, MenuWindows.VehiclesMenuName, "VEHICLES", viewer);
        var menu = Choices(window, 200);
        menu.Button("Garage Button", "GARAGE", MenuTheme.Primary, Sizes.ButtonHeight).OnClick.AddListener(nav.garageButtonPressed);
        menu.Button("Repair Button", "REPAIR", MenuTheme.Secondary, Sizes.ButtonHeight).OnClick.AddListener(nav.repairButtonPressed);
        var panel = Ui.Panel(window, "Vehicle Panel", Sizes.Margin, Sizes.WindowTop + 8, 340, 150, Anchor.TopRight).SceneObject;
        // The readout holds the two texts and the bar, which start empty; it must be given all
        // three here, as they are not looked up by name.
        var readout = panel.AddComponent<VehicleStatusReadout>();
        readout.vehicleName = Ui.Text(panel, "Vehicle Name", 20, 14, 300, 34, "", MenuTheme.Heading.Sized(24));
        readout.condition = Ui.Text(panel, "Condition", 20, 56, 300, 26, "", MenuTheme.Body);
        readout.conditionBar = Ui.Bar(panel, "Condition Bar", 20, 92, 300, 16, MenuTheme.Money);
        return window;
    }

    /// <summary>The open middle of a stage window: it takes the drags that turn the rifle or vehicle, and the wheel.</summary>
    private static void StageArea(SceneObject window, LevelOrbitCamera viewer)
    {
        var area = Ui.Fill(window, "Stage Area").SceneObject;
        var image = area.AddComponent<Image>();
        // Fully transparent but still a raycast target: the image exists to be hit by the pointer,
        // not to be seen.
        image.Color = new Color(0f, 0f, 0f, 0f);
        image.RaycastTarget = true;
        area.AddComponent<StageTouchArea>().viewer = viewer;
    }

    /// <summary>
    /// The order is shared with GunStatusMenuUI, which gets the bars and texts as arrays in this
    /// order and no names with them. Moving a caption here alone would put it beside another
    /// statistic's value.
    /// </summary>
    private static readonly string[] StatNames = ["DAMAGE", "RANGE", "STABILITY", "ZOOM", "CLIP SIZE", "RELOAD"];

    private static void RiflePanel(SceneObject window)
    {
        var panel = Ui.Panel(window, "Rifle Panel", Sizes.Margin, Sizes.WindowTop + 8, 360, 330, Anchor.TopRight).SceneObject;
        var ui = panel.AddComponent<GunStatusMenuUI>();
        ui.weaponName = Ui.Text(panel, "Weapon Name", 20, 14, 320, 36, "", MenuTheme.Heading.Sized(24));
        // Six rows of 34 and five gaps of 8 take 244 of the 250, so a seventh row does not fit
        // without a taller panel.
        var rows = Stack.Column(panel, "Stats", 20, 62, 320, 250, spacing: 8);
        var bars = new Image[StatNames.Length];
        var texts = new Text[StatNames.Length];
        for (int i = 0; i < StatNames.Length; i++)
        {
            var row = rows.Column(StatNames[i] + " Row", 34, spacing: 4);
            var top = row.Row("Labels", 18, spacing: 0);
            // The name's 200 and the value's 120 make up the full 320 with no spacing, which puts
            // the right-aligned value flush with the end of the bar.
            top.Text("Name", StatNames[i], MenuTheme.Caption.Sized(13), 200);
            texts[i] = top.Text("Value", "", MenuTheme.Body.Sized(14).Right with { Bold = true }, 120);
            // Placed by hand in the row's root at 22, under the 18 high labels, and ends at 30
            // within the row's 34.
            bars[i] = Ui.Bar(row.Root, "Bar", 0, 22, 320, 8, MenuTheme.Gold);
        }
        ui.allSliders = bars;
        ui.allTexts = texts;
    }

    /// <summary>The orbit viewer's on-screen steps, bottom centre; W A S D, E and Q do the same.</summary>
    private static void ViewerSteps(SceneObject window, LevelOrbitCamera viewer)
    {
        // The width is counted for six buttons and the five gaps of 8 between them, which keeps
        // the row centred; change both numbers when a step is added or removed.
        var steps = Stack.Row(window, "View Controls", 0, Sizes.Margin, 6 * Sizes.IconButton + 5 * 8, Sizes.IconButton, spacing: 8, anchor: Anchor.Bottom);
        (string Name, string Caption, Action Step)[] buttons =
        [
            ("Turn Left Button", "<", viewer.RotateCameraCounterClockwise),
            ("Turn Right Button", ">", viewer.RotateCameraClockwise),
            ("Tilt Up Button", "^", viewer.RotateCameraUp),
            ("Tilt Down Button", "v", viewer.RotateCameraDown),
            ("Zoom In Button", "+", viewer.ZoomCameraIn),
            ("Zoom Out Button", "-", viewer.ZoomCameraOut),
        ];
        // A foreach gives each pass its own step, so the listeners can take it directly with no
        // copy.
        foreach (var (name, caption, step) in buttons)
            steps.Button(name, caption, MenuTheme.Icon, Sizes.IconButton).OnClick.AddListener(step);
    }

    // ---- top bar ----

    private static void TopBar(SceneObject canvas, MainMenuUINavigator nav)
    {
        var bar = Ui.TopStrip(canvas, "Top Bar", Sizes.TopBarHeight).SceneObject;
        var strip = bar.AddComponent<Image>();
        strip.Color = new Color(0.05f, 0.06f, 0.09f, 0.94f);
        var edge = Ui.TopStrip(bar, "Edge", 2f);
        // Moves the 2 high strip down by the bar's height less 2, so it lies along the inside of
        // the bar's bottom edge.
        edge.AnchoredPosition = new Vector2(0f, -Sizes.TopBarHeight + 2f);
        edge.SceneObject.AddComponent<Image>().Color = MenuTheme.Gold.WithAlpha(0.7f);
        nav.topBar = bar;
        var ui = bar.AddComponent<TopBarUiManager>();

        // Left: the back control and its dividers, shown away from the main window.
        var back = Ui.Button(bar, "Back Button", 14, 10, 96, 52, "BACK", MenuTheme.Icon);
        back.OnClick.AddListener(nav.topBarBackButtonPressed);
        // The back button and both dividers go to the navigator one by one, as they are hidden on
        // the main window while the rest of the bar stays.
        nav.topbarGC = back.SceneObject;
        nav.topBarDivider1 = Ui.Image(bar, "Divider 1", 122, 14, 2, 44, null, MenuTheme.Gold.WithAlpha(0.4f)).SceneObject;

        var level = Ui.Image(bar, "Level Badge", 136, 10, 52, 52, Sprite.Circle, new Color(0.14f, 0.33f, 0.66f));
        level.SceneObject.AddComponent<Outline>().Color = new Color(1f, 1f, 1f, 0.35f);
        // A child of the badge with the badge's own size, so the centred number stays in the
        // circle wherever the badge is moved.
        ui.levelNumber = Ui.Text(level.SceneObject, "Level Number", 0, 0, 52, 52, "", MenuTheme.Body.Sized(14).Centered with { Bold = true });
        ui.levelProgressBar = Ui.Bar(bar, "Level Progress", 198, 30, 150, 14, MenuTheme.Energy);
        Ui.Text(bar, "Level Caption", 198, 10, 150, 18, "EXPERIENCE", MenuTheme.Caption.Sized(12));
        nav.topbarDivider2 = Ui.Image(bar, "Divider 2", 362, 14, 2, 44, null, MenuTheme.Gold.WithAlpha(0.4f)).SceneObject;

        // Middle: ten energy pips; pressing them opens the energy pop-up.
        var energy = Ui.Button(bar, "Energy Button", 378, 10, 280, 52, "", MenuTheme.Icon);
        Ui.Image(energy.SceneObject, "Energy Icon", 10, 10, 20, 32, Sprite.EnergyPip, MenuTheme.Energy);
        // Ten pips of 20 and nine gaps of 3 take 227 of the 230.
        var pips = Stack.Row(energy.SceneObject, "Energy Pips", 40, 14, 230, 24, spacing: 3);
        var bars = new Image[10];
        for (int i = 0; i < bars.Length; i++)
        {
            var track = pips.Image($"Energy Pip {i} Track", Sprite.RoundedRect, MenuTheme.Track, 20);
            track.KeepAspect = false;
            // Each pip lies over a track of its own, and just the pip goes into energyBars. Hiding
            // or emptying a pip then leaves its dark track visible as the empty place.
            var pip = Ui.Fill(track.SceneObject, "Pip").SceneObject.AddComponent<Image>();
            pip.Sprite = Sprite.RoundedRect;
            pip.Color = MenuTheme.Energy;
            pip.RaycastTarget = false;
            bars[i] = pip;
        }
        ui.energyBars = bars;
        // Toggles the pop-up. It is read when the button is pressed because the pop-ups are built
        // after this bar; while it is still null the ?. skips the whole call, the inner ActiveSelf
        // included.
        energy.OnClick.AddListener(() => nav.Popups.energyPop?.SetActive(!nav.Popups.energyPop.ActiveSelf));

        // Right: gold, money and the plus for more.
        var purse = Stack.Row(bar, "Purse", 14, 10, 420, 52, spacing: 8, anchor: Anchor.TopRight);
        purse.Image("Gold Icon", Sprite.GoldBar, Color.White, 40);
        // Both labels start empty and are handed to TopBarUiManager, so the amounts on screen come
        // from that component and not from this layout.
        ui.goldLabel = purse.Text("Gold", "", MenuTheme.Number.In(MenuTheme.Gold), 110);
        purse.Image("Money Icon", Sprite.Coin, Color.White, 36);
        ui.moneyLabel = purse.Text("Money", "", MenuTheme.Number.In(MenuTheme.Money), 150);
        purse.Button("Plus Button", "+", MenuTheme.Offer, Sizes.IconButton).OnClick.AddListener(nav.topBarPlusButtonPressed);
    }
}
