// The look logic of the first-person controller: lookAxis (this frame's drag, x turning the
// body, y tilting the camera; written by MyScript) accumulates into target rotations that
// are written into the body's and the camera's local rotations every look step. After each
// step the cursor lock update runs: on the desktop a click in the play area locks and hides
// the cursor, Escape releases it (see DesktopControls); on a touch screen it shows nothing.
namespace Compline.Game;

[Serializable]
public class MouseLook
{
    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;
    public bool lockCursor = true;

    /// <summary>Look input for this frame: x turns the body, y (positive up) tilts the camera.</summary>
    [NonSerializedState] public Vector2 lookAxis;

    [NonSerializedState] public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    [NonSerializedState] public Quaternion m_CameraTargetRot = Quaternion.Identity;

    // A level starts with a free cursor, so the first click can reach the on-screen buttons;
    // a click in the play area captures it.
    [NonSerializedState] public bool m_cursorIsLocked;

    /// <summary>The player's stored look sensitivity as a factor on both sensitivities (1 keeps the scene's values).</summary>
    public float SensitivityScale { get; set; } = 1f;

    // The desktop controls' release count as of the last lock update (Escape, focus loss).
    int _seenReleases;

    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.localRotation;
        m_CameraTargetRot = camera.localRotation;
        _seenReleases = DesktopControls.Current?.ReleaseCount ?? 0;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        float yRot = lookAxis.X * XSensitivity * SensitivityScale;
        float xRot = lookAxis.Y * YSensitivity * SensitivityScale;

        m_CharacterTargetRot *= Rotation.Euler(0f, yRot, 0f);
        // A positive pitch about x looks down, so an upward input turns by its negative.
        m_CameraTargetRot *= Rotation.Euler(-xRot, 0f, 0f);

        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot);

        if (smooth)
        {
            float t = Mathf.Clamp01(smoothTime * Time.deltaTime);
            character.localRotation = Quaternion.Slerp(character.localRotation, Quaternion.Normalize(m_CharacterTargetRot), t);
            camera.localRotation = Quaternion.Slerp(camera.localRotation, Quaternion.Normalize(m_CameraTargetRot), t);
        }
        else
        {
            character.localRotation = m_CharacterTargetRot;
            camera.localRotation = m_CameraTargetRot;
        }

        UpdateCursorLock();
    }

    public void SetCursorLock(bool value)
    {
        lockCursor = value;
        if (!lockCursor)
        {
            m_cursorIsLocked = false;
            DesktopControls.FreeCursor(Runtime.Current.Input);
        }
    }

    public void UpdateCursorLock()
    {
        if (lockCursor) InternalLockUpdate();
    }

    void InternalLockUpdate()
    {
        var input = Runtime.Current.Input;
        var desktop = DesktopControls.Current;
        int releases = desktop?.ReleaseCount ?? 0;
        if (releases != _seenReleases)
        {
            // Escape or a lost focus freed the cursor since the last step (maybe while this look was off).
            _seenReleases = releases;
            m_cursorIsLocked = false;
        }
        if (input.GetKeyUp(Key.Escape)) m_cursorIsLocked = false;
        else if (input.GetMouseButtonUp(0) && DesktopControls.IsPlayAreaClick(input)) m_cursorIsLocked = true;

        // A modal dialog owns the cursor while it is up and gives it back when it closes.
        if (input.PointerConsumed) return;
        if (m_cursorIsLocked && DesktopControls.MayLockCursor())
        {
            input.CursorLock = CursorLockMode.Locked;
            input.CursorVisible = false;
        }
        else DesktopControls.FreeCursor(input);
    }

    /// <summary>q with its rotation about x limited to [MinimumX, MaximumX]; not renormalised (assignment normalises).</summary>
    public Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        // A half turn has no w to divide by; a tiny one reads it as the half turn it is (then clamped) instead of NaN.
        if (q.W == 0f) q.W = float.Epsilon;
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;

        float angleX = 2f * Mathf.Rad2Deg * MathF.Atan(q.X);
        angleX = Mathf.Clamp(angleX, MinimumX, MaximumX);
        q.X = MathF.Tan(0.5f * Mathf.Deg2Rad * angleX);
        return q;
    }
}
