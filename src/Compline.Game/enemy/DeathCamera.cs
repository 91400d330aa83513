// "How she found you": while the level plays, the last eight seconds of where the player and
// the nun were, which way she faced, her state and whether she saw the player are kept in a
// ring, one sample a physics step (fixed size, nothing allocated). On the lose panel, Play()
// shows those seconds again at half speed from just behind the nun's eyes: a stand-in for
// the player where they stood, her sight line from her eyes to them (red while she sees
// them), and a caption that marks the moment she first saw or heard them. Then the lose
// panel comes back. Time behind the lose panel barely runs, so the ring stops at the death.
using System.Numerics;

namespace Compline.Game;

public class DeathCamera : Component
{
    public const float Seconds = 8f;
    public const float Speed = 0.5f;
    const int Capacity = 400; // 8 s of 0.02 s physics steps
    // Just above the top of her veil: her sight rays leave lower, at her eye point.
    const float HeadHeight = 1.85f;

    public EnemySightNew nun = null!;
    /// <summary>The player's body (its position and facing are sampled).</summary>
    public Transform player = null!;
    /// <summary>The replay's camera; its object is active only while the seconds play.</summary>
    public GameObject cameraObject = null!;
    /// <summary>Stands where the player stood.</summary>
    public GameObject ghost = null!;
    /// <summary>Her sight line, a unit-long box along +Z, one red (she sees the player), one grey.</summary>
    public GameObject seenRay = null!;
    public GameObject unseenRay = null!;
    public Text caption = null!;
    public GameObject losePanel = null!;
    /// <summary>The play screen's own layers (the blood over the view, the death line, the countdown) are put away while the seconds play.</summary>
    public GameObject[] hideWhilePlaying = Array.Empty<GameObject>();

    struct Sample
    {
        public Vector3 Player, Nun;
        public Quaternion NunRotation;
        public float PlayerYaw;
        public EnemySightNew.states State;
        public bool Sees;
    }

    readonly Sample[] _ring = new Sample[Capacity];
    int _head, _count;
    [NonSerializedState] bool _playing;
    [NonSerializedState] float _cursor;
    [NonSerializedState] int _mark = -1;
    [NonSerializedState] string _markText = "";
    [NonSerializedState] Sample _restore;
    [NonSerializedState] bool[] _wasActive = Array.Empty<bool>();

    public bool IsPlaying => _playing;

    /// <summary>Samples kept (at most eight seconds' worth).</summary>
    public int SampleCount => _count;

    /// <summary>Seconds before the end at which she first saw (or heard) the player; negative when she never did.</summary>
    public float MarkSecondsBeforeEnd => _mark < 0 ? -1f : (_count - 1 - _mark) * FixedStep;

    /// <summary>"She saw you", "She heard you" or "" when neither happened in the kept seconds.</summary>
    public string MarkText => _markText;

    static float FixedStep => Time.fixedDeltaTime > 0 ? Time.fixedDeltaTime : 0.02f;

    protected override void FixedUpdate() => RecordSample();

    /// <summary>Takes this physics step's sample (the frame loop calls it every fixed step).</summary>
    public void RecordSample()
    {
        if (_playing || nun == null || player == null) return;
        ref var s = ref _ring[_head];
        var nt = nun.transform;
        s.Nun = nt.position;
        s.NunRotation = nt.rotation;
        s.Player = player.position;
        var f = player.forward;
        s.PlayerYaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        s.State = nun.state;
        var rays = nun.RaySawPlayer;
        s.Sees = rays[0] || rays[1] || rays[2];
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    ref Sample At(int i) => ref _ring[(_head - _count + i + Capacity) % Capacity];

    /// <summary>The lose panel's "How she found you".</summary>
    public void Play()
    {
        if (_playing || _count < 2 || nun == null) return;
        _playing = true;
        _cursor = 0f;
        _restore = At(_count - 1);
        FindMark();
        if (losePanel != null) losePanel.SetActive(false);
        if (_wasActive.Length != hideWhilePlaying.Length) _wasActive = new bool[hideWhilePlaying.Length];
        for (int i = 0; i < hideWhilePlaying.Length; i++)
        {
            var o = hideWhilePlaying[i];
            _wasActive[i] = o != null && o.activeSelf;
            if (_wasActive[i]) o!.SetActive(false);
        }
        if (cameraObject != null) cameraObject.SetActive(true);
        if (ghost != null) ghost.SetActive(true);
        Show(0f);
    }

    void FindMark()
    {
        _mark = -1;
        _markText = "";
        // The last time she caught sight of the player (she may have lost and found them again).
        for (int i = _count - 1; i >= 0; i--)
            if (At(i).Sees && (i == 0 || !At(i - 1).Sees)) { _mark = i; _markText = "She saw you"; return; }
        for (int i = 1; i < _count; i++)
            if (At(i).State == EnemySightNew.states.INVESTIGATE && At(i - 1).State != EnemySightNew.states.INVESTIGATE) { _mark = i; _markText = "She heard you"; return; }
    }

    protected override void Update()
    {
        if (!_playing) return;
        _cursor += Time.unscaledDeltaTime * Speed;
        float end = (_count - 1) * FixedStep;
        if (_cursor >= end) { Stop(); return; }
        Show(_cursor);
    }

    void Show(float t)
    {
        float at = t / FixedStep;
        int i = Math.Min((int)at, _count - 2);
        float k = Math.Clamp(at - i, 0f, 1f);
        ref var a = ref At(i);
        ref var b = ref At(i + 1);
        var nunPos = Vector3.Lerp(a.Nun, b.Nun, k);
        var nunRot = Quaternion.Slerp(a.NunRotation, b.NunRotation, k);
        var playerPos = Vector3.Lerp(a.Player, b.Player, k);
        nun.transform.SetPositionAndRotation(nunPos, nunRot);
        if (ghost != null) ghost.transform.SetPositionAndRotation(playerPos, Rotation.Euler(0, a.PlayerYaw, 0));

        var eye = nunPos + Vector3.UnitY * (nun.heightMultiplier > 0 ? nun.heightMultiplier : 1.6f);
        var forward = Vector3.Transform(Vector3.UnitZ, nunRot);
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(0, 0, 1e-4f));
        var chest = playerPos + Vector3.UnitY * 1.1f;
        if (cameraObject != null)
        {
            // Over her shoulder, a little above her veil: looking where she looks, and at the player while she sees them.
            var camPos = nunPos - flat * 1.3f + Vector3.UnitY * HeadHeight;
            var aim = a.Sees ? chest : nunPos + flat * 4f + Vector3.UnitY * 1.1f;
            cameraObject.transform.SetPositionAndRotation(camPos, Rotation.LookRotation(Vector3.Normalize(aim - camPos)));
        }
        var ray = chest - eye;
        float len = ray.Length();
        var (on, off) = a.Sees ? (seenRay, unseenRay) : (unseenRay, seenRay);
        if (off != null && off.activeSelf) off.SetActive(false);
        if (on != null && len > 0.01f)
        {
            if (!on.activeSelf) on.SetActive(true);
            on.transform.SetPositionAndRotation(eye + ray * 0.5f, Rotation.LookRotation(ray / len));
            on.transform.localScale = new Vector3(0.045f, 0.045f, len);
        }
        if (caption != null) caption.text = CaptionAt(i);
    }

    string CaptionAt(int i)
    {
        float left = (_count - 1 - i) * FixedStep;
        if (_mark >= 0 && i >= _mark && i < _mark + (int)(1.5f / FixedStep)) return _markText.ToUpperInvariant();
        return left < 0.05f ? "" : $"How she found you  ·  {left:0.0} s before";
    }

    void Stop()
    {
        _playing = false;
        nun.transform.SetPositionAndRotation(_restore.Nun, _restore.NunRotation);
        if (cameraObject != null) cameraObject.SetActive(false);
        if (ghost != null) ghost.SetActive(false);
        if (seenRay != null) seenRay.SetActive(false);
        if (unseenRay != null) unseenRay.SetActive(false);
        if (caption != null) caption.text = "";
        for (int i = 0; i < hideWhilePlaying.Length && i < _wasActive.Length; i++)
            if (_wasActive[i] && hideWhilePlaying[i] != null) hideWhilePlaying[i].SetActive(true);
        if (losePanel != null) losePanel.SetActive(true);
    }
}
