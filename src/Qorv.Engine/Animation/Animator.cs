using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Animation;

/// <summary>
/// The state-machine animator of sprite units: named states playing clips of the
/// <see cref="RigRenderer"/>'s rig, float, bool and trigger parameters, transitions on conditions or
/// at an exit time, a speed, and clip events that call handlers bound by name
/// (<see cref="BindEvent"/>). Parameters are addressed by name or by <see cref="StringToHash"/>.
/// Transitions are checked before and after each step, so a trigger set this frame shows this frame.
/// A step reads only the animator itself in the common case: the state playing keeps its clip, speeds, events and
/// the transitions that can leave it in fields; a state's transitions on parameters alone are looked at again only
/// after a parameter was written or a state entered; and the pose is worked out when the renderer reads it.
/// </summary>
public sealed class Animator : Component
{
    private enum ParamKind { Float, Bool, Trigger }

    private sealed class State
    {
        public string Name = "";
        public int Hash;
        public AnimationClip? Clip;
        public bool Loop;
        public float Speed = 1f;
        public int SpeedParameter = -1;
        /// <summary>The transitions that can leave this state, in the set-up's order.</summary>
        public Transition[] Exits = Array.Empty<Transition>();
        /// <summary>Some exit waits for an exit time, so the state's time can set it off.</summary>
        public bool TimedExit;
    }

    private readonly struct Condition(int parameter, int mode, float threshold)
    {
        public readonly int Parameter = parameter;
        /// <summary>0 if, 1 if not, 2 greater, 3 less.</summary>
        public readonly int Mode = mode;
        public readonly float Threshold = threshold;
    }

    private sealed class Transition
    {
        public int From = -1;
        public int To;
        public float ExitTime = -1f;
        public Condition[] Conditions = Array.Empty<Condition>();
    }

    private RigRenderer? _renderer;
    private State[] _states = Array.Empty<State>();
    private Transition[] _transitions = Array.Empty<Transition>();
    private ParamKind[] _kinds = Array.Empty<ParamKind>();
    private float[] _values = Array.Empty<float>();
    private float[] _defaults = Array.Empty<float>();
    private readonly Dictionary<int, int> _paramByHash = new();
    private readonly Dictionary<int, int> _stateByHash = new();
    private readonly Dictionary<string, Action?> _handlers = new(StringComparer.Ordinal);
    private int _current = -1;
    private float _time;
    // The state playing, unpacked so a step touches nothing else when its clip has no events.
    private AnimationClip? _clip;
    private float _duration;
    private bool _loop;
    private float _stateSpeed = 1f;
    private int _speedParameter = -1;
    // The speed parameter's value and whether the clip has events, kept beside the fields a step reads: the
    // parameters' and events' arrays are objects of their own, and a step would wait for each.
    private float _speedValue = 1f;
    private bool _hasEvents;
    private AnimationEvent[] _events = Array.Empty<AnimationEvent>();
    private Transition[] _exits = Array.Empty<Transition>();
    private bool _timedExit;
    // A parameter was written or a state entered since the transitions last found nothing.
    private bool _unsettled;
    /// <summary>The renderer holds this animator as the one whose pose it has to catch up with.</summary>
    internal bool poseOwed;

    public float speed { get; set; } = 1f;
    public bool useUnscaledTime { get; set; }
    public AnimatorControllerData? controller { get; private set; }

    public RigRenderer? rigRenderer => _renderer ??= gameObject.GetComponent<RigRenderer>();

    public string currentStateName => _current >= 0 ? _states[_current].Name : "";
    /// <summary>Time in the current state as a share of its clip (1 at its first end; grows on when looping).</summary>
    public float normalizedTime => _current >= 0 && _duration > 0f ? _time / _duration : 1f;

    /// <summary>Stable id of a parameter or state name (32-bit FNV-1a), for callers that keep ids in statics.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h ^= ch;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>Takes a set-up: its states play clips of the renderer's rig; starts in the first state.</summary>
    public void SetController(AnimatorControllerData data)
    {
        controller = data ?? throw new ArgumentNullException(nameof(data));
        var rig = rigRenderer?.rig;
        _paramByHash.Clear();
        _stateByHash.Clear();
        _kinds = new ParamKind[data.Parameters.Count];
        _values = new float[data.Parameters.Count];
        _defaults = new float[data.Parameters.Count];
        for (var i = 0; i < data.Parameters.Count; i++)
        {
            var p = data.Parameters[i];
            _kinds[i] = p.Type switch
            {
                "float" => ParamKind.Float,
                "bool" => ParamKind.Bool,
                "trigger" => ParamKind.Trigger,
                _ => throw new InvalidDataException($"animator '{data.Name}': parameter '{p.Name}' has unknown type '{p.Type}'"),
            };
            _defaults[i] = p.Default;
            _paramByHash[StringToHash(p.Name)] = i;
        }
        _states = new State[data.States.Count];
        for (var i = 0; i < data.States.Count; i++)
        {
            var s = data.States[i];
            _states[i] = new State
            {
                Name = s.Name,
                Hash = StringToHash(s.Name),
                Clip = rig?.FindClip(s.Clip),
                Loop = s.Loop,
                Speed = s.Speed,
                SpeedParameter = s.SpeedParameter is { Length: > 0 } sp ? ParamIndex(StringToHash(sp)) : -1,
            };
            _stateByHash[_states[i].Hash] = i;
        }
        _transitions = data.Transitions.Select(t => new Transition
        {
            From = t.From == "any" ? -1 : StateIndex(t.From, data.Name),
            To = StateIndex(t.To, data.Name),
            ExitTime = t.ExitTime ?? -1f,
            Conditions = t.Conditions.Select(c => new Condition(
                ParamIndex(StringToHash(c.Parameter)) is var pi and >= 0 ? pi : throw new InvalidDataException($"animator '{data.Name}': no parameter '{c.Parameter}'"),
                c.Mode switch { "if" => 0, "ifNot" => 1, "greater" => 2, "less" => 3, _ => throw new InvalidDataException($"animator '{data.Name}': unknown condition '{c.Mode}'") },
                c.Threshold)).ToArray(),
        }).ToArray();
        for (var s = 0; s < _states.Length; s++)
        {
            // What the check would skip from this state: another state's transitions, and an any-state one into it.
            var exits = _transitions.Where(t => t.From == s || (t.From < 0 && t.To != s)).ToArray();
            _states[s].Exits = exits;
            _states[s].TimedExit = exits.Any(t => t.ExitTime >= 0f);
        }
        Rebind();
    }

    /// <summary>Back to the default state at its start with every parameter at its default.</summary>
    public void Rebind()
    {
        _defaults.CopyTo(_values, 0);
        Enter(_states.Length > 0 ? 0 : -1);
    }

    /// <summary>Plays a state from its start; an unknown name changes nothing and gives false.</summary>
    public bool Play(string stateName) => Play(StringToHash(stateName));

    public bool Play(int stateHash)
    {
        if (!_stateByHash.TryGetValue(stateHash, out var s)) return false;
        Enter(s);
        return true;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value)
    {
        if (ParamIndex(id) is not (var i and >= 0)) return;
        _values[i] = value;
        if (i == _speedParameter) _speedValue = value;
        _unsettled = true;
    }
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => ParamIndex(id) is var i and >= 0 ? _values[i] : 0f;
    public void SetBool(string name, bool value) => SetFloat(StringToHash(name), value ? 1f : 0f);
    public bool GetBool(string name) => GetFloat(name) != 0f;
    public void SetTrigger(string name) => SetFloat(StringToHash(name), 1f);
    public void ResetTrigger(string name) => SetFloat(StringToHash(name), 0f);

    /// <summary>Calls <paramref name="handler"/> whenever a clip of this animator reaches an event of that name.</summary>
    public void BindEvent(string eventName, Action handler)
    {
        _handlers.TryGetValue(eventName, out var existing);
        _handlers[eventName] = existing + handler;
    }

    public void UnbindEvent(string eventName, Action handler)
    {
        if (_handlers.TryGetValue(eventName, out var existing)) _handlers[eventName] = existing - handler;
    }

    /// <summary>Moves the state machine on by an explicit time (before the speeds) and poses the rig.</summary>
    public void Step(float delta)
    {
        if (_current < 0) return;
        CheckTransitions();
        var rate = speed * _stateSpeed * _speedValue;
        var dt = MathF.Max(0f, delta * rate);
        var entered = _current;
        if (_clip is not null && dt > 0f) Advance(dt);
        if (_current == entered) CheckTransitions();
        Pose();
    }

    protected override void Update() => Step(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    private void Advance(float dt)
    {
        var d = _duration;
        var from = _time;
        var to = from + dt;
        var entered = _current;
        _time = to;
        // Without events the passes below only fire nothing.
        if (d <= 0f || !_hasEvents) return;
        if (!_loop)
        {
            if (from < d) Fire(from, MathF.Min(to, d), to >= d, entered);
            return;
        }
        var cycleStart = MathF.Floor(from / d) * d;
        for (var pass = 0; pass < 64 && _current == entered; pass++)
        {
            var b = MathF.Min(to - cycleStart, d);
            Fire(from - cycleStart, b, b >= d, entered);
            if (to - cycleStart < d) return;
            cycleStart += d;
            from = cycleStart;
        }
    }

    private void Fire(float a, float b, bool includeEnd, int entered)
    {
        var events = _events;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.Time < a) continue;
            if (e.Time > b || (e.Time == b && !includeEnd)) break;
            if (_handlers.TryGetValue(e.Name, out var h)) h?.Invoke();
            // A handler that played another state ends this clip's events.
            if (_current != entered) return;
        }
    }

    private void CheckTransitions()
    {
        // Conditions on parameters alone hold now as they did at the last look unless a parameter or the state changed
        // (asked first: the exits' array is an object of its own).
        if (!_timedExit && !_unsettled) return;
        var exits = _exits;
        if (exits.Length == 0) return;
        _unsettled = false;
        for (var i = 0; i < exits.Length; i++)
        {
            var t = exits[i];
            if (t.ExitTime >= 0f && normalizedTime < t.ExitTime) continue;
            if (!Holds(t)) continue;
            foreach (var c in t.Conditions)
                if (_kinds[c.Parameter] == ParamKind.Trigger) _values[c.Parameter] = 0f;
            // Enter reads the speed parameter again.
            Enter(t.To);
            return;
        }
    }

    private bool Holds(Transition t)
    {
        foreach (var c in t.Conditions)
        {
            var v = _values[c.Parameter];
            var ok = c.Mode switch { 0 => v != 0f, 1 => v == 0f, 2 => v > c.Threshold, _ => v < c.Threshold };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(int state)
    {
        _current = state;
        _time = 0f;
        _unsettled = true;
        var s = state >= 0 ? _states[state] : null;
        _clip = s?.Clip;
        _duration = _clip?.Duration ?? 0f;
        _loop = s?.Loop ?? false;
        _stateSpeed = s?.Speed ?? 1f;
        _speedParameter = s?.SpeedParameter ?? -1;
        _speedValue = _speedParameter >= 0 ? _values[_speedParameter] : 1f;
        _events = _clip?.EventArray ?? Array.Empty<AnimationEvent>();
        _hasEvents = _events.Length > 0;
        _exits = s?.Exits ?? Array.Empty<Transition>();
        _timedExit = s?.TimedExit ?? false;
        Pose();
    }

    // The pose follows the state and its time alone, so it is worked out when the renderer reads it.
    private void Pose()
    {
        if (!poseOwed) rigRenderer?.OwePose(this);
    }

    /// <summary>Writes the pose of the state and time as they are now.</summary>
    internal void PoseInto(Rig rig, Span<PartPose> pose)
    {
        poseOwed = false;
        rig.ResetPose(pose);
        if (_current < 0 || _clip is not { } clip) return;
        var d = _duration;
        var t = d <= 0f ? 0f : _loop ? _time % d : MathF.Min(_time, d);
        clip.Apply(t, pose);
    }

    private int ParamIndex(int hash) => _paramByHash.TryGetValue(hash, out var i) ? i : -1;

    private int StateIndex(string name, string controllerName) =>
        _stateByHash.TryGetValue(StringToHash(name), out var i) ? i
            : throw new InvalidDataException($"animator '{controllerName}': no state '{name}'");
}
