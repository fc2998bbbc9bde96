using Ludo.Engine.Animation;

namespace ZorvikUiFramework;

/// <summary>Plays the current skin's vector animation on the node's animation player, from sequence <see cref="animationKey"/>.</summary>
public sealed class UIFlashAnimation : UIFramework
{
    public UIFlashStyle? style;

    /// <summary>The player; the node's own when not set.</summary>
    public Animator? clip;

    public string animationKey = "";
    public bool jumpToEndFrameOnDisable;
    public bool resetToStartOnEnable;

    // The clip is set up on the first frame, when the player beside it exists.
    protected override void OnCreated()
    {
    }

    protected override void Start() => ApplyStyle();

    protected override void ApplyStyle()
    {
        clip ??= Node.GetComponent<Animator>();
        if (clip is null || style?.currentStyle?.clip is not { } flash) return;
        foreach (var sequence in flash.SequencesFor(clip.Node)) clip.AddState(sequence);
        if (HasSequence()) clip.Play(animationKey);
    }

    protected override void OnEnable()
    {
        if (resetToStartOnEnable && HasSequence()) clip!.Play(animationKey, 0f);
    }

    protected override void OnDisable()
    {
        if (!jumpToEndFrameOnDisable || !HasSequence()) return;
        clip!.Play(animationKey, 1f);
        clip.Stop();
    }

    private bool HasSequence() => clip is not null && clip.States.ContainsKey(animationKey);
}
