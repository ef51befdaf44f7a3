/*
 * Checks pings and the local-network test on the system probe and on a fake one. A ping is only a
 * pending request until its probe is pumped; after that it is done and holds a time, or -1 for any
 * failure. The tests therefore start the ping, pump, and only then read the time.
 */
using System.Net.NetworkInformation;
using Vantoro.Engine.Net;

namespace Vantoro.Tests.Net;

public class NetworkProbeTests
{
    /// <summary>
    /// A real ping may need more than one Pump before its answer is in, so this repeats the call
    /// through the shared helper.
    /// </summary>
    private static void PumpUntilDone(INetworkProbe probe, PingRequest ping) =>
        HttpWebClientTests.PumpUntil(probe.Pump, () => ping.IsDone, "ping never completed");

    /// <summary>
    /// One entry must be both Up and not loopback. Loopback up beside Ethernet down gives false,
    /// because neither entry meets both conditions, and Dormant does not count as up.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], bool> Interfaces => new()
    {
        { [], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up)], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Down)], false },
        { [(NetworkInterfaceType.Wireless80211, OperationalStatus.Dormant)], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], true },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], true },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void The_local_network_is_up_when_an_interface_other_than_loopback_is_up((NetworkInterfaceType, OperationalStatus)[] interfaces, bool up)
    {
        Assert.Equal(up, SystemNetworkProbe.HasLocalNetwork(interfaces));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("-c")]
    [InlineData("-f 127.0.0.1")]
    [InlineData("127.0.0.1; reboot")]
    [InlineData("$(id)")]
    public void An_address_that_is_not_a_host_fails_on_the_next_pump(string address)
    {
        var probe = new SystemNetworkProbe();
        var ping = probe.Ping(address, 1000);
        // Even an address refused outright stays pending here: the failure is delivered by Pump,
        // as an answer would be.
        Assert.False(ping.IsDone);
        probe.Pump();
        Assert.True(ping.IsDone);
        Assert.Equal(-1, ping.Time);
    }

    [Theory]
    [InlineData("127.0.0.1", 1000)]
    [InlineData("::1", 1000)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", -5)]
    public void Pinging_loopback_completes_through_pump_whatever_the_platform_allows(string address, int timeoutMs)
    {
        // Raw ICMP may be forbidden where the tests run: then the answer is -1, never an exception.
        var probe = new SystemNetworkProbe();
        var ping = probe.Ping(address, timeoutMs);
        PumpUntilDone(probe, ping);
        Assert.True(ping.Time >= -1);
        Assert.Equal(0, probe.WaitingForPump);
    }

    [Fact]
    public void The_fake_probe_answers_what_it_was_told_on_the_next_pump()
    {
        var probe = new FakeNetworkProbe();
        probe.Answer("8.8.8.8", 40);
        var known = probe.Ping("8.8.8.8", 1000);
        // The told answer of 40 is over this timeout of 20, so it becomes -1, while the same host
        // with 1000 gives 40.
        var tooSlow = probe.Ping("8.8.8.8", 20);
        var unknown = probe.Ping("1.1.1.1", 1000);
        Assert.False(known.IsDone);
        probe.Pump();
        Assert.Equal((true, 40), (known.IsDone, known.Time));
        Assert.Equal(-1, tooSlow.Time);
        Assert.Equal(-1, unknown.Time);

        probe.IsLocalNetworkUp = false;
        var offline = probe.Ping("8.8.8.8", 1000);
        probe.Pump();
        Assert.Equal(-1, offline.Time);
        // Failed requests are recorded too: three while online and one offline.
        Assert.Equal(4, probe.Pinged.Count);
    }
}
