using System.Net;
using System.Net.NetworkInformation;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Platform.Device;

public class ReachabilityTests
{
    private static InterfaceView Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToArray());

    private static readonly Dictionary<string, InterfaceView[]> Machines = new()
    {
        ["nothing"] = Array.Empty<InterfaceView>(),
        ["loopback only"] = new[] { Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1") },
        ["cable unplugged"] = new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.0.5") },
        ["up, no address"] = new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up) },
        ["up, link-local only"] = new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1", "169.254.3.4") },
        ["local network"] = new[] { Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1"), Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1", "192.168.0.5") },
        ["local network without internet"] = new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "10.0.0.2") },
        ["wifi, IPv6 only"] = new[] { Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "2001:db8::5") },
        ["carrier data"] = new[] { Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "10.1.2.3") },
        ["carrier data and wifi"] = new[] { Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "10.1.2.3"), Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "192.168.1.9") },
    };

    [Theory]
    [InlineData("nothing", NetworkReachability.NotReachable)]
    [InlineData("loopback only", NetworkReachability.NotReachable)]
    [InlineData("cable unplugged", NetworkReachability.NotReachable)]
    [InlineData("up, no address", NetworkReachability.NotReachable)]
    [InlineData("up, link-local only", NetworkReachability.NotReachable)]
    [InlineData("local network", NetworkReachability.ViaLocalNetwork)]
    [InlineData("local network without internet", NetworkReachability.ViaLocalNetwork)]
    [InlineData("wifi, IPv6 only", NetworkReachability.ViaLocalNetwork)]
    [InlineData("carrier data", NetworkReachability.ViaCarrierData)]
    [InlineData("carrier data and wifi", NetworkReachability.ViaLocalNetwork)]
    public void An_interface_other_than_loopback_that_is_up_with_an_address_counts(string machine, NetworkReachability expected)
    {
        Assert.Equal(expected, NetworkProbe.Classify(Machines[machine]));
    }

    [Fact]
    public void The_answer_is_cached_and_refreshed_in_the_background_at_most_once_a_second()
    {
        long now = 0;
        int reads = 0;
        var answer = NetworkReachability.ViaLocalNetwork;
        var probe = new NetworkProbe(() => { Interlocked.Increment(ref reads); return answer; }, () => Volatile.Read(ref now));
        var device = new DeviceServices(new Log(toStandardError: false), null, probe);

        for (int frame = 0; frame < 100; frame++) Assert.True(device.IsReachable);
        Assert.Equal(1, reads);

        // Flight mode: the next reads within the second still give the cached answer, then the refresh brings it.
        answer = NetworkReachability.NotReachable;
        Volatile.Write(ref now, 999);
        Assert.True(device.IsReachable);
        Volatile.Write(ref now, 1000);
        Assert.True(PreferenceFileTests.WaitFor(() => !device.IsReachable, TimeSpan.FromSeconds(5)));
        Assert.Equal(2, reads);
    }

    [Fact]
    public void The_override_wins_over_the_machine()
    {
        var device = new DeviceServices(new Log(toStandardError: false), null, new NetworkProbe(() => NetworkReachability.ViaLocalNetwork));
        device.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.False(device.IsReachable);
        device.ReachabilityOverride = null;
        Assert.Equal(NetworkReachability.ViaLocalNetwork, device.Reachability);
    }
}
