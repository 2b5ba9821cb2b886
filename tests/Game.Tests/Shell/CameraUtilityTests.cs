/*
 * Checks the two camera helpers of GameSystems: the size of the visible world and the random
 * points just outside it. Both work from the main camera, which MainCamera builds for each test
 * after the host exists.
 */
using System.Numerics;
using Engine;
using Game.Bus.Shell;

namespace Game.Tests.Shell;

public class CameraUtilityTests
{
    /// <summary>
    /// The tag makes this camera the main one; without it the helpers would go on as if there were
    /// no camera.
    /// </summary>
    private static Camera MainCamera(float size, Vector3 at)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = at;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Fact]
    public void The_camera_world_size_is_twice_the_orthographic_size_high_and_the_aspect_wide()
    {
        ShellTestHost.Create();
        Assert.Equal(Vector2.Zero, GameSystems.GetCameraWorldSize()); // no camera yet
        var cam = MainCamera(10f, new Vector3(0, 0, -10));
        var size = GameSystems.GetCameraWorldSize();
        Assert.Equal(20f, size.Y, 4);
        Assert.Equal(20f * cam.aspect, size.X, 4);
    }

    [Fact]
    public void Random_points_outside_the_camera_lie_in_the_band_beyond_one_edge_and_reach_all_four_sides()
    {
        var host = ShellTestHost.Booted();
        var cam = MainCamera(8f, new Vector3(30, -4, -10));
        var shell = GameSystems.Instance;
        // A fixed seed makes the 400 draws, and so the sides they reach, the same on each run.
        Engine.Random.InitState(42);
        var sides = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            var p = shell.GetRandomPosOutCamera();
            // In viewport units the visible area runs from 0 to 1 on both axes, so the band lies
            // 0.1 to 0.3 beyond an edge.
            var v = cam.WorldToViewportPoint(p);
            Assert.Equal(10f, v.Z, 3); // in front of the camera
            bool left = v.X is >= -0.3f and <= -0.1f, right = v.X is >= 1.1f and <= 1.3f;
            bool below = v.Y is >= -0.3f and <= -0.1f, above = v.Y is >= 1.1f and <= 1.3f;
            Assert.InRange(v.X, -0.3001f, 1.3001f);
            Assert.InRange(v.Y, -0.3001f, 1.3001f);
            Assert.True(left || right || below || above, $"point {v} is not outside the view");
            // A point near a corner can lie in two bands and then counts for both sides.
            if (left) sides.Add(0);
            if (below) sides.Add(1);
            if (right) sides.Add(2);
            if (above) sides.Add(3);
        }
        Assert.Equal(4, sides.Count);
        host.Step();
    }
}
