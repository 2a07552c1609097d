using Stockade.Engine.Rendering;

namespace Stockade.Engine.Tests.Cameras;

public class ViewportPointTests
{
    /// <summary>A 90° camera at the origin looking along +Z with a 2:1 picture: at 10 m ahead the picture is 40 m wide and 20 m high.</summary>
    private static Camera Camera()
    {
        var scene = new GameEngine(seed: 1).LoadEmptyScene("View");
        return scene.CreateObject("Camera").AddComponent<Camera>().Set("fieldOfView", 90f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f, 10f)]    // straight ahead: the middle
    [InlineData(20f, 10f, 10f, 1f, 0f, 10f)]      // the top right corner
    [InlineData(-20f, -10f, 10f, 0f, 1f, 10f)]    // the bottom left corner
    [InlineData(40f, 0f, 10f, 1.5f, 0.5f, 10f)]   // off to the right: past 1
    [InlineData(20f, 0f, -10f, 1f, 0.5f, -10f)]   // behind and to the right: still on the right, depth below 0
    public void A_world_point_lands_where_the_camera_shows_it(float x, float y, float z, float expectedX, float expectedY, float depth)
    {
        var point = Camera().ViewportPoint(new Vector3(x, y, z), aspect: 2f);

        Assert.Equal(expectedX, point.X, 4);
        Assert.Equal(expectedY, point.Y, 4);
        Assert.Equal(depth, point.Z, 4);
    }

    [Fact]
    public void A_turned_and_moved_camera_sees_from_where_it_stands()
    {
        var camera = Camera();
        camera.Transform.Position = new Vector3(5, 0, 0);
        // Turned to look along +X.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var point = camera.ViewportPoint(new Vector3(15, 0, 0), aspect: 2f);

        Assert.Equal(0.5f, point.X, 4);
        Assert.Equal(0.5f, point.Y, 4);
        Assert.Equal(10f, point.Z, 4);
    }
}
