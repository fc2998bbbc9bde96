using Zorvik;

namespace ZorvikUiFramework;

/// <summary>
/// One pending user data write. It is sent at once; a failed attempt is sent again while the device is reachable,
/// at most 6 attempts in all. Success clears <see cref="key"/> and <see cref="value"/>.
/// </summary>
public sealed class UpdateUserData
{
    private readonly Func<UpdateUserData, Task<bool>> _send;
    private readonly Func<bool> _reachable;

    /// <param name="send">Sends one attempt; true when the backend accepted it.</param>
    /// <param name="reachable">Whether the device can reach the network now.</param>
    internal UpdateUserData(string key, string value, bool isPrivate, Func<UpdateUserData, Task<bool>> send, Func<bool> reachable)
    {
        this.key = key;
        this.value = value;
        this.isPrivate = isPrivate;
        _send = send;
        _reachable = reachable;
    }

    public int updateUserDataRetryCount { get; private set; } = 5;

    public string? key { get; private set; }

    public string? value { get; private set; }

    public bool isPrivate { get; }

    /// <summary>Sends until accepted, unreachable, or out of attempts; completes with whether the write landed.</summary>
    internal async Task<bool> SendAsync()
    {
        while (true)
        {
            if (await _send(this))
            {
                key = null;
                value = null;
                return true;
            }
            if (!_reachable())
                return false;
            updateUserDataRetryCount--;
            if (updateUserDataRetryCount < 0)
                return false;
        }
    }
}
