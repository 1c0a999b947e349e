/*
 * Checks that choosing a preset stays within the table and that the derived values follow the
 * choice. Both tests use a table of three floors, which the address tests share.
 */
using Exhibition.Config;

namespace Exhibition.Tests.Config;

public sealed class ProjectRuntimeSettingTests
{
    /// <summary>
    /// With three presets the valid indexes are 0 to 2, so 3 becomes 2 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(int.MaxValue, 2)]
    public void SetSetting_clamps_into_the_preset_table(int presetId, int selected)
    {
        var runtime = ThreeFloors();

        runtime.SetSetting(presetId);

        Assert.Equal(selected, runtime.settingIndex);
        Assert.Same(runtime.settings[selected], runtime.setting);
    }

    [Fact]
    public void The_selected_preset_gives_its_name_domain_number_and_network_preset()
    {
        var runtime = ThreeFloors();

        runtime.SetSetting(1);

        Assert.Equal(("Floor 2", "floor2.example", 2), (runtime.floorName, runtime.domain, runtime.floorNumber));
        // Preset 1 names network preset 0, so the lookup must use the preset's own index and not
        // its position.
        Assert.Same(runtime.NetworkPresets[0], runtime.networkSetting);
    }

    /// <summary>
    /// Builds a new table on each call, so tests can change the selection freely. Floors 1 and 3
    /// share one network preset.
    /// </summary>
    internal static ProjectRuntimeSetting ThreeFloors() => new()
    {
        settings =
        [
            new Setting { name = "Floor 1", domain = "floor1.example", floorNumber = 1, networkSettingIndex = 1 },
            new Setting { name = "Floor 2", domain = "floor2.example", floorNumber = 2, networkSettingIndex = 0 },
            new Setting { name = "Floor 3", domain = "H", floorNumber = 3, networkSettingIndex = 1 },
        ],
        NetworkPresets = [new NetworkSettings { name = "second floor server" }, new NetworkSettings { name = "shared server" }],
    };
}
