// The animator's parameters: looked up by name without allocating; a name the controller
// does not have is warned about once and ignored.
namespace Compline.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Maps a name to its slot in the three parallel arrays below, which InitParameters rebuilds
    /// together.
    /// </summary>
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    AnimatorControllerParameterType[] _paramType = Array.Empty<AnimatorControllerParameterType>();
    /// <summary>
    /// Every type is stored as a float: a bool or trigger is 0 or 1 and reads as set above 0.5, and
    /// whole numbers are exact up to 16,777,216.
    /// </summary>
    float[] _paramValue = Array.Empty<float>();
    float[] _dampVelocity = Array.Empty<float>();

    /// <summary>
    /// EnsureInit passes keep when one controller replaces another, so values carry over by name.
    /// Rebind and OnDisable lead here with null, which leaves the defaults, with triggers at 0.
    /// </summary>
    void InitParameters(AnimatorController ctrl, Dictionary<string, float>? keep)
    {
        _paramIndex.Clear();
        int n = ctrl.parameters.Count;
        _paramType = new AnimatorControllerParameterType[n];
        _paramValue = new float[n];
        _dampVelocity = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = ctrl.parameters[i];
            _paramIndex[p.name] = i;
            _paramType[i] = p.type;
            _paramValue[i] = p.type switch
            {
                AnimatorControllerParameterType.Float => p.defaultFloat,
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1 : 0,
                _ => 0,
            };
            if (keep is not null && keep.TryGetValue(p.name, out var v)) _paramValue[i] = v;
        }
    }

    Dictionary<string, float> SaveParameters()
    {
        var d = new Dictionary<string, float>();
        foreach (var (name, i) in _paramIndex) d[name] = _paramValue[i];
        return d;
    }

    /// <summary>
    /// Ready binds the controller on first use, so parameters can be set before the first Evaluate.
    /// On -1 the setters write nothing and the getters return false or 0.
    /// </summary>
    int Param(string name)
    {
        if (!Ready()) return -1;
        if (_paramIndex.TryGetValue(name, out int i)) return i;
        WarnOnce($"parameter '{name}' does not exist");
        return -1;
    }

    public bool HasParameter(string name) => EnsureInit() && _paramIndex.ContainsKey(name);

    public AnimatorControllerParameter[] parameters => runtimeAnimatorController?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();

    public int parameterCount => runtimeAnimatorController?.parameters.Count ?? 0;

    public void SetBool(string name, bool value) { int i = Param(name); if (i >= 0) _paramValue[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Param(name); return i >= 0 && _paramValue[i] > 0.5f; }

    /// <summary>
    /// The value holds across frames, so a transition that only becomes possible later can still
    /// use the trigger.
    /// </summary>
    public void SetTrigger(string name) { int i = Param(name); if (i >= 0) _paramValue[i] = 1; }
    public void ResetTrigger(string name) { int i = Param(name); if (i >= 0) _paramValue[i] = 0; }

    public void SetInteger(string name, int value) { int i = Param(name); if (i >= 0) _paramValue[i] = value; }
    public int GetInteger(string name) { int i = Param(name); return i >= 0 ? (int)MathF.Round(_paramValue[i]) : 0; }

    public void SetFloat(string name, float value)
    {
        int i = Param(name);
        if (i < 0) return;
        // Rounding sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. Zeroing
        // the velocity below makes a later damped call start from rest.
        _paramValue[i] = _paramType[i] == AnimatorControllerParameterType.Int ? MathF.Round(value) : value;
        _dampVelocity[i] = 0;
    }

    /// <summary>Moves the parameter toward <paramref name="value"/>, smoothed over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name);
        if (i < 0) return;
        if (dampTime <= 0f || deltaTime <= 0f) { _paramValue[i] = value; _dampVelocity[i] = 0; return; }
        // The velocity is carried from call to call in the parameter's own slot, so the smoothing
        // depends on repeated calls, usually one a frame.
        _paramValue[i] = Mathf.SmoothDamp(_paramValue[i], value, ref _dampVelocity[i], dampTime, deltaTime);
    }

    public float GetFloat(string name) { int i = Param(name); return i >= 0 ? _paramValue[i] : 0f; }

    /// <summary>
    /// Evaluation reads through this rather than GetFloat: a missing name gives 0 without a
    /// warning, and the binding is not checked again.
    /// </summary>
    float ParamValue(string name) => _paramIndex.TryGetValue(name, out int i) ? _paramValue[i] : 0f;

    bool ConditionHolds(AnimatorCondition c)
    {
        // An unknown parameter fails in every mode, IfNot and NotEqual included, so the transition
        // is not taken.
        if (!_paramIndex.TryGetValue(c.parameter, out int i)) return false;
        float v = _paramValue[i];
        return c.mode switch
        {
            AnimatorConditionMode.If => v > 0.5f,
            AnimatorConditionMode.IfNot => v <= 0.5f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => _paramType[i] == AnimatorControllerParameterType.Int ? MathF.Round(v) == MathF.Round(c.threshold) : v == c.threshold,
            AnimatorConditionMode.NotEqual => _paramType[i] == AnimatorControllerParameterType.Int ? MathF.Round(v) != MathF.Round(c.threshold) : v != c.threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Called once a transition is taken, and clears only the triggers it tests. Layers are
    /// evaluated in order and share the parameters, so a trigger used by layer 0 is already 0 when
    /// layer 1 is checked.
    /// </summary>
    void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
            if (_paramIndex.TryGetValue(c.parameter, out int i) && _paramType[i] == AnimatorControllerParameterType.Trigger) _paramValue[i] = 0;
    }
}
