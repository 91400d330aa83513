// The player's death when the nun's blow lands. It sits on the nun, whose attack clip raises
// the event "playerDie" once per blow; nothing in code calls it. In order: the hit sound, the
// player's body frozen, one of two blood overlays with "Killed by nun", the player swapped
// for the ragdoll (placed where the player stood, turned toward this object's third child),
// and two seconds of game time later the game manager's lose path. The swap happens once;
// a second blow repeats the rest, a second game over included.
//
// Scene data: bloodImages (at least 3 sprites: entries 1 and 2 are used; the content validator
// refuses fewer), bloodImage (the full-screen overlay image), the hit sound as the first
// AudioSource on this object, and a third child to face.
namespace Compline.Game;

public class PlayerDamage : Component, IContentCheck
{
    public const string KilledText = "Killed by nun";
    public const float GameOverDelay = 2f;
    public const int MinBloodImages = 3;

    bool ragDollActive = true;

    /// <summary>The player's ragdoll, taken from the game manager at start-up.</summary>
    public GameObject ragDoll = null!;

    GameObject player = null!;

    /// <summary>Set when the player dies; no code reads it.</summary>
    public bool Die;

    static readonly PerRun<PlayerDamage> s_instance = new();
    public static PlayerDamage instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>The audio source on this object, fetched at start-up.</summary>
    public AudioSource? hitSound;

    /// <summary>No behaviour reads it.</summary>
    public bool attack = true;

    /// <summary>Blood overlay pictures; entry 1 or 2 is shown.</summary>
    public Sprite[] bloodImages = Array.Empty<Sprite>();

    /// <summary>The full-screen overlay image, inactive until death.</summary>
    public Image bloodImage = null!;

    /// <summary>Whether the ragdoll has not been swapped in yet.</summary>
    public bool RagdollPending => ragDollActive;

    // Checked by the content loader, so --validate names the scene line that sets too few.
    public void CheckContent(Action<string, string> report)
    {
        int n = bloodImages?.Length ?? 0;
        if (n < MinBloodImages)
            report(nameof(bloodImages), $"holds {n} sprite(s); it needs at least {MinBloodImages}, since the overlay shows entry 1 or 2");
    }

    protected override void Start()
    {
        instance = this;
        var gm = GameManager.instance;
        if (gm != null)
        {
            player = gm.Player;
            ragDoll = gm.PlayerRagdoll;
        }
        else Log.Warning($"PlayerDamage on {transform.Path}: no game manager to take the player and its ragdoll from");
        hitSound = GetComponent<AudioSource>();
    }

    // Contacts with the nun's own trigger are of no concern to the death.
    protected override void OnTriggerEnter(Collider other) { }

    public void playerDie()
    {
        // The same source twice: the blow restarts at once.
        var source = GetComponent<AudioSource>();
        if (source != null) source.Play();
        if (hitSound != null) hitSound.Play();

        var body = player != null ? player.GetComponent<Rigidbody>() : null;
        if (body != null) body.IsKinematic = true;
        else Log.Error($"PlayerDamage on {transform.Path}: no player body to freeze");
        Die = true;

        int pick = Random.Range(1, 3);
        if (bloodImage != null && pick < (bloodImages?.Length ?? 0))
        {
            bloodImage.color = Color.white;
            bloodImage.sprite = bloodImages![pick];
            bloodImage.gameObject.SetActive(true);
        }
        else Log.Error($"PlayerDamage on {transform.Path}: no blood overlay to show (bloodImage set, bloodImages of at least {MinBloodImages})");

        var gm = GameManager.instance;
        if (gm != null && gm.warningText != null) gm.warningText.text = KilledText;
        StartCoroutine(playerDead());
    }

    public IEnumerator playerDead()
    {
        if (ragDollActive) SwapInRagdoll();
        yield return new WaitForSeconds(GameOverDelay);
        var gm = GameManager.instance;
        if (gm != null) gm.GameOver();
        else Log.Error($"PlayerDamage on {transform.Path}: no game manager to end the level");
    }

    void SwapInRagdoll()
    {
        if (ragDoll == null || player == null)
        {
            Log.Error($"PlayerDamage on {transform.Path}: no {(ragDoll == null ? "ragdoll" : "player")} to swap; the player stays as it is");
            ragDollActive = false;
            return;
        }
        var rt = ragDoll.transform;
        rt.SetPositionAndRotation(player.transform.position, player.transform.rotation);
        ragDoll.SetActive(true);
        if (transform.childCount > 2) rt.LookAt(transform.GetChild(2).position);
        else Log.Error($"PlayerDamage on {transform.Path}: no third child for the ragdoll to face");
        ragDollActive = false;
        player.SetActive(false);
    }
}
