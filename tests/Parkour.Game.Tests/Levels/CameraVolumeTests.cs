/*
 * Places trigger volumes in a TriggerLevel, puts the player down inside them and reads what
 * happens to the camera. One volume hands new values to the tracker; the other changes the
 * camera's size over time and must do so once.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Presentation;

namespace Parkour.Game.Tests.Levels;

public class CameraVolumeTests
{
    /// <summary>
    /// The two spots are 10 units apart and a volume is 1 wide, so the player cannot touch both at
    /// once.
    /// </summary>
    private static readonly Vec3 ChangeSpot = new(130f, 1.05f, 0f);
    private static readonly Vec3 ZoomSpot = new(140f, 1.05f, 0f);

    /// <summary>
    /// Adds the box and makes it a trigger before the component under test is added.
    /// </summary>
    private static T Volume<T>(TriggerLevel level, Vec3 at) where T : Component, new()
    {
        GameObject go = level.Runtime.CreateObject(typeof(T).Name);
        go.Transform.Position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vec3(1f, 3f, 4f);
        box.IsTrigger = true;
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_camera_change_volume_gives_the_tracker_its_new_size_and_step()
    {
        var level = new TriggerLevel();
        CameraChange change = Volume<CameraChange>(level, ChangeSpot);
        change.distance = 12f;
        change.distanceStep = 0.5f;
        level.Run.Run(1);

        level.PutDown(level.Player, ChangeSpot);

        BasicCameraTracker tracker = level.Runtime.FindObjectOfType<BasicCameraTracker>()!;
        Assert.Equal(12f, tracker.size);
        Assert.Equal(0.5f, tracker.sizeStep);
        Assert.Contains("entered!", level.Run.Log.Infos);
    }

    [Fact]
    public void A_zoom_volume_zooms_once_at_its_speed_and_a_second_entry_starts_nothing()
    {
        var level = new TriggerLevel();
        CameraDistanceChange zoom = Volume<CameraDistanceChange>(level, ZoomSpot);
        zoom.CameraSize = 9f;
        zoom.Speed = 6f;
        Camera camera = level.Runtime.FindObjectOfType<Camera>()!;
        camera.OrthographicSize = 5f;
        level.Run.Run(1);

        level.PutDown(level.Player, ZoomSpot, frames: 2);
        Assert.True(zoom.HasStarted);
        float early = camera.OrthographicSize;
        // The lower bound shows that the zoom has begun, the upper one that it did not jump
        // straight to 9.
        Assert.InRange(early, 5.01f, 5.5f); // at most 6 per second

        // From 5 to 9 at 6 a second takes about 0.67 s, so one second is enough, and the size must
        // then stop exactly on 9.
        level.Run.RunSeconds(1f);
        Assert.Equal(9f, camera.OrthographicSize);

        // Sets the size back by hand and makes the player leave and enter again. A restarted zoom
        // would move the size away from 5 during the 30 frames.
        camera.OrthographicSize = 5f;
        level.PutDown(level.Player, TriggerLevel.Clear);
        level.PutDown(level.Player, ZoomSpot, frames: 30);
        Assert.Equal(5f, camera.OrthographicSize);
    }
}
