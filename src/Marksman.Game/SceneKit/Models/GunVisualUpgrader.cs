using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.Tweening;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.SceneKit.Models;

/// <summary>
/// Shows on a stage rifle the scope, muzzle brake, magazine, night-vision unit and suppressor of the
/// levels it is given: element n of each array is the piece shown at level n, and a level past the
/// array shows its last piece (a saved level beyond the ladder is the ladder maximised). Level 0 of
/// the night vision and the silencer is an empty object: nothing fitted. The night-vision unit clips
/// on before whichever scope is shown, at the scope's <see cref="ClipOnMountName"/>. A bought piece slides into place, and every
/// purchase lights the bought part up for a moment (<see cref="DoBlendMaterial"/>).
/// </summary>
public sealed class GunVisualUpgrader : Component
{
    /// <summary>How far a bought piece starts from its place, in world units.</summary>
    public const float SlideDistance = 10f;

    /// <summary>Seconds a bought piece takes to slide back into place.</summary>
    public const float SlideSeconds = 0.5f;

    /// <summary>Seconds the highlight rises, then seconds it takes to fade back.</summary>
    public const float HighlightSeconds = 1f, RevertSeconds = 0.5f;

    public const string UpgradeMaterialPath = "Materials/upgrade";

    /// <summary>The object under each scope piece where a night-vision unit clips on.</summary>
    public const string ClipOnMountName = "Clip-on Mount";

    public SceneObject[] scopeUpgrades = [];
    public SceneObject[] muzzleUpgrades = [];
    public SceneObject[] magazineUpgrades = [];
    public SceneObject[] nightVisionUpgrades = [];
    public SceneObject[] silencerUpgrades = [];
    public WeaponState? myWeaponState;
    public string gunKey = "";

    /// <summary>The parts of the three kinds without a piece ladder, lit up when one of their steps is bought.</summary>
    public SceneObject? ammoPiece, bodyPiece, gripPiece;

    /// <summary>How fast the highlight closes in on the highlight colour, per second.</summary>
    public float blendDuration = 4f;

    /// <summary>True while the highlight rises, then while it fades back.</summary>
    public bool _doUpgradeBlend, _doRevertBlend;

    private readonly Dictionary<SceneObject[], ValueTween<float>> _slides = new();
    private Routine? _blend;
    private List<(MeshRenderer Renderer, Material? Own)>? _lit;

    /// <summary>The weapon key this rifle shows: <see cref="gunKey"/>, or the object's name when that is empty.</summary>
    public string WeaponKey => gunKey.Length > 0 ? gunKey : SceneObject.Name;

    /// <summary>
    /// Reads the rifle's bought levels from the saved game and shows their pieces. Before the
    /// catalogue has loaded (a scene viewed on its own) the rifle shows its level 0 pieces.
    /// </summary>
    protected override void OnEnable()
    {
        var data = SceneObject.FindObjectOfType<GlobalDataHandler>(includeInactive: true);
        if (data is not { isReady: true })
        {
            updateWeaponLookWithUpdateNumbers(0, 0, 0);
            updateGearWithLevels(0, 0);
            return;
        }
        myWeaponState = new WeaponState();
        myWeaponState.initWeaponStateWithKey(WeaponKey);
        updateGunWithUpgrades(myWeaponState.myUpgradeStatus);
    }

    protected override void OnDisable()
    {
        // A routine stops with its object; the highlight must not stay lit on a rifle that comes back.
        EndBlend();
        foreach (var slide in _slides.Values.ToArray()) slide.Kill(complete: true);
    }

    public void updateWeaponLookWithUpdateNumbers(int scopeUpgrade, int muzzleUpgrade, int magazineUpgrade)
    {
        Show(scopeUpgrades, scopeUpgrade);
        Show(muzzleUpgrades, muzzleUpgrade);
        Show(magazineUpgrades, magazineUpgrade);
    }

    /// <summary>Shows the night-vision unit and the suppressor of these levels (0: none fitted).</summary>
    public void updateGearWithLevels(int nightVision, int silencer)
    {
        Show(nightVisionUpgrades, nightVision);
        Show(silencerUpgrades, silencer);
    }

    public void updateGunWithUpgrades(WeaponUpgradeStatus status)
    {
        updateWeaponLookWithUpdateNumbers(status.scopeUpgrade, status.barrelUpgrade, status.clipUpgrade);
        updateGearWithLevels(status.nightVision, status.silencerUpgrade);
    }

    /// <summary>
    /// A step of the upgrades menu's kind <paramref name="upgradeNumber"/> was bought: the new muzzle
    /// brake (0) and the suppressor (7) come in from the right, the new scope (4) and night-vision
    /// unit (6) from above, the new magazine (5) from below, each in <see cref="SlideSeconds"/>; and
    /// the bought part lights up, ammunition (1), body (2) and grip (3) included, which have no piece
    /// to change.
    /// </summary>
    public void updateGunWithUpgrade(int upgradeNumber, WeaponUpgradeStatus status)
    {
        var shown = upgradeNumber switch
        {
            0 => SlideIn(muzzleUpgrades, status.barrelUpgrade, axis: 0, SlideDistance),
            4 => SlideIn(scopeUpgrades, status.scopeUpgrade, axis: 1, SlideDistance),
            5 => SlideIn(magazineUpgrades, status.clipUpgrade, axis: 1, -SlideDistance),
            6 => SlideIn(nightVisionUpgrades, status.nightVision, axis: 1, SlideDistance),
            7 => SlideIn(silencerUpgrades, status.silencerUpgrade, axis: 0, SlideDistance),
            1 => ammoPiece,
            2 => bodyPiece,
            3 => gripPiece,
            _ => null,
        };
        if (shown != null) DoBlendMaterial(shown);
    }

    /// <summary>The piece of <paramref name="pieces"/> that <paramref name="level"/> shows, or null for an empty array.</summary>
    public static SceneObject? PieceFor(SceneObject[] pieces, int level) =>
        pieces.Length == 0 ? null : pieces[Math.Clamp(level, 0, pieces.Length - 1)];

    private void Show(SceneObject[] pieces, int level)
    {
        var shown = PieceFor(pieces, level);
        foreach (var piece in pieces) piece.SetActive(piece == shown);
        if (pieces == scopeUpgrades) MountNightVision(shown);
    }

    /// <summary>Moves the night-vision units to the front of <paramref name="scope"/>, the scope now shown (and at rest).</summary>
    private void MountNightVision(SceneObject? scope)
    {
        if (scope == null || nightVisionUpgrades.Length == 0 || nightVisionUpgrades[0].Transform.Parent is not { } units) return;
        if (Descendant(scope.Transform, ClipOnMountName) is { } mount) units.Position = mount.Position;
    }

    private static Transform? Descendant(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }

    private SceneObject? SlideIn(SceneObject[] pieces, int level, int axis, float offset)
    {
        // A slide still running ends in place first, so the new one starts from where its piece belongs.
        if (_slides.Remove(pieces, out var running)) running.Kill(complete: true);
        Show(pieces, level);
        var piece = PieceFor(pieces, level);
        if (piece == null) return null;
        var t = piece.Transform;
        var place = t.Position;
        float home = axis == 0 ? place.X : place.Y;
        t.Position = axis == 0 ? place with { X = home + offset } : place with { Y = home + offset };
        // While it moves the piece draws on its own rather than merged with the still parts of the rifle.
        SetStatic(piece, false);
        var tween = axis == 0 ? t.TweenPositionX(home, SlideSeconds) : t.TweenPositionY(home, SlideSeconds);
        void Landed()
        {
            if (SceneObject.Alive(piece)) SetStatic(piece, true);
            if (_slides.TryGetValue(pieces, out var current) && current == tween) _slides.Remove(pieces);
        }
        tween.OnComplete(Landed).OnKill(Landed);
        _slides[pieces] = tween;
        return piece;
    }

    private static void SetStatic(SceneObject piece, bool still)
    {
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = still;
    }

    /// <summary>
    /// Lights <paramref name="piece"/> up: for <see cref="HighlightSeconds"/> its colours close in on
    /// the highlight material ("Materials/upgrade") by <see cref="blendDuration"/> × frame time each
    /// frame, then in <see cref="RevertSeconds"/> they return to the piece's own materials, which it
    /// gets back at the end. The piece is coloured through copies, so the rifle's other parts, which
    /// share its materials, stay as they are. A new highlight ends the one before.
    /// </summary>
    public Routine? DoBlendMaterial(SceneObject piece)
    {
        EndBlend();
        var highlight = Material.Load(UpgradeMaterialPath);
        if (highlight == null || !IsActiveAndEnabled) return null;
        _lit = new List<(MeshRenderer, Material?)>();
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            _lit.Add((r, r.Material));
            r.Material = (r.Material ?? new Material("Default", Color.Gray)).Clone(r.Material?.Name + " (lit)");
        }
        _blend = StartRoutine(Blend(highlight));
        return _blend;
    }

    private IEnumerator Blend(Material highlight)
    {
        _doUpgradeBlend = true;
        for (float t = 0f; t < HighlightSeconds; t += Time.DeltaTime)
        {
            float k = Math.Clamp(blendDuration * Time.DeltaTime, 0f, 1f);
            foreach (var (r, _) in _lit!) Toward(r.Material!, highlight, k);
            yield return null;
        }
        _doUpgradeBlend = false;
        _doRevertBlend = true;
        for (float t = 0f; t < RevertSeconds; t += Time.DeltaTime)
        {
            // The share of the way left that this frame covers, so the colours arrive as time runs out.
            float left = RevertSeconds - t;
            float k = left > 0f ? Math.Clamp(Time.DeltaTime / left, 0f, 1f) : 1f;
            foreach (var (r, own) in _lit!) if (own != null) Toward(r.Material!, own, k);
            yield return null;
        }
        _blend = null;
        EndBlend();
    }

    private static void Toward(Material m, Material target, float k)
    {
        m.Color = Color.Lerp(m.Color, target.Color, k);
        m.Emission = Color.Lerp(m.Emission, target.Emission, k);
    }

    private void EndBlend()
    {
        if (_blend != null) StopRoutine(_blend);
        _blend = null;
        if (_lit != null)
            foreach (var (r, own) in _lit) r.Material = own;
        _lit = null;
        _doUpgradeBlend = _doRevertBlend = false;
    }
}
