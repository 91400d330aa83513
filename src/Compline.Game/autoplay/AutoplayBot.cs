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
    double _stepStart, _stepTime;
    readonly NavMeshPath _path = new();
    readonly Vector3[] _corners = new Vector3[256];
    int _cornerCount, _corner;
    double _nextRepath, _lastProgressTime;
    float _bestDistance;
    int _clickStage;
    Vector2 _clickAt;
    bool _finished;

    /// <summary>Degrees of view error that the right stick corrects at full deflection.</summary>
    public float LookGain { get; set; } = 40f;

    /// <summary>The scene the bot plays in; it waits through any other.</summary>
    public string SceneName { get; init; } = GameManager.GamePlayScene;

    public bool Finished => _finished;
    public string? Failure { get; private set; }
    public int StepIndex => _step;

    public AutoplayBot(Walkthrough walk) => _walk = walk;

    /// <summary>The bot for the stored activity's walkthrough (content/walkthroughs/activityN.walk), or null when there is none.</summary>
    public static AutoplayBot? ForStoredActivity(string contentRoot)
    {
        int activity = PlayerPrefs.GetInt("Activity");
        var path = Path.Combine(contentRoot, "walkthroughs", $"activity{activity}.walk");
        if (!File.Exists(path)) { Log.Warning($"autoplay: no walkthrough for activity {activity} ({path})"); return null; }
        try { return new AutoplayBot(Walkthrough.Load(path)); }
        catch (FormatException e) { Log.Error($"autoplay: {e.Message}"); return null; }
    }

    public void Apply(Runtime rt)
    {
        var input = rt.Input;
        // Pad axes hold their last value: centre the sticks every frame, so a step that does not steer stands still.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        input.SetGamepadAxis(GamepadAxis.RightY, 0f);
        if (_clickStage > 0) { Click(input); return; }
        if (_finished) return;
        // Dialogs of the ad and consent services can come up at any time and take the pointer: answer them first, as a player would.
        foreach (var answer in DialogAnswers)
        {
            if (input.ElementLocator?.Invoke(answer) is { } at && rt.Scenes.ActiveScene.name == SceneName)
            {
                _clickAt = at;
                _clickStage = 1;
                Click(input);
                return;
            }
        }
        // The bot plays in the level scene only; it waits through the splash and menus.
        if (rt.Scenes.ActiveScene.name != SceneName) return;
        double now = rt.Clock.UnscaledTime;
        if (_step < 0) Next(now);
        if (_finished) return;
        var s = _walk.Steps[_step];
        _stepTime = rt.Clock.Time;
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
            case Walkthrough.Verb.Press:
            case Walkthrough.Verb.Dismiss:
                if (UISystem.FindActiveByName(s.Arg) is { } at)
                {
                    _clickAt = at;
                    _clickStage = 1;
                    Click(input);
                    Next(now);
                }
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
                if (Target(s.Arg) is { } goal) { if (Walk(input, goal, s.Number, now)) Next(now); }
                else if (elapsed > 10) Fail($"{s.Arg} is not in the scene to walk to");
                break;
        }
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
        Log.Info($"autoplay: {_walk.Source}:{s.Line}: {s.Verb} {s.Arg}");
    }

    void Fail(string why)
    {
        Failure = $"{_walk.Source}:{_walk.Steps[_step].Line}: {why}";
        Log.Error($"autoplay: {Failure}");
        _finished = true;
    }

    // A click holds the press for two frames and releases on the third, at the button's centre, as a script's click does.
    void Click(InputState input)
    {
        input.SetMousePosition(_clickAt);
        if (_clickStage < 3) { input.SetMouseButton(0, true); _clickStage++; }
        else { input.SetMouseButton(0, false); _clickStage = 0; }
    }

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
        float pitchNow = MathF.Asin(Math.Clamp(view.forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float pitchWant = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        float pitchErr = pitchWant - pitchNow;
        Steer(input, yawErr, pitchErr, 0f);
        return MathF.Abs(yawErr) < 3f && MathF.Abs(pitchErr) < 4f;
    }

    bool Walk(InputState input, Vector3 goal, float within, double now)
    {
        var player = Player;
        var view = View;
        if (player is null || view is null) return false;
        var p = player.position;
        float dist = Flat(goal - p).Length();
        if (dist <= within) { Steer(input, 0, 0, 0); return true; }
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
        // Level the view while walking so the forward push is along the floor.
        float pitchNow = MathF.Asin(Math.Clamp(view.forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float forward = MathF.Abs(yawErr) < 30f ? 1f : MathF.Abs(yawErr) < 70f ? 0.35f : 0f;
        // Slow down on the last metre so the stop lands inside the radius.
        if (dist < within + 0.8f) forward *= 0.5f;
        Steer(input, yawErr, -pitchNow * 0.5f, forward);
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

    void Steer(InputState input, float yawErr, float pitchErr, float forward)
    {
        input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        input.SetGamepadAxis(GamepadAxis.LeftY, -forward);
        input.SetGamepadAxis(GamepadAxis.RightX, PastDeadZone(yawErr / LookGain));
        input.SetGamepadAxis(GamepadAxis.RightY, PastDeadZone(-pitchErr / LookGain));
    }

    // Pads ignore small deflections; a correction starts just past that edge so fine aiming still turns.
    static float PastDeadZone(float v)
    {
        v = Math.Clamp(v, -1f, 1f);
        if (MathF.Abs(v) < 0.01f) return 0f;
        return MathF.Sign(v) * (DesktopInput.StickDeadZone + 0.01f + (1f - DesktopInput.StickDeadZone - 0.01f) * MathF.Abs(v));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Signed degrees to turn right (positive) so that forward faces along d, on the floor plane.
    static float YawError(Vector3 forward, Vector3 d)
    {
        float now = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        float want = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        return Mathf.DeltaAngle(now, want);
    }
}
