using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Services;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Shop.Arsenal;

/// <summary>
/// The arsenal's selection: the rifle centred in the carousel is the selected one. It fills the
/// statistics, the offers and the owned markers, and turns the rifle ring to match.
/// </summary>
public sealed class ArsenalScrollPanel : Component
{
    /// <summary>The rifle the arsenal opens on.</summary>
    public const string FirstKey = "M24";

    public string currentSelectedCellKey = FirstKey;
    public ArsenalFeaturesPanel? myFeaturesPanel;
    public Arsenalmenu? myArsenalMenu;
    public OwnedGraphic[] ownedButtons = [];
    public List<string> weaponTxts = new();
    public ScrollRectSnap_CS? scrollRectRef;
    public List<ShowCaseWeaponHandler> weapons = new();
    public WeaponsHowCaseUIRotator? weaponShowCase;
    public bool canResetPos;

    protected override void Awake()
    {
        weapons = ShowCaseWeaponHandler.AllOfType(ThisType.WEAPON);
        weaponTxts = Captions(scrollRectRef);
    }

    /// <summary>
    /// The window opens on the M24 with its statistics and markers filled, not on what the last
    /// visit left, and the ring turns back to it: the rifle in front is always the one described.
    /// </summary>
    protected override void OnEnable()
    {
        if (GlobalDataHandler.Instance.isReady) changeSelectedGun(FirstKey);
        else currentSelectedCellKey = FirstKey;
        weaponShowCase?.gunIndexChanged(Math.Max(0, Array.IndexOf(WeaponsHowCaseUIRotator.RingNames, FirstKey)));
    }

    protected override void Start()
    {
        // The ring may have been built after this panel.
        if (weapons.Count == 0) weapons = ShowCaseWeaponHandler.AllOfType(ThisType.WEAPON);
        foreach (string caption in weaponTxts)
            if (GlobalDataHandler.Instance.isReady && GlobalDataHandler.Instance.getWeaponModelForKey(caption) == null)
                Log.Error($"The arsenal's button \"{caption}\" names no rifle of the catalogue");
    }

    /// <summary>The carousel's captions in order: the text on each button's child "Text".</summary>
    public static List<string> Captions(ScrollRectSnap_CS? carousel)
    {
        var list = new List<string>();
        if (carousel == null) return list;
        foreach (var button in carousel.bttn)
            list.Add(button.Transform.Find("Text")?.SceneObject.GetComponent<Text>()?.Content ?? "");
        return list;
    }

    protected override void Update()
    {
        var carousel = scrollRectRef;
        // A menu shown before the saved game is read has nothing to sell yet.
        if (carousel == null || carousel.dragging || !GlobalGameController.Instance.IsDataLoaded) return;
        int index = carousel.minButtonNum;
        if (index < 0 || index >= weaponTxts.Count) return;
        changeSelectedGun(weaponTxts[index], index);
    }

    public void changeSelectedGun(string key, int buttonNumber)
    {
        if (key == currentSelectedCellKey) return;
        changeSelectedGun(key);
        if (weaponShowCase == null) return;
        if (buttonNumber != weaponShowCase.currentButtonIndex) canResetPos = true;
        weaponShowCase.gunIndexChanged(buttonNumber);

        // The rifle on the ring shows its own pieces: the levels it has bought.
        var state = new WeaponState();
        state.initWeaponStateWithKey(key);
        weaponShowCase.Transform.Find(key)?.SceneObject.GetComponent<GunVisualUpgrader>()?.updateGunWithUpgrades(state.myUpgradeStatus);
    }

    public void changeSelectedGun(string key)
    {
        currentSelectedCellKey = key;
        myFeaturesPanel?.gunChanged(key);
        myArsenalMenu?.weaponSelectionChanged(key);
        var game = GlobalGameController.Instance;
        foreach (var marker in ownedButtons) marker.SceneObject.SetActive(game.isWeaponOwned(marker.Key));
    }

    public void scrollButtonPressed(Text text)
    {
        if (scrollRectRef == null) return;
        scrollRectRef.StartRoutine(scrollRectRef.MoveToClicked(text.Content));
        scrollRectRef.clickedToMove = true;
        if (weaponShowCase != null) weaponShowCase.currentB = FindButton(text);
        StartRoutine(DelayForReset(0.2f));
    }

    /// <summary>The button a caption belongs to: the nearest one among its parents.</summary>
    public static Button? FindButton(Text text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { } b) return b;
        return null;
    }

    public IEnumerator DelayForReset(float timer)
    {
        canResetPos = false;
        yield return new WaitForSeconds(timer);
        if (!canResetPos) yield break;
        foreach (var rifle in weapons) ShowCaseWeaponHandler.ResetRifle(rifle);
    }
}
