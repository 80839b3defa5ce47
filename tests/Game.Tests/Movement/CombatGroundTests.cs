using DorivIriver.Korvath;
using Engine.Navigation;

namespace Game.Tests;

/// <summary>Ground height from the navigation mesh.</summary>
public class CombatGroundTests
{
    [Theory]
    [InlineData(0f, 5f, 0f, 2f)]     // above the raised square: its height
    [InlineData(0f, 17f, 0f, 0f)]    // 15 above it: nothing within 10 units
    [InlineData(13f, 2f, 0f, 2f)]    // beside it, within 10 units: the nearest edge's height
    public void Height_is_the_nearest_mesh_point_within_ten_units(float x, float y, float z, float expected)
    {
        using var host = EngineHost.CreateHeadless();
        var b = new NavMeshBuilder();
        b.AddPolygon(new Vector3(-5, 2, -5), new Vector3(-5, 2, 5), new Vector3(5, 2, 5), new Vector3(5, 2, -5));
        host.GetModule<NavigationSystem>().Add(b.Build());
        Assert.Equal(expected, MapHelper.GetHeightAtPos(new Vector3(x, y, z)), 3);

        var far = new Vector3(0, 40, 0);
        Assert.Equal(far, MapHelper.ProjectPos(far));
        Assert.Equal(new Vector3(5, 2, 0), MapHelper.ProjectPos(new Vector3(8, 2, 0)));

        var obj = new SceneObject("crate");
        obj.Transform.Position = new Vector3(1, 7, 1);
        obj.AddComponent<PositionGrounder>().Refresh();
        Assert.Equal(new Vector3(1, 2, 1), obj.Transform.Position);
    }
}
