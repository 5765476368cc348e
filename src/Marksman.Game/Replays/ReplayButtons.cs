using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.MenuFrame;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Replays;

/// <summary>The ways into a replay from the menus: WATCH REPLAY on the result screen and BEST RUN in the missions window.</summary>
public static class ReplayButtons
{
    public const string WatchName = MissionMenu.WatchReplayName;
    public const string WatchCaption = MissionMenu.WatchReplayCaption;
    public const string BestRunName = "Best Run Button";
    public const string BestRunCaption = "BEST RUN";
    public const string RefusedHeading = "REPLAY";

    /// <summary>True when the result screen of <paramref name="levelKey"/> has a run of its own to show.</summary>
    public static bool CanWatch(string levelKey) =>
        ReplayPlayer.Current == null && ReplayBook.LastRecorded != null && ReplayBook.LastRecordedLevel == levelKey;

    /// <summary>Plays the run just ended, from its result screen, which is where it ends again.</summary>
    public static void WatchLast()
    {
        if (ReplayBook.LastRecorded is not { } path) return;
        if (ReplayPlayer.Start(path, ReplayPlayer.Origin.ResultScreen, out var problem) != null) return;
        GamePlayUIManager.instance?.ShowMessage(RefusedHeading, problem ?? "", false, null);
    }

    public const float BestRunWidth = 150f;

    /// <summary>
    /// The missions window's button, at the right of <paramref name="start"/> (which makes room for
    /// it): it shows while the selected mission has a kept run.
    /// </summary>
    public static void BestRun(SceneObject panel, RectTransform start, float x, float y, float h)
    {
        var button = Ui.Button(panel, BestRunName, x, y, BestRunWidth, h, BestRunCaption, MenuTheme.Secondary, Anchor.BottomRight);
        button.OnClick.AddListener(PlayBest);
        var shower = panel.AddComponent<BestRunShower>();
        shower.button = button.SceneObject;
        shower.start = start;
        shower.startWidth = start.SizeOffset.X;
    }

    /// <summary>Plays the selected mission's best run; leaving it comes back to the missions window.</summary>
    public static void PlayBest()
    {
        string key = GlobalGameController.Instance.selectedLevelKey;
        string? problem = "No run of this mission is kept.";
        if (ReplayBook.Best(key) is { } path && ReplayPlayer.Start(path, ReplayPlayer.Origin.MissionsWindow, out problem) != null) return;
        MenuPopups.Instance?.infoPop?.initWithMessage(RefusedHeading, problem ?? "", null);
    }

    /// <summary>Shows the best-run button while the selected mission has a run kept; looks again when the selection changes.</summary>
    public sealed class BestRunShower : Component
    {
        public SceneObject? button;
        public RectTransform? start;
        public float startWidth;
        private string? _shownFor;

        protected override void OnEnable() => _shownFor = null;

        protected override void Update()
        {
            var controller = SceneObject.FindObjectOfType<GlobalGameController>();
            string? key = controller?.selectedLevelKey;
            if (key == _shownFor || button == null) return;
            _shownFor = key;
            bool shown = key != null && ReplayBook.Best(key) != null;
            button.SetActive(shown);
            if (start != null) start.SizeOffset = new System.Numerics.Vector2(shown ? startWidth - BestRunWidth - Sizes.Gap : startWidth, start.SizeOffset.Y);
        }
    }
}
