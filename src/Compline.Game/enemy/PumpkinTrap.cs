// The noise trap: a noisy patch that summons the nun. The player stepping in sets it off once
// (it re-arms when the player leaves): a sound, "Don't make noise", the camera turned toward
// the patch for two seconds, and the nun activated, set to chase the player and warped onto
// the navigation mesh a few units from where the player stood.
//
// The spawn search makes one attempt a frame for the mesh point nearest the player's position
// at firing (within 10 units) and gives up with a log line after 2 seconds of game time, so a
// player far from the mesh cannot hang the frame. The warp goes to that point plus 1-5 whole
// units along +x and +z; a target off the mesh is moved to the nearest mesh point, so she
// never stands in a wall or in the air (on open floor the offsets hold as drawn).
//
// An inactive nun activated here runs her own start-up before her next frame, which puts her
// back at her first patrol point in PATROL; only a nun that was already active keeps the
// trap's chase and warp.
namespace Compline.Game;

public class PumpkinTrap : Component
{
    public const string WarningText = "Don't make noise";
    public const float SequenceSeconds = 2f;
    public const float SearchRadius = 10f;
    public const float SearchGiveUpSeconds = 2f;
    public const int MinOffset = 1, MaxOffset = 5;

    AudioSource? audios;

    /// <summary>Not read: the spawn search radius is a fixed 10.</summary>
    public float radius = 10f;

    /// <summary>Set in the scene; not read.</summary>
    public GameObject terrain = null!;

    bool found;

    // True means armed: at first, and again once the player has left the zone.
    bool isPlayerInside = true;

    /// <summary>Whether the trap will fire on the player's next entry.</summary>
    public bool Armed => isPlayerInside;

    /// <summary>Whether the spawn search of the current firing found the mesh.</summary>
    public bool Found => found;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player") || !isPlayerInside) return;
        isPlayerInside = false;
        var gm = GameManager.instance;
        if (gm == null || gm.Nun == null) { Log.Error($"PumpkinTrap on {transform.Path}: no game manager's Nun to summon"); return; }

        gm.Nun.SetActive(true);
        var enemy = gm.Nun.GetComponent<EnemySightNew>();
        if (enemy != null)
        {
            enemy.target = other.gameObject;
            enemy.state = EnemySightNew.states.CHASE;
        }
        else Log.Error($"PumpkinTrap on {transform.Path}: {gm.Nun.transform.Path} has no EnemySightNew to set chasing");

        audios = GetComponent<AudioSource>();
        if (audios != null) audios.Play();
        found = false;
        StartCoroutine(Spawning());
        StartCoroutine(pumpkinTrap());
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) isPlayerInside = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) isPlayerInside = true;
    }

    /// <summary>Runs the spawn search again on its own (for scene event lists).</summary>
    public void SpawnEnemy()
    {
        found = false;
        StartCoroutine(Spawning());
    }

    /// <summary>The spawn routine: one search a frame around the player's position at firing.</summary>
    public IEnumerator Spawning()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.Player == null || gm.Nun == null)
        {
            Log.Error($"PumpkinTrap on {transform.Path}: no game manager's Player and Nun for the spawn");
            yield break;
        }
        var p = gm.Player.transform.position;
        var agent = gm.Nun.GetComponent<NavMeshAgent>();
        if (agent == null)
        {
            Log.Error($"PumpkinTrap on {transform.Path}: {gm.Nun.transform.Path} has no NavMeshAgent to warp");
            yield break;
        }
        float waited = 0f;
        while (!found)
        {
            if (NavMesh.SamplePosition(p, out var hit, SearchRadius, NavMesh.AllAreas))
            {
                found = true;
                var offset = new Vector3(Random.Range(MinOffset, MaxOffset + 1), 0f, Random.Range(MinOffset, MaxOffset + 1));
                agent.Warp(OntoMesh(hit.position + offset, hit.position));
                yield return null;
                yield break;
            }
            if (waited >= SearchGiveUpSeconds)
            {
                Log.Warning($"PumpkinTrap on {transform.Path}: no navigation mesh within {SearchRadius} units of {p}; the nun was not moved");
                yield break;
            }
            yield return null;
            waited += Time.deltaTime;
        }
    }

    /// <summary>The warp target, or the mesh point nearest to it when it lies off the mesh.</summary>
    internal static Vector3 OntoMesh(Vector3 target, Vector3 sampled)
    {
        // The sampled point itself is on the mesh, so a nearest point always lies within the offset's reach.
        float reach = Vector3.Distance(target, sampled) + 0.01f;
        return NavMesh.SamplePosition(target, out var onMesh, reach, NavMesh.AllAreas) ? onMesh.position : sampled;
    }

    /// <summary>The sequence routine: the warning and the camera on the patch for two seconds, then the player's controls back.</summary>
    public IEnumerator pumpkinTrap()
    {
        var gm = GameManager.instance;
        if (gm == null) yield break;
        if (gm.warningText != null) gm.warningText.text = WarningText;
        var rotator = gm.MainCamera != null ? gm.MainCamera.GetComponent<CameraRotator>() : null;
        if (rotator != null)
        {
            rotator.Enabled = true;
            rotator.currentview = transform;
        }
        else Log.Error($"PumpkinTrap on {transform.Path}: the game manager's MainCamera has no CameraRotator to turn toward the patch");

        yield return new WaitForSeconds(SequenceSeconds);

        if (gm.warningText != null) gm.warningText.text = "";
        var body = gm.Player != null ? gm.Player.GetComponent<Rigidbody>() : null;
        if (body != null) body.IsKinematic = false;
        if (rotator != null) rotator.Enabled = false;
        var controller = gm.Player != null ? gm.Player.GetComponent<RigidbodyFirstPersonController>() : null;
        if (controller != null) controller.Enabled = true;
    }
}
