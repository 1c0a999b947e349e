/*
 * Checks how RemoteHall redirects a client's settings, in memory, to a hall on another machine or
 * on other ports. A floor is an entry of settings, counted from 1, and reaches its port through
 * networkSettingIndex into NetworkPresets. The port tests therefore follow that index instead of
 * reading the presets directly. PointAt changes hosts and keeps ports, UseBackend replaces the
 * whole domain, and UseFloorPorts changes the ports of chosen floors.
 */
using Exhibition.Config;
using Exhibition.Launcher.Client;

namespace Exhibition.Launcher.Tests;

public sealed class RemoteHallTests
{
    [Theory]
    [InlineData("127.0.0.1:8080", "192.168.1.20", "192.168.1.20:8080")]
    [InlineData("expo.example.com", "192.168.1.20", "192.168.1.20")]
    [InlineData("localhost:", "expo.local", "expo.local")]
    [InlineData("", "expo.local", "expo.local")]
    public void The_host_of_a_domain_is_replaced_and_its_port_kept(string domain, string host, string expected) =>
        Assert.Equal(expected, RemoteHall.WithHost(domain, host));

    [Fact]
    public void Every_floor_and_every_network_preset_points_at_the_host_on_its_own_port_and_tokens_are_sent()
    {
        var runtime = new ProjectRuntimeSetting
        {
            settings = [new Setting { domain = "127.0.0.1:8080", networkSettingIndex = 0 }, new Setting { domain = "127.0.0.1:8081", networkSettingIndex = 1 }],
            NetworkPresets = [new NetworkSettings { ip = "127.0.0.1", port = 7771 }, new NetworkSettings { ip = "127.0.0.1", port = 7772 }],
        };

        // Starts as false so that the last assertion proves PointAt switched it on.
        var urls = new URLs { useToken = false };

        RemoteHall.PointAt(runtime, urls, "10.0.0.5");

        Assert.Equal(["10.0.0.5:8080", "10.0.0.5:8081"], runtime.settings.Select(s => s.domain));
        Assert.Equal([("10.0.0.5", 7771), ("10.0.0.5", 7772)], runtime.NetworkPresets.Select(p => (p.ip, p.port)));

        // The back end of another machine checks tokens.
        Assert.True(urls.useToken);
    }

    /// <summary>
    /// A single port goes to the start floor and leaves the other alone: 7851 with floor 1 gives
    /// 7851 and 7772, 7852 with floor 2 gives 7771 and 7852. Two ports are dealt out in floor
    /// order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7851 }, 1, new[] { 7851, 7772 })]
    [InlineData(new[] { 7852 }, 2, new[] { 7771, 7852 })]
    [InlineData(new[] { 7851, 7852 }, 1, new[] { 7851, 7852 })]
    public void One_port_is_the_start_floor_s_and_a_list_gives_every_floor_its_own(int[] ports, int startFloor, int[] expected)
    {
        var runtime = new ProjectRuntimeSetting
        {
            settings = [new Setting { domain = "127.0.0.1:8080", networkSettingIndex = 0 }, new Setting { domain = "127.0.0.1:8080", networkSettingIndex = 1 }],
            NetworkPresets = [new NetworkSettings { port = 7771 }, new NetworkSettings { port = 7772 }],
        };

        RemoteHall.UseBackend(runtime, "127.0.0.1:8150");
        RemoteHall.UseFloorPorts(runtime, startFloor, ports);

        Assert.Equal(["127.0.0.1:8150", "127.0.0.1:8150"], runtime.settings.Select(s => s.domain));
        Assert.Equal(expected, runtime.settings.Select(s => runtime.NetworkPresets[s.networkSettingIndex].port));
    }

    /// <summary>
    /// Both floors use preset 0, so changing it in place would give 7852 twice. Floor 1 has to keep
    /// 7771, and reading through the index leaves open where the copy is stored.
    /// </summary>
    [Fact]
    public void A_floor_that_shares_its_network_preset_gets_a_copy_before_its_port_changes()
    {
        var runtime = new ProjectRuntimeSetting
        {
            settings = [new Setting { networkSettingIndex = 0 }, new Setting { networkSettingIndex = 0 }],
            NetworkPresets = [new NetworkSettings { port = 7771 }],
        };

        RemoteHall.UseFloorPorts(runtime, 2, [7852]);

        Assert.Equal([7771, 7852], runtime.settings.Select(s => runtime.NetworkPresets[s.networkSettingIndex].port));
    }

    /// <summary>
    /// Problem returns null for a host it accepts. A scheme, a port, a path or an empty text each
    /// has to produce a non-null answer.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20", true)]
    [InlineData("expo.local", true)]
    [InlineData("http://expo.local", false)]
    [InlineData("expo.local:8080", false)]
    [InlineData("expo.local/api", false)]
    [InlineData("", false)]
    public void Only_a_bare_name_or_address_names_the_machine(string host, bool accepted) =>
        Assert.Equal(accepted, RemoteHall.Problem(host) is null);
}
