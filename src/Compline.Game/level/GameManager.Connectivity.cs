// The game needs an internet connection: while the device is offline the level runs at a
// thousandth of normal speed behind the alert, and resumes by itself when the connection
// returns. While online the check leaves the time scale alone, so a pause really pauses;
// on the first online frame after a loss it restores the time scale that was in force
// (or that a panel action asked for while the game was frozen).
namespace Compline.Game;

public partial class GameManager
{
    public const float FrozenTimeScale = 0.001f;

    bool _offline;
    float _resumeScale = 1f;
    bool _alertMissingLogged;

    static bool IsOnline => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>True while the level is frozen for want of a connection.</summary>
    public bool IsFrozenOffline => _offline;

    /// <summary>
    /// True this frame while a service dialog (a full-screen ad, the consent form, the rate prompt) covers the level.
    /// It takes the screen as an ad takes a phone's: the nun's countdown and the run's clock wait for the answer.
    /// </summary>
    public bool ServiceDialogUp => Runtime.Current.Input.PointerConsumed;

    /// <summary>Sets the game's time scale; while frozen offline the value is kept for the moment the connection returns.</summary>
    internal void SetTimeScale(float scale)
    {
        if (_offline) { _resumeScale = scale; return; }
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

    void Freeze()
    {
        _offline = true;
        _resumeScale = Time.timeScale;
        Time.timeScale = FrozenTimeScale;
    }

    // The next scene gets the time scale the player asked for, not the offline freeze.
    void ReleaseConnectivity()
    {
        if (!_offline) return;
        _offline = false;
        Time.timeScale = _resumeScale;
    }
}
