using System.Net.NetworkInformation;

namespace Ludo.Engine.Platform;

public interface INetworkReachability
{
    /// <summary>Whether the device can reach the network now.</summary>
    bool IsReachable { get; }
}

public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}

/// <summary>Asks the operating system whether any network interface is up (the answer is cached for a second).</summary>
public sealed class OsNetworkReachability : INetworkReachability
{
    private long _checkedAt = long.MinValue;
    private bool _reachable;

    public bool IsReachable
    {
        get
        {
            var now = Environment.TickCount64;
            if (now - _checkedAt > 1000)
            {
                _reachable = NetworkInterface.GetIsNetworkAvailable();
                _checkedAt = now;
            }
            return _reachable;
        }
    }
}
