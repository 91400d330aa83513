// The claw trap: a trigger zone that kills the player who steps in. The player freezes, the
// jaws close with their sound, the blood overlay shows with "Killed by Claw Trap", the camera
// drops a unit and turns toward the trap, and four seconds later the level is lost. It keeps
// no state: every entry of a "Player"-tagged collider repeats the whole sequence.
//
// Scene data: a trigger collider on this object, its AudioSource (the snap) and Animation
// (the closing jaws, not played automatically), and the overlay sprite img.
namespace Compline.Game;

public class TrapTrigger : Component
{
    public const string KilledText = "Killed by Claw Trap";
    public const float GameOverDelay = 4f;
    public const float CameraDrop = 1f;

    /// <summary>The audio source on this object, taken when the trap fires.</summary>
    public AudioSource? TrapSound;

    /// <summary>The blood overlay picture shown on death.</summary>
    public Sprite img = null!;

    /// <summary>No claw-trap behaviour reads it.</summary>
    public float radius = 10f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        var gm = GameManager.instance;
        if (gm == null) { Log.Error($"TrapTrigger on {transform.Path}: no game manager; the trap cannot kill"); return; }

        TrapSound = GetComponent<AudioSource>();
        var body = other.gameObject.GetComponent<Rigidbody>() ?? other.AttachedRigidbody;
        if (body != null) body.IsKinematic = true;
        if (TrapSound != null) TrapSound.Play();

        if (gm.blood_Image != null)
        {
            gm.blood_Image.sprite = img;
            gm.blood_Image.gameObject.SetActive(true);
            gm.blood_Image.color = Color.white;
        }
        else Log.Error($"TrapTrigger on {transform.Path}: the game manager has no blood_Image");

        var rotator = gm.MainCamera != null ? gm.MainCamera.GetComponent<CameraRotator>() : null;
        if (rotator != null) rotator.Enabled = true;

        var jaws = GetComponent<Animation>();
        if (jaws != null) jaws.Play();
        if (gm.warningText != null) gm.warningText.text = KilledText;

        if (gm.MainCamera != null) gm.MainCamera.transform.position += new Vector3(0f, -CameraDrop, 0f);
        if (rotator != null) rotator.currentview = transform;
        else Log.Error($"TrapTrigger on {transform.Path}: the game manager's MainCamera has no CameraRotator to turn toward the trap");

        StartCoroutine(GameOver());
    }

    /// <summary>The game-over routine: four seconds of game time, then the lose path.</summary>
    public IEnumerator GameOver()
    {
        yield return new WaitForSeconds(GameOverDelay);
        var gm = GameManager.instance;
        if (gm != null) gm.GameOver();
    }
}
