// The autoplay bot: plays a level's walkthrough through player inputs only. It plans paths
// on the navigation mesh and steers with a gamepad's sticks (left: walk, right: look),
// presses on-screen buttons by clicking them, and presses keys. It reads the world (where
// the player and the objects are) but never moves the player or calls the game's code.
using System.Numerics;

namespace Compline.Game;

public sealed class AutoplayBot : IInputFeed
{
    readonly Walkthrough _walk;
    int _step = -1;
    double _stepStart;
    readonly NavMeshPath _path = new();
    readonly Vector3[] _corners = new Vector3[256];
    int _cornerCount, _corner;
    double _nextRepath, _lastProgressTime;
    float _bestDistance;
    int _clickStage;
    Vector2 _clickAt;
    string _clickName = "";
    bool _clickForStep;
    bool _finished;
    bool _releaseFire2;
    readonly LookSteer _look = new();
    // The player whose look rates were read, and the components they come from.
    GameObject? _ratesOf;
    MyScript? _binding;
    RigidbodyFirstPersonController? _controller;

    // Metres a second the walk aims at: the player's own forward speed.
    float WalkSpeed()
    {
        Bind();
        return _controller != null ? _controller.movementSettings.ForwardSpeed : 4f;
    }

    // Degrees off the target's centre that a look step accepts, on each axis.
    const float LookTolerance = 0.6f;

    // Speed toward the goal a metre short of it; the ground's drag stops a gliding body in
    // about a fifth of its speed in metres, so this lands most of a glide short of the goal.
    const float ArrivalRate = 4f;

    // Longest step the body may take in one frame while walking.
    const float MaxStride = 0.35f;

    /// <summary>The scene the bot plays in; it waits through any other.</summary>
    public string SceneName { get; init; } = GameManager.GamePlayScene;

    public bool Finished => _finished;
    public string? Failure { get; private set; }
    public int StepIndex => _step;

    public AutoplayBot(Walkthrough walk) => _walk = walk;

    /// <summary>The bot for the stored activity's walkthrough (content/walkthroughs/activityN.walk), or null when there is none.</summary>
    public static AutoplayBot? ForStoredActivity(string contentRoot)
    {
        int activity = PlayerPrefs.GetInt(ProgressKeys.Activity);
        var path = Path.Combine(contentRoot, "walkthroughs", $"activity{activity}.walk");
        if (!File.Exists(path)) { Log.Warning($"autoplay: no walkthrough for activity {activity} ({path})"); return null; }
        try { return new AutoplayBot(Walkthrough.Load(path)); }
        catch (FormatException e) { Log.Error($"autoplay: {e.Message}"); return null; }
    }

    public void Apply(Runtime rt)
    {
        var input = rt.Input;
        _look.BeginFrame();
        // A label step's right button is held for the one frame its digit is typed in.
        if (_releaseFire2) { input.SetMouseButton(1, false); _releaseFire2 = false; }
        // Pad axes hold their last value: centre the sticks every frame, so a step that does not steer stands still.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        input.SetGamepadAxis(GamepadAxis.RightY, 0f);
        // The bot plays in the level scene only; it waits through the splash and menus.
        if (rt.Scenes.ActiveScene.name != SceneName)
        {
            // A click the scene change cut short lets go of the button.
            if (_clickStage > 0) input.SetMouseButton(0, false);
            _clickStage = 0;
            return;
        }
        double now = rt.Clock.UnscaledTime;
        if (_clickStage > 0) { Click(input, now); return; }
        // Dialogs of the ad and consent services can come up at any time and take the pointer: answer them first, as a player would.
        foreach (var answer in DialogAnswers)
        {
            if (input.ElementLocator?.Invoke(answer) is { } at)
            {
                Log.Info($"autoplay: answering the dialog with {answer}");
                StartClick(input, at, answer, forStep: false, now);
                return;
            }
        }
        if (_finished) return;
        if (_step < 0) Next(now);
        if (_finished) return;
        var s = _walk.Steps[_step];
        double elapsed = now - _stepStart;
        input.GamepadConnected = true;
        switch (s.Verb)
        {
            case Walkthrough.Verb.Wait:
            case Walkthrough.Verb.Stand:
                if (elapsed >= s.Number) Next(now);
                break;
            case Walkthrough.Verb.Key:
                InputScript.TryParseKey(s.Arg, out var k);
                input.SetKey(k, true);
                Next(now);
                break;
            case Walkthrough.Verb.Hold:
                InputScript.TryParseKey(s.Arg, out var hk);
                input.SetKey(hk, true);
                if (elapsed >= s.Number) Next(now);
                break;
            case Walkthrough.Verb.WaitActive:
                if (GameObject.Find(s.Arg) is not null) Next(now);
                else if (elapsed > s.Timeout) Fail($"{s.Arg} did not become active within {s.Timeout} s");
                break;
            case Walkthrough.Verb.WaitVisible:
                if (Visible(s.Arg)) Next(now);
                else if (elapsed > s.Timeout) Fail($"{s.Arg} did not come into view within {s.Timeout} s");
                break;
            case Walkthrough.Verb.Label:
                if (LabelOn(s.Arg) is int number) { if (TypeLabel(input, number)) Next(now); }
                else if (elapsed > s.Timeout) Fail($"{s.Arg} shows no door-finder number within {s.Timeout} s");
                break;
            case Walkthrough.Verb.Press:
            case Walkthrough.Verb.Dismiss:
                // The locator finds the service dialogs' buttons too, and nothing that a dialog covers:
                // a button beneath an ad waits until the ad is gone.
                if (input.ElementLocator?.Invoke(s.Arg) is { } at) StartClick(input, at, s.Arg, forStep: true, now);
                else if (elapsed > s.Timeout)
                {
                    if (s.Verb == Walkthrough.Verb.Dismiss) Next(now);
                    else Fail($"button {s.Arg} was not shown within {s.Timeout} s");
                }
                break;
            case Walkthrough.Verb.Look:
                if (Target(s.Arg) is { } lookAt) { if (LookAt(input, lookAt, rt.Clock.UnscaledDeltaTime)) Next(now); }
                else if (elapsed > 10) Fail($"{s.Arg} is not in the scene to look at");
                break;
            case Walkthrough.Verb.Goto:
                if (Target(s.Arg) is { } goal) { if (Walk(input, goal, s.Number, now, rt.Clock.UnscaledDeltaTime)) Next(now); }
                else if (elapsed > 10) Fail($"{s.Arg} is not in the scene to walk to");
                break;
            case Walkthrough.Verb.Attempt:
                // A try: arriving and giving up both go on, and a target that is not there is a try that failed.
                var tried = Target(s.Arg);
                string? outcome = elapsed > s.Timeout ? "gave up"
                    : tried is { } t ? (Walk(input, t, s.Number, now, rt.Clock.UnscaledDeltaTime) ? "arrived" : null)
                    : elapsed > 10 ? "not in the scene" : null;
                if (outcome is not null)
                {
                    Log.Info($"autoplay: attempt {s.Arg}: {outcome}");
                    Next(now);
                }
                break;
        }
    }

    // In plain view: the first thing a ray from the view toward the object meets is that object, a part of it or the
    // body it belongs to.
    static bool Visible(string path)
    {
        var target = GameObject.Find(path);
        var view = View;
        if (target is null || view is null) return false;
        var d = target.transform.position - view.position;
        float dist = d.Length();
        if (dist < 1e-3f || !Physics.Raycast(view.position, d / dist, out var hit, dist + 0.5f)) return false;
        var seen = hit.Collider.transform;
        return target.transform == seen || target.transform.IsChildOf(seen) || seen.IsChildOf(target.transform);
    }

    // The number on the door finder's label that hangs on the object, as the player reads it.
    static int? LabelOn(string path)
    {
        var target = GameObject.Find(path);
        if (target is null) return null;
        for (int i = 0; i < target.transform.childCount; i++)
        {
            var child = target.transform.GetChild(i).gameObject;
            if (!child.activeInHierarchy || child.GetComponent<c001_findCam>() == null) continue;
            var text = child.GetComponentInChildren<TextMesh>();
            if (text != null && int.TryParse(text.text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
        }
        return null;
    }

    // Labels 1 - 9 are their digit; 10 - 19 are the digit of (label - 10) with the right mouse button held.
    bool TypeLabel(InputState input, int number)
    {
        if (number is < 1 or > 19) { Fail($"label {number} cannot be typed (1 - 19)"); return false; }
        Log.Info(number <= 9 ? $"autoplay: typing label {number}" : $"autoplay: typing label {number}: {number - 10} with the right mouse button held");
        if (number <= 9) { input.AddText((char)('0' + number)); return true; }
        input.SetMouseButton(1, true);
        input.AddText((char)('0' + number - 10));
        _releaseFire2 = true;
        return true;
    }

    void Next(double now)
    {
        _step++;
        _stepStart = now;
        _cornerCount = 0;
        _nextRepath = 0;
        _bestDistance = float.MaxValue;
        _lastProgressTime = now;
        if (_step >= _walk.Steps.Count) { _finished = true; Log.Info("autoplay: walkthrough done"); return; }
        var s = _walk.Steps[_step];
        Log.Info($"autoplay: {_walk.Source}:{s.Line}: {s.Verb} {(s.Arg.Length > 0 ? s.Arg : s.Number.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
    }

    void Fail(string why)
    {
        Failure = $"{_walk.Source}:{_walk.Steps[_step].Line}: {why}";
        Log.Error($"autoplay: {Failure}");
        _finished = true;
    }

    void StartClick(InputState input, Vector2 at, string name, bool forStep, double now)
    {
        _clickAt = at;
        _clickName = name;
        _clickForStep = forStep;
        _clickStage = 1;
        Click(input, now);
    }

    // A click holds the press for two frames and releases on the third, at the button's centre,
    // as a script's click does. A button clicks on its release, so a dialog that comes up while
    // the press is held swallows the click: the press step is then taken again once the dialog
    // is answered. The step is done only when the release reached the button.
    void Click(InputState input, double now)
    {
        input.SetMousePosition(_clickAt);
        if (_clickForStep && Covered(input, _clickName))
        {
            input.SetMouseButton(0, false);
            _clickStage = 0;
            Log.Info($"autoplay: the click on {_clickName} was cut off by a dialog; pressing again");
            return;
        }
        if (_clickStage < 3) { input.SetMouseButton(0, true); _clickStage++; return; }
        input.SetMouseButton(0, false);
        _clickStage = 0;
        if (_clickForStep) Next(now);
    }

    // The button is up in the scene's UI but a service dialog lies over it.
    static bool Covered(InputState input, string name) => UISystem.FindActiveByName(name) is not null && input.ElementLocator?.Invoke(name) is null;

    static readonly string[] DialogAnswers = { "ConsentYes", "RateLater", "AdClose" };

    static Vector3? Target(string path) => GameObject.Find(path)?.transform.position;

    static Transform? Player => GameObject.FindWithTag("Player")?.transform;

    static Transform? View => (Camera.main ?? Camera.current)?.transform;

    bool LookAt(InputState input, Vector3 target, float dt)
    {
        var view = View;
        if (view is null) return false;
        var d = target - view.position;
        float yawErr = YawError(view.forward, d);
        float pitchWant = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        float pitchErr = pitchWant - Pitch(view.forward);
        // Done when the view will be on target once last frame's turn has landed, and the body has
        // stopped: a player still sliding from the walk would slide off what it aims at. Small
        // things (a key lying flat) show only a degree or two, so the aim must be close.
        if (MathF.Abs(Mathf.DeltaAngle(_look.InFlight.X, yawErr)) < LookTolerance && MathF.Abs(pitchErr - _look.InFlight.Y) < LookTolerance && Settled()) return true;
        Steer(input, yawErr, pitchErr, 0f, dt);
        return false;
    }

    bool Walk(InputState input, Vector3 goal, float within, double now, float dt)
    {
        var player = Player;
        var view = View;
        if (player is null || view is null) return false;
        var p = player.position;
        float dist = Flat(goal - p).Length();
        // Arrived once inside the radius and stopped; the body may still slide out of it.
        if (dist <= within && Settled()) return true;
        if (dist < _bestDistance - 0.1f) { _bestDistance = dist; _lastProgressTime = now; }
        // Re-plan now and then, and at once when stuck.
        bool stuck = now - _lastProgressTime > 2.5;
        if (_cornerCount == 0 || now >= _nextRepath || stuck)
        {
            Plan(p, goal);
            _nextRepath = now + 1.0;
            if (stuck) _lastProgressTime = now;
        }
        while (_corner < _cornerCount - 1 && Flat(_corners[_corner] - p).Length() < 0.45f) _corner++;
        var aim = _cornerCount > 0 ? _corners[_corner] : goal;
        if (Flat(aim - p).Length() < 0.2f) aim = goal;
        float yawErr = YawError(view.forward, aim - p);
        // The body runs at one speed whatever the stick's deflection, so the pace is kept by
        // pushing only while slower than wanted: full speed when facing the way, slower in a
        // turn, none for a wide turn (made on the spot); slowing down toward the goal so the
        // glide after the last push ends near it, and none inside the radius; and never more
        // than a short stride a frame, so a slow frame cannot carry the body past a corner.
        float facing = MathF.Abs(Mathf.DeltaAngle(_look.InFlight.X, yawErr));
        float walk = WalkSpeed();
        float pace = facing < 30f ? walk : facing < 70f ? walk * 0.35f : 0f;
        pace = dist <= within ? 0f : MathF.Min(pace, ArrivalRate * dist);
        if (dt > 0f) pace = MathF.Min(pace, MaxStride / dt);
        float forward = Speed() < pace ? 1f : 0f;
        // Level the view while walking so the forward push is along the floor.
        Steer(input, yawErr, -Pitch(view.forward), forward, dt);
        return false;
    }

    void Plan(Vector3 from, Vector3 goal)
    {
        _corner = 0;
        _cornerCount = 0;
        if (!NavMesh.SamplePosition(from, out var a, 2.5f, -1)) return;
        var target = NavMesh.SamplePosition(goal, out var b, 4f, -1) ? b.position : goal;
        if (!NavMesh.CalculatePath(a.position, target, -1, _path)) return;
        _cornerCount = _path.GetCornersNonAlloc(_corners);
        if (_cornerCount > 1) _corner = 1;
    }

    void Steer(InputState input, float yawErr, float pitchErr, float forward, float dt)
    {
        var (yawRate, pitchRate) = LookRates();
        var look = _look.Stick(yawErr, pitchErr, dt, yawRate, pitchRate, DesktopSettings.Current.InvertY);
        input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        input.SetGamepadAxis(GamepadAxis.LeftY, LookSteer.ForwardStick(forward));
        input.SetGamepadAxis(GamepadAxis.RightX, look.X);
        input.SetGamepadAxis(GamepadAxis.RightY, look.Y);
    }

    // Degrees a second that a fully deflected right stick turns the view (yaw, pitch), as the
    // player's input binding reckons them.
    (float Yaw, float Pitch) LookRates()
    {
        Bind();
        return _binding != null ? _binding.GamepadTurnRates() : (180f, 120f);
    }

    void Bind()
    {
        var player = Player?.gameObject;
        if (ReferenceEquals(player, _ratesOf)) return;
        _ratesOf = player;
        _binding = player?.GetComponent<MyScript>();
        _controller = player?.GetComponent<RigidbodyFirstPersonController>();
    }

    bool Settled() => Speed() < 0.3f;

    // The player's speed along the floor (metres a second).
    float Speed()
    {
        var body = Player?.GetComponent<Rigidbody>();
        return body == null || body.IsSleeping() ? 0f : Flat(body.Velocity).Length();
    }

    // Degrees above the horizon.
    static float Pitch(Vector3 forward) => MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Mathf.Rad2Deg;

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Signed degrees to turn right (positive) so that forward faces along d, on the floor plane.
    static float YawError(Vector3 forward, Vector3 d)
    {
        float now = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        float want = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        return Mathf.DeltaAngle(now, want);
    }
}
