// The game needs an internet connection: while the device is offline the level runs at a
// thousandth of normal speed behind the alert, and resumes by itself when the connection
// returns. While online the check leaves the time scale alone, so a pause really pauses;
// on the first online frame after a loss it restores the time scale that was in force
// (or that a panel action asked for while the game was frozen).
// A service dialog (a full-screen ad, the consent form, the rate prompt) takes the screen as
// an ad takes a phone's: the level holds the same way while one is up, so its countdown and
// the nun wait for the player's answer instead of running on behind it.
namespace Compline.Game;

public partial class GameManager
{
    public const float FrozenTimeScale = 0.001f;

    bool _offline;
    float _resumeScale = 1f;
    bool _dialogHeld;
    float _dialogResumeScale = 1f;
    bool _alertMissingLogged;

    static bool IsOnline => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>True while the level is frozen for want of a connection.</summary>
    public bool IsFrozenOffline => _offline;

    /// <summary>True while the level holds behind a service dialog.</summary>
    public bool IsHeldByDialog => _dialogHeld;

    /// <summary>Sets the game's time scale; while frozen offline the value is kept for the moment the connection returns.</summary>
    internal void SetTimeScale(float scale)
    {
        if (_offline) { _resumeScale = scale; return; }
        if (_dialogHeld) { _dialogResumeScale = scale; return; }
        Time.timeScale = scale;
    }

    // A scene that starts offline is frozen before its first frame runs.
    void AwakeConnectivity()
    {
        if (!IsOnline) Freeze();
    }

    // Every frame, whatever the time scale.
    void CheckConnectivity()
    {
        if (IsOnline)
        {
            if (!load && Alert != null) Alert.SetActive(false);
            if (_offline)
            {
                _offline = false;
                Time.timeScale = _resumeScale;
            }
            return;
        }

        if (!_offline) Freeze();
        // Something outside the game manager changed the scale while frozen: that is the scale to come back to.
        else if (Time.timeScale != FrozenTimeScale) _resumeScale = Time.timeScale;
        Time.timeScale = FrozenTimeScale;

        if (Alert != null) Alert.SetActive(true);
        else if (!_alertMissingLogged)
        {
            _alertMissingLogged = true;
            Missing(nameof(Alert));
        }
    }

    // Every frame, after the service gate has said whether a dialog has the pointer.
    void CheckServiceDialog()
    {
        bool up = Runtime.Current.Input.PointerConsumed;
        if (up)
        {
            if (!_dialogHeld) { _dialogHeld = true; _dialogResumeScale = Time.timeScale; }
            // Set meanwhile by something outside the game manager: that is the scale to come back to.
            else if (Time.timeScale != FrozenTimeScale) _dialogResumeScale = Time.timeScale;
            Time.timeScale = FrozenTimeScale;
        }
        else if (_dialogHeld)
        {
            _dialogHeld = false;
            Time.timeScale = _offline ? FrozenTimeScale : _dialogResumeScale;
            if (_offline) _resumeScale = _dialogResumeScale;
        }
    }

    void Freeze()
    {
        _offline = true;
        _resumeScale = Time.timeScale;
        Time.timeScale = FrozenTimeScale;
    }

    // The next scene gets the time scale the player asked for, not the offline freeze.
    void ReleaseConnectivity()
    {
        if (_dialogHeld)
        {
            _dialogHeld = false;
            Time.timeScale = _offline ? _resumeScale : _dialogResumeScale;
        }
        if (!_offline) return;
        _offline = false;
        Time.timeScale = _resumeScale;
    }
}
