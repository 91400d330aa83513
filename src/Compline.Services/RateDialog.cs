// The native rate-us dialog: a modal with a title, a message and the buttons "Rate Now",
// "Later" and a decline button (shown only when its label is not empty, as the platform
// dialog leaves out a button without a label). "Rate Now" opens AppLink through the
// application's safe URL opener. Completed reports the button pressed, on the main thread
// in the frame's update phase.
using Compline.Engine;

namespace Compline.Services;

public sealed class RateDialog
{
    RateDialogModal? _modal;

    public string Title { get; set; }
    public string Message { get; set; }
    public string RateLabel { get; set; } = "Rate Now";
    public string LaterLabel { get; set; } = "Later";
    public string DeclineLabel { get; set; } = "";

    /// <summary>The store page "Rate Now" opens.</summary>
    public string AppLink { get; set; } = "";

    public RateDialog(string title, string message)
    {
        Title = title ?? "";
        Message = message ?? "";
    }

    public static event Action<RateDialogResult>? Completed
    {
        add => ServiceHost.Current.RateDialogCompleted += value;
        remove => ServiceHost.Current.RateDialogCompleted -= value;
    }

    /// <summary>The rate dialog on screen, if any (the topmost when several are up).</summary>
    public static RateDialog? Showing => ServiceHost.Current.Modals.OfType<RateDialogModal>().LastOrDefault()?.Dialog;

    public bool IsShowing => _modal is not null && _modal.IsOpen;

    /// <summary>Shows the dialog; showing it again while it is up does nothing.</summary>
    public void Show()
    {
        var host = ServiceHost.Current;
        if (IsShowing || (_modal is not null && host.IsWaiting(_modal))) return;
        _modal = new RateDialogModal(host, this);
        host.Open(_modal);
    }

    /// <summary>Acts as the player pressing that button; false when the dialog is not up or has no such button.</summary>
    public bool Press(RateDialogResult button)
    {
        if (!IsShowing) return false;
        if (button == RateDialogResult.Declined && DeclineLabel.Length == 0) return false;
        _modal!.Choose(button);
        return true;
    }
}
