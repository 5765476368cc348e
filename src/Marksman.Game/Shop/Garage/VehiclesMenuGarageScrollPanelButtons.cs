using System.Collections;
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Shop.Arsenal;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Shop.Garage;

/// <summary>
/// The garage's selection: the vehicle centred in the carousel, in lower case, is the selected one.
/// It is refreshed every frame the carousel rests, so the offers always match the centre.
/// </summary>
public sealed class VehiclesMenuGarageScrollPanelButtons : Component
{
    public const string FirstKey = "sedan";

    public string currentSelectedCarKey = FirstKey;
    public OwnedGraphic[] ownedButtons = [];
    public Button[] carButtons = [];
    public VehicleMenuFeaturesPanel? featuresPanel;
    public VehiclesMenuGarage? garageMenu;
    public List<string> vehicleTxts = new();
    public ScrollRectSnap_CS? scrollRectRef;
    public VehicleShowcaseUIRotator? showCase;
    public List<ShowCaseWeaponHandler> vehicles = new();

    protected override void Awake()
    {
        vehicles = ShowCaseWeaponHandler.AllOfType(ThisType.VEHICLE);
        // The list keeps the carousel's button order, because Update uses minButtonNum as an index
        // into it. Without a carousel it is empty and Update selects nothing.
        vehicleTxts = ArsenalScrollPanel.Captions(scrollRectRef).Select(Lower).ToList();
    }

    // The carousel's button shown last: the panels follow it only when it changes, not every frame,
    // which made the offer's and the rows' texts again each time.
    private int _followed = -1;

    protected override void OnEnable()
    {
        currentSelectedCarKey = FirstKey;
        _followed = -1;
    }

    protected override void Start()
    {
        if (vehicles.Count == 0) vehicles = ShowCaseWeaponHandler.AllOfType(ThisType.VEHICLE);
        foreach (string caption in vehicleTxts)
            if (GlobalDataHandler.Instance.isReady && GlobalDataHandler.Instance.getCarModelForKey(caption) == null)
                Log.Error($"The garage's button \"{caption}\" names no vehicle of the catalogue");
    }

    public static string Lower(string caption) => caption.ToLower(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        var carousel = scrollRectRef;
        // A menu shown before the saved game is read has nothing to sell yet.
        if (carousel == null || carousel.dragging || !GlobalGameController.Instance.IsDataLoaded) return;
        int index = carousel.minButtonNum;
        if (index < 0 || index >= vehicleTxts.Count || (index == _followed && vehicleTxts[index] == currentSelectedCarKey)) return;
        _followed = index;
        changeSelectedCar(vehicleTxts[index], index);
    }

    public void changeSelectedCar(string key, int buttonNumber)
    {
        changeSelectedCar(key);
        showCase?.VehicleIndexChanged(buttonNumber);
    }

    /// <summary>
    /// Also called by the garage menu after a purchase, when the showcase has no need to turn.
    /// There is no early return for an unchanged key, so a repeated call redraws everything.
    /// </summary>
    public void changeSelectedCar(string key)
    {
        key = Lower(key);
        currentSelectedCarKey = key;
        garageMenu?.carSelectionChanged(key);
        if (featuresPanel != null)
        {
            // The key goes in first, because setCarValues reads it from this field to find the
            // model.
            featuresPanel.currentlySelectedVehicleKey = key;
            featuresPanel.setCarValues();
        }
        var game = GlobalGameController.Instance;
        foreach (var marker in ownedButtons) marker.SceneObject.SetActive(game.isCarOwned(Lower(marker.Key)));
    }

    /// <summary>
    /// Sets the key at once, but Update writes the centred vehicle's key over it on any frame where
    /// it makes a selection.
    /// </summary>
    public void carButtonPressed(Text text)
    {
        string key = Lower(text.Content);
        currentSelectedCarKey = key;
        Log.Info("final car key: " + key);
        if (scrollRectRef != null)
        {
            scrollRectRef.StartRoutine(scrollRectRef.MoveToClicked(key));
            scrollRectRef.clickedToMove = true;
        }
        var button = ArsenalScrollPanel.FindButton(text);
        if (showCase != null) showCase.currentB = button;
        SelectedButtonManager.theCurrentButton = button;
        StartRoutine(DelayForReset(0.2f));
    }

    public IEnumerator DelayForReset(float timer)
    {
        yield return new WaitForSeconds(timer);
        // Runs once for each press, after the wait, and covers the whole list, not just the
        // pressed vehicle.
        foreach (var vehicle in vehicles) ShowCaseWeaponHandler.ResetVehicle(vehicle);
    }
}
