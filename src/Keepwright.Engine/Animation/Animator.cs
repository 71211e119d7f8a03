using System.Numerics;
using System.Text;
using Keepwright.Engine.Rendering;

namespace Keepwright.Engine.Animation;

/// <summary>
/// Named states played by name or by hash. Each state is a code-made <see cref="AnimatorClip"/> applied
/// over the pose the object had when the animator first played. A disabled animator neither advances
/// nor writes.
/// </summary>
public sealed class Animator : AnimatedComponent
{
    private readonly Dictionary<int, (string Name, AnimatorClip Clip)> _states = new();
    private AnimatorClip? _clip;
    private bool _hasRest;
    private Vector3 _restPosition;
    private Vector3 _restScale;
    private float _restRotation;
    private float _restAlpha = 1f;
    private IHasAlpha? _alpha;

    public string? CurrentState { get; private set; }
    public int CurrentStateHash { get; private set; }
    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; private set; }
    /// <summary>True while a state runs (a looped one until another plays; a once one until its end).</summary>
    public bool IsPlaying { get; private set; }
    public float Speed { get; set; } = 1f;

    /// <summary>A stable hash of the UTF-8 name (32-bit FNV-1a), the same on every run.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261u;
        Span<byte> buffer = name.Length <= 128 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(name.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(name.Length)];
        int n = Encoding.UTF8.GetBytes(name, buffer);
        for (int i = 0; i < n; i++)
        {
            h ^= buffer[i];
            h *= 16777619u;
        }
        return unchecked((int)h);
    }

    public Animator AddState(string name, AnimatorClip clip)
    {
        _states[StringToHash(name)] = (name, clip);
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(StringToHash(name));
    public bool HasState(int hash) => _states.ContainsKey(hash);

    public void Play(string name) => Play(StringToHash(name), name);
    public void Play(int hash) => Play(hash, null);

    /// <summary>Restarts the state from its start; an unknown one is warned about once and plays nothing.</summary>
    private void Play(int hash, string? name)
    {
        if (!_states.TryGetValue(hash, out var state))
        {
            EngineAnimation.WarnOnce($"Animator on '{SceneObject?.Name}' has no state '{name ?? hash.ToString()}'");
            return;
        }
        if (!_hasRest) CaptureRest();
        CurrentState = state.Name;
        CurrentStateHash = hash;
        _clip = state.Clip;
        StateTime = 0f;
        IsPlaying = true;
        if (IsActiveAndEnabled) Apply();
    }

    /// <summary>Stops where it stands.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Puts the object back to its rest pose and stops.</summary>
    public void ResetPose()
    {
        IsPlaying = false;
        if (!_hasRest) return;
        Transform.LocalPosition = _restPosition;
        Transform.LocalScale = _restScale;
        Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = _restRotation };
        if (_alpha != null) _alpha.Alpha = _restAlpha;
    }

    private void CaptureRest()
    {
        _hasRest = true;
        _restPosition = Transform.LocalPosition;
        _restScale = Transform.LocalScale;
        _restRotation = Transform.LocalEulerAngles.Z;
        _alpha = SceneObject.GetComponent<IHasAlpha>();
        _restAlpha = _alpha?.Alpha ?? 1f;
    }

    protected internal override void Advance(float deltaTime)
    {
        if (!IsPlaying || _clip == null) return;
        StateTime += deltaTime * Speed;
        if (StateTime >= _clip.Length)
        {
            if (_clip.Loop && _clip.Length > 0f) StateTime %= _clip.Length;
            else
            {
                StateTime = _clip.Length;
                IsPlaying = false;
            }
        }
        Apply();
    }

    private void Apply()
    {
        var clip = _clip!;
        float t = clip.Length > 0f ? StateTime / clip.Length : 1f;
        if (clip.Scale != null) Transform.LocalScale = _restScale * clip.Scale.Evaluate(t);
        if (clip.OffsetX != null || clip.OffsetY != null)
            Transform.LocalPosition = _restPosition + new Vector3(clip.OffsetX?.Evaluate(t) ?? 0f, clip.OffsetY?.Evaluate(t) ?? 0f, 0f);
        if (clip.Rotation != null)
            Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = _restRotation + clip.Rotation.Evaluate(t) };
        if (clip.Alpha != null && _alpha != null) _alpha.Alpha = _restAlpha * clip.Alpha.Evaluate(t);
    }
}
