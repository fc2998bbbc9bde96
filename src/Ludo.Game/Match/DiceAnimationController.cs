using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

/// <summary>
/// The die on a seat's panel. Rolling plays the "diceanim" animation for <see cref="ROLL_TIME"/> seconds, then reports
/// to the match controller. State is exposed for the renderer: <see cref="IsRolling"/>, <see cref="Face"/>, <see cref="Tint"/>.
/// </summary>
public sealed class DiceAnimationController : Node
{
    /// <summary>Length of the rolling animation: the pause between a roll and its decision.</summary>
    public const float ROLL_TIME = 0.6f;

    public const string ANIMATION_NAME = "diceanim";

    private readonly Action _completed;
    private Action<bool>? _onComplete;
    private bool _makeItUnplayable;
    private GameManager? _game;

    public DiceAnimationController() : base("Dice")
    {
        _completed = OnCompletedAnimation;
    }

    /// <summary>The last value animated on this die; 0 before the first.</summary>
    public int roll { get; private set; }

    /// <summary>The rolling animation is playing (the face image is hidden meanwhile).</summary>
    public bool IsRolling { get; private set; }

    /// <summary>The face 1..6 the die image shows; 0 before any face was set.</summary>
    public int Face { get; private set; }

    /// <summary>Whether the face image is shown.</summary>
    public bool FaceVisible { get; private set; } = true;

    /// <summary>White when the seat may roll, grey otherwise.</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>Raised whenever what the die shows changes.</summary>
    public event Action<DiceAnimationController>? Changed;

    internal void Attach(GameManager game) => _game = game;

    /// <summary>Starts the rolling animation for <paramref name="roll"/>; its end hands the roll to the match controller.</summary>
    public void SetProperties(int roll, bool makeItUnplayable, Action<bool>? onComplete)
    {
        SoundManager.instance?.PlayOneShot(AudioClips.Dice_Roll, 1);
        this.roll = roll;
        _makeItUnplayable = makeItUnplayable;
        _onComplete = onComplete;
        FaceVisible = false;
        IsRolling = true;
        Changed?.Invoke(this);
        Context.Timers.Schedule(this, ROLL_TIME, _completed);
    }

    /// <summary>Clears the stored callback and flag.</summary>
    public void ResetFlags()
    {
        _onComplete = null;
        _makeItUnplayable = false;
    }

    /// <summary>Called at the end of the rolling animation.</summary>
    public void OnCompletedAnimation()
    {
        if (!IsRolling) return;
        var game = _game ?? throw new InvalidOperationException("The die is not on a panel of a match.");
        game.OnDiceAnimationComplete(_makeItUnplayable, _onComplete);
    }

    /// <summary>Hides the rolling die.</summary>
    public void StopRolling()
    {
        if (!IsRolling) return;
        IsRolling = false;
        Changed?.Invoke(this);
    }

    /// <summary>Shows face <paramref name="face"/> (1..6) on the die image.</summary>
    public void ShowFace(int face)
    {
        Face = face;
        FaceVisible = true;
        Changed?.Invoke(this);
    }

    /// <summary>Sets the face image without changing whether it is shown.</summary>
    public void SetFace(int face)
    {
        Face = face;
        Changed?.Invoke(this);
    }

    public void SetTint(Color tint)
    {
        if (Tint == tint) return;
        Tint = tint;
        Changed?.Invoke(this);
    }
}
