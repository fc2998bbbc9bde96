using Ludo.Engine.Nodes;

namespace Ludo.Engine.Animation;

/// <summary>
/// Plays one of its named states at a time. A state that does not loop stops on its last frame and raises
/// <see cref="StateEnded"/>; looping states run until another state is played or <see cref="Stop"/> is called.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private float _time;

    public IReadOnlyDictionary<string, AnimationClip> States => _states;

    public AnimationClip? CurrentState { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Speed multiplier (1 = normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on real time, unaffected by the game's time scale.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Time into the current state, in seconds.</summary>
    public float Time => _time;

    /// <summary>Progress through the current state, 0..1 (the fraction of the current loop when looping).</summary>
    public float NormalizedTime => CurrentState is { Length: > 0 } s ? (s.Loop ? _time % s.Length : Math.Min(_time, s.Length)) / s.Length : 1f;

    /// <summary>Raised with the state's name when a state that does not loop reaches its end.</summary>
    public event Action<string>? StateEnded;

    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    /// <summary>Starts the named state from its beginning (from <paramref name="normalizedTime"/> if given).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Core.EngineLog.Warning($"Animator on '{Node.Name}' has no state '{state}'.");
            return;
        }
        CurrentState = clip;
        _time = Math.Clamp(normalizedTime, 0f, 1f) * clip.Length;
        IsPlaying = true;
        clip.Sample(_time);
        if (clip.Length <= 0) End(clip);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Shows the current state at <paramref name="normalizedTime"/> (0..1) without starting or stopping it.</summary>
    public void Seek(float normalizedTime)
    {
        if (CurrentState is not { } clip) return;
        _time = Math.Clamp(float.IsNaN(normalizedTime) ? 0f : normalizedTime, 0f, 1f) * clip.Length;
        clip.Sample(_time);
    }

    /// <summary>Shows the first frame of the current state.</summary>
    public void JumpToStart() => Seek(0f);

    /// <summary>Shows the last frame of the current state.</summary>
    public void JumpToEnd() => Seek(1f);

    protected internal override void Update()
    {
        if (!IsPlaying || CurrentState is not { } clip) return;
        _time += (UnscaledTime ? Context.Time.UnscaledDeltaTime : Context.Time.DeltaTime) * Speed;
        if (clip.Loop)
        {
            clip.Sample(clip.Length > 0 ? _time % clip.Length : 0);
            return;
        }
        if (_time < clip.Length)
        {
            clip.Sample(_time);
            return;
        }
        clip.Sample(clip.Length);
        End(clip);
    }

    private void End(AnimationClip clip)
    {
        _time = clip.Length;
        IsPlaying = false;
        StateEnded?.Invoke(clip.Name);
    }
}
