using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Dialogs;

/// <summary>
/// The information pop-up: a heading, a message, OK and an optional No, each with an action that runs
/// at most once per showing.
/// </summary>
public sealed class InfoPopUp : Component
{
    public Text? headingLbl;
    public Text? messageLbl;
    public Button? yesButton;
    public Button? noButton;
    public Action? func;
    public Action? funcNo;

    /// <summary>OK only. Every widget is expected to be there.</summary>
    public void initWithMessage(string heading, string message, Action? funcToCall)
    {
        noButton!.SceneObject.SetActive(false);
        PlaceOk(alone: true);
        headingLbl!.Content = heading;
        messageLbl!.Content = message;
        func = funcToCall;
        SceneObject.SetActive(true);
    }

    /// <summary>OK and No; a widget the pop-up lacks is skipped.</summary>
    public void initWithMessage(string heading, string message, Action? funcToCallYes, Action? funcToCallNo)
    {
        SceneObject.SetActive(true);
        if (headingLbl != null) headingLbl.Content = heading;
        if (messageLbl != null) messageLbl.Content = message;
        noButton?.SceneObject.SetActive(true);
        PlaceOk(alone: false);
        func = funcToCallYes;
        funcNo = funcToCallNo;
    }

    private float? _okX;

    /// <summary>A lone OK stands in the middle of the panel; beside No it keeps its place on the right.</summary>
    private void PlaceOk(bool alone)
    {
        // The dialogs lay their buttons out from the panel's top-left corner.
        if (yesButton?.Transform is not RectTransform ok || ok.Parent is not RectTransform panel) return;
        _okX ??= ok.AnchoredPosition.X;
        float x = alone ? (panel.Width - ok.Width) * 0.5f : _okX.Value;
        ok.AnchoredPosition = new System.Numerics.Vector2(x, ok.AnchoredPosition.Y);
    }

    public void OkPressed()
    {
        func?.Invoke();
        SceneObject.SetActive(false);
        func = null;
    }

    public void CancelPressed()
    {
        funcNo?.Invoke();
        SceneObject.SetActive(false);
        funcNo = null;
    }
}

/// <summary>Marks a confirmation window; the working confirmation is the main menu's own pop-up.</summary>
public sealed class ConfirmWindow : Component
{
}
