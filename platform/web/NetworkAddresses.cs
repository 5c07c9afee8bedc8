using System.Net;
using System.Net.Sockets;

namespace Rodovia.Platform.Web;

/// <summary>What an address a download would connect to is, for the rules on where a download may go.</summary>
public enum AddressKind
{
    /// <summary>On the internet.</summary>
    Public,

    /// <summary>This machine or the local network: loopback, private ranges, IPv6 link-local and unique-local.</summary>
    Local,

    /// <summary>Never connected to: the link-local range of IPv4 (where cloud metadata services answer), unspecified, broadcast, multicast.</summary>
    Refused,
}

/// <summary>Sorts IP addresses into <see cref="AddressKind"/>s, with IPv4 inside IPv6 forms read as the IPv4 address they carry.</summary>
public static class NetworkAddresses
{
    public static AddressKind Classify(IPAddress address)
    {
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            if (EmbeddedIPv4(address) is { } inner) return ClassifyV4(inner);
            if (address.Equals(IPAddress.IPv6Any) || address.IsIPv6Multicast) return AddressKind.Refused;
            if (address.Equals(IPAddress.IPv6Loopback) || address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || address.IsIPv6UniqueLocal) return AddressKind.Local;
            return AddressKind.Public;
        }
        return ClassifyV4(address);
    }

    private static AddressKind ClassifyV4(IPAddress address)
    {
        Span<byte> b = stackalloc byte[4];
        if (!address.TryWriteBytes(b, out int n) || n != 4) return AddressKind.Refused;
        if (b[0] == 169 && b[1] == 254) return AddressKind.Refused;
        if (b[0] == 0 || b[0] >= 224) return AddressKind.Refused; // "this network", multicast, reserved and broadcast
        if (b[0] == 127 || b[0] == 10 || (b[0] == 172 && (b[1] & 0xF0) == 16) || (b[0] == 192 && b[1] == 168)) return AddressKind.Local;
        if (b[0] == 100 && (b[1] & 0xC0) == 64) return AddressKind.Local; // shared address space behind a carrier's NAT
        return AddressKind.Public;
    }

    /// <summary>The IPv4 address an IPv6 one stands for: mapped (::ffff:a.b.c.d), compatible (::a.b.c.d), NAT64 (64:ff9b::a.b.c.d), 6to4 (2002:aabb:ccdd::).</summary>
    private static IPAddress? EmbeddedIPv4(IPAddress v6)
    {
        if (v6.IsIPv4MappedToIPv6) return v6.MapToIPv4();
        Span<byte> b = stackalloc byte[16];
        if (!v6.TryWriteBytes(b, out _)) return null;
        if (b[..12].IndexOfAnyExcept((byte)0) < 0 && (b[12] | b[13] | b[14]) != 0) return new IPAddress(b[12..]);
        if (b[0] == 0 && b[1] == 0x64 && b[2] == 0xff && b[3] == 0x9b && b[4..12].IndexOfAnyExcept((byte)0) < 0) return new IPAddress(b[12..]);
        if (b[0] == 0x20 && b[1] == 0x02) return new IPAddress(b[2..6]);
        return null;
    }
}
