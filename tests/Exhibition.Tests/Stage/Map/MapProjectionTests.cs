/*
 * Checks the mapping between hall positions and the miniature map, in both directions. The mapping
 * works on x and z alone and sets the height to 0, which is why the tests feed in other heights.
 */
using System.Numerics;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage.Map;

public sealed class MapProjectionTests
{
    // The hall (-40 .. 40, -30 .. 30) on a miniature twice as large and moved, so scale and offset both show.
    private static readonly MapProjection Hall = new(
        MapProjection.Span(new Vector3(-40, 0, -30), new Vector3(40, 0, 30)),
        MapProjection.Span(new Vector3(10, 0, 20), new Vector3(170, 0, 140)));

    /// <summary>
    /// A hall point is measured from the hall's lower corner, doubled and moved: (20, -15) gives x
    /// = (20 + 40) * 2 + 10 = 130 and z = (-15 + 30) * 2 + 20 = 50. An x of 100 is first held to 40
    /// and so lands on 170.
    /// </summary>
    [Theory]
    [InlineData(-40, -30, 10, 20)]
    [InlineData(40, 30, 170, 140)]
    [InlineData(0, 0, 90, 80)]
    [InlineData(20, -15, 130, 50)]
    // Outside the hall: on the miniature's edge.
    [InlineData(100, 0, 170, 80)]
    [InlineData(-55, -90, 10, 20)]
    public void Hall_points_land_on_the_miniature_and_outside_points_on_its_edge(float x, float z, float mx, float mz)
    {
        var onMiniature = Hall.WorldSpaceToUI(new Vector3(x, 7, z));

        Assert.Equal(new Vector3(mx, 0, mz), onMiniature);
    }

    [Theory]
    [InlineData(-40, -30)]
    [InlineData(12.5f, 3)]
    [InlineData(40, 30)]
    public void A_miniature_point_maps_back_to_the_hall_point_at_floor_height(float x, float z)
    {
        var back = Hall.UiSpaceToWorldSpace(Hall.WorldSpaceToUI(new Vector3(x, 3, z)));

        // Going there and back rounds in floating point, so x and z are compared to three
        // decimals. The height of 3 is lost on the way and comes back as 0.
        Assert.Equal(x, back.X, 3);
        Assert.Equal(0, back.Y);
        Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void A_miniature_with_its_corners_swapped_is_a_mirror_of_the_hall()
    {
        var mirrored = new MapProjection(
            MapProjection.Span(new Vector3(-40, 0, -30), new Vector3(40, 0, 30)),
            MapProjection.Span(new Vector3(8, 0, 0), new Vector3(0, 0, 6)));

        Assert.Equal(new Vector3(8, 0, 0), mirrored.WorldSpaceToUI(new Vector3(-40, 0, -30)));
        // The point lies three quarters along both sides of the hall. The miniature's x runs from
        // 8 down to 0, giving 8 - 6 = 2, while z runs from 0 up to 6, giving 4.5.
        Assert.Equal(new Vector3(2, 0, 4.5f), mirrored.WorldSpaceToUI(new Vector3(20, 0, 15)));
    }
}
