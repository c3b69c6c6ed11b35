/*
 * Checks the mapping between world units and screen pixels, first on a bare OrthographicView and
 * then through a Camera component. The view tests pass their own viewport size and need no host.
 * The camera tests open a TestHost before creating objects and compare against the current Screen
 * size.
 */
using System.Numerics;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Rendering;

public class OrthographicViewTests
{
    [Theory]
    [InlineData(0f, 0f, 5f, 1920f, 1080f)]
    [InlineData(12.5f, -3f, 10f, 1920f, 1080f)]
    [InlineData(-40f, 40f, 2.5f, 1080f, 1920f)]
    [InlineData(3f, 7f, 7.3f, 800f, 600f)]
    [InlineData(0f, 0f, 0.5f, 2560f, 1080f)]
    public void Screen_and_world_points_round_trip(float cx, float cy, float halfHeight, float width, float height)
    {
        var view = new OrthographicView(new Vector2(cx, cy), halfHeight, width, height);
        // The point (-50, 50) lies outside each of these views, so the mapping must extend past
        // the viewport rather than clamp to it.
        foreach (var world in new[] { new Vector2(cx, cy), new Vector2(cx + 1.25f, cy - 3f), new Vector2(-50f, 50f) })
        {
            var back = view.ScreenToWorld(view.WorldToScreen(world));
            Assert.Equal(world.X, back.X, 3);
            Assert.Equal(world.Y, back.Y, 3);
        }

        // The view's corners land on the viewport's corners; the screen's y runs downwards.
        var bottomLeft = view.WorldToScreen(view.Min);
        var topRight = view.WorldToScreen(view.Max);
        Assert.Equal(0f, bottomLeft.X, 2);
        Assert.Equal(height, bottomLeft.Y, 2);
        Assert.Equal(width, topRight.X, 2);
        Assert.Equal(0f, topRight.Y, 2);
        // The width follows from the aspect ratio: 1920 / 1080 × 5 gives about 8.889.
        Assert.Equal(width / height * halfHeight, view.HalfWidth, 4);
    }

    [Fact]
    public void Up_in_the_world_is_up_on_screen()
    {
        var view = new OrthographicView(Vector2.Zero, 5f, 1920f, 1080f);
        var above = view.WorldToScreen(new Vector2(0f, 1f));
        Assert.Equal(960f, above.X, 3);
        Assert.Equal(540f - 108f, above.Y, 3); // 1080 px over 10 units, y down
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(2f, 2.5f)]
    [InlineData(0.5f, 10f)]
    public void Zoom_divides_the_visible_half_height(float zoom, float expectedHalfHeight)
    {
        using var host = TestHost.Empty();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Zoom = zoom;
        // The visible half height is OrthographicSize / Zoom, so size 5 at zoom 2 shows 2.5 units
        // above the centre.
        Assert.Equal(expectedHalfHeight, camera.View.HalfHeight, 4);

        // Screen y 0 is the top edge, and the camera was not moved from the origin, so the world y
        // found there equals the half height.
        var top = camera.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, 0f, 0f));
        Assert.Equal(expectedHalfHeight, top.Y, 3);
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void Camera_follows_its_transform()
    {
        using var host = TestHost.Empty();
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        // The object moves after the camera was added, so a view fixed at creation would fail
        // here.
        go.Transform.Position = new Vector3(10f, -4f, -10f);

        var screen = camera.WorldToScreenPoint(new Vector3(10f, -4f, 0f));
        Assert.Equal(Screen.Width / 2f, screen.X, 3);
        Assert.Equal(Screen.Height / 2f, screen.Y, 3);
        // Z comes back as depth from the camera: 0 - (-10) = 10.
        Assert.Equal(10f, screen.Z, 3);
    }
}
