/*
 * Answers how the machine reaches a network from a cached value, so that a caller asking every
 * frame seldom waits. Current reads the cache; with nothing stored yet it refreshes on the calling
 * thread, and once the value is old it queues the probe itself on the thread pool and returns the
 * old value meanwhile. Refresh stores the result of the injected reader or of ReadMachine, which
 * gathers the interfaces and leaves the decision to Classify. The cached value, its check time and
 * the refreshing flag are shared between threads, so they are accessed only through Volatile and
 * Interlocked.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Rodovia.Platform.Device;

/// <summary>What the probe needs to know of one network interface.</summary>
internal readonly record struct InterfaceView(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);

/// <summary>
/// The machine's network reachability: any interface other than loopback that is up and has an address.
/// Components ask every frame, so the answer is cached and refreshed at most once a second on the thread pool;
/// only the very first question waits for the machine.
/// </summary>
internal sealed class NetworkProbe : IThreadPoolWorkItem
{
    private const long RefreshMs = 1000;

    private readonly Func<NetworkReachability> _read;
    private readonly Func<long> _nowMs;
    /// <summary>
    /// Holds a NetworkReachability as an int; -1 means nothing has been read yet, which no enum
    /// member uses.
    /// </summary>
    private int _value = -1;
    private long _checkedAt;
    /// <summary>
    /// 1 while a background refresh is queued or running, else 0.
    /// </summary>
    private int _refreshing;

    public NetworkProbe(Func<NetworkReachability>? read = null, Func<long>? nowMs = null)
    {
        _read = read ?? ReadMachine;
        _nowMs = nowMs ?? (static () => Environment.TickCount64);
    }

    public NetworkReachability Current
    {
        get
        {
            int v = Volatile.Read(ref _value);
            if (v < 0) return Refresh();
            // The exchange lets one caller win, so a single refresh is queued however many callers
            // find the value old. Checked at 5000, a call at 5999 only reads the cache, and one at
            // 6000 queues a refresh.
            if (_nowMs() - Volatile.Read(ref _checkedAt) >= RefreshMs && Interlocked.CompareExchange(ref _refreshing, 1, 0) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return (NetworkReachability)v;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        // The flag is cleared even if the read throws; left at 1, it would block later refreshes
        // and freeze the answer.
        try { Refresh(); }
        finally { Volatile.Write(ref _refreshing, 0); }
    }

    private NetworkReachability Refresh()
    {
        NetworkReachability r;
        try { r = _read(); }
        catch (NetworkInformationException) { r = NetworkReachability.NotReachable; }
        // The time is written before the value: a reader that sees the first value must also see
        // its check time, not the initial 0.
        Volatile.Write(ref _checkedAt, _nowMs());
        Volatile.Write(ref _value, (int)r);
        return r;
    }

    private static NetworkReachability ReadMachine()
    {
        var nics = NetworkInterface.GetAllNetworkInterfaces();
        var views = new List<InterfaceView>(nics.Length);
        foreach (var n in nics)
        {
            var addresses = new List<IPAddress>();
            foreach (var a in n.GetIPProperties().UnicastAddresses) addresses.Add(a.Address);
            views.Add(new InterfaceView(n.NetworkInterfaceType, n.OperationalStatus, addresses));
        }
        return Classify(views);
    }

    /// <summary>A local network wins over carrier data; link-local addresses alone reach nothing.</summary>
    public static NetworkReachability Classify(IEnumerable<InterfaceView> interfaces)
    {
        bool carrier = false;
        foreach (var n in interfaces)
        {
            // An adapter that is up but has only a 169.254 address is skipped here, so it does not
            // hide a working carrier link.
            if (n.Type == NetworkInterfaceType.Loopback || n.Status != OperationalStatus.Up || !HasUsableAddress(n.Addresses)) continue;
            if (n.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp) carrier = true;
            else return NetworkReachability.ViaLocalNetwork;
        }
        return carrier ? NetworkReachability.ViaCarrierData : NetworkReachability.NotReachable;
    }

    private static bool HasUsableAddress(IReadOnlyList<IPAddress> addresses)
    {
        for (int i = 0; i < addresses.Count; i++)
        {
            var a = addresses[i];
            if (IPAddress.IsLoopback(a)) continue;
            if (a.AddressFamily == AddressFamily.InterNetworkV6 && a.IsIPv6LinkLocal) continue;
            if (a.AddressFamily == AddressFamily.InterNetwork && IsIPv4LinkLocal(a)) continue;
            return true;
        }
        return false;
    }

    private static bool IsIPv4LinkLocal(IPAddress a)
    {
        // Four bytes fit because the caller has already checked that the address is IPv4.
        Span<byte> b = stackalloc byte[4];
        return a.TryWriteBytes(b, out _) && b[0] == 169 && b[1] == 254;
    }
}
