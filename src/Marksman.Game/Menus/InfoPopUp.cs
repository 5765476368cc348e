using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Menus;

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
        func = funcToCallYes;
        funcNo = funcToCallNo;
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
